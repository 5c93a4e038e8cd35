using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace Varn;

/// <summary>One mystery item for its reward window: its title, its 3D model's resource path and, for a doll or a dinosaur, which one.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Members keep the game's established names.")]
public record struct MysteryRewardData
{
    public MysteryRewardData(int type)
    {
        this.type = type;
        Init();
    }

    public string title { get; set; } = "";

    public string modelUrl { get; set; } = "";

    /// <summary>The doll or dinosaur id, 0 for the other items.</summary>
    public int id { get; set; }

    /// <summary>A <see cref="MysteryItemType"/>.</summary>
    public int type { get; set; }

    public void Init()
    {
        switch ((MysteryItemType)type)
        {
            case MysteryItemType.Amazon:
                (title, id, modelUrl) = (LocalizationCfg.GetValue(24), 0, "Prefab/card");
                break;
            case MysteryItemType.Doll:
                id = SlotMachineCfg.GetRandomCat();
                (title, modelUrl) = (LocalizationCfg.GetValue(23), "Prefab/cat" + id.ToString(CultureInfo.InvariantCulture));
                break;
            case MysteryItemType.PhoneChip:
                (title, id, modelUrl) = (LocalizationCfg.GetValue(25), 0, "Prefab/iphone_piece");
                break;
            case MysteryItemType.Dinosaur:
                id = SlotMachineCfg.GetRandomDino();
                (title, modelUrl) = (LocalizationCfg.GetValue(23), "Prefab/Dino" + id.ToString(CultureInfo.InvariantCulture));
                break;
        }
    }
}
