using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using AppSettings;
using Sdk;
using Varn.Engine;

namespace Varn;

/// <summary>
/// Every draw of the slot machine: does a spin win, which symbol a winning spin shows (a run of
/// bonus balls or a mystery ball), which item a mystery ball brings, and which doll or dinosaur.
/// Plain rules over the game data, the configuration and the weight tables; no state of its own.
/// The odds fall as the player's dollars rise, the first spins of a player's life are fixed, and
/// audit mode swaps every weight for a neutral one. A draw allocates nothing while logging is off.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Members keep the game's established names.")]
public static partial class SlotMachineCfg
{
    /// <summary>Spins at the start of a player's life that always win.</summary>
    public const int NewPlayRewardTime = 4;

    /// <summary>Gold from which a drawn gold-ball prize pays only ten balls (versions 100 and 150).</summary>
    public const int RichGold = 2_500_000;

    /// <summary>The same for the other versions.</summary>
    public const int RichGold3 = 5_000_000;

    // Tier weights per mystery item (tier 0, 1, 2), in the order PhoneChip, Amazon, Doll, Dinosaur.
    private static readonly int[][] s_NormalWeights = [[100, 3, 0], [80, 2, 0], [10, 10, 10], [10, 10, 10]];
    private static readonly int[][] s_BigPhoneWeights = [[300, 6, 0], [80, 2, 0], [10, 10, 10], [10, 10, 10]];
    private static readonly int[][] s_AuditWeights = [[4, 4, 0], [8, 8, 0], [4, 4, 4], [8, 8, 8]];
    private static readonly MysteryItemType[] s_MysteryOrder = [MysteryItemType.PhoneChip, MysteryItemType.Amazon, MysteryItemType.Doll, MysteryItemType.Dinosaur];

    // ---- Does the spin win.

    /// <summary>Does the spin that is starting win? <paramref name="isSecondTime"/>: the extra spin after a losing one.</summary>
    public static bool IsWin(bool isSecondTime)
    {
        var data = GameData.Instance;
        if (data.SlotTriggerTime <= NewPlayRewardTime)
        {
            return true;
        }

        var p = WinChance(GameCfg.configSwitch, data.Dollar, isSecondTime);
        var r = GameRandom.Value;
        if (DebugUtils.IsLog)
        {
            Log((isSecondTime ? "One more chance of a slot machine winning:" : "Slot machine odds:")
                + (p * 100f).ToString(CultureInfo.InvariantCulture) + "%, With the dollar:" + data.Dollar.ToString(CultureInfo.InvariantCulture));
        }

        return r < p;
    }

    /// <summary>The chance that a spin after the fixed ones wins, by version and dollars (0 or less: never).</summary>
    public static float WinChance(int version, float dollars, bool isSecondTime) => version switch
    {
        GameCfg.GAME_VERSION_100 => (200f - dollars) / (isSecondTime ? 150f : 250f),
        GameCfg.GAME_VERSION_150 => ((isSecondTime ? 250f : 475f) - (dollars / 1.5f)) / (isSecondTime ? 200f : 500f),
        _ => ((isSecondTime ? 250f : 475f) - (dollars / 3f)) / (isSecondTime ? 200f : 500f),
    };

    // ---- What a winning spin shows.

    /// <summary>The <see cref="SlotMathcineItemType"/> of a winning spin.</summary>
    public static int GetSlotMathcineItemId()
    {
        var audit = GameCfg.isAuditModeOpen;
        var lucky = GameCfg.zhuangzhuangSwitch;
        if (!audit)
        {
            switch (GameData.Instance.SlotTriggerTime)
            {
                case 1:
                case 3:
                    return (int)SlotMathcineItemType.GoldBallx50;
                case 2:
                    return (int)SlotMathcineItemType.DollarBallx30;
                case 4:
                    return (int)(lucky ? SlotMathcineItemType.MysteryItem : SlotMathcineItemType.GoldBallx50);
            }
        }
        else
        {
            Log("[AuditMode]  SlotMachine Reward NewPlayer Pass");
        }

        var version = GameCfg.configSwitch;
        int ballWeight, fullWeight;
        if (audit)
        {
            (ballWeight, fullWeight) = (90, 100);
            Log("[AuditMode]  SlotMachine BallWeight 90% MysteryWeight 10%");
        }
        else
        {
            (ballWeight, fullWeight) = version switch
            {
                GameCfg.GAME_VERSION_100 => BallOrMystery(BallWeight1Settings.Rows, static r => r.dollar, static r => r.ballWeight, static r => r.mysteryweight),
                GameCfg.GAME_VERSION_150 => BallOrMystery(BallWeight2Settings.Rows, static r => r.dollar, static r => r.ballWeight, static r => r.mysteryweight),
                _ => BallOrMystery(BallWeight3Settings.Rows, static r => r.dollar, static r => r.ballWeight, static r => r.mysteryweight),
            };
        }

        // Without the lucky switch the slot machine never gives mystery items.
        if (lucky && GameRandom.Range(0, fullWeight) >= ballWeight)
        {
            Log("Slot machine (ball + mystery item) random to mystery item");
            return (int)SlotMathcineItemType.MysteryItem;
        }

        Log("Slot machine (ball + mystery item) randomly to the ball");
        return version switch
        {
            GameCfg.GAME_VERSION_100 => GetSlotMathcineItemId1(),
            GameCfg.GAME_VERSION_150 => GetSlotMathcineItemId2(),
            _ => GetSlotMathcineItemId3(),
        };
    }

