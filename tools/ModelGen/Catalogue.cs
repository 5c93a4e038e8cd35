using System.Numerics;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.ModelGen;

/// <summary>One figure: its file name, how it is built, its icon's name and the turn it is shown with.</summary>
public sealed record Figure(string Name, Func<MeshBuilder> Build, string Icon, Vector3 ShownEuler);

/// <summary>Every prize figure, with the icons that the collection and the reward flight show.</summary>
public static class Catalogue
{
    /// <summary>The turn the reward window gives dolls and dinosaurs: face to the viewer.</summary>
    public static readonly Vector3 FigureTurn = new(0, 180, 0);

    public static readonly Vector3 CardTurn = new(-80, 36, 180);

    public static readonly Vector3 PhoneTurn = new(-33, 180, -43);

    public const int IconSize = 192;

    public static IReadOnlyList<Figure> All { get; } = Build();

    private static List<Figure> Build()
    {
        var list = new List<Figure>
        {
            new("card", Items.Card, "img_card", CardTurn),
            new("iphone_piece", Items.Phone, "img_iphone 11 pro", PhoneTurn),
        };
        for (var i = 0; i < Cats.All.Count; i++)
        {
            var spec = Cats.All[i];
            list.Add(new Figure("cat" + (i + 1), () => Cats.Build(spec), "c" + (i + 1), FigureTurn));
        }

        for (var i = 0; i < Dinos.All.Count; i++)
        {
            var spec = Dinos.All[i];
            list.Add(new Figure("Dino" + (i + 1), () => Dinos.Build(spec), "din" + (i + 1), FigureTurn));
        }

        return list;
    }

    /// <summary>
    /// Renders a model as the reward window shows it (its turn, the window's light turned
    /// (30, 0, 0)) into a square premultiplied RGBA icon, fitted with a margin. Needs a running engine world.
    /// </summary>
    public static byte[] RenderIcon(ModelAsset model, Vector3 turn, int size)
    {
        var wrapper = new GoWrapper();
        try
        {
            var figure = model.Instantiate("figure");
            figure.Transform.LocalEulerAngles = turn;
            wrapper.SetWrapTarget(figure);
            var light = new GameObject("ModelLight", wrapper.GameObject.Transform);
            light.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
            var l = light.AddComponent<Light>();
            l.Color = new Vector3(1f, 0.96f, 0.9f);
            l.Intensity = 0.78f;

            var scene = new UiModelScene();
            if (!scene.Collect(wrapper) || !scene.PixelBounds(Matrix3x2.Identity, out var bounds))
            {
                return new byte[size * size * 4];
            }

            var margin = size * 0.05f;
            var scale = (size - (2 * margin)) / MathF.Max(bounds.Width, bounds.Height);
            var offset = new Vector2(
                ((size - (bounds.Width * scale)) / 2f) - (bounds.X * scale),
                ((size - (bounds.Height * scale)) / 2f) - (bounds.Y * scale));
            var toPixels = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(offset);
            return ModelRasterizer.Render(scene, toPixels, Vector2.Zero, size, size, 4);
        }
        finally
        {
            wrapper.Dispose();
        }
    }
}
