using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Varn.Engine;

namespace Varn.Desktop.Rendering;

/// <summary>The engine's System.Numerics values as MonoGame's. Both use row vectors, so matrices copy field by field.</summary>
internal static class XnaConvert
{
    public static Matrix ToXna(this System.Numerics.Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    public static Vector3 ToXna(this System.Numerics.Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector2 ToXna(this System.Numerics.Vector2 v) => new(v.X, v.Y);

    /// <summary>A straight-alpha colour as the premultiplied colour the sprite batch and blend states expect.</summary>
    public static Color ToPremultipliedColor(this System.Numerics.Vector4 c)
    {
        var a = Math.Clamp(c.W, 0f, 1f);
        return new Color(Math.Clamp(c.X, 0f, 1f) * a, Math.Clamp(c.Y, 0f, 1f) * a, Math.Clamp(c.Z, 0f, 1f) * a, a);
    }

    /// <summary>The letterboxed viewport in whole pixels, so text and scene line up on pixel edges.</summary>
    public static Viewport ToViewport(this RectF rect)
    {
        var x = (int)MathF.Round(rect.X);
        var y = (int)MathF.Round(rect.Y);
        var w = Math.Max(1, (int)MathF.Round(rect.Width));
        var h = Math.Max(1, (int)MathF.Round(rect.Height));
        return new Viewport(x, y, w, h);
    }
}