    /// <summary>
    /// The ball weight B and the ball-plus-mystery weight F of the last row whose dollar threshold
    /// the player has reached (both 0 when the first row's is not reached).
    /// </summary>
    private static (int Ball, int Full) BallOrMystery<TRow>(IReadOnlyList<TRow> rows, Func<TRow, float> dollar, Func<TRow, int> ball, Func<TRow, int> mystery)
    {
        var dollars = GameData.Instance.Dollar;
        var (b, f) = (0, 0);
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (dollar(row) > dollars)
            {
                break;
            }

            b = ball(row);
            f = b + mystery(row);
            if (DebugUtils.IsLog)
            {
                Log("Slot machine ball weight row: dollar " + dollar(row).ToString(CultureInfo.InvariantCulture) + ", ball " + b.ToString(CultureInfo.InvariantCulture) + ", total " + f.ToString(CultureInfo.InvariantCulture));
            }
        }

        if (DebugUtils.IsLog)
        {
            Log("Slot machine ball + mystery weight: " + f.ToString(CultureInfo.InvariantCulture));
        }

        return (b, f);
    }

    public static int GetSlotMathcineItemId1() =>
        DrawBall(SlotmachineItem1Settings.Rows, SlotmachineItem1Setting.IntColumn, static r => r.type, static r => r.id, RichGold, "Slot machine has gold >= 2.5 million: gives gold balls X10");

    public static int GetSlotMathcineItemId2() =>
        DrawBall(SlotmachineItem2Settings.Rows, SlotmachineItem2Setting.IntColumn, static r => r.type, static r => r.id, RichGold, "Slot machine has gold >= 2.5 million: gives gold balls X10");

    public static int GetSlotMathcineItemId3() =>
        DrawBall(SlotmachineItem3Settings.Rows, SlotmachineItem3Setting.IntColumn, static r => r.type, static r => r.id, RichGold3, "Slot machine has gold >= 5 million: gives gold balls X10");

    /// <summary>
    /// One ball prize from a SlotmachineItem table: the gold- and dollar-ball rows weighted by the
    /// player's dollar level (all 1 in audit mode); a rich player's gold-ball prize pays ten balls.
    /// </summary>
    private static int DrawBall<TRow>(IReadOnlyList<TRow> rows, Func<string, Func<TRow, int>> column, Func<TRow, int> type, Func<TRow, int> id, int richGold, string richLine)
        where TRow : class
    {
        var audit = GameCfg.isAuditModeOpen;
        if (audit)
        {
            Log("[AuditMode]  SlotMachine BallWeight All Ball weight is 1");
        }

        var weight = column(GameCfg.GetDollarLv());
        var total = 0;
        TRow? first = null;
        for (var i = 0; i < rows.Count; i++)
        {
            if (IsBall(type(rows[i])))
            {
                first ??= rows[i];
                total += audit ? 1 : weight(rows[i]);
            }
        }

        if (first is null)
        {
            // A table without ball rows is a broken table: the smallest gold prize rather than nothing.
            GameStart.LogError("Slot machine table has no ball rows", "varn");
            return (int)SlotMathcineItemType.GoldBallx10;
        }

        var r = GameRandom.Range(0, total);
        var chosen = first;
        var sum = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            if (!IsBall(type(rows[i])))
            {
                continue;
            }

            sum += audit ? 1 : weight(rows[i]);
            if (sum > r)
            {
                chosen = rows[i];
                break;
            }
        }

        if (GameData.Instance.Gold >= richGold && type(chosen) == (int)RewardType.GoldBall)
        {
            Log(richLine);
            return (int)SlotMathcineItemType.GoldBallx10;
        }

        if (audit && DebugUtils.IsLog && RedeemCfg.TryGet(RedeemType.Dollar) is { } offer)
        {
            // In review the dollar offer is reached with gold balls, never by a last dollar-ball run.
            var d = MathF.Abs(GameData.Instance.Dollar - offer.target);
            var near = d <= 1.00001f;
            Log("[AuditMode]  SlotMachine BallWeight Dollar abs=" + d.ToString(CultureInfo.InvariantCulture) + " should be 10GoldBall=" + near);
            if (near)
            {
                return (int)SlotMathcineItemType.GoldBallx10;
            }
        }

        return id(chosen);
    }

    private static bool IsBall(int type) => type is (int)RewardType.GoldBall or (int)RewardType.DollarBall;

    // ---- What a mystery ball brings.

    /// <summary>The tier weights of each mystery item, for this moment's switches (a new map each call).</summary>
    public static Dictionary<MysteryItemType, int[]> GetMysteryItemWeightConfig()
    {
        var weights = CurrentWeights();
        var config = new Dictionary<MysteryItemType, int[]>();
        for (var i = 0; i < s_MysteryOrder.Length; i++)
        {
            config[s_MysteryOrder[i]] = [.. weights[i]];
        }

        return config;
    }

    private static int[][] CurrentWeights()
    {
        if (GameCfg.isAuditModeOpen)
        {
            Log("[AuditMode]  MysteryItem Weight :PhoneChip 4, Amazon 8, Doll 4, Dinosaur 8");
            return s_AuditWeights;
        }

        return GameCfg.bigPhoneSwitch ? s_BigPhoneWeights : s_NormalWeights;
    }

    /// <summary>The <see cref="MysteryItemType"/> a mystery ball gives.</summary>
    public static int GetMysteryItemType()
    {
        var data = GameData.Instance;
        if (data.SlotTriggerTime == NewPlayRewardTime)
        {
            return (int)MysteryItemType.PhoneChip;
        }

        var weights = CurrentWeights();
        var phone = data.PhoneChip;
        var amazon = data.Amazon;
        // Phone chips and cards dry up as the player nears their redeem targets.
        var phoneWeight = weights[0][phone <= 42 ? 0 : phone <= 48 ? 1 : 2];
        var amazonWeight = weights[1][amazon <= 93 ? 0 : amazon <= 98 ? 1 : 2];
        var dollWeight = weights[2][0];
        var dinosaurWeight = weights[3][0];
        var total = phoneWeight + amazonWeight + dollWeight + dinosaurWeight;
        var r = GameRandom.Range(0, total);
        if (DebugUtils.IsLog)
        {
            Log("Mystery item weights: PhoneChip " + phoneWeight.ToString(CultureInfo.InvariantCulture) + " (holding " + phone.ToString(CultureInfo.InvariantCulture)
                + "), Amazon " + amazonWeight.ToString(CultureInfo.InvariantCulture) + " (holding " + amazon.ToString(CultureInfo.InvariantCulture)
                + "), Doll " + dollWeight.ToString(CultureInfo.InvariantCulture) + ", Dinosaur " + dinosaurWeight.ToString(CultureInfo.InvariantCulture)
                + ", bigPhoneSwitch " + GameCfg.bigPhoneSwitch);
            Log("Mystery item total = " + total.ToString(CultureInfo.InvariantCulture) + ", r = " + r.ToString(CultureInfo.InvariantCulture));
        }

        var sum = phoneWeight;
        if (sum > r)
        {
            return (int)MysteryItemType.PhoneChip;
        }

        sum += amazonWeight;
        if (sum > r)
        {
            return (int)MysteryItemType.Amazon;
        }

        sum += dollWeight;
        if (sum > r)
        {
            return (int)MysteryItemType.Doll;
        }

        sum += dinosaurWeight;
        return sum > r ? (int)MysteryItemType.Dinosaur : (int)MysteryItemType.Doll;
    }

    // ---- Which doll or dinosaur.

    /// <summary>A doll id from 1 to 17 other than the player's excluded one; the ids below and above it share the chances evenly.</summary>
    public static int GetRandomCat()
    {
        var x = GameData.Instance.CantGetDollId;
        if (DebugUtils.IsLog)
        {
            Log("Slot machines: filter small doll ID:" + x.ToString(CultureInfo.InvariantCulture));
        }

        return AroundExcluded(x, 18);
    }

    /// <summary>A dinosaur id from 1 to 26 other than the player's excluded one.</summary>
    public static int GetRandomDino()
    {
        var x = GameData.Instance.CantGetDinosaurId;
        if (DebugUtils.IsLog)
        {
            Log("Slot machine: filter little dinosaur ID:" + x.ToString(CultureInfo.InvariantCulture));
        }

        return AroundExcluded(x, 27);
    }

    private static int AroundExcluded(int x, int end) =>
        GameRandom.Range(0, 10) < 5 ? GameRandom.Range(1, x) : GameRandom.Range(x + 1, end);

    private static void Log(string message)
    {
        if (DebugUtils.IsLog)
        {
            GameStart.Log(message, "varn");
        }
    }
}
