/*
 * Builds the game board in code: camera and lights, walls, pegs, slot cabinet, slopes and wheel,
 * then the managers that are wired to them. Register hands the scene builder and the object
 * templates to the runtime. Build is an iterator whose stages run between its yields, and their
 * order matters: the wheel needs a JackpotMgr, and GameMgr needs the other two managers and the
 * slot machine. The objects other code may want are kept in a Parts instance in InstanceRegistry,
 * which Built reads back. Visual and Solid make most of the simple shapes, from meshes shared
 * through Meshes.
 */
using System.Numerics;
using static Varn.BoardLayout;

namespace Varn;

/// <summary>
/// The board scene (scene 1, "Game"), built in code over a few frames, and the templates it
/// uses: the three balls, the two discs and the effects. The measures are in
/// <see cref="BoardLayout"/>.
/// </summary>
public static class BoardScene
{
    public const int BuildIndex = 1;
    public const string SceneName = "Game";
    public const string BoardTexture = "art/board/board";
    public const string BoardAddTexture = "art/board/board_add";

    /// <summary>
    /// Pegs take these in turn by their running number, so adding a colour needs no other change:
    /// BuildPegs sizes its material array from this one.
    /// </summary>
    private static readonly uint[] s_PegColours = [0xFF4F8B, 0x38D6F5, 0x2ECC71, 0xFFC83D, 0xB57BFF];
    /// <summary>
    /// Cup i takes colour i % 3. With 18 cups the cycle closes evenly (cup 17 has colour 2, cup 0
    /// has colour 0), so no two neighbours match; a hole count such as 19 would put colour 0 on
    /// both sides of the seam.
    /// </summary>
    private static readonly uint[] s_CupColours = [0xFF4F8B, 0x38D6F5, 0xFFC83D];

    /// <summary>Registers scene 1 and the board's templates with the running world.</summary>
    public static void Register(Runtime runtime)
    {
        // Build is passed as a delegate, and because it is an iterator its body runs only as the
        // result is enumerated, one stage for each step.
        runtime.Scenes.Register(BuildIndex, SceneName, Build);
        RegisterTemplates(runtime.Resources);
        PrizeModels.Register(runtime.Resources);
    }

    /// <summary>The board objects the scene made (tests and the host reach them here).</summary>
    public sealed class Parts
    {
        /// <summary>
        /// The null! only quiets the compiler. This and the other two managers stay null until the
        /// last stage of Build, after the camera, floor, pegs and slot machine have been filled in.
        /// </summary>
        public GameMgr GameMgr { get; internal set; } = null!;

        public BallMgr BallMgr { get; internal set; } = null!;

        public JackpotMgr JackpotMgr { get; internal set; } = null!;

        public Camera Camera { get; internal set; } = null!;

        /// <summary>
        /// In build order: row by row from the top, left to right, without the places skipped for
        /// the slot machine.
        /// </summary>
        public List<PegLight> Pegs { get; } = [];

        public GameObject SlotMachine { get; internal set; } = null!;

        public GameObject Mouth { get; internal set; } = null!;

        public GameObject Floor { get; internal set; } = null!;
    }

    /// <summary>What the last build made.</summary>
    public static Parts? Built => InstanceRegistry.Get<Parts>();

    /// <summary>
    /// Runs the build in five stages, and the yielded values rise from 0.2 to 1 as the stages
    /// finish. A caller that stops enumerating early leaves a board without its later pieces.
    /// </summary>
    public static IEnumerable<float> Build()
    {
        var parts = new Parts();
        // Registered before anything is built, so Built can return a half-filled Parts while the
        // stages are still running. Each build puts in a new instance.
        InstanceRegistry.Set(parts);
        var root = new GameObject("Board");

        BuildCamera(root.Transform, parts);
        // The back panel's renderer is kept for a later stage, where JackpotMgr gets it together
        // with the two board textures.
        var board = BuildBox(root.Transform, parts);
        yield return 0.2f;

        BuildPegs(root.Transform, parts);
        yield return 0.4f;

        BuildSlotMachine(root.Transform, parts);
        BuildSlopes(root.Transform);
        yield return 0.6f;

        var managers = new GameObject("GameMgr", root.Transform);
        // The manager has to exist before the wheel, since BuildWheel reads its angle for the
        // starting pose and stores the wheel's body, disc holder and holes in it.
        var jackpotMgr = managers.AddComponent<JackpotMgr>();
        BuildWheel(root.Transform, jackpotMgr);
        jackpotMgr.meshRenderer = board;
        jackpotMgr.textures = [BoardTexture, BoardAddTexture];
        // Washes over the whole wheel, so they stay faint enough to read the holes through.
        jackpotMgr.fx_Fever = Effect(root.Transform, "fx_Fever", WheelCentre + new Vector3(0, 0, 0.3f), 4.2f, 0xFF4F8B, 1.2f, strength: 0.3f);
        // Both washes are wider than the wheel (4.2 and 4.4 against a diameter of 3.7) and sit at
        // z 0.3, in front of the hole labels at 0.22.
        jackpotMgr.fx_Enlarge = Effect(root.Transform, "fx_Enlarge", WheelCentre + new Vector3(0, 0, 0.3f), 4.4f, 0x38D6F5, 0.8f, strength: 0.3f);
        yield return 0.8f;

        var ballMgr = managers.AddComponent<BallMgr>();
        var born = new GameObject("m_BallBorn", root.Transform);
        // The position is set in world space, and the shot effect below is placed at local zero,
        // so the flash follows this object if the birth point is moved.
        born.Transform.Position = BallBorn;
        ballMgr.m_BallBorn = born.Transform;
        ballMgr.fx_shot = Effect(born.Transform, "fx_shot", Vector3.Zero, 0.45f, 0xFFF2B0, 0.25f, local: true);
        BuildLauncher(root.Transform);

        // GameMgr comes last because it takes references to both other managers and to the
        // SlotMachineMgr found on the cabinet, which an earlier stage built.
        var gameMgr = managers.AddComponent<GameMgr>();
        gameMgr.ballMgr = ballMgr;
        gameMgr.jackpotMgr = jackpotMgr;
        gameMgr.slotMachineMgr = parts.SlotMachine.GetComponent<SlotMachineMgr>();
        parts.GameMgr = gameMgr;
        parts.BallMgr = ballMgr;
        parts.JackpotMgr = jackpotMgr;
        yield return 1f;
    }

