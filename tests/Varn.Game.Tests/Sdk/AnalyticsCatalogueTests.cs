/*
 * Pins down the analytics the game sends: which channel and name an event uses and how its values
 * are encoded. A catalogue row holds the event name, a delegate that sends a sample, and the text
 * the host must receive. The main test starts a GameWorld on a FakeHostSdk, runs the delegate
 * through GameTagHelper, and compares both the host's record and the log line. The remaining tests
 * cover the log switch, the text form of floats and the agreement between constant names and their
 * values. The catalogue is also read by the constants test, which relies on the order of its rows.
 */
using System.Reflection;
using Sdk;
using Varn.Engine;

namespace Varn.Game.Tests.Sdk;

/// <summary>Every event the game reports, sent as its sender sends it, seen by the host and in the debug log.</summary>
[Collection(WorldCollection.Name)]
public sealed class AnalyticsCatalogueTests
{
    /// <summary>
    /// The order of these entries matters: the encoding writes pairs as it enumerates them, and the
    /// expected text of g_level_up lists level, game time, money and ad rewards in this order.
    /// </summary>
    private static readonly Dictionary<string, string> s_LevelPairs = new()
    {
        [GameTagConstcs.g_level] = "3",
        [GameTagConstcs.g_game_time] = "12.5",
        [GameTagConstcs.g_money] = "7",
        [GameTagConstcs.g_ad_rewards_all] = "3",
    };

    /// <summary>One sample send per catalogue event, with the channel and event encoding the host must receive.</summary>
    public static TheoryData<string, Action, string> Catalogue => new()
    {
        { "g_level_up", () => GameTagHelper.Statics513(GameTagConstcs.g_level_up, null, null, s_LevelPairs), "513 g_level_up g_level,3#g_game_time,12.5#g_money,7#g_ad_rewards_all,3#" },
        { "s_load", () => GameTagHelper.Statics512(GameTagConstcs.s_load), "512 s_load " },
        { "s_guide", () => GameTagHelper.Statics512(GameTagConstcs.s_guide, 2), "512 s_guide eb_key1,2#" },
        { "s_index", () => GameTagHelper.Statics512(GameTagConstcs.s_index), "512 s_index " },
        { "c_index", () => GameTagHelper.Statics512(GameTagConstcs.c_index, null, "9", null), "512 c_index eb_key2,9#" },
        { "s_tips", () => GameTagHelper.Statics512(GameTagConstcs.s_tips, "1", null, null), "512 s_tips eb_key1,1#" },
        { "s_redeem", () => GameTagHelper.Statics512(GameTagConstcs.s_redeem), "512 s_redeem " },
        { "c_redeem", () => GameTagHelper.Statics512(GameTagConstcs.c_redeem, 6, 0), "512 c_redeem eb_key1,6#eb_key2,0#" },
        { "s_enter_mail", () => GameTagHelper.Statics512(GameTagConstcs.s_enter_mail), "512 s_enter_mail " },
        { "s_redeem_sus", () => GameTagHelper.Statics512(GameTagConstcs.s_redeem_sus), "512 s_redeem_sus " },
        { "s_instructions", () => GameTagHelper.Statics512(GameTagConstcs.s_instructions), "512 s_instructions " },
        { "s_redeem_record", () => GameTagHelper.Statics512(GameTagConstcs.s_redeem_record), "512 s_redeem_record " },
        { "get_slot", () => GameTagHelper.Statics512(GameTagConstcs.get_slot, 4, 1, new Dictionary<string, string> { [GameTagConstcs.g_level] = "12" }), "512 get_slot eb_key1,4#eb_key2,1#g_level,12#" },
        { "get_slot_reward", () => GameTagHelper.Statics512(GameTagConstcs.get_slot_reward, 13), "512 get_slot_reward eb_key1,13#" },
        { "rate_show", () => GameTagHelper.Statics512(GameTagConstcs.rate_show, 2), "512 rate_show eb_key1,2#" },
        { "rate_rate", () => GameTagHelper.Statics512(GameTagConstcs.rate_rate, 1, 5), "512 rate_rate eb_key1,1#eb_key2,5#" },
        { "rate_close", () => GameTagHelper.Statics512(GameTagConstcs.rate_close, 1, 2), "512 rate_close eb_key1,1#eb_key2,2#" },
        { "rate_feedback", () => GameTagHelper.Statics512(GameTagConstcs.rate_feedback, 1), "512 rate_feedback eb_key1,1#" },
        { "rate_evaluation", () => GameTagHelper.Statics512(GameTagConstcs.rate_evaluation, 2), "512 rate_evaluation eb_key1,2#" },
        { "buy_ball_sus", () => GameTagHelper.Statics512(GameTagConstcs.buy_ball_sus, 1), "512 buy_ball_sus eb_key1,1#" },
        { "fill_sus", () => GameTagHelper.Statics512(GameTagConstcs.fill_sus, 2), "512 fill_sus eb_key1,2#" },
        { "enlarge_sus", () => GameTagHelper.Statics512(GameTagConstcs.enlarge_sus, 1), "512 enlarge_sus eb_key1,1#" },
        { "add_sus", () => GameTagHelper.Statics512(GameTagConstcs.add_sus, 2), "512 add_sus eb_key1,2#" },
        { "s_daily_task", () => GameTagHelper.Statics512(GameTagConstcs.s_daily_task), "512 s_daily_task " },
        { "done_daily_task", () => GameTagHelper.Statics512(GameTagConstcs.done_daily_task, 3), "512 done_daily_task eb_key1,3#" },
        { "get_fever", () => GameTagHelper.Statics512(GameTagConstcs.get_fever, 2, 3), "512 get_fever eb_key1,2#eb_key2,3#" },
        { "get_dollar", () => GameTagHelper.Statics512(GameTagConstcs.get_dollar, 21), "512 get_dollar eb_key1,21#" },
        { "get_amazon", () => GameTagHelper.Statics512(GameTagConstcs.get_amazon, 1), "512 get_amazon eb_key1,1#" },
        { "get_doll", () => GameTagHelper.Statics512(GameTagConstcs.get_doll, 4), "512 get_doll eb_key1,4#" },
        { "get_fragments", () => GameTagHelper.Statics512(GameTagConstcs.get_fragments, 30), "512 get_fragments eb_key1,30#" },
        { "get_dinosaur", () => GameTagHelper.Statics512(GameTagConstcs.get_dinosaur, 2), "512 get_dinosaur eb_key1,2#" },
        { "s_share_icon", () => GameTagHelper.Statics512("s_share_icon"), "512 s_share_icon " },
        { "c_share_icon", () => GameTagHelper.Statics512("c_share_icon"), "512 c_share_icon " },
        { "gift_s", () => GameTagHelper.Statics512("gift_s", 1), "512 gift_s eb_key1,1#" },
        { "gift_c", () => GameTagHelper.Statics512("gift_c", 7, 0.1f + 0.2f), "512 gift_c eb_key1,7#eb_key2,0.3#" },
        { "gift_lock_s", () => GameTagHelper.Statics512("gift_lock_s"), "512 gift_lock_s " },
        { "rule_s", () => GameTagHelper.Statics512("rule_s", 2), "512 rule_s eb_key1,2#" },
        { "refresh_c", () => GameTagHelper.Statics512("refresh_c"), "512 refresh_c " },
        { "package_show", () => GameTagHelper.Statics512("package_show"), "512 package_show " },
        { "package_s", () => GameTagHelper.Statics512("package_s", 4, 2), "512 package_s eb_key1,4#eb_key2,2#" },
    };

