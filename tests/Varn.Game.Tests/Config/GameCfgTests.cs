/*
 * Checks the rules that turn the save, the install kind and the host's remote content into GameCfg
 * values: config version, audit mode, limits, switches, balance levels and ball rewards. A test
 * starts a world, changes GameData or the fake host's AbContent, then reads a GameCfg member. The
 * remote values are read at use, so content may change in the middle of a test. Version and audit
 * marker differ: once decided they are stored and win over what the host reports later.
 */
using Varn.Engine;

namespace Varn.Game.Tests.Config;

[Collection(WorldCollection.Name)]
public sealed class GameCfgTests
{
    private static GameData Data => GameData.Instance;

    /// <summary>
    /// A saved version of 0 means undecided: an update install then gets 100 and a new one 300. A
    /// nonzero version is kept, even 150, which neither install kind yields here.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 100)]
    [InlineData(false, 0, 300)]
    [InlineData(false, 100, 100)]
    [InlineData(true, 300, 300)]
    [InlineData(true, 150, 150)]
    public void TheVersionIsDecidedOnAFreshSaveAndKeptOnAnOldOne(bool updateUser, int saved, int expected)
    {
        using var world = ConfigWorld.Start(out var host, updateUser);
        Data.Version = saved;

        Assert.Equal(expected, GameCfg.configSwitch);

        // Whatever the host says later, the save keeps its version.
        host.UpdateUser = !updateUser;
        Assert.Equal(expected, GameCfg.configSwitch);
        Assert.Equal(expected, Data.Version);
        // Both reads of configSwitch log the version, which makes two lines.
        Assert.Equal(2, world.Lines(LogLevel.Info, "varn: Config Version:" + expected).Length);
    }

    [Fact]
    public void TheDecidedVersionIsInTheNextSave()
    {
        // Both worlds share this store. The second reports an update install, which would decide
        // 100 on an empty save, so reading 300 proves that the saved version was loaded.
        var store = new MemoryKeyValueStore();
        using (ConfigWorld.Start(out _, updateUser: false, store: store))
        {
            Assert.Equal(300, GameCfg.configSwitch);
            SaveGameManager.Instance.Save();
        }

        using var later = ConfigWorld.Start(out _, updateUser: true, store: store);
        Assert.Equal(300, GameCfg.configSwitch);
    }

    /// <summary>
    /// With no marker stored, a new install writes 6 and an update writes 5. Marker 5 keeps audit
    /// mode off even when the remote switch is 1. With 6, or a stored 0, the mode is on unless the
    /// content switches it off. Unreadable content counts as no content, so the mode stays on.
    /// </summary>
    public static TheoryData<int?, bool, string?, bool, int> AuditModeCases => new()
    {
        // stored marker, host's update flag, "audit_mode" content, audit mode, marker afterwards
        { null, false, null, true, 6 },
        { null, true, null, false, 5 },
        { null, false, "{\"audit_mode_switch\":0}", false, 6 },
        { null, false, "{\"audit_mode_switch\":\"1\"}", true, 6 },
        { null, false, "not json", true, 6 },
        { 5, false, "{\"audit_mode_switch\":1}", false, 5 },
        { 6, true, null, true, 6 },
        { 0, true, null, true, 0 },
    };

    [Theory]
    [MemberData(nameof(AuditModeCases))]
    public void AuditModeFollowsTheInstallKindAndTheRemoteSwitch(int? marker, bool updateUser, string? content, bool expected, int markerAfter)
    {
        var store = new MemoryKeyValueStore();
        if (marker is { } stored)
        {
            store.SetInt(GameCfg.AuditModeStateKey, stored);
        }

        using var world = ConfigWorld.Start(out var host, updateUser, store: store);
        if (content is not null)
        {
            host.AbContent["audit_mode"] = content;
        }

        Assert.Equal(expected, GameCfg.isAuditModeOpen);
        // The key is spelled out so that a changed constant fails the test, since existing saves
        // would lose their marker. The default -1 matches no expected marker, so a missing one
        // fails too.
        Assert.Equal(markerAfter, store.GetInt("HAD_SET_A_M_STATE", -1));
    }

    [Fact]
    public void TheAuditMarkerIsSavedAtOnceAndNeverRewritten()
    {
        var store = new MemoryKeyValueStore();
        using (ConfigWorld.Start(out _, updateUser: false, store: store))
        {
            Assert.True(GameCfg.isAuditModeOpen);
            // The first read stores the marker and flushes at once. The second read finds it and
            // must not flush again, so the count stays at 1.
            Assert.Equal(1, store.FlushCount);
            Assert.True(GameCfg.isAuditModeOpen);
            Assert.Equal(1, store.FlushCount);
        }

        // An update of the app later does not turn an install that began in audit mode into an updated one.
        using var later = ConfigWorld.Start(out var host, updateUser: true, store: store);
        Assert.True(GameCfg.isAuditModeOpen);
        host.AbContent["audit_mode"] = "{\"audit_mode_switch\":2}";
        // The remote switch turns the mode off without touching the stored 6, so install kind and
        // current mode remain separate facts.
        Assert.False(GameCfg.isAuditModeOpen);
        Assert.Equal(6, store.GetInt(GameCfg.AuditModeStateKey));
    }

