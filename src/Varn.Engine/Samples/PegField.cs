using System.Numerics;

namespace Varn.Engine.Samples;

/// <summary>How a <see cref="PegField"/> is laid out. The defaults are the benchmark's world.</summary>
public sealed class PegFieldOptions
{
    public int PegCount { get; init; } = 120;

    public int PegsPerRow { get; init; } = 10;

    public int BallCount { get; init; } = 100;

    /// <summary>Distance between neighbouring pegs of a row; rows are staggered by half of it.</summary>
    public float PegSpacing { get; init; } = 0.4f;

    public float RowSpacing { get; init; } = 0.55f;

    public float PegRadius { get; init; } = 0.06f;

    public float BallRadius { get; init; } = 0.1f;

    /// <summary>Height above the floor's top where balls start.</summary>
    public float DropHeight { get; init; } = 10f;

    /// <summary>Balls that reach the floor start again from the top, so the field keeps moving.</summary>
    public bool RecycleBalls { get; init; } = true;
}

/// <summary>
/// A box of pegs for trying the physics: a floor, two side walls, pegs in staggered rows and
/// balls dropped from above. The balls are held in the plane of the pegs (z = 0) by freezing
/// their depth, which costs far less than colliding with panes of glass in front and behind.
/// Objects carry meshes and materials, so a host can draw it, with a back board behind.
/// The floor's top is at y = 0 and the field is centred on x = 0.
/// </summary>
public sealed class PegField
{
    public const string BallTag = "Ball";
    public const string FloorTag = "Floor";
    public const string WallTag = "Wall";
    public const string PegTag = "Peg";

    private const float WallThickness = 0.05f;

    private static readonly uint[] s_PegColours = [0xFF4F8B, 0x38D6F5, 0x2ECC71, 0xFFC83D];

    private readonly List<CylinderCollider> m_Pegs = [];
    private readonly List<Rigidbody> m_Balls = [];
    private int m_Drops;

    private PegField(PegFieldOptions options)
    {
        Options = options;
        // The gap between the outermost peg and its wall is the gap between two pegs, so no ball wedges there.
        var outermostPeg = ((options.PegsPerRow - 1) * options.PegSpacing / 2f) + (options.PegSpacing / 4f);
        HalfWidth = outermostPeg + options.PegSpacing - options.PegRadius;
        Depth = options.BallRadius * 3f;
        Root = new GameObject("PegField");
    }

    public PegFieldOptions Options { get; }

    public GameObject Root { get; }

    /// <summary>Half the inner width between the side walls.</summary>
    public float HalfWidth { get; }

    /// <summary>Length of the pegs along z, and the depth of floor and walls.</summary>
    public float Depth { get; }

    public BoxCollider Floor { get; private set; } = null!;

    public BoxCollider LeftWall { get; private set; } = null!;

    public BoxCollider RightWall { get; private set; } = null!;

    public IReadOnlyList<CylinderCollider> Pegs => m_Pegs;

    public IReadOnlyList<Rigidbody> Balls => m_Balls;

    /// <summary>How many balls have been sent back to the top.</summary>
    public int Recycled { get; private set; }

    /// <summary>Builds the field in the current runtime.</summary>
    public static PegField Build(PegFieldOptions? options = null)
    {
        var field = new PegField(options ?? new PegFieldOptions());
        field.BuildBox();
        field.BuildPegs();
        field.BuildBalls();
        if (field.Options.RecycleBalls)
        {
            field.Root.AddComponent<Recycler>().Field = field;
        }

        return field;
    }

    /// <summary>The start point of the n-th drop: spread over the width by the golden ratio, so drops rarely repeat.</summary>
    public Vector3 DropPoint(int drop)
    {
        var margin = Options.BallRadius * 2f;
        var fraction = (drop * 0.618034f) % 1f;
        var x = -HalfWidth + margin + (fraction * 2f * (HalfWidth - margin));
        return new Vector3(x, Options.DropHeight, 0f);
    }

    /// <summary>Sends a ball back to the next drop point, at rest.</summary>
    public void Respawn(Rigidbody ball)
    {
        ball.Transform.Position = DropPoint(m_Drops++);
        ball.Velocity = Vector3.Zero;
        ball.AngularVelocity = Vector3.Zero;
        Recycled++;
    }

