using System.Numerics;

namespace Varn.Engine.UI;

public enum UiDrawKind
{
    Shape,
    Image,
    Text,

    /// <summary>A 3D object shown in a graph's rectangle (<see cref="UiDrawCommand.Native"/>).</summary>
    Native,

    /// <summary>Later commands draw only inside <see cref="UiDrawCommand.Clip"/> (window pixels) until the matching pop.</summary>
    ClipPush,
    ClipPop,
}

/// <summary>
/// One thing for the host to draw. <see cref="Transform"/> maps the element's local design units
/// to window pixels, so a renderer draws text at its final size (<see cref="PixelScale"/> times the
/// font size) and pictures at their final resolution.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public GObject? Source;
    public Matrix3x2 Transform;
    public float Width;
    public float Height;

    /// <summary>Product of the alphas down the tree.</summary>
    public float Alpha;

    /// <summary>Drawn in the disabled look (set on the element or an ancestor).</summary>
    public bool Grayed;

    public GraphShape Shape;
    public UIColor Fill;
    public UIColor Line;
    public float LineSize;
    public float Radius;

    public PackageItem? Image;
    public UIColor Tint;

    /// <summary>Where the picture goes in local units (a loader fits it inside its box).</summary>
    public RectF Dest;
    public bool FlipX;
    public bool FlipY;

    public GTextField? Text;

    /// <summary>A focused input shows its caret now (it blinks on unscaled time).</summary>
    public bool ShowCaret;

    public GoWrapper? Native;

    public RectF Clip;

    /// <summary>Window pixels per local unit along x (scale and letterbox combined).</summary>
    public readonly float PixelScale => new Vector2(Transform.M11, Transform.M12).Length();
}

