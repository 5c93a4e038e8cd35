using System.Numerics;

namespace Varn;

/// <summary>
/// The slot machine's screen on the board: a dark window with three reels behind a gold bezel
/// edged in neon, and the reel behaviours that play the spins. The reels live in units of their
/// own (<see cref="ReelUnit"/> scene units each): a cell is two units tall, the window shows four
/// (the centre cell and half of each neighbour), and the bezel covers two more above and below,
/// so a cell that is partly out of the window is cut off by the cabinet, not by a hard edge.
/// </summary>
public static class SlotMachineView
{
    /// <summary>One reel unit in scene units.</summary>
    public const float ReelUnit = 0.0625f;

    /// <summary>Height of the reels' centre line on the cabinet.</summary>
    public const float CentreY = -0.06f;

    public const float CellSpacing = 2f;
    public const float CellWidth = 3.6f;
    public const float ReelSpacing = 4f;
    public const float WindowHalfHeight = 2f * ReelUnit;

    /// <summary>The symbols on every strip, in strip order: each of the ten symbols once, so that neighbours differ.</summary>
    public static readonly int[] StripOrder = [1, 3, 7, 4, 2, 8, 5, 9, 6, 10];

    public static string SymbolTexture(int itemId) => "art/slot/sym_" + itemId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Builds the screen, the reels and the slot machine's behaviours on <paramref name="machine"/>; <paramref name="front"/> is the cabinet's front face.</summary>
    public static SlotMachineMgr Build(GameObject machine, float front)
    {
        var t = machine.Transform;
        var width = 0.82f;
        Box(t, "Screen", new Vector3(0, CentreY, front + 0.005f), new Vector3(width, (WindowHalfHeight * 2f) + 0.04f, 0.01f), Look("Slot/Screen", 0x1B1035));

        // The bezel in front of the reels hides what of a cell lies outside the window.
        var bezel = Look("Slot/Bezel", 0xE89A0C);
        bezel.SpecularColor = new Vector3(1f, 0.9f, 0.6f);
        var bezelHeight = (2f * ReelUnit) + 0.01f;
        var bezelZ = front + 0.04f;
        Box(t, "BezelTop", new Vector3(0, CentreY + WindowHalfHeight + (bezelHeight / 2f), bezelZ), new Vector3(width + 0.06f, bezelHeight, 0.02f), bezel);
        Box(t, "BezelBottom", new Vector3(0, CentreY - WindowHalfHeight - (bezelHeight / 2f), bezelZ), new Vector3(width + 0.06f, bezelHeight, 0.02f), bezel);
        var sideWidth = 0.05f;
        foreach (var side in new[] { -1f, 1f })
        {
            Box(t, side < 0 ? "BezelLeft" : "BezelRight", new Vector3(side * ((width / 2f) + (sideWidth / 2f) - 0.02f), CentreY, bezelZ), new Vector3(sideWidth, WindowHalfHeight * 2f, 0.02f), bezel);
        }

        // Neon edges round the window and the pay line's two pointers.
        var neon = Look("Slot/Neon", 0x38D6F5, emissive: 0.9f);
        var edgeZ = bezelZ + 0.012f;
        Box(t, "NeonTop", new Vector3(0, CentreY + WindowHalfHeight + 0.006f, edgeZ), new Vector3(width - 0.02f, 0.014f, 0.004f), neon);
        Box(t, "NeonBottom", new Vector3(0, CentreY - WindowHalfHeight - 0.006f, edgeZ), new Vector3(width - 0.02f, 0.014f, 0.004f), neon);
        var pink = Look("Slot/PayLine", 0xFF4F8B, emissive: 0.8f);
        foreach (var side in new[] { -1f, 1f })
        {
            var pointer = Box(t, side < 0 ? "PayLineLeft" : "PayLineRight", new Vector3(side * ((width / 2f) - 0.01f), CentreY, edgeZ), new Vector3(0.035f, 0.035f, 0.004f), pink);
            pointer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
        }

        // Shade on the glass: the reels look round, darker towards the window's edges.
        var glass = Box(t, "Glass", new Vector3(0, CentreY, front + 0.03f), new Vector3(width - 0.02f, WindowHalfHeight * 2f, 1f), new Material("Slot/Glass", Vector4.One) { Texture = "art/slot/glass", Unlit = true }, quad: true);
        glass.GetComponent<MeshRenderer>()!.SortingOrder = 1;

        // The cabinet's neon outline and the marquee's lights.
        var rim = Look("Slot/Rim", 0xFF4F8B, emissive: 0.8f);
        foreach (var side in new[] { -1f, 1f })
        {
            Box(t, side < 0 ? "RimLeft" : "RimRight", new Vector3(side * (BoardLayout.SlotHalfWidth - 0.012f), 0, front), new Vector3(0.018f, (BoardLayout.SlotHalfHeight * 2f) - 0.02f, 0.006f), rim);
        }

        Box(t, "RimBottom", new Vector3(0, -BoardLayout.SlotHalfHeight + 0.012f, front), new Vector3((BoardLayout.SlotHalfWidth * 2f) - 0.02f, 0.018f, 0.006f), rim);
        var label = Box(t, "MarqueeLights", new Vector3(0, 0.27f, front + 0.015f), new Vector3(0.84f, 0.13f, 1f), new Material("Slot/MarqueeLights", Vector4.One) { Texture = "art/slot/marquee", Unlit = true }, quad: true);
        label.GetComponent<MeshRenderer>()!.SortingOrder = 1;

        var reels = new GameObject("Reels", t);
        reels.Transform.LocalPosition = new Vector3(0, CentreY, front + 0.015f);
        reels.Transform.LocalScale = new Vector3(ReelUnit);

        var group = new GameObject("group", reels.Transform);
        group.Transform.LocalPosition = new Vector3(-ReelSpacing, 0, 0);
        var reel = group.AddComponent<LoopSlotMachineItem>();
        reel.spacing = CellSpacing;
        var item = new GameObject("item", reels.Transform);
        item.Transform.LocalScale = new Vector3(CellWidth, CellSpacing, 1f);
        var cell = item.AddComponent<MeshRenderer>();
        cell.Mesh = s_Quad;
        cell.Material = new Material("Slot/Cell", Vector4.One) { Unlit = true };
        item.AddComponent<SlotItem>();

        var slotMachine = machine.AddComponent<SlotMachine>();
        slotMachine.group = group;
        slotMachine.item = item;
        slotMachine.spacing = ReelSpacing;
        slotMachine.asset = new SlotAsset { slotItemData = [.. StripOrder.Select(static id => new SlotItemData(SymbolTexture(id), id))] };
        slotMachine.Build();
        return machine.AddComponent<SlotMachineMgr>();
    }

    private static readonly Mesh s_Box = Mesh.Box();
    private static readonly Mesh s_Quad = Mesh.Quad();

    private static GameObject Box(Transform parent, string name, Vector3 at, Vector3 size, Material look, bool quad = false)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.LocalPosition = at;
        obj.Transform.LocalScale = size;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = quad ? s_Quad : s_Box;
        renderer.Material = look;
        return obj;
    }

    private static Material Look(string name, uint rgb, float emissive = 0f)
    {
        var colour = Material.Rgb(rgb);
        return new Material(name, colour) { Emissive = new Vector3(colour.X, colour.Y, colour.Z) * emissive };
    }
}
