using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using AppSettings;
using Sdk;

namespace Varn;

/// <summary>
/// The game's configuration: fixed prices and limits, the remote A/B switches and numbers, the
/// configuration version that picks a table variant, audit mode, the player's gold and dollar
/// levels, the base value of a ball and the hole multiplier draws. Remote values are read at every
/// use (a content that arrives later counts from the next read); a missing one is its default.
/// Nothing here keeps state of its own except the audit-mode marker in the store and the version
/// in the save record.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Members keep the game's established configuration names.")]
public static class GameCfg
{
    // ---- Fixed limits and prices.

    /// <summary>Balls a daily reset tops up to, and the refill cap.</summary>
    public const int ballCount = 50;
    public const int dollarBallCount = 50;
    public const int goldBallCount = 50;

    /// <summary>Seconds per refilled ball.</summary>
    public const int ballReloadCd = 300;

    public const int GAME_VERSION_100 = 100;
    public const int GAME_VERSION_150 = 150;
    public const int GAME_VERSION_300 = 300;

    /// <summary>Dollars per extra-ball purchase.</summary>
    public const int buyBallPrice = 2;

    /// <summary>Balls per extra-ball grant.</summary>
    public const int getBallRewardCount = 50;

    /// <summary>Daily extra-ball purchases with dollars.</summary>
    public const int dollarGetBallMaxTime = 5;

    /// <summary>Daily gold purchases of Fill, and its gold price.</summary>
    public const int goldFillMaxTime = 3;
    public const int fillPrice = 10000;

    public const int goldAddMaxTime = 3;
    public const int addPrice = 10000;

    public const int goldEnlargeMaxTime = 3;
    public const int enlargePrice = 50000;

    /// <summary>The persisted audit-mode marker: 5 the player came by an update (never audit mode), 6 a new install.</summary>
    public const string AuditModeStateKey = "HAD_SET_A_M_STATE";
    public const int AuditStateUpdatedInstall = 5;
    public const int AuditStateNewInstall = 6;

    // ---- Level bounds: a level is the first index whose bound exceeds the balance.

    /// <summary>Dollar levels of version 100 (0 to 6).</summary>
    public static IReadOnlyList<float> dollarLv1 { get; } = [30f, 60f, 90f, 93f, 96f, 99f];

    /// <summary>Dollar levels of version 150 (0 to 7).</summary>
    public static IReadOnlyList<float> dollarLv2 { get; } = [45f, 90f, 135f, 139.5f, 144f, 148.5f, 149.9f];

    /// <summary>Dollar levels of every other version (0 to 7).</summary>
    public static IReadOnlyList<float> dollarLv3 { get; } = [90f, 180f, 270f, 279f, 288f, 297f, 299.8f];

    /// <summary>Gold levels of versions 100 and 150 (0 to 3).</summary>
    public static IReadOnlyList<int> goldLv { get; } = [1000000, 2000000, 2800000];

    /// <summary>Gold levels of every other version (0 to 3).</summary>
    public static IReadOnlyList<int> goldLv3 { get; } = [2000000, 4000000, 5600000];

    // Weight column names built once: a level lookup runs on every hole hit.
    private static readonly string[] s_DollarWeightColumns = [.. Enumerable.Range(0, 8).Select(static i => "dollarWeight" + i.ToString(CultureInfo.InvariantCulture))];
    private static readonly string[] s_GoldWeightColumns = [.. Enumerable.Range(0, 4).Select(static i => "goldWeight" + i.ToString(CultureInfo.InvariantCulture))];

    // ---- Remote numbers ("ab_ad_interval" unless stated).

    /// <summary>Daily extra-ball grants.</summary>
    public static int getBallMaxTime => GetAB(GameTagConstcs.AB_AD_INTERVAL, "buy_ball_limit", 50);

    /// <summary>Seconds a fever lasts.</summary>
    public static int feverTime => GetAB(GameTagConstcs.AB_AD_INTERVAL, "fever_cd", 30);

    /// <summary>The fever meter's target below the gold threshold.</summary>
    public static int totalFeverProgress => GetAB(GameTagConstcs.AB_AD_INTERVAL, "fever_start", 10);

    /// <summary>Seconds the Fill booster lasts.</summary>
    public static int fillCD => GetAB(GameTagConstcs.AB_AD_INTERVAL, "fill_cd", 10);

    /// <summary>Daily uses of Fill.</summary>
    public static int maxFillTime => GetAB(GameTagConstcs.AB_AD_INTERVAL, "fill_limit", 50);

    /// <summary>Seconds the Add booster lasts.</summary>
    public static int addCD => GetAB(GameTagConstcs.AB_AD_INTERVAL, "add_cd", 60);

    /// <summary>Daily uses of Add.</summary>
    public static int maxAddTime => GetAB(GameTagConstcs.AB_AD_INTERVAL, "add_limit", 50);

