using System.Diagnostics.CodeAnalysis;

namespace Varn;

/// <summary>One symbol and its picture, as the slot machine's symbol list holds them.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Fields keep the game's established names.")]
public sealed class SlotItemData
{
    public SlotItemData(string sprite, int itemId)
    {
        this.sprite = sprite;
        this.itemId = itemId;
    }

    /// <summary>The symbol's picture: an image resource path drawn on the cell.</summary>
    public string sprite;

    /// <summary>The symbol, a <see cref="SlotMathcineItemType"/>.</summary>
    public int itemId;
}

/// <summary>The symbol list every reel of the machine is built from.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Fields keep the game's established names.")]
public sealed class SlotAsset
{
    public SlotItemData[] slotItemData = [];
}

/// <summary>One cell of a reel's strip: the picture of one symbol and its rank from the bottom.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Fields keep the game's established names.")]
public sealed class SlotItem : Component
{
    public MeshRenderer? spriteRenderer;

    /// <summary>The cell's rank from the bottom of the strip, 0 = lowest.</summary>
    public int Index { get; private set; }

    /// <summary>The symbol it shows.</summary>
    public int ItemID { get; private set; }

    protected override void Awake() => spriteRenderer = GetComponent<MeshRenderer>();

    public void Init(SlotItemData slotItemData, int index)
    {
        spriteRenderer ??= GetComponent<MeshRenderer>();
        if (spriteRenderer?.Material is { } material)
        {
            // Each cell paints its own symbol, so it needs a material of its own.
            spriteRenderer.Material = material.Clone();
            spriteRenderer.Material.Texture = slotItemData.sprite;
        }

        Index = index;
        ItemID = slotItemData.itemId;
    }

    public void UpdateIndex(int index) => Index = index;
}