    private void BuildBox()
    {
        var height = Options.DropHeight + 3f;
        var wood = new Material("PegField/Wall", Material.Rgb(0x7A3E12));
        var board = new Material("PegField/Board", Material.Rgb(0x3A1C71));
        var outerWidth = (HalfWidth + WallThickness) * 2f;

        Floor = AddBox("Floor", FloorTag, new Vector3(0, -0.1f, 0), new Vector3(outerWidth, 0.2f, Depth), wood).AddComponent<BoxCollider>();
        Floor.Material = new PhysicsMaterial { Bounciness = 0.2f, Friction = 0.4f };
        var sideX = HalfWidth + (WallThickness / 2f);
        LeftWall = AddBox("LeftWall", WallTag, new Vector3(-sideX, height / 2f, 0), new Vector3(WallThickness, height, Depth), wood).AddComponent<BoxCollider>();
        RightWall = AddBox("RightWall", WallTag, new Vector3(sideX, height / 2f, 0), new Vector3(WallThickness, height, Depth), wood).AddComponent<BoxCollider>();
        // Drawn only: the balls never leave the plane of the pegs.
        AddBox("Back", WallTag, new Vector3(0, height / 2f, -((Depth / 2f) + (WallThickness / 2f))), new Vector3(outerWidth, height, WallThickness), board);
    }

    private GameObject AddBox(string name, string tag, Vector3 centre, Vector3 size, Material look)
    {
        var box = new GameObject(name, Root.Transform) { Tag = tag };
        box.Transform.LocalPosition = centre;
        box.Transform.LocalScale = size;
        var renderer = box.AddComponent<MeshRenderer>();
        renderer.Mesh = SharedMeshes.Box;
        renderer.Material = look;
        return box;
    }

    private void BuildPegs()
    {
        var looks = new Material[s_PegColours.Length];
        for (var i = 0; i < looks.Length; i++)
        {
            looks[i] = new Material($"PegField/Peg{i}", Material.Rgb(s_PegColours[i]));
        }

        var surface = new PhysicsMaterial { Bounciness = 0.5f, Friction = 0.1f };
        var perRow = Math.Max(1, Options.PegsPerRow);
        var topRow = Options.DropHeight - 1.5f;
        // Pegs lie along z, from the back board to the glass: the cylinder's axis (local y) turned onto z.
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        for (var i = 0; i < Options.PegCount; i++)
        {
            var row = i / perRow;
            var column = i % perRow;
            var stagger = row % 2 == 0 ? -Options.PegSpacing / 4f : Options.PegSpacing / 4f;
            var x = ((column - ((perRow - 1) / 2f)) * Options.PegSpacing) + stagger;
            var peg = new GameObject($"Peg{i}", Root.Transform) { Tag = PegTag };
            peg.Transform.LocalPosition = new Vector3(x, topRow - (row * Options.RowSpacing), 0);
            peg.Transform.LocalRotation = alongZ;
            peg.Transform.LocalScale = new Vector3(Options.PegRadius * 2f, Depth, Options.PegRadius * 2f);
            var renderer = peg.AddComponent<MeshRenderer>();
            renderer.Mesh = SharedMeshes.Cylinder;
            renderer.Material = looks[i % looks.Length];
            var collider = peg.AddComponent<CylinderCollider>();
            collider.Material = surface;
            m_Pegs.Add(collider);
        }
    }

    private void BuildBalls()
    {
        var look = new Material("PegField/Ball", Material.Rgb(0xFFC83D)) { SpecularColor = new Vector3(1f, 0.95f, 0.7f) };
        var surface = new PhysicsMaterial { Bounciness = 0.4f, Friction = 0.1f };
        var perRow = Math.Max(1, Options.PegsPerRow);
        var spread = Options.PegSpacing * 0.95f;
        for (var i = 0; i < Options.BallCount; i++)
        {
            var layer = i / perRow;
            var column = i % perRow;
            var nudge = (((i * 0.618034f) % 1f) - 0.5f) * 0.1f * Options.PegSpacing;
            var ball = new GameObject($"Ball{i}", Root.Transform) { Tag = BallTag };
            ball.Transform.LocalPosition = new Vector3(
                ((column - ((perRow - 1) / 2f)) * spread) + nudge,
                Options.DropHeight + (layer * Options.BallRadius * 3f),
                0);
            ball.Transform.LocalScale = new Vector3(Options.BallRadius * 2f);
            var renderer = ball.AddComponent<MeshRenderer>();
            renderer.Mesh = SharedMeshes.Sphere;
            renderer.Material = look;
            ball.AddComponent<SphereCollider>().Material = surface;
            var body = ball.AddComponent<Rigidbody>();
            body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
            m_Balls.Add(body);
        }
    }

    private static class SharedMeshes
    {
        public static readonly Mesh Box = Mesh.Box();
        public static readonly Mesh Cylinder = Mesh.Cylinder();
        public static readonly Mesh Sphere = Mesh.Sphere();
    }

    /// <summary>Sends balls that have come down to the floor back to the top.</summary>
    private sealed class Recycler : Component
    {
        public PegField Field { get; set; } = null!;

        protected override void FixedUpdate()
        {
            var floorLevel = Field.Options.BallRadius * 3f;
            foreach (var ball in Field.m_Balls)
            {
                if (ball.IsActiveAndEnabled && ball.Transform.Position.Y < floorLevel)
                {
                    Field.Respawn(ball);
                }
            }
        }
    }
}