/// <summary>
/// The UI tree flattened into draw commands in painting order (parents before children, later
/// siblings on top), skipping hidden and fully transparent branches. The host rebuilds it every
/// frame; once its list has grown it allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawCommand> m_Commands = [];
    private readonly Stack<RectF> m_Clips = new();

    public IReadOnlyList<UiDrawCommand> Commands => m_Commands;

    public int Count => m_Commands.Count;

    public UiDrawCommand this[int index] => m_Commands[index];

    /// <summary>Flattens the whole UI root for the window described by <paramref name="screen"/>.</summary>
    public void Build(GRoot root, ScreenInfo screen)
    {
        var viewport = screen.Viewport;
        var canvasToScreen = Matrix3x2.CreateScale(screen.CanvasScale) * Matrix3x2.CreateTranslation(viewport.X, viewport.Y);
        Build(root, canvasToScreen, viewport);
    }

    /// <summary>Flattens one element (a component shown on its own, in the gallery) with its own transform to pixels.</summary>
    public void Build(GObject top, Matrix3x2 toPixels, RectF clip)
    {
        m_Commands.Clear();
        m_Clips.Clear();
        m_Clips.Push(clip);
        var time = Runtime.Current?.Time.UnscaledTimeSinceStart ?? 0;
        CaretOn = (time % 1.0) < 0.55;
        if (top is GRoot)
        {
            AddChildren((GComponent)top, toPixels, 1f, false);
        }
        else
        {
            Add(top, toPixels, 1f, false, isTop: true);
        }
    }

    private bool CaretOn { get; set; }

    private void Add(GObject obj, Matrix3x2 parentToPixels, float parentAlpha, bool parentGrayed, bool isTop = false)
    {
        if (!obj.IsShown)
        {
            return;
        }

        var alpha = parentAlpha * obj.Alpha;
        if (alpha <= 0.001f)
        {
            return;
        }

        // The top element of a gallery render is placed by the caller, not by its own position.
        var transform = isTop ? parentToPixels : obj.LocalMatrix * parentToPixels;
        var grayed = parentGrayed || obj.Grayed;
        var command = new UiDrawCommand
        {
            Source = obj,
            Transform = transform,
            Width = obj.Width,
            Height = obj.Height,
            Alpha = alpha,
            Grayed = grayed,
            Tint = UIColor.White,
            Dest = new RectF(0, 0, obj.Width, obj.Height),
        };

        switch (obj)
        {
            case GGraph graph:
                if (graph.Shape != GraphShape.Empty)
                {
                    command.Kind = UiDrawKind.Shape;
                    command.Shape = graph.Shape;
                    command.Fill = graph.FillColor;
                    command.Line = graph.LineColor;
                    command.LineSize = graph.LineSize;
                    command.Radius = graph.CornerRadius;
                    m_Commands.Add(command);
                }

                if (graph.NativeObject is not null)
                {
                    command.Kind = UiDrawKind.Native;
                    command.Native = graph.NativeObject;
                    m_Commands.Add(command);
                }

                return;
            case GImage image:
                if (image.Item is not null)
                {
                    command.Kind = UiDrawKind.Image;
                    command.Image = image.Item;
                    command.Tint = image.Color;
                    command.FlipX = image.FlipX;
                    command.FlipY = image.FlipY;
                    m_Commands.Add(command);
                }

                return;
            case GMovieClip clip:
                if (clip.CurrentFrame is not null)
                {
                    command.Kind = UiDrawKind.Image;
                    command.Image = clip.CurrentFrame;
                    command.Tint = clip.Color;
                    m_Commands.Add(command);
                }

                return;
            case GTextField text:
                command.Kind = UiDrawKind.Text;
                command.Text = text;
                command.ShowCaret = text is GTextInput { Focused: true } && CaretOn;
                if (text is GTextInput { ShowingPrompt: true })
                {
                    command.Alpha *= 0.5f;
                }

                if (text is GTextInput { Overflows: true } input)
                {
                    // An input keeps its text inside its box: a long line scrolls under the edges.
                    var clip = Intersect(m_Clips.Peek(), Bounds(transform, input.Width, input.Height));
                    m_Clips.Push(clip);
                    m_Commands.Add(new UiDrawCommand { Kind = UiDrawKind.ClipPush, Source = input, Clip = clip, Transform = transform, Alpha = alpha });
                    m_Commands.Add(command);
                    m_Clips.Pop();
                    m_Commands.Add(new UiDrawCommand { Kind = UiDrawKind.ClipPop, Source = input, Clip = m_Clips.Peek() });
                    return;
                }

                m_Commands.Add(command);
                return;
            case GLoader loader:
                if (loader.Image is not null)
                {
                    command.Kind = UiDrawKind.Image;
                    command.Image = loader.Image;
                    command.Tint = loader.Color;
                    command.Dest = loader.ContentRect;
                    m_Commands.Add(command);
                }

                AddChildren(loader, transform, alpha, grayed);
                return;
            case GComponent com:
                AddChildren(com, transform, alpha, grayed);
                return;
        }
    }

    private void AddChildren(GComponent com, Matrix3x2 transform, float alpha, bool grayed)
    {
        var clipped = com.ClipContent && com is not GRoot;
        if (clipped)
        {
            var clip = Intersect(m_Clips.Peek(), Bounds(transform, com.Width, com.Height));
            m_Clips.Push(clip);
            m_Commands.Add(new UiDrawCommand { Kind = UiDrawKind.ClipPush, Source = com, Clip = clip, Transform = transform, Alpha = alpha });
        }

        var content = Matrix3x2.CreateTranslation(com.ContentOffset) * transform;
        var children = com.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Add(children[i], content, alpha, grayed);
        }

        if (clipped)
        {
            m_Clips.Pop();
            m_Commands.Add(new UiDrawCommand { Kind = UiDrawKind.ClipPop, Source = com, Clip = m_Clips.Peek() });
        }
    }

    private static RectF Bounds(Matrix3x2 m, float w, float h)
    {
        var a = Vector2.Transform(Vector2.Zero, m);
        var b = Vector2.Transform(new Vector2(w, 0), m);
        var c = Vector2.Transform(new Vector2(0, h), m);
        var d = Vector2.Transform(new Vector2(w, h), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var right = MathF.Min(a.Right, b.Right);
        var bottom = MathF.Min(a.Bottom, b.Bottom);
        return new RectF(x, y, MathF.Max(0, right - x), MathF.Max(0, bottom - y));
    }
}
