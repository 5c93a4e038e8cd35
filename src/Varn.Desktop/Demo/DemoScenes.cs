using System.Numerics;
using Varn.Engine;

namespace Varn.Desktop.Demo;

/// <summary>
/// The window's stand-in game until the real board arrives: scene 0 shows a loading line and
/// loads scene 1 additively; scene 1 drops gold balls through a few candy pegs onto a floor,
/// under a lit perspective camera, with the title and a small frame counter.
/// </summary>
public static class DemoScenes
{
    public const int StartScene = 0;
    public const int BoardScene = 1;

    public const int BallCount = 14;
    public const float BallRadius = 0.16f;
    public const float PegRadius = 0.13f;
    public const float PegLength = 0.6f;
    public const float BoardHalfWidth = 2.4f;

    // No gold among the pegs: gold is the balls' colour.
    private static readonly uint[] s_CandyColours = [0xFF4F8B, 0x38D6F5, 0x2ECC71, 0xB07CFF];

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(StartScene, "Start", BuildStart);
        runtime.Scenes.Register(BoardScene, "Board", BuildBoard);
    }

    private static IEnumerable<float> BuildStart()
    {
        var launcher = new GameObject("Launcher");
        launcher.AddComponent<DemoLauncher>();
        yield break;
    }

    private static IEnumerable<float> BuildBoard()
    {
        var meshes = new DemoMeshes();
        BuildCameraAndLights();
        yield return 0.2f;

        BuildBoardFrame(meshes);
        yield return 0.4f;

        BuildPegs(meshes);
        yield return 0.7f;

        var rain = new GameObject("BallRain").AddComponent<BallRain>();
        rain.Build(meshes, BallCount);
        yield return 0.9f;

        BuildHud();
    }

    private static void BuildCameraAndLights()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.ClearColor = Material.Rgb(0x1B1035);
        camera.ClearColorBottom = Material.Rgb(0x3A1C71);
        camera.Transform.Position = new Vector3(0f, 5.6f, 18f);
        camera.Transform.Rotation = MathUtil.LookRotation(new Vector3(0f, 4.9f, 0f) - camera.Transform.Position);

        AddLight("Key Light", new Vector3(0.45f, -0.75f, -0.5f), new Vector3(1f, 0.96f, 0.9f), 0.85f);
        AddLight("Fill Light", new Vector3(-0.7f, -0.2f, -0.6f), Material.Rgb(0x38D6F5).AsXyz(), 0.3f);
        AddLight("Rim Light", new Vector3(0f, -0.3f, 1f), Material.Rgb(0xFF4F8B).AsXyz(), 0.25f);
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
        light.Transform.Rotation = MathUtil.LookRotation(direction);
    }

    private static void BuildBoardFrame(DemoMeshes meshes)
    {
        var edge = Material.Rgb(0x7A3E12);
        var gold = Material.Rgb(0xE89A0C);

        // The balls run in a slot between the back and an invisible glass, as deep as the pegs are long.
        AddBox("Back", new Vector3(0f, 4.5f, -0.4f), new Vector3((BoardHalfWidth * 2f) + 0.2f, 10f, 0.2f), new Material("Back", Vector4.One) { Texture = "art/demo/backboard", SpecularColor = new Vector3(0.05f) }, meshes, collide: true);
        AddBox("Glass", new Vector3(0f, 4.5f, 0.35f), new Vector3(BoardHalfWidth * 2f, 10f, 0.1f), null, meshes, collide: true);
        AddBox("Floor", new Vector3(0f, -0.15f, 0f), new Vector3((BoardHalfWidth * 2f) + 0.4f, 0.3f, 0.9f), new Material("Floor", edge) { SpecularColor = new Vector3(0.15f) }, meshes, collide: true);
        foreach (var side in new[] { -1f, 1f })
        {
            AddBox(side < 0 ? "Left Wall" : "Right Wall", new Vector3(side * (BoardHalfWidth + 0.15f), 4.5f, 0f), new Vector3(0.3f, 9.6f, 1f), new Material("Wall", gold) { SpecularColor = new Vector3(0.6f), SpecularPower = 32f }, meshes, collide: true);
        }
    }

    /// <summary>A box; without a material it is an invisible wall (the glass that keeps balls on the board).</summary>
    private static GameObject AddBox(string name, Vector3 position, Vector3 size, Material? material, DemoMeshes meshes, bool collide)
    {
        var box = new GameObject(name);
        box.Transform.Position = position;
        if (collide)
        {
            box.AddComponent<BoxCollider>().Size = size;
        }

        if (material is not null)
        {
            var look = new GameObject(name + " Mesh", box.Transform);
            look.Transform.LocalScale = size;
            var renderer = look.AddComponent<MeshRenderer>();
            renderer.Mesh = meshes.Box;
            renderer.Material = material;
        }

        return box;
    }

    private static void BuildPegs(DemoMeshes meshes)
    {
        var pegs = new GameObject("Pegs");
        var bounce = new PhysicsMaterial { Bounciness = 0.45f, Friction = 0.1f };
        var colour = 0;
        const int rows = 6;
        for (var row = 0; row < rows; row++)
        {
            var count = row % 2 == 0 ? 6 : 5;
            var spacing = (BoardHalfWidth * 2f) / 6f;
            var startX = -spacing * (count - 1) / 2f;
            for (var i = 0; i < count; i++)
            {
                var peg = new GameObject($"Peg {row}-{i}", pegs.Transform);
                peg.Tag = "Peg";
                peg.Transform.LocalPosition = new Vector3(startX + (i * spacing), 2.2f + (row * 0.85f), 0f);
                // Pegs stand out of the board towards the camera: the cylinder's axis along Z.
                peg.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                var collider = peg.AddComponent<CylinderCollider>();
                collider.Radius = PegRadius;
                collider.Height = PegLength;
                collider.Material = bounce;

                var look = new GameObject("Mesh", peg.Transform);
                look.Transform.LocalScale = new Vector3(PegRadius * 2f, PegLength, PegRadius * 2f);
                var renderer = look.AddComponent<MeshRenderer>();
                renderer.Mesh = meshes.Cylinder;
                renderer.Material = meshes.Candy(s_CandyColours[colour++ % s_CandyColours.Length]);
            }
        }
    }

    private static void BuildHud()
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
        hud.AddComponent<FrameCounter>().Target = counter;
    }
}

/// <summary>The meshes and materials the demo shares between its objects.</summary>
internal sealed class DemoMeshes
{
    private readonly Dictionary<uint, Material> m_Candy = [];

    public Mesh Box { get; } = Mesh.Box();

    public Mesh Cylinder { get; } = Mesh.Cylinder(32);

    public Mesh Sphere { get; } = Mesh.Sphere(32, 20);

    public Material Gold { get; } = new("Gold Ball", Material.Rgb(0xFFC83D))
    {
        SpecularColor = Material.Rgb(0xFFF2B0).AsXyz() * 1.2f,
        SpecularPower = 40f,
        Emissive = new Vector3(0.12f, 0.07f, 0f),
    };

    public Material Candy(uint rgb)
    {
        if (!m_Candy.TryGetValue(rgb, out var material))
        {
            material = new Material($"Peg {rgb:X6}", Material.Rgb(rgb))
            {
                SpecularColor = new Vector3(0.7f),
                SpecularPower = 28f,
                Emissive = Material.Rgb(rgb).AsXyz() * 0.15f,
            };
            m_Candy[rgb] = material;
        }

        return material;
    }
}

internal static class ColourExtensions
{
    public static Vector3 AsXyz(this Vector4 colour) => new(colour.X, colour.Y, colour.Z);
}