    [Fact]
    public void WithoutRemoteContentEveryNumberIsItsDefaultAndEverySwitchIsOff()
    {
        // An update install is needed because audit mode is among the switches expected to be off,
        // and a new install would turn it on.
        using var world = ConfigWorld.Start(out _, updateUser: true);

        Assert.Equal((50, 50, 50, 50), (GameCfg.getBallMaxTime, GameCfg.maxFillTime, GameCfg.maxAddTime, GameCfg.maxEnlargeTime));
        Assert.Equal((30, 10, 60, 60), (GameCfg.feverTime, GameCfg.fillCD, GameCfg.addCD, GameCfg.enlargeCD));
        Assert.Equal(10, GameCfg.totalFeverProgress);
        Assert.Equal(9, GameCfg.triggerFeverGuideProgress);
        Assert.False(GameCfg.bigPhoneSwitch || GameCfg.bigInitialSwitch || GameCfg.zhuangzhuangSwitch || GameCfg.evaluateSwitch || GameCfg.isAuditModeOpen);
    }

    /// <summary>
    /// The values are delegates, so each property is read when the test calls it inside its own
    /// world, not when the case list is built.
    /// </summary>
    public static TheoryData<string, Func<int>> RemoteNumbers => new()
    {
        { "buy_ball_limit", () => GameCfg.getBallMaxTime },
        { "fever_cd", () => GameCfg.feverTime },
        { "fever_start", () => GameCfg.totalFeverProgress },
        { "fill_cd", () => GameCfg.fillCD },
        { "fill_limit", () => GameCfg.maxFillTime },
        { "add_cd", () => GameCfg.addCD },
        { "add_limit", () => GameCfg.maxAddTime },
        { "enlarge_cd", () => GameCfg.enlargeCD },
        { "enlarge_limit", () => GameCfg.maxEnlargeTime },
    };

    [Theory]
    [MemberData(nameof(RemoteNumbers))]
    public void EachRemoteNumberIsReadAfreshAtEveryUse(string field, Func<int> read)
    {
        using var world = ConfigWorld.Start(out var host, updateUser: true);
        // The default is taken before any content is set. A number and a numeric string are both
        // accepted, giving 77 and 78, while 7.5 is not a whole number and falls back to this
        // default, as does cleared content.
        var fallback = read();

        host.AbContent["ab_ad_interval"] = "{\"" + field + "\":77}";
        Assert.Equal(77, read());
        host.AbContent["ab_ad_interval"] = "{\"" + field + "\":\"78\"}";
        Assert.Equal(78, read());
        host.AbContent["ab_ad_interval"] = "{\"" + field + "\":7.5}";
        Assert.Equal(fallback, read());
        host.AbContent.Clear();
        Assert.Equal(fallback, read());
    }

    [Fact]
    public void TheFeverGuideIsOneShortOfTheGameDatasFeverTarget()
    {
        using var world = ConfigWorld.Start(out var host, updateUser: true, adInterval: "{\"fever_start\":14}");
        // The guide follows the target held by the game data, so the target must be recomputed
        // after its inputs change. Remote 14 gives 14 - 1 = 13.
        Data.UpdateTotalFever();
        Assert.Equal(13, GameCfg.triggerFeverGuideProgress);

        // With 3,000,000 gold in version 100 the recomputed target is 50 although the remote value
        // is still 14, so the guide moves to 49.
        Data.saveData.gold = 3_000_000;
        Data.Version = 100;
        Data.UpdateTotalFever();
        Assert.Equal(49, GameCfg.triggerFeverGuideProgress);
    }