    /// <summary>Seconds the Enlarge booster lasts.</summary>
    public static int enlargeCD => GetAB(GameTagConstcs.AB_AD_INTERVAL, "enlarge_cd", 60);

    /// <summary>Daily uses of Enlarge.</summary>
    public static int maxEnlargeTime => GetAB(GameTagConstcs.AB_AD_INTERVAL, "enlarge_limit", 50);

    // ---- Remote switches: on when the value is 1.

    /// <summary>Richer phone-chip odds and a second mystery ball; never in audit mode.</summary>
    public static bool bigPhoneSwitch => GetAB(GameTagConstcs.AB_AD_INTERVAL, "big_phone_switch", 2) == 1 && !isAuditModeOpen;

    /// <summary>Richer starting multipliers and the JackpotMultiple3V2 table; never in audit mode.</summary>
    public static bool bigInitialSwitch => GetAB(GameTagConstcs.AB_AD_INTERVAL, "big_initial_switch", 2) == 1 && !isAuditModeOpen;

    /// <summary>Cash-out entry points and mystery prizes.</summary>
    public static bool zhuangzhuangSwitch => GetAB(GameTagConstcs.EID, "lucky_gold_switch", 2) == 1;

    /// <summary>The rating prompts may show.</summary>
    public static bool evaluateSwitch => GetAB(GameTagConstcs.FUN_RATE_SWITCH, "fun_rate_switch", 2) == 1;

    /// <summary>The fever meter value that unlocks the Fill booster: one short of the target.</summary>
    public static int triggerFeverGuideProgress => GameData.Instance.totalFeverProgress - 1;

    /// <summary>
    /// The configuration version of this save, decided on its first read: 100 for a player who
    /// came by an update of the app, 300 for a new install. A save that holds 150 keeps it.
    /// </summary>
    public static int configSwitch
    {
        get
        {
            var data = GameData.Instance;
            if (data.Version == 0)
            {
                data.Version = GameTagHelper.IsUpdateUser() ? GAME_VERSION_100 : GAME_VERSION_300;
            }

            var version = data.Version;
            if (DebugUtils.IsLog)
            {
                Log("Config Version:" + version.ToString(CultureInfo.InvariantCulture));
            }

            return version;
        }
    }

    /// <summary>
    /// Audit mode: neutral rewards for store review. The install kind is stored on the first read
    /// (and saved at once); a player who came by an update never sees audit mode, a new install is
    /// in it until the remote switch turns it off.
    /// </summary>
    public static bool isAuditModeOpen
    {
        get
        {
            if (!KeyValueStore.HasKey(AuditModeStateKey))
            {
                KeyValueStore.SetInt(AuditModeStateKey, GameTagHelper.IsUpdateUser() ? AuditStateUpdatedInstall : AuditStateNewInstall);
                KeyValueStore.Flush();
            }

            return KeyValueStore.GetInt(AuditModeStateKey, AuditStateNewInstall) != AuditStateUpdatedInstall
                && GetAB(GameTagConstcs.AB_AUDIT_MODE, "audit_mode_switch", 1) == 1;
        }
    }

    // ---- Levels.

    /// <summary>The dollar weight column for the player's dollars under this save's version.</summary>
    public static string GetDollarLv() => configSwitch switch
    {
        GAME_VERSION_100 => GetDollarLv1(),
        GAME_VERSION_150 => GetDollarLv2(),
        _ => GetDollarLv3(),
    };

    public static string GetDollarLv1() => DollarColumn(dollarLv1);

    public static string GetDollarLv2() => DollarColumn(dollarLv2);

    public static string GetDollarLv3() => DollarColumn(dollarLv3);

    /// <summary>The gold weight column for the player's gold under this save's version.</summary>
    public static string GetGoldLv() => configSwitch is GAME_VERSION_100 or GAME_VERSION_150 ? GetGoldLv1() : GetGoldLv3();

    public static string GetGoldLv1() => GoldColumn(goldLv);

    public static string GetGoldLv3() => GoldColumn(goldLv3);

    // ---- Ball values and hole multipliers.

    /// <summary>A gold ball is worth 1 gold; a dollar ball 0.01 dollars, and 0.001 once the balance reaches the version's threshold.</summary>
    public static float GetReward(BallType ballType)
    {
        if (ballType != BallType.Dollar)
        {
            return 1.0f;
        }

        var threshold = configSwitch switch
        {
            GAME_VERSION_100 => 98f,
            GAME_VERSION_150 => 147f,
            _ => 294f,
        };
        return GameData.Instance.Dollar < threshold ? 0.01f : 0.001f;
    }

    /// <summary>One hole multiplier from the table of this save's version. Allocates nothing while logging is off.</summary>
    public static int GetRandomMultiple()
    {
        switch (configSwitch)
        {
            case GAME_VERSION_100:
                return GetRandomMultiple1();
            case GAME_VERSION_150:
                return GetRandomMultiple2();
        }

        var big = bigInitialSwitch;
        if (DebugUtils.IsLog)
        {
            Log("Get Config bigInitialSwitch = " + big);
        }

        return big ? GetRandomMultiple3V2() : GetRandomMultiple3();
    }