    /// <summary>
    /// The rows hold delegates, so nothing is sent while the catalogue is built. The send happens
    /// inside the test, once the facade has its host.
    /// </summary>
    [Theory]
    [MemberData(nameof(Catalogue))]
    public void EveryEventReachesTheHostAndWritesItsDebugLine(string eventName, Action send, string received)
    {
        var host = new FakeHostSdk();
        // The world's constructor starts the SDK facade with this host, so it has to exist before
        // send runs.
        using var world = new GameWorld(sdk: host);

        send();

        // Events leaves out the host's other calls, such as those made at start-up, and the
        // comparison is with the whole list: an event sent twice fails as well as a missing one.
        Assert.Equal(["Statics" + received], host.Events);
        // The first four characters are the channel and its space, such as "512 ", and the space
        // is reused when the log line is put together below.
        var channel = received[..4];
        // The encoding starts after the first space that follows the event name. In "512 s_guide
        // eb_key1,2#" that space is at index 11, which leaves "eb_key1,2#". Rows without values
        // must keep their trailing space, as in "512 s_load ": the encoding is then empty, but
        // with no space found the search gives -1 and the whole text would be taken.
        var encoding = received[(received.IndexOf(' ', 4) + 1)..];
        // For s_guide the line reads "SdkManager_Game--Report 512 s_guide [eb_key1,2#]". The
        // square brackets appear only in the log, not in what the host receives.
        Assert.Equal(
            ["SdkManager_Game--Report " + channel + eventName + " [" + encoding + "]"],
            world.Lines(LogLevel.Info, "SdkManager_Game--Report"));
    }

    [Fact]
    public void WithTheLogSwitchOffEventsAreSentWithoutDebugLines()
    {
        // The switch is off before the world starts the facade, so it holds from the first moment
        // the host could be asked for it.
        var host = new FakeHostSdk { LogSwitch = false };
        using var world = new GameWorld(sdk: host);

        GameTagHelper.Statics512(GameTagConstcs.get_dollar, 3);

        Assert.Equal(["Statics512 get_dollar eb_key1,3#"], host.Events);
        // The prefix stops before "Report", so other debug lines that begin the same way are ruled
        // out too.
        Assert.Empty(world.Lines(LogLevel.Info, "SdkManager_Game--"));
    }

    /// <summary>
    /// Seven significant digits are kept, not seven decimals: 1234567.8 rounds to 1234568, while 10
    /// gets no decimal point and 0.01 no padding. The host receives these texts, so a change of
    /// format changes the reported data.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2.5")]
    [InlineData(10f, "10")]
    [InlineData(0.01f, "0.01")]
    [InlineData(1234567.8f, "1234568")]
    [InlineData(-0.5f, "-0.5")]
    public void AFloatValueIsItsGeneralDecimalOfSevenDigits(float value, string text)
    {
        Assert.Equal(text, GameTagHelper.Text(value));
    }

    [Fact]
    public void EveryEventConstantIsNamedAfterItsText()
    {
        // Constants are static literal fields, and only literals have a raw constant value to
        // read. The lower-case first letter selects event names and parameter keys such as
        // g_level; constants that begin with a capital are not held to the naming rule.
        var constants = typeof(GameTagConstcs).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string) && char.IsLower(f.Name[0]))
            .ToList();

        // With name and text equal, the check below can look an event up by its field name alone.
        Assert.All(constants, f => Assert.Equal(f.Name, (string)f.GetRawConstantValue()!));

        // The share and prize-module events (the last nine) are sent with literal names.
        var events = Catalogue.Select(row => row.Data.Item1).ToList();
        // The catalogue has 40 rows, so the first 31 are looked up among the constants. The cut is
        // by position: a row for an event with a constant belongs before the last nine, and a new
        // row with a literal name goes at the end and raises the nine by one.
        Assert.All(events.Take(events.Count - 9), name => Assert.Contains(constants, f => f.Name == name));
    }
}
