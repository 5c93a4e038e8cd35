/*
 * Each button name is paired with a cheat in one table, and opening the window walks that table
 * once to attach the listeners. Some cheats write balances and counters straight to the shared
 * GameData, others call through WindowHooks to the slot machine and the prize module, and a few
 * open the evaluate window, request an ad or log settings rows. Nothing runs while the table is
 * built; a cheat reads the current values only when its button is clicked.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using AppSettings;
using Sdk;

namespace Varn.UI.Test;

/// <summary>
/// The debug cheat window: one button per cheat for balances, rewards, slot results, ads and the
/// prize module. Every change goes through <see cref="GameData"/>, so it raises the usual change
/// events and is saved like normal play. The main window offers it only while the log switch is on.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class TestWindow : FWindow
{
    public const string PackageName = "Test";
    public const string ComponentName = "testWindow";
    /// <summary>
    /// Upper bound for both Amazon buttons: 98 + 1 gives 99, and 50 + 99 is cut from 149 to 99.
    /// </summary>
    public const int MaxAmazon = 99;
    public const int MaxPhoneChip = 49;
    /// <summary>
    /// Written as a fixed value rather than added, so a second click on n35, n36 or n37 leaves the
    /// counter at 45.
    /// </summary>
    public const int UsedBoosterCount = 45;
    public const int UsedGetBallCount = 40;

    protected override void OnInit()
    {
        base.OnInit();
        foreach (var (name, action) in Buttons())
        {
            // The name must match a child of the content pane, because it is the only link between
            // a table row and its button.
            FGUIExt.AddButtonListener(contentPane, name, action);
        }
    }

    /// <summary>Every button of the window with its cheat, in the order of the table on the window.</summary>
    public IEnumerable<(string Name, Action Action)> Buttons()
    {
        // This is an iterator, so the instance is fetched when enumeration starts, not when
        // Buttons() is called. The lambdas capture it and keep writing to that same object for as
        // long as their listeners live.
        var data = GameData.Instance;
        yield return ("n0", () => AddGold(data, 10_000));
        yield return ("n1", () => AddGold(data, 100_000));
        yield return ("n2", () => AddGold(data, 1_000_000));
        yield return ("n3", () => AddGold(data, 10_000_000));
        yield return ("n5", () => data.Dollar += 0.5f);
        yield return ("n6", () => data.Dollar += 5f);
        yield return ("n7", () => data.Dollar += 50f);
        yield return ("n8", () => data.Dollar += 500f);
        yield return ("n9", () => data.Gold = 0);
        yield return ("n10", () => data.Dollar = 0f);
        yield return ("n11", () => data.RemainSlotTime += 1);
        yield return ("n33", () => data.RemainSlotTime += 1);
        yield return ("n12", () => Spin(SlotMathcineItemType.GoldBallx10));
        yield return ("n42", () => Spin(SlotMathcineItemType.GoldBallx10));
        yield return ("n43", () => Spin(SlotMathcineItemType.GoldBallx20));
        yield return ("n44", () => Spin(SlotMathcineItemType.GoldBallx30));
        yield return ("n45", () => Spin(SlotMathcineItemType.GoldBallx50));
        yield return ("n46", () => Spin(SlotMathcineItemType.DollarBallx5));
        yield return ("n13", () => Spin(SlotMathcineItemType.DollarBallx10));
        yield return ("n39", () => Spin(SlotMathcineItemType.DollarBallx10));
        yield return ("n40", () => Spin(SlotMathcineItemType.DollarBallx20));
        yield return ("n41", () => Spin(SlotMathcineItemType.DollarBallx30));
        yield return ("n14", () => Spin(SlotMathcineItemType.MysteryItem, MysteryItemType.Amazon));
        yield return ("n15", () => Spin(SlotMathcineItemType.MysteryItem, MysteryItemType.Doll));
        yield return ("n16", () => Spin(SlotMathcineItemType.MysteryItem, MysteryItemType.PhoneChip));
        yield return ("n17", () => Spin(SlotMathcineItemType.MysteryItem, MysteryItemType.Dinosaur));
        // Math.Min caps the sum, so clicks at the limit change nothing. A count that was somehow
        // above the limit would be lowered to it.
        yield return ("n18", () => data.Amazon = Math.Min(data.Amazon + 1, MaxAmazon));
        yield return ("n19", () => data.Amazon = Math.Min(data.Amazon + 99, MaxAmazon));
        yield return ("n20", () => data.PhoneChip = Math.Min(data.PhoneChip + 1, MaxPhoneChip));
        yield return ("n21", () => data.PhoneChip = Math.Min(data.PhoneChip + 49, MaxPhoneChip));
        yield return ("n22", () => AddItems(data, MysteryItemType.Doll, 1));
        yield return ("n23", () => AddItems(data, MysteryItemType.Doll, 16));
        yield return ("n24", () => AddItems(data, MysteryItemType.Dinosaur, 1));
        yield return ("n25", () => AddItems(data, MysteryItemType.Dinosaur, 25));
        yield return ("n26", () => data.TodayDropBallCount += 100);
        yield return ("n27", () => data.TodayDropBallCount += 100);
        yield return ("n28", () => WinFty.OpenEvaluateWindow(1));
        yield return ("n29", () => GameTagHelper.Load2ShowScoredFullAd(null));
        yield return ("n30", () =>
        {
            // The balls are added before the rows are logged, so the grant stands even if reading
            // the settings throws.
            data.RemainBallCount += 10;
            LogRewardSettings();
        });
        yield return ("n31", () =>
        {
            data.RemainBallCount += 100;
            LogRewardRatioSettings();
        });
        yield return ("n35", () => data.UsedEnlargeTime = UsedBoosterCount);
        yield return ("n36", () => data.UsedAddTime = UsedBoosterCount);
        yield return ("n37", () => data.UsedFillTime = UsedBoosterCount);
        yield return ("n38", () => data.UsedGetBallTime = UsedGetBallCount);
        // The hooks on n47 to n51 return without a message until the prize module has started, so
        // a click with no effect can simply mean that it is too early.
        yield return ("n47", () => WindowHooks.SetLuckyPackageShow_test());
        // The argument is a share, not a percentage: 0.99 leaves each prize just short of the
        // chips it needs, and 0 empties it.
        yield return ("n48", () => WindowHooks.SetAllPrizePercent_test(0.99f));
        yield return ("n49", () => WindowHooks.SetAllPrizePercent_test(0f));
        yield return ("n51", () => WindowHooks.SetAllPrizePercent_test(0.9f));
        yield return ("n50", () => WindowHooks.SetBallPrizeCount10_test());
        yield return ("n34", Close);
    }

    /// <summary>Gold grows up to the largest amount it can hold instead of wrapping round to a debt.</summary>
    private static void AddGold(GameData data, int amount) => data.Gold = (int)Math.Min((long)data.Gold + amount, int.MaxValue);

    /// <summary>
    /// Results other than MysteryItem leave the second argument at 0. Both enums travel as plain
    /// ints because the hook's signature knows no enum types, so the order of the two arguments
    /// matters.
    /// </summary>
    private static void Spin(SlotMathcineItemType result, MysteryItemType mystery = 0) => WindowHooks.DebugPlay((int)result, (int)mystery);

    /// <summary>
    /// Adds the items one at a time, drawing a fresh random id for each, so 16 dolls can include
    /// repeats. A count of zero or less adds nothing.
    /// </summary>
    private static void AddItems(GameData data, MysteryItemType type, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // Every type but Doll takes a dinosaur id, so a caller passing a third type would
            // store an id from the wrong set.
            var id = type == MysteryItemType.Doll ? WindowHooks.GetRandomCat() : WindowHooks.GetRandomDino();
            data.UpdateMysteryItem((int)type, 1, id);
        }
    }

    /// <summary>
    /// Writes one log line per row, formatted with the invariant culture so that numbers look the
    /// same on every machine.
    /// </summary>
    private static void LogRewardSettings()
    {
        foreach (var row in RewardSettings.GetAll())
        {
            GameStart.Log(string.Create(CultureInfo.InvariantCulture,
                $"Reward id:{row.id} name:{row.name} needChip:{row.needChip} weights:{row.weight0},{row.weight1},{row.weight2},{row.weight3} icon:{row.icon} chipIcon:{row.chipIcon}"));
        }
    }

    private static void LogRewardRatioSettings()
    {
        foreach (var row in RewardRatioSettings.GetAll())
        {
            GameStart.Log(string.Create(CultureInfo.InvariantCulture,
                $"RewardRatio progress:{row.progress} weights:{row.weight0},{row.weight1},{row.weight2},{row.weight3},{row.weight4}"));
        }
    }
}