    public static int GetRandomMultiple1()
    {
        var column = WeightColumn();
        return DrawMultiple(JackpotMultiple1Settings.Rows, JackpotMultiple1Setting.IntColumn(column), static row => row.multiple, "JackpotMultiple1", column);
    }

    public static int GetRandomMultiple2()
    {
        var column = WeightColumn();
        return DrawMultiple(JackpotMultiple2Settings.Rows, JackpotMultiple2Setting.IntColumn(column), static row => row.multiple, "JackpotMultiple2", column);
    }

    public static int GetRandomMultiple3()
    {
        var column = WeightColumn();
        return DrawMultiple(JackpotMultiple3Settings.Rows, JackpotMultiple3Setting.IntColumn(column), static row => row.multiple, "JackpotMultiple3", column);
    }

    public static int GetRandomMultiple3V2()
    {
        var column = WeightColumn();
        return DrawMultiple(JackpotMultiple3V2Settings.Rows, JackpotMultiple3V2Setting.IntColumn(column), static row => row.multiple, "JackpotMultiple3V2", column);
    }

    /// <summary>
    /// The multipliers of the 18 holes of a board without saved holes: drawn for a returning
    /// player, a fixed generous pattern for a new one.
    /// </summary>
    public static List<int> GetInitMultiple()
    {
        const int holes = 18;
        var multiples = new List<int>(holes);
        if (!GameData.Instance.IsNewPlayer)
        {
            for (var i = 0; i < holes; i++)
            {
                multiples.Add(GetRandomMultiple());
            }

            return multiples;
        }

        var (b, a) = configSwitch switch
        {
            GAME_VERSION_100 => (100, 50),
            GAME_VERSION_150 => (50, 20),
            _ => bigInitialSwitch ? (200, 100) : (100, 50),
        };
        multiples.AddRange([1, b, b, a, b, b, a, b, b, 1, b, b, a, b, b, a, b, b]);
        return multiples;
    }

    // ---- Helpers.

    private static int GetAB(string content, string field, int defaultValue) => GameTagHelper.GetAB(content, field, defaultValue);

    private static string DollarColumn(IReadOnlyList<float> bounds)
    {
        var dollars = GameData.Instance.Dollar;
        for (var i = 0; i < bounds.Count; i++)
        {
            if (dollars < bounds[i])
            {
                return s_DollarWeightColumns[i];
            }
        }

        // Six bounds give levels 0 to 6, seven give 0 to 7.
        return s_DollarWeightColumns[bounds.Count];
    }

    private static string GoldColumn(IReadOnlyList<int> bounds)
    {
        var gold = GameData.Instance.Gold;
        for (var i = 0; i < bounds.Count; i++)
        {
            if (gold < bounds[i])
            {
                return s_GoldWeightColumns[i];
            }
        }

        return s_GoldWeightColumns[bounds.Count];
    }

    /// <summary>Dollar weights while a dollar ball is in play or about to drop, gold weights otherwise.</summary>
    private static string WeightColumn() => GameCfgHooks.hasDollarBall() ? GetDollarLv() : GetGoldLv();

    /// <summary>
    /// The weighted draw: r uniform in [0, total), the first row whose running sum exceeds r gives
    /// the multiplier; a column of zero weights gives 1.
    /// </summary>
    private static int DrawMultiple<TRow>(IReadOnlyList<TRow> rows, Func<TRow, int> weight, Func<TRow, int> multiple, string table, string column)
        where TRow : class
    {
        var total = WeightedDraw.Total(rows, weight);
        var r = GameRandom.Range(0, total);
        var row = WeightedDraw.Pick(rows, weight, r);
        var result = row is null ? 1 : multiple(row);
        if (DebugUtils.IsLog)
        {
            LogDraw(rows, weight, multiple, table, column, total, r, result);
        }

        return result;
    }

    private static void LogDraw<TRow>(IReadOnlyList<TRow> rows, Func<TRow, int> weight, Func<TRow, int> multiple, string table, string column, int total, int r, int result)
    {
        var weights = new StringBuilder();
        for (var i = 0; i < rows.Count; i++)
        {
            weights.Append(i == 0 ? "" : ", ").Append(multiple(rows[i]).ToString(CultureInfo.InvariantCulture))
                .Append('x').Append(':').Append(weight(rows[i]).ToString(CultureInfo.InvariantCulture));
        }

        Log(table + " " + column + " weights: " + weights);
        Log("Multiplier total = " + total.ToString(CultureInfo.InvariantCulture) + ", r = " + r.ToString(CultureInfo.InvariantCulture)
            + ", multiple = " + result.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A configuration debug line, under the log switch like every game debug line.</summary>
    internal static void Log(string message)
    {
        if (DebugUtils.IsLog)
        {
            GameDataHooks.Log(message, "varn");
        }
    }
}
