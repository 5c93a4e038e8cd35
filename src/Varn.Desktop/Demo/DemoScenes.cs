/*
 * Registers two scenes and builds the demo's board in code. The start scene holds only a
 * DemoLauncher, which loads the board scene additively. The board builder then works in order:
 * camera and lights, the peg field, its materials and sounds, and last the text. Later steps take
 * the built field as their argument, so it has to exist before them. Materials may be shared
 * between pegs and balls, which is why the dressing step tracks those it has already changed.
 */
using System.Numerics;
using Varn.Engine;
using Varn.Engine.Samples;

namespace Varn.Desktop.Demo;

/// <summary>
/// The window's stand-in game until the real board arrives: scene 0 shows a loading line and
/// loads scene 1 additively; scene 1 is the engine's peg field (gold balls falling through candy
/// pegs onto a floor, sent back to the top when they land) under a lit perspective camera, with
/// the title and a small frame counter.
/// </summary>
public static class DemoScenes
{
    public const int StartScene = 0;
    public const int BoardScene = 1;

    /// <summary>A small field that fills the portrait view: 8 rows of 7 pegs, 14 balls.</summary>
    public static readonly PegFieldOptions Field = new()
    {
        PegCount = 56,
        PegsPerRow = 7,
        BallCount = 14,
        PegSpacing = 0.62f,
        RowSpacing = 0.72f,
        PegRadius = 0.1f,
        BallRadius = 0.14f,
        DropHeight = 7.5f,
    };

