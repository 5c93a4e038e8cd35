using System.Numerics;

namespace Varn.Engine;

/// <summary>How a surface looks: a lit colour, an optional texture and a glow.</summary>
public sealed class Material
{
    public Material(string name, Vector4 color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    /// <summary>Linear RGBA, 0..1.</summary>
    public Vector4 Color { get; set; }

    public Vector3 Emissive { get; set; }

    public float SpecularPower { get; set; } = 24f;

    public Vector3 SpecularColor { get; set; } = new(0.4f);

    /// <summary>An image resource path ("art/board") drawn over the colour, or null.</summary>
    public string? Texture { get; set; }

    /// <summary>Drawn without lighting (labels, effects).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended additively (glows, sparks).</summary>
    public bool Additive { get; set; }

    /// <summary>A separate material with the same look (an object that animates its own colour).</summary>
    public Material Clone() => (Material)MemberwiseClone();

    public static Vector4 Rgb(uint rgb, float alpha = 1f) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);
}

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    /// <summary>Higher draws later among transparent things.</summary>
    public int SortingOrder { get; set; }
}

public enum LightKind
{
    Directional,
    Ambient,
}

/// <summary>A light of the scene. The host uses up to three directional lights and the ambient sum.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;

    public Vector3 Color { get; set; } = Vector3.One;

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels (the transform's forward).</summary>
    public Vector3 Direction => Transform.Forward;
}

/// <summary>
/// Text drawn on the design canvas (1080 x 1920) over the scene. <see cref="Position"/> is the
/// top edge of the text, at <see cref="AlignX"/> across its width.
/// </summary>
public sealed class ScreenText : Component
{
    public string Text { get; set; } = "";

    /// <summary>Canvas position of the text's anchor point.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Font size on the canvas.</summary>
    public float Size { get; set; } = 48f;

    public Vector4 Color { get; set; } = Vector4.One;

    public Vector4 OutlineColor { get; set; } = Material.Rgb(0x2A1450);

    public int OutlineWidth { get; set; } = 3;

    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public float AlignX { get; set; } = 0.5f;

    public string Font { get; set; } = "Bold";
}
