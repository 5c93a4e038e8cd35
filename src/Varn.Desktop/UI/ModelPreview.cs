using System.Numerics;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Desktop.UI;

/// <summary>
/// A prize figure on its own, for looking at it: a graph holding the figure through a
/// <see cref="GoWrapper"/>, turned as the reward window turns it, lit by "ModelLight" and
/// fitted to the graph (--preview Model/cat3, and the gallery's Model_*.png pages).
/// </summary>
public static class ModelPreview
{
    public const string PackageName = "Model";

    /// <summary>The turn the reward window gives a figure of this name.</summary>
    public static Vector3 TurnOf(string name) => name switch
    {
        "card" => new Vector3(-80, 36, 180),
        "iphone_piece" => new Vector3(-33, 180, -43),
        _ => new Vector3(0, 180, 0),
    };

    /// <summary>A graph of <paramref name="width"/> x <paramref name="height"/> showing the figure, or null (logged) when it does not exist.</summary>
    public static GGraph? MakeView(string name, float width, float height)
    {
        var prefab = PrizeModels.PrefabFolder + name;
        if (Resources.Load<Prefab>(prefab) is null || Resources.Instantiate(prefab) is not { } figure)
        {
            Log.Error($"Preview: no figure '{prefab}'.");
            return null;
        }

        var graph = new GGraph { Name = name };
        graph.SetSize(width, height);
        var wrapper = new GoWrapper(figure);
        figure.Transform.LocalEulerAngles = TurnOf(name);
        var light = Resources.Instantiate(PrizeModels.LightPrefab, wrapper.GameObject.Transform);
        if (light is not null)
        {
            light.Transform.LocalEulerAngles = new Vector3(30, 0, 0);
        }

        var scene = new UiModelScene();
        if (scene.Collect(wrapper) && scene.PixelBounds(Matrix3x2.Identity, out var bounds))
        {
            var scale = 0.85f * MathF.Min(width / bounds.Width, height / bounds.Height);
            var centre = new Vector2(bounds.X + (bounds.Width / 2f), bounds.Y + (bounds.Height / 2f)) * scale;
            figure.Transform.LocalScale = new Vector3(scale);
            figure.Transform.LocalPosition = new Vector3((width / 2f) - centre.X, -((height / 2f) - centre.Y), 1000f);
        }

        graph.SetNativeObject(wrapper);
        return graph;
    }

    /// <summary>Shows the figure centred on the UI root.</summary>
    public static bool Show(Runtime runtime, string name)
    {
        PrizeModels.Register(runtime.Resources);
        if (MakeView(name, 900, 900) is not { } view)
        {
            return false;
        }

        runtime.UI.AddChild(view);
        view.Center();
        Log.Info($"Preview: figure {name}.");
        return true;
    }
}