    /// <summary>
    /// Both scenes must be registered before the start scene runs, because its launcher asks for
    /// the board by index.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(StartScene, "Start", BuildStart);
        runtime.Scenes.Register(BoardScene, "Board", BuildBoard);
    }

    private static IEnumerable<float> BuildStart()
    {
        new GameObject("Launcher").AddComponent<DemoLauncher>();
        yield break;
    }

    /// <summary>
    /// An iterator, so each step runs only when the caller asks for the next value. The yields rise
    /// from 0.3 to 0.9 and split the work into parts that need not share one frame.
    /// </summary>
    private static IEnumerable<float> BuildBoard()
    {
        BuildCameraAndLights();
        yield return 0.3f;

        var field = PegField.Build(Field);
        yield return 0.6f;

        Dress(field);
        // DropSounds first reads Field in its Start, where it takes the current recycle count as
        // its baseline.
        field.Root.AddComponent<DropSounds>().Field = field;
        yield return 0.9f;

        BuildHud(field);
    }

    private static void BuildCameraAndLights()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.ClearColor = Material.Rgb(0x1B1035);
        camera.ClearColorBottom = Material.Rgb(0x3A1C71);
        camera.Transform.Position = new Vector3(0f, 6.2f, 18.5f);
        // Needs the position set above: the view direction is the target minus that position, here
        // (0, -0.8, -18.5), a slight downward tilt.
        camera.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, 5.4f, 0f) - camera.Transform.Position);

        AddLight("Key Light", new Vector3(0.45f, -0.75f, -0.5f), new Vector3(1f, 0.96f, 0.9f), 0.85f);
        AddLight("Fill Light", new Vector3(-0.7f, -0.2f, -0.6f), Rgb(0x38D6F5), 0.3f);
        AddLight("Rim Light", new Vector3(0f, -0.3f, 1f), Rgb(0xFF4F8B), 0.25f);
        var ambient = new GameObject("Ambient Light").AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Color = new Vector3(0.42f, 0.36f, 0.55f);
    }

    private static void AddLight(string name, Vector3 direction, Vector3 color, float intensity)
    {
        var light = new GameObject(name).AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = color;
        light.Intensity = intensity;
        // The direction is where the light's forward axis points, so a negative Y shines
        // downwards.
        light.Transform.Rotation = MathUtil.LookRotation(direction);
    }

    /// <summary>
    /// The night-fair look on the field: a sparkling back board, a gold frame, shiny candy pegs
    /// (none gold: gold is the balls' colour), glowing gold balls.
    /// </summary>
    private static void Dress(PegField field)
    {
        // A field without a back board, or one without a renderer, is simply left undressed.
        var back = field.Root.Transform.Find("Back")?.GameObject.GetComponent<MeshRenderer>();
        if (back is not null)
        {
            back.Material = new Material("Demo/Back", Vector4.One) { Texture = "art/demo/backboard", SpecularColor = new Vector3(0.05f) };
        }

        var frame = new Material("Demo/Frame", Material.Rgb(0xE89A0C)) { SpecularColor = new Vector3(0.6f), SpecularPower = 32f };
        foreach (var wall in new[] { field.LeftWall, field.RightWall })
        {
            if (wall.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Material = frame;
            }
        }

        var gold = Material.Rgb(0xFFC83D);
        var lilac = Candy(Material.Rgb(0xB07CFF));
        // Holds the materials already changed. Add returns false for a repeat, so a material
        // shared by many pegs is edited once.
        var dressed = new HashSet<Material>();
        foreach (var peg in field.Pegs)
        {
            var renderer = peg.GetComponent<MeshRenderer>();
            if (renderer?.Material is not { } material)
            {
                continue;
            }

            // Gold pegs are switched to the lilac material instead of being recoloured, since
            // editing a shared gold material would also change whatever else uses it. The gold one
            // is not added to the set, so balls that share it still get their glow below. The
            // distance check leaves a small margin for rounding.
            if (Vector4.Distance(material.Color, gold) < 0.01f)
            {
                renderer.Material = lilac;
            }
            else if (dressed.Add(material))
            {
                Shine(material);
            }
        }

        foreach (var ball in field.Balls)
        {
            // Each ball gets its own chime, whether or not its material still needs dressing.
            ball.GameObject.AddComponent<PegChime>();
            if (ball.GetComponent<MeshRenderer>()?.Material is { } look && dressed.Add(look))
            {
                look.SpecularColor = Rgb(0xFFF2B0) * 1.2f;
                look.SpecularPower = 40f;
                look.Emissive = new Vector3(0.12f, 0.07f, 0f);
            }
        }
    }

    private static Material Candy(Vector4 colour)
    {
        var material = new Material("Demo/Peg", colour);
        Shine(material);
        return material;
    }

    private static void Shine(Material material)
    {
        material.SpecularColor = new Vector3(0.7f);
        material.SpecularPower = 28f;
        // The glow is 15% of the material's own colour, so a channel of 0.6 emits 0.09. It is
        // computed once, so a later colour change would not carry over.
        material.Emissive = new Vector3(material.Color.X, material.Color.Y, material.Color.Z) * 0.15f;
    }

    private static void BuildHud(PegField field)
    {
        var hud = new GameObject("Hud");
        var title = hud.AddComponent<ScreenText>();
        title.Text = "Varn Drop";
        title.Position = new Vector2(ScreenInfo.DesignWidth / 2f, 70f);
        title.Size = 112f;
        title.Color = Material.Rgb(0xFFC83D);
        title.OutlineColor = Material.Rgb(0x2A1450);
        title.OutlineWidth = 7;
        title.Font = "Bold";

        var counter = hud.AddComponent<ScreenText>();
        counter.Position = new Vector2(ScreenInfo.DesignWidth / 2f, 1830f);
        counter.Size = 36f;
        counter.Font = "Regular";
        counter.OutlineWidth = 3;
        var frames = hud.AddComponent<FrameCounter>();
        // FrameCounter fills in this text itself, first after half a second, so none is set here.
        frames.Target = counter;
        frames.Field = field;
    }

    /// <summary>
    /// Drops the fourth component, for lights and material terms that take a Vector3.
    /// </summary>
    private static Vector3 Rgb(uint rgb)
    {
        var c = Material.Rgb(rgb);
        return new Vector3(c.X, c.Y, c.Z);
    }
}