    /// <summary>
    /// Only the value 1 switches these on; 0 and 2 both mean off. Audit mode overrules a remote 1.
    /// </summary>
    [Theory]
    [InlineData("big_phone_switch", 1, false, true)]
    [InlineData("big_phone_switch", 1, true, false)]
    [InlineData("big_phone_switch", 2, false, false)]
    [InlineData("big_phone_switch", 0, false, false)]
    [InlineData("big_initial_switch", 1, false, true)]
    [InlineData("big_initial_switch", 1, true, false)]
    [InlineData("big_initial_switch", 2, false, false)]
    public void TheRichSwitchesNeedTheValueOneAndNoAuditMode(string field, int value, bool auditMode, bool expected)
    {
        // The install kind sets audit mode: with no marker and no "audit_mode" content, a new
        // install has it on and an update has it off.
        using var world = ConfigWorld.Start(out _, updateUser: !auditMode, adInterval: "{\"" + field + "\":" + value + "}");
        var read = field == "big_phone_switch" ? GameCfg.bigPhoneSwitch : GameCfg.bigInitialSwitch;

        Assert.Equal(auditMode, GameCfg.isAuditModeOpen);
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// Unlike the rich switches, these two ignore audit mode. The text "1" counts as 1, while "[1]"
    /// has no field to read and leaves the rating switch off.
    /// </summary>
    [Theory]
    [InlineData("{\"lucky_gold_switch\":1}", "{\"fun_rate_switch\":1}", true, true)]
    [InlineData("{\"lucky_gold_switch\":2}", "{\"fun_rate_switch\":0}", false, false)]
    [InlineData("{\"lucky_gold_switch\":\"1\"}", "[1]", true, false)]
    public void TheCashOutAndRatingSwitchesAreOnAtOneEvenInAuditMode(string eid, string rate, bool cashOut, bool rating)
    {
        using var world = ConfigWorld.Start(out var host, updateUser: false);
        host.AbContent["eid"] = eid;
        host.AbContent["fun_rate_switch"] = rate;

        Assert.True(GameCfg.isAuditModeOpen);
        Assert.Equal((cashOut, rating), (GameCfg.zhuangzhuangSwitch, GameCfg.evaluateSwitch));
    }

    /// <summary>
    /// Bounds are exclusive at the top. In version 100 a balance of 29.99 is below the bound 30 and
    /// takes column 0, while exactly 30 moves on to column 1. A balance past the last bound stays
    /// in the last column, as 5000 does, and a negative one lands in the first.
    /// </summary>
    [Theory]
    [InlineData(100, 0f, "dollarWeight0")]
    [InlineData(100, 29.99f, "dollarWeight0")]
    [InlineData(100, 30f, "dollarWeight1")]
    [InlineData(100, 98.99f, "dollarWeight5")]
    [InlineData(100, 99f, "dollarWeight6")]
    [InlineData(100, 5000f, "dollarWeight6")]
    [InlineData(150, 44.99f, "dollarWeight0")]
    [InlineData(150, 149.8f, "dollarWeight6")]
    [InlineData(150, 149.9f, "dollarWeight7")]
    [InlineData(300, 89.99f, "dollarWeight0")]
    [InlineData(300, 90f, "dollarWeight1")]
    [InlineData(300, 299.7f, "dollarWeight6")]
    [InlineData(300, 299.8f, "dollarWeight7")]
    [InlineData(300, 299.9f, "dollarWeight7")]
    [InlineData(150, 139.5f, "dollarWeight4")]
    [InlineData(300, -3f, "dollarWeight0")]
    public void TheDollarLevelIsTheFirstBoundAboveTheBalance(int version, float dollars, string column)
    {
        using var world = ConfigWorld.StartVersion(version, out _);
        Data.saveData.dollar = dollars;

        Assert.Equal(column, GameCfg.GetDollarLv());
    }

    /// <summary>
    /// The same balance can mean different levels: 2,800,000 gold is column 3 in version 150 but
    /// column 1 in version 300. A balance equal to a bound belongs to the next column.
    /// </summary>
    [Theory]
    [InlineData(100, 999_999, "goldWeight0")]
    [InlineData(100, 1_000_000, "goldWeight1")]
    [InlineData(150, 2_799_999, "goldWeight2")]
    [InlineData(150, 2_800_000, "goldWeight3")]
    [InlineData(300, 1_999_999, "goldWeight0")]
    [InlineData(300, 2_800_000, "goldWeight1")]
    [InlineData(300, 5_599_999, "goldWeight2")]
    [InlineData(300, 5_600_000, "goldWeight3")]
    public void TheGoldLevelIsTheFirstBoundAboveTheBalance(int version, int gold, string column)
    {
        using var world = ConfigWorld.StartVersion(version, out _);
        Data.saveData.gold = gold;

        Assert.Equal(column, GameCfg.GetGoldLv());
    }

    [Fact]
    public void ALevelLookupMakesNoNewText()
    {
        using var world = ConfigWorld.StartVersion(300, out _);
        Data.saveData.dollar = 100f;

        // Same compares references, not characters, so a lookup that built its column name on each
        // call would fail even with equal text.
        Assert.Same(GameCfg.GetDollarLv(), GameCfg.GetDollarLv());
        Assert.Same(GameCfg.GetGoldLv(), GameCfg.GetGoldLv());
    }

    /// <summary>
    /// The dollar ball drops from 0.01 to 0.001 exactly at 98, 147 or 294 dollars for versions 100,
    /// 150 and 300. A gold ball pays 1 whatever the dollar balance is.
    /// </summary>
    [Theory]
    [InlineData(100, BallType.Gold, 500f, 1f)]
    [InlineData(100, BallType.Dollar, 97.99f, 0.01f)]
    [InlineData(100, BallType.Dollar, 98f, 0.001f)]
    [InlineData(150, BallType.Dollar, 146.99f, 0.01f)]
    [InlineData(150, BallType.Dollar, 147f, 0.001f)]
    [InlineData(300, BallType.Dollar, 293.99f, 0.01f)]
    [InlineData(300, BallType.Dollar, 294f, 0.001f)]
    [InlineData(300, BallType.Gold, 294f, 1f)]
    public void ABallIsWorthOneGoldOrACentUntilTheVersionsDollarThreshold(int version, BallType ballType, float dollars, float expected)
    {
        using var world = ConfigWorld.StartVersion(version, out _);
        Data.saveData.dollar = dollars;

        Assert.Equal(expected, GameCfg.GetReward(ballType));
    }
}