    private static void BuildCamera(Transform root, Parts parts)
    {
        // The camera's place and field of view come from BoardLayout, so a change to the box's
        // measures there has to be checked against these two as well.
        var cameraObject = new GameObject("Main Camera", root);
        cameraObject.Transform.Position = CameraPosition;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CameraFieldOfView;
        camera.ClearColor = Material.Rgb(0x1B1035);
        parts.Camera = camera;

        // The key and rim lights are aimed by rotation alone and leave Kind at its default; only
        // the third light is switched to ambient, and it therefore gets no rotation.
        var key = new GameObject("Key Light", root);
        key.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(-35, 25, 0));
        key.AddComponent<Light>().Intensity = 0.85f;
        var rim = new GameObject("Rim Light", root);
        rim.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(-10, -140, 0));
        var rimLight = rim.AddComponent<Light>();
        rimLight.Intensity = 0.35f;
        rimLight.Color = new Vector3(0.75f, 0.85f, 1f);
        var fill = new GameObject("Ambient", root);
        var ambient = fill.AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Intensity = 0.45f;
        ambient.Color = new Vector3(0.8f, 0.75f, 1f);
    }

    /// <summary>
    /// Returns the renderer of the back panel, the only piece of the box that is textured and the
    /// only one without a collider.
    /// </summary>
    private static MeshRenderer BuildBox(Transform root, Parts parts)
    {
        var wood = Look("Board/Wood", 0x7A3E12);
        // With the ceiling at 3.45 and the floor at -4.6 the height is 8.05 and the middle lies at
        // -0.575.
        var height = CeilingY - FloorY;
        var midY = (CeilingY + FloorY) / 2f;
        var back = Solid(root, "BoardBack", Tag.Wall, new Vector3(0, midY, -0.45f), new Vector3((HalfWidth * 2f) + 0.3f, height + 0.3f, 0.1f), Look("Board/Back", 0xFFFFFF), collide: false);
        var backRenderer = back.GetComponent<MeshRenderer>()!;
        // Look makes a new material on each call, so this texture lands on the back panel only and
        // not on the walls.
        backRenderer.Material!.Texture = BoardTexture;

        // The wall is 0.1 thick and its centre lies 0.05 outside HalfWidth, so its inner face is
        // exactly at x = -2.75. The right wall, ceiling and floor are pushed out by half their
        // thickness in the same way, which keeps the layout's measures true for the inside of the
        // box.
        Solid(root, "LeftWall", Tag.Wall, new Vector3(-HalfWidth - 0.05f, midY, 0), new Vector3(0.1f, height, 0.6f), wood);
        Solid(root, "RightWall", Tag.Wall, new Vector3(HalfWidth + 0.05f, midY, 0), new Vector3(0.1f, height, 0.6f), wood);
        Solid(root, "Ceiling", Tag.Wall, new Vector3(0, CeilingY + 0.05f, 0), new Vector3((HalfWidth * 2f) + 0.2f, 0.1f, 0.6f), wood);
        // It has its own tag, unlike the walls and ceiling, so that a ball landing here can be
        // told from one that only bounces off a wall.
        var floor = Solid(root, "Floor", Tag.Floor, new Vector3(0, FloorY - 0.05f, 0), new Vector3((HalfWidth * 2f) + 0.2f, 0.1f, 0.6f), wood);
        parts.Floor = floor;
        return backRenderer;
    }

    private static void BuildPegs(Transform root, Parts parts)
    {
        // One material for each colour, made once and shared by the pegs of that colour. Changing
        // the material of one peg would therefore recolour the others that share it.
        var looks = new Material[s_PegColours.Length];
        for (var i = 0; i < looks.Length; i++)
        {
            looks[i] = Look("Board/Peg" + i, s_PegColours[i]);
            looks[i].SpecularColor = new Vector3(0.8f);
        }

        var surface = new PhysicsMaterial { Bounciness = 0.45f, Friction = 0.05f };
        // The cylinder stands along its local y; a quarter turn about x lays it along z, so that
        // balls meet its round side. The same turn is used for the wheel's hub and faces.
        var alongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var pegs = new GameObject("Pegs", root);
        // Counts only the pegs that are built, so the names Peg0, Peg1 and so on have no gaps and
        // the colours keep cycling past the skipped places.
        var n = 0;
        for (var row = 0; row < RowCount; row++)
        {
            var y = TopRowY - (row * RowSpacing);
            // Even rows: ten pegs; odd rows: nine, half a spacing across, each well clear of the walls.
            var count = row % 2 == 0 ? 10 : 9;
            // Centres the row on x = 0: ten pegs start at -9 * 0.5 / 2 = -2.25, nine at -2.0. The
            // outermost peg then leaves 2.75 - 2.25 - 0.06 = 0.44 to the wall, enough for a ball
            // 0.2 across.
            var first = -((count - 1) * PegSpacing / 2f);
            for (var c = 0; c < count; c++)
            {
                var x = first + (c * PegSpacing);
                // The cleared zone is |x| below 0.8 and y between 0.25 and 1.82, which touches
                // rows 1 to 4. The nine-peg rows lose three pegs each (x = -0.5, 0, 0.5) and the
                // ten-peg rows four (x = ±0.25, ±0.75), so 53 of 67 pegs are built.
                if (InSlotMachine(x, y))
                {
                    continue;
                }

                var peg = new GameObject("Peg" + n, pegs.Transform) { Tag = Tag.Peg };
                peg.Transform.LocalPosition = new Vector3(x, y, 0);
                peg.Transform.LocalRotation = alongZ;
                // The scale is applied before the rotation, so the middle value, 0.5, is the peg's
                // depth along z, and the other two are its diameter of 0.12.
                peg.Transform.LocalScale = new Vector3(PegRadius * 2f, 0.5f, PegRadius * 2f);
                var renderer = peg.AddComponent<MeshRenderer>();
                renderer.Mesh = Meshes.Peg;
                renderer.Material = looks[n % looks.Length];
                peg.AddComponent<CylinderCollider>().Material = surface;
                parts.Pegs.Add(peg.AddComponent<PegLight>());
                n++;
            }
        }
    }

    /// <summary>Pegs leave room around the slot machine so that no ball can rest on or beside it.</summary>
    private static bool InSlotMachine(float x, float y) =>
        MathF.Abs(x - SlotCentre.X) < SlotHalfWidth + 0.3f
        && y > SlotCentre.Y - SlotHalfHeight - 0.25f
        && y < SlotCentre.Y + SlotHalfHeight + ShoulderRise + 0.3f;

    private static void BuildSlotMachine(Transform root, Parts parts)
    {
        var gold = Look("Slot/Cabinet", 0xFFC83D);
        gold.SpecularColor = new Vector3(1f, 0.9f, 0.6f);
        var shade = Look("Slot/Shade", 0xE89A0C);
        var slippery = new PhysicsMaterial { Bounciness = 0.3f, Friction = 0.05f };

        var machine = new GameObject("SlotMachine", root);
        // Everything below is placed in the cabinet's own space, so moving SlotCentre carries the
        // whole machine along. InSlotMachine reads the same constant and moves the gap in the pegs
        // with it.
        machine.Transform.Position = SlotCentre;
        parts.SlotMachine = machine;
        var body = Solid(machine.Transform, "Body", Tag.SlotMachine, Vector3.Zero, new Vector3(SlotHalfWidth * 2f, SlotHalfHeight * 2f, 0.5f), gold, slippery, local: true);

        // The screen with its three reels and the lit marquee, on the cabinet's front.
        var front = 0.26f;
        // The cabinet is 0.5 deep, so its front face is at z 0.25; front lies 0.01 before that,
        // which keeps the screen and marquee from being hidden in the body.
        SlotMachineView.Build(machine, front);

        var marquee = Visual(machine.Transform, "Marquee", new Vector3(0, 0.27f, front), new Vector3(0.9f, 0.14f, 0.02f), Look("Slot/Marquee", 0xFF4F8B, emissive: 0.6f), local: true);
        marquee.AddComponent<Pulse>().amount = 0.04f;

        // Shoulders slope down and out from the mouth, so a ball on them rolls off the cabinet.
        var top = SlotHalfHeight;
        var shoulderWidth = SlotHalfWidth - MouthHalfWidth;
        // The shoulder is the long side of a right triangle 0.37 wide and 0.22 high: an angle of
        // about 30.7 degrees and a length of about 0.43.
        var slope = MathF.Atan2(ShoulderRise, shoulderWidth);
        var length = MathF.Sqrt((shoulderWidth * shoulderWidth) + (ShoulderRise * ShoulderRise));
        foreach (var side in new[] { -1f, 1f })
        {
            // The middle of that triangle's long side: x = ±(0.13 + 0.185) = ±0.315 and y = 0.4 +
            // 0.11 = 0.51 in the cabinet's space.
            var centre = new Vector3(side * (MouthHalfWidth + (shoulderWidth / 2f)), top + (ShoulderRise / 2f), 0);
            var shoulder = Solid(machine.Transform, side < 0 ? "LeftShoulder" : "RightShoulder", Tag.SlotMachine, centre, new Vector3(length + 0.02f, 0.06f, 0.5f), shade, slippery, local: true);
            // The sign makes the outer end the low one on both sides: the right shoulder turns
            // clockwise by the slope, the left one counter-clockwise. Flipping it would send balls
            // towards the mouth instead of off the cabinet.
            shoulder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * -slope);
        }

        // The mouth's floor runs on under the shoulders: a ball that slips in under one is taken like any other.
        var mouth = Solid(machine.Transform, "Slot", Tag.Slot, new Vector3(0, top + 0.02f, 0), new Vector3((MouthHalfWidth + (shoulderWidth / 2f)) * 2f, 0.04f, 0.5f), Look("Slot/Mouth", 0x1B1035, emissive: 0.1f), local: true);
        // The mouth is a solid plate known by its Slot tag, not a trigger, so a ball entering the
        // machine shows up as a collision with it.
        parts.Mouth = mouth;
        var glow = Visual(machine.Transform, "MouthGlow", new Vector3(0, top + 0.1f, 0.27f), new Vector3(MouthHalfWidth * 2f, 0.12f, 0.01f), Look("Slot/Glow", 0x38D6F5, emissive: 0.8f), local: true);
        glow.AddComponent<Pulse>().amount = 0.15f;
    }

    private static void BuildSlopes(Transform root)
    {
        var look = Look("Board/Slope", 0x7A3E12);
        var surface = new PhysicsMaterial { Bounciness = 0.1f, Friction = 0.05f };
        var meet = SlopeMeetsWheelAt * MathUtil.Deg2Rad;
        // The slope's upper face aims at a point 1.89 from the wheel's centre, just outside the
        // outer radius of 1.85.
        var r = WheelOuterRadius + 0.04f;
        // At 150 degrees this gives x = -1.89 * 0.866 = -1.64 and y = -2.55 + 1.89 * 0.5 = -1.605.
        // The side is worked out for the left slope and mirrored in the loop.
        var end = new Vector2(MathF.Cos(meet) * r, WheelCentre.Y + (MathF.Sin(meet) * r));
        // Goes back from the wheel to the wall at a 30 degree incline: 1.11 across gives a rise of
        // 0.64, so the slope starts at about y = -0.96.
        var start = new Vector2(-HalfWidth, end.Y + ((end.X + HalfWidth) * MathF.Tan(30f * MathUtil.Deg2Rad)));
        foreach (var side in new[] { -1f, 1f })
        {
            // For side -1 the factor is +1 and keeps the left-hand points; for side 1 it is -1 and
            // mirrors x to the right.
            var a = new Vector2(start.X * -side, start.Y);
            var b = new Vector2(end.X * -side, end.Y);
            var along = b - a;
            var length = along.Length();
            var normal = Vector2.Normalize(new Vector2(-along.Y, along.X));
            // The left slope's normal already points up, but on the right the line runs the other
            // way and its normal points down. It is turned over so that the shift below goes
            // downwards on both sides.
            if (normal.Y < 0)
            {
                normal = -normal;
            }

            // Lowers the slab by half its thickness along the normal, so that its top face, the
            // one balls roll on, lies on the line from a to b and not its middle.
            var centre = ((a + b) / 2f) - (normal * (SlopeThickness / 2f));
            // The extra 0.1 lengthens the slab by 0.05 at each end, and at the upper end this
            // sinks it into the wall so that no crack is left there.
            var slope = Solid(root, side < 0 ? "LeftSlope" : "RightSlope", Tag.Wall, new Vector3(centre, 0), new Vector3(length + 0.1f, SlopeThickness, 0.6f), look, surface);
            slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(along.Y, along.X));
        }
    }

    /// <summary>
    /// Builds the turning part of the wheel: the hub collider, a trigger for each hole and an empty
    /// holder for the disc. The dividers come with the disc made by MakeDisc, so without one the
    /// cups have a bottom and triggers but no side walls.
    /// </summary>
    private static void BuildWheel(Transform root, JackpotMgr jackpotMgr)
    {
        var turntable = new GameObject("zhuangpan", root);
        turntable.Transform.Position = WheelCentre;
        // Takes the starting pose from the manager's own angle, so that the model and the manager
        // agree from the beginning.
        turntable.Transform.Rotation = JackpotMgr.WheelRotation(jackpotMgr.angle);

        // The hub: the cups' bottoms.
        var hub = new GameObject("Hub", turntable.Transform);
        hub.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        // Invisible: the hub is drawn by the disc's HubFace. With no scale on this object, the
        // collider gets its radius and height directly in scene units.
        var hubCollider = hub.AddComponent<CylinderCollider>();
        hubCollider.Radius = WheelInnerRadius;
        hubCollider.Height = WheelDepth;
        hubCollider.Material = new PhysicsMaterial { Bounciness = 0.1f, Friction = 0.3f };

        var holes = new Jackpot[JackpotMgr.HoleCount];
        var holeDepth = WheelOuterRadius - WheelInnerRadius;
        var middle = (WheelInnerRadius + WheelOuterRadius) / 2f;
        // The arc for one hole at the middle radius of 1.675 is 10.52 / 18 = 0.585; taking off a
        // divider and a small gap leaves about 0.515. The triggers of neighbouring holes therefore
        // do not overlap.
        var cupWidth = (middle * 2f * MathF.PI / JackpotMgr.HoleCount) - DividerThickness - 0.02f;
        for (var i = 0; i < holes.Length; i++)
        {
            var angle = BoardLayout.HoleAngle(i) * MathUtil.Deg2Rad;
            var radial = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
            var hole = new GameObject("hole" + i, turntable.Transform);
            // The hole's place is relative to the turntable, so hole 0 is at the top only while
            // the wheel has no rotation, and the holes turn with it.
            hole.Transform.LocalPosition = radial * middle;
            // Turns the hole so that its local y points away from the hub; hole 0 at 90 degrees
            // gets no turn. The cup and label offsets below rely on this, with negative y meaning
            // towards the centre.
            hole.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - (MathF.PI / 2f));
            var trigger = hole.AddComponent<BoxCollider>();
            trigger.Size = new Vector3(cupWidth, holeDepth, 0.3f);
            // A trigger reports the ball without stopping it; what holds the ball up is the hub's
            // collider underneath.
            trigger.IsTrigger = true;

            // The cup's coloured lining, its multiplier below it on the wheel's face, and the fever mark.
            Visual(hole.Transform, "cup", new Vector3(0, -0.02f, -0.16f), new Vector3(cupWidth + 0.02f, holeDepth, 0.05f), Look("Wheel/Cup" + (i % s_CupColours.Length), s_CupColours[i % s_CupColours.Length], emissive: 0.15f), local: true);
            var label = new GameObject(Jackpot.LabelName, hole.Transform);
            // Lies 0.375 inwards from the hole's middle, at a radius of 1.3, which is on the hub's
            // face. At z 0.22 it is in front of the dividers, whose front edge is at 0.2.
            label.Transform.LocalPosition = new Vector3(0, -(holeDepth / 2f) - 0.2f, 0.22f);
            label.Transform.LocalScale = new Vector3(0.46f, 0.3f, 1f);
            var labelRenderer = label.AddComponent<MeshRenderer>();
            labelRenderer.Mesh = Meshes.Quad;
            labelRenderer.Material = NumberMaterials.Get(1);
            labelRenderer.SortingOrder = 2;
            var feverMark = Visual(hole.Transform, Jackpot.FeverMarkName, new Vector3(0, -(holeDepth / 2f) - 0.2f, 0.22f), new Vector3(0.3f, 0.3f, 1f), Look("Wheel/Fever", 0xFF4F8B, emissive: 0.9f), Meshes.Quad, local: true);
            feverMark.GetComponent<MeshRenderer>()!.Material!.Texture = "art/board/fever_hole";
            feverMark.GetComponent<MeshRenderer>()!.Material!.Unlit = true;
            // The mark has the same place as the multiplier label, so it starts hidden and the
            // label is what shows at first.
            feverMark.SetActive(false);
            // Added after the label and fever mark, the two children named by Jackpot's own
            // constants. The array index is the board order, counter-clockwise in steps of 20
            // degrees.
            holes[i] = hole.AddComponent<Jackpot>();
        }

        var discRoot = new GameObject("yuanpanRoot", turntable.Transform);
        var body = turntable.AddComponent<Rigidbody>();
        // Kinematic, so the wheel is moved by code and balls striking the dividers cannot push it
        // or slow it down.
        body.IsKinematic = true;
        jackpotMgr.zhuangPanModel = body;
        jackpotMgr.yuanpanRoot = discRoot.Transform;
        jackpotMgr.jackpots = holes;
    }

    /// <summary>
    /// Only a picture: Visual adds no collider, so a ball born beside the launcher is not knocked
    /// by it.
    /// </summary>
    private static void BuildLauncher(Transform root)
    {
        var launcher = Visual(root, "Launcher", BallBorn + new Vector3(-0.22f, 0, -0.05f), new Vector3(0.3f, 0.26f, 0.3f), Look("Board/Launcher", 0x38D6F5, emissive: 0.2f));
        launcher.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.15f);
    }

    /// <summary>
    /// Makes a glowing quad that starts inactive, so whoever holds it has to activate it to play
    /// it. The place is in world space unless local is set.
    /// </summary>
    private static GameObject Effect(Transform parent, string name, Vector3 at, float size, uint colour, float lifetime, bool local = false, float strength = 1f)
    {
        var look = Look("Fx/" + name, colour, emissive: strength, additive: true);
        // Strength is used twice: Look scales the emissive colour with it, and the base colour is
        // replaced here by one made with the same strength.
        look.Color = Material.Rgb(colour, strength);
        var fx = Visual(parent, name, at, new Vector3(size, size, 1f), look, Meshes.Quad, local);
        fx.GetComponent<MeshRenderer>()!.Material!.Texture = "art/fx/glow";
        var pulse = fx.AddComponent<Pulse>();
        pulse.lifetime = lifetime;
        // Half the lifetime, so one showing holds two full pulses: 1.2 seconds give a period of
        // 0.6.
        pulse.period = lifetime / 2f;
        pulse.amount = 0.3f;
        fx.SetActive(false);
        return fx;
    }

    // ---- Templates ----

    private static void RegisterTemplates(ResourceStore resources)
    {
        // Each factory builds a new object under the parent it is given. The names come from the
        // classes that use the templates, so both sides share one constant.
        resources.RegisterTemplate(BallMgr.GoldBallPrefab, parent => MakeBall(parent, BallType.Gold));
        resources.RegisterTemplate(BallMgr.DollarBallPrefab, parent => MakeBall(parent, BallType.Dollar));
        resources.RegisterTemplate(BallMgr.MysteryBallPrefab, MakeMysteryBall);
        resources.RegisterTemplate(JackpotMgr.DiscPrefab, parent => MakeDisc(parent, big: false));
        resources.RegisterTemplate(JackpotMgr.BigDiscPrefab, parent => MakeDisc(parent, big: true));
        resources.RegisterTemplate(Jackpot.HoleFxName, MakeHoleFx);
        resources.RegisterTemplate(FxMgr.FloatingWordPrefab, MakeFloatingWord);
        resources.RegisterTemplate(FxMgr.GoldAnimPrefab, parent => MakeCoin(parent, BallType.Gold));
        resources.RegisterTemplate(FxMgr.DollarAnimPrefab, parent => MakeCoin(parent, BallType.Dollar));
        resources.RegisterTemplate(FxMgr.IconPrefab, MakeIcon);
        resources.RegisterTemplate(FxMgr.FillPrefab, MakeFill);
        resources.RegisterTemplate(FxMgr.FeverPrefab, MakeSpeedLines);
    }

    /// <summary>
    /// Shared by all gold balls, unlike the materials from Look, so changing it at run time would
    /// change every gold ball in play. The same holds for the other two ball materials and the
    /// surface below.
    /// </summary>
    private static readonly Material s_GoldBall = new("Ball/Gold", Material.Rgb(0xFFC83D)) { SpecularColor = new Vector3(1f, 0.97f, 0.8f), SpecularPower = 48f, Texture = "art/ball/gold" };
    private static readonly Material s_DollarBall = new("Ball/Dollar", Material.Rgb(0xFFFFFF)) { SpecularColor = new Vector3(0.9f), SpecularPower = 40f, Texture = "art/ball/dollar" };
    private static readonly Material s_MysteryBall = new("Ball/Mystery", Material.Rgb(0xFFFFFF)) { SpecularColor = new Vector3(0.9f), SpecularPower = 40f, Texture = "art/ball/mystery" };
    private static readonly PhysicsMaterial s_BallSurface = new() { Bounciness = 0.4f, Friction = 0.1f };

    private static GameObject MakeBall(Transform? parent, BallType type)
    {
        var ball = new GameObject(type == BallType.Gold ? "GoldBall" : "DollarBall", parent) { Tag = Tag.Ball };
        // Kept inactive until its components are added and set, so the ball is never active
        // without its type, collider or constraints.
        ball.SetActive(false);
        // The meshes have unit size, so the scale is the full diameter of 0.2, not the radius.
        ball.Transform.LocalScale = new Vector3(BallRadius * 2f);
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Sphere;
        renderer.Material = type == BallType.Gold ? s_GoldBall : s_DollarBall;
        ball.AddComponent<SphereCollider>().Material = s_BallSurface;
        var body = ball.AddComponent<Rigidbody>();
        // Without the z lock a ball could drift off the plane of the pegs and cups. Of the
        // rotations only the one about z stays free, which is rolling as seen from the camera.
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        ball.AddComponent<BallTrail>().Build(Meshes.TrailDot, type == BallType.Gold ? Material.Rgb(0xFFF2B0) : Material.Rgb(0x2ECC71));
        ball.AddComponent<Ball>().ballType = type;
        ball.SetActive(true);
        return ball;
    }

    /// <summary>
    /// Built like MakeBall, with the same size, surface, constraints and inactive phase, but with
    /// its own tag and component and no trail. A change to how balls move has to be made in both
    /// methods.
    /// </summary>
    private static GameObject MakeMysteryBall(Transform? parent)
    {
        var ball = new GameObject("MysteryBall", parent) { Tag = Tag.MysteryBall };
        ball.SetActive(false);
        ball.Transform.LocalScale = new Vector3(BallRadius * 2f);
        var renderer = ball.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Sphere;
        renderer.Material = s_MysteryBall;
        ball.AddComponent<SphereCollider>().Material = s_BallSurface;
        var body = ball.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        ball.AddComponent<MysteryBall>();
        ball.SetActive(true);
        return ball;
    }

    /// <summary>
    /// The wheel's face and the dividers between the cups. The big disc's dividers stand lower,
    /// so its holes are wider and take balls more easily. "Bone004" carries the rim.
    /// </summary>
    private static GameObject MakeDisc(Transform? parent, bool big)
    {
        var disc = new GameObject(big ? "yuanpan_da" : "yuanpan", parent);
        // The drawn layers are stacked in z: the rim at -0.25 is the furthest back, the face lies
        // before it and the hub's face at -0.19 covers the face's middle. Bringing two of them to
        // the same depth would make them flicker.
        var face = Visual(disc.Transform, "Face", new Vector3(0, 0, -0.22f), new Vector3(WheelOuterRadius * 2f, 0.04f, WheelOuterRadius * 2f), Look("Wheel/Face", big ? 0x4A2490u : 0x3A1C71u), Meshes.Cylinder, local: true);
        face.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var hub = Visual(disc.Transform, "HubFace", new Vector3(0, 0, -0.19f), new Vector3(WheelInnerRadius * 2f, 0.04f, WheelInnerRadius * 2f), Look("Wheel/Hub", 0xFFF6E5), Meshes.Cylinder, local: true);
        hub.Transform.LocalRotation = face.Transform.LocalRotation;
        hub.GetComponent<MeshRenderer>()!.Material!.Texture = "art/board/wheel";

        var bone = new GameObject(JackpotMgr.DiscBoneName, disc.Transform);
        var gold = Look("Wheel/Divider", 0xFFC83D);
        gold.SpecularColor = new Vector3(1f, 0.9f, 0.6f);
        var surface = new PhysicsMaterial { Bounciness = 0.3f, Friction = 0.1f };
        // The normal disc's dividers are 0.35 high and reach the outer radius of 1.85; the big
        // disc's are 0.2 high and end at 1.70.
        var height = big ? BigDividerHeight : WheelOuterRadius - WheelInnerRadius;
        var step = 360f / JackpotMgr.HoleCount;
        for (var i = 0; i < JackpotMgr.HoleCount; i++)
        {
            // Half a step of 10 degrees past each hole puts the divider between two holes: hole 0
            // is at 90, its divider at 100 and hole 1 at 110.
            var angle = (BoardLayout.HoleAngle(i) + (step / 2f)) * MathUtil.Deg2Rad;
            var radial = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
            var divider = new GameObject("divider" + i, bone.Transform);
            // With the extra 0.02 of length, the divider runs from 1.48 to exactly 1.5 + height.
            // Its foot is sunk into the hub, so there is no gap at the bottom of the cup.
            divider.Transform.LocalPosition = radial * (WheelInnerRadius + (height / 2f) - 0.01f);
            divider.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            divider.Transform.LocalScale = new Vector3(height + 0.02f, DividerThickness, WheelDepth);
            var renderer = divider.AddComponent<MeshRenderer>();
            renderer.Mesh = Meshes.Box;
            renderer.Material = gold;
            divider.AddComponent<BoxCollider>().Material = surface;
        }

        // The rim ring, drawn only: its edge is what the dividers' tips trace.
        var rim = Visual(bone.Transform, "Rim", new Vector3(0, 0, -0.25f), new Vector3((WheelOuterRadius * 2f) + 0.12f, 0.03f, (WheelOuterRadius * 2f) + 0.12f), Look("Wheel/Rim", 0xE89A0C), Meshes.Cylinder, local: true);
        rim.Transform.LocalRotation = face.Transform.LocalRotation;
        return disc;
    }

    /// <summary>
    /// Returned active, unlike the quads from Effect, and given a pulse period but no lifetime
    /// here.
    /// </summary>
    private static GameObject MakeHoleFx(Transform? parent)
    {
        var fx = Visual(parent, Jackpot.HoleFxName, Vector3.Zero, new Vector3(0.7f, 0.7f, 1f), Look("Fx/Hole", 0xFFF2B0, emissive: 1f, additive: true), Meshes.Quad, local: true);
        fx.GetComponent<MeshRenderer>()!.Material!.Texture = "art/fx/glow";
        fx.AddComponent<Pulse>().period = 0.5f;
        fx.AddComponent<PooledFx>();
        return fx;
    }

    /// <summary>
    /// Each word carries both texts, alike but for their colour, as children named gold and dollar.
    /// </summary>
    private static GameObject MakeFloatingWord(Transform? parent)
    {
        var word = new GameObject(FxMgr.FloatingWordPrefab, parent);
        var gold = new GameObject("gold", word.Transform).AddComponent<ScreenText>();
        gold.Size = 56f;
        gold.Color = Material.Rgb(0xFFC83D);
        var dollar = new GameObject("dollar", word.Transform).AddComponent<ScreenText>();
        dollar.Size = 56f;
        dollar.Color = Material.Rgb(0x2ECC71);
        word.AddComponent<FxMotion>();
        word.AddComponent<FloatingWord>();
        return word;
    }

    private static GameObject MakeCoin(Transform? parent, BallType type)
    {
        var coin = new GameObject(type == BallType.Gold ? FxMgr.GoldAnimPrefab : FxMgr.DollarAnimPrefab, parent);
        var motion = coin.AddComponent<FxMotion>();
        // Each coin needs a material of its own, because it goes into the coin's Fading list
        // below; with a shared one, fading one coin would fade them all.
        var look = Look("Fx/Coin", 0xFFFFFF, additive: false);
        look.Unlit = true;
        look.Texture = type == BallType.Gold ? "art/fx/ico_gold" : "art/fx/ico_usd";
        Visual(coin.Transform, "icon", Vector3.Zero, new Vector3(160f, 160f, 1f), look, Meshes.Quad, local: true);
        motion.Fading.Add(look);
        coin.AddComponent<CoinAnim>().ballType = type;
        return coin;
    }

    private static GameObject MakeIcon(Transform? parent)
    {
        // Also a new material for each icon, so a texture set on one does not show on the others.
        // None is set here.
        var look = Look("Fx/Icon", 0xFFFFFF);
        look.Unlit = true;
        var icon = Visual(parent, FxMgr.IconPrefab, Vector3.Zero, Vector3.One, look, Meshes.Quad, local: true);
        icon.AddComponent<FxMotion>();
        return icon;
    }

    private static GameObject MakeFill(Transform? parent)
    {
        var fx = Visual(parent, FxMgr.FillPrefab, new Vector3(0, -0.5f, 1f), new Vector3(1.6f, 1.6f, 1f), Look("Fx/Fill", 0x38D6F5, emissive: 1f, additive: true), Meshes.Quad, local: true);
        fx.GetComponent<MeshRenderer>()!.Material!.Texture = "art/fx/glow";
        fx.AddComponent<FxMotion>();
        return fx;
    }

    /// <summary>
    /// Eight tall thin lines spread evenly over the field: from x = -2.45 to 2.45 in steps of 4.9 /
    /// 7 = 0.7. They share one material but each has its own pulse.
    /// </summary>
    private static GameObject MakeSpeedLines(Transform? parent)
    {
        var fx = new GameObject(FxMgr.FeverPrefab, parent);
        var look = Look("Fx/SpeedLine", 0xFFC83D, emissive: 1f, additive: true);
        for (var i = 0; i < 8; i++)
        {
            var x = -HalfWidth + 0.3f + (i * ((HalfWidth * 2f) - 0.6f) / 7f);
            var line = Visual(fx.Transform, "line" + i, new Vector3(x, 0, 0.4f), new Vector3(0.03f, 6f, 1f), look, Meshes.Quad, local: true);
            var pulse = line.AddComponent<Pulse>();
            // Gives periods of 0.4, 0.5 and 0.6 in turn, so neighbouring lines do not pulse in
            // step.
            pulse.period = 0.4f + (i % 3 * 0.1f);
            pulse.amount = 0.2f;
        }

        return fx;
    }

    // ---- Building blocks ----

    private static Material Look(string name, uint rgb, float emissive = 0f, bool additive = false)
    {
        // Makes a new material on each call, even for a name used before, so callers may set its
        // texture or specular colour without touching other objects. Additive looks are also
        // unlit, and an emissive of 0 adds no glow.
        var colour = Material.Rgb(rgb);
        return new Material(name, colour)
        {
            Emissive = new Vector3(colour.X, colour.Y, colour.Z) * emissive,
            Additive = additive,
            Unlit = additive,
        };
    }

    private static GameObject Solid(Transform? parent, string name, string tag, Vector3 at, Vector3 size, Material look, PhysicsMaterial? surface = null, bool collide = true, bool local = false)
    {
        // A box whatever the piece, since the collider is a box too and both take their size from
        // the same scale. The tag is set even when collide is false.
        var obj = Visual(parent, name, at, size, look, Meshes.Box, local);
        obj.Tag = tag;
        if (collide)
        {
            obj.AddComponent<BoxCollider>().Material = surface;
        }

        return obj;
    }

    /// <summary>
    /// Only the position depends on local; the size is always the local scale. An object parented
    /// to the result would inherit that scale, which is why groups such as the holes and the
    /// cabinet are plain unscaled objects.
    /// </summary>
    private static GameObject Visual(Transform? parent, string name, Vector3 at, Vector3 size, Material look, Mesh? mesh = null, bool local = false)
    {
        var obj = new GameObject(name, parent);
        if (local)
        {
            obj.Transform.LocalPosition = at;
        }
        else
        {
            obj.Transform.Position = at;
        }

        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh ?? Meshes.Box;
        renderer.Material = look;
        return obj;
    }

    /// <summary>
    /// Each mesh is made once and shared by all objects that draw it, with the size coming from the
    /// object's scale. Altering one of these meshes would alter every such object.
    /// </summary>
    private static class Meshes
    {
        public static readonly Mesh Box = Mesh.Box();
        /// <summary>
        /// Has twice the segments of a peg because it draws the wheel's faces and rim, nearly four
        /// units across, where corners would show.
        /// </summary>
        public static readonly Mesh Cylinder = Mesh.Cylinder(32);

        /// <summary>
        /// A ball is some twenty pixels across and a peg ten: 16 segments draw them as round as 24
        /// or 32 would, for about half the vertices the scene gathers and the renderer shades.
        /// </summary>
        public static readonly Mesh Sphere = Mesh.Sphere(16, 12);
        public static readonly Mesh Peg = Mesh.Cylinder(16);

        /// <summary>Trail dots are small, unlit and faded: a coarse sphere looks the same and costs a sixth.</summary>
        public static readonly Mesh TrailDot = Mesh.Sphere(12, 8);
        public static readonly Mesh Quad = Mesh.Quad();
    }
}
