using System.Numerics;

namespace Varn.Engine;

/// <summary>A perspective camera. It looks along its transform's forward (-Z) and renders the portrait viewport.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 40f;

    public float Near { get; set; } = 0.1f;

    /// <summary>
    /// The object layers this camera draws, one bit per layer: all but the layer of 3D objects
    /// shown inside the UI (<see cref="Layers.UiModel"/>), which their own views draw.
    /// </summary>
    public int CullingMask { get; set; } = ~(1 << Layers.UiModel);

    /// <summary>True when this camera draws objects on <paramref name="layer"/>.</summary>
    public bool Draws(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    public float Far { get; set; } = 200f;

    /// <summary>The background behind the scene (its top edge when <see cref="ClearColorBottom"/> is set).</summary>
    public Vector4 ClearColor { get; set; } = Material.Rgb(0x1B1035);

    /// <summary>When set, the background fades from <see cref="ClearColor"/> at the top to this at the bottom.</summary>
    public Vector4? ClearColorBottom { get; set; }

    /// <summary>The first live camera, as the main camera of the scene.</summary>
    public static Camera? Main => Runtime.Current?.FindFirst<Camera>();

    public float Aspect => (float)ScreenInfo.DesignWidth / ScreenInfo.DesignHeight;

    public Matrix4x4 View
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var view);
            return view;
        }
    }

    public Matrix4x4 Projection => Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Aspect, Near, Far);

    /// <summary>A ray from the camera through a window pixel (origin top-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var viewport = GameObject.Runtime.Screen.Viewport;
        var ndcX = ((screenPoint.X - viewport.X) / viewport.Width * 2f) - 1f;
        var ndcY = 1f - ((screenPoint.Y - viewport.Y) / viewport.Height * 2f);
        Matrix4x4.Invert(View * Projection, out var inverse);
        var near = Vector4.Transform(new Vector4(ndcX, ndcY, 0f, 1f), inverse);
        var far = Vector4.Transform(new Vector4(ndcX, ndcY, 1f, 1f), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, Vector3.Normalize(b - a));
    }

    /// <summary>Window pixel of a world point (and its depth in front of the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var viewport = GameObject.Runtime.Screen.Viewport;
        var clip = Vector4.Transform(new Vector4(world, 1f), View * Projection);
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        return new Vector3(
            viewport.X + ((ndc.X + 1f) / 2f * viewport.Width),
            viewport.Y + ((1f - ndc.Y) / 2f * viewport.Height),
            clip.W);
    }
}

/// <summary>Object layers with a fixed meaning.</summary>
public static class Layers
{
    /// <summary>3D objects shown inside UI windows (prize figures and their light).</summary>
    public const int UiModel = 12;
}

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
