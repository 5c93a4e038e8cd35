/*
 * Tests how the desktop SDK proxy picks its remote configuration and how the game reacts to it.
 * Each test points the proxy at an override path in its own temporary folder: without a file there
 * the shipped content applies, and with one the file replaces it. Changes reach the game through
 * the file watch, which needs frames to be pumped, or through a direct Reload, whose effect is
 * checked at once. The results are read from GameCfg, GameTagHelper and actual ball drops.
 */
using System.Diagnostics;
using Sdk;
using Sdk.imp;
using Varn.Engine;
using Varn.Game.Tests.Board;

namespace Varn.Game.Tests.Sdk;

/// <summary>The desktop host's SDK with its remote-configuration file: shipped, replaced, changed while playing, damaged.</summary>
[Collection(WorldCollection.Name)]
public sealed class SdkDesktopProxyTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so no case sees another's
    /// override file.
    /// </summary>
    private readonly string m_Folder = Directory.CreateTempSubdirectory("varn-remote-").FullName;

    /// <summary>
    /// Only a path: the file does not exist until a test writes it, which is how the shipped
    /// content gets tested.
    /// </summary>
    private string OverridePath => Path.Combine(m_Folder, RemoteConfigFile.FileName);

    [Fact]
    public void AFreshDesktopInstallWithTheShippedContentPlaysTheRealGameAndAGoldBallInAFiveHolePaysFive()
    {
        using var proxy = SdkDesktopProxy.create(logSwitch: false, OverridePath);
        using var board = new BoardWorld(sdk: proxy);
        var hole = board.Jackpots.jackpots[7];
        // With the multiplier at 5, the gold ball must add exactly 5 to the balance read below.
        hole.Multiple = 5;
        var gold = board.Data.Gold;

        var ball = JackpotTests.DropInto(board, hole, BallType.Gold);

        Assert.Equal(BallEnd.Hole, ball.LastEnd);
        Assert.Equal(gold + 5, board.Data.Gold);
        Assert.Equal(6, board.World.Store.GetInt("HAD_SET_A_M_STATE", 0));
        Assert.False(GameCfg.isAuditModeOpen);
        Assert.True(hole.meshRenderer!.Enabled, "the multiplier label is hidden");
        Assert.True(GameCfg.zhuangzhuangSwitch);
        Assert.True(GameCfg.evaluateSwitch);
        // The last argument is the fallback for a missing key. It differs from the expected value
        // in these checks, so they pass only if the content really holds the key.
        Assert.Equal(1, GameTagHelper.GetAB("real_reward", "lucky_gift_switch", 0));
        Assert.Equal(3, GameTagHelper.GetAB("real_reward", "lucky_gift_open", -1));
        Assert.Equal(4, GameTagHelper.GetAB("ab_ad_interval", "slot_time_full", 0));
        Assert.Equal(180, GameTagHelper.GetAB("ab_ad_interval", "slot_second_full", 0));
        Assert.Equal(1, GameTagHelper.GetAB("ab_ad_interval", "items_full", 0));
        Assert.EndsWith("(shipped)", proxy.Source, StringComparison.Ordinal);
        Assert.False(SdkMgr.Instance.NeedLog());
    }

    [Fact]
    public void AuditModeSwitchedOnInTheFileWhileTheGameRunsReachesTheListenersAndHidesTheLabelsAtTheNextDraw()
    {
        File.WriteAllText(OverridePath, Content(audit: 0));
        using var proxy = SdkDesktopProxy.create(logSwitch: false, OverridePath);
        using var board = new BoardWorld(sdk: proxy);
        // The file watch reports from another thread, so the main-thread queue is set up before
        // the file can change.
        Loom.Initialize();
        var heard = 0;
        SdkMgr.Instance.AddAbListener("audit_mode", () => heard++);
        var hole = board.Jackpots.jackpots[7];
        JackpotTests.DropInto(board, hole, BallType.Gold);
        Assert.True(hole.meshRenderer!.Enabled);
        Assert.Equal(OverridePath, proxy.Source);

        // Read before the file is rewritten, so the comparison below proves that a reload happened
        // because of the change.
        var reloads = proxy.Reloads;
        File.WriteAllText(OverridePath, Content(audit: 1));
        Assert.True(WaitFor(board, () => heard > 0), "the audit_mode listener never ran after the file changed");

        Assert.True(proxy.Reloads > reloads);
        Assert.True(GameCfg.isAuditModeOpen);
        hole.Multiple = 5;
        var gold = board.Data.Gold;
        // The label changes only when it is drawn again, hence a second drop. In audit mode the
        // multiplier of 5 is ignored and the ball pays 1.
        JackpotTests.DropInto(board, hole, BallType.Gold);
        Assert.Equal(gold + 1, board.Data.Gold);
        Assert.False(hole.meshRenderer.Enabled, "the multiplier label still shows in audit mode");
    }

    /// <summary>
    /// The cases are an object that is never closed, an array at the root, a section that is a
    /// number, and a section whose string holds no object.
    /// </summary>
    [Theory]
    [InlineData("{ \"audit_mode\": { \"audit_mode_switch\": 1 ")]
    [InlineData("[ { \"audit_mode\": { \"audit_mode_switch\": 1 } } ]")]
    [InlineData("{ \"audit_mode\": 1 }")]
    [InlineData("{ \"audit_mode\": \"not an object\" }")]
    public void ADamagedFileGivesOneLogLineAndKeepsThePreviousContent(string damaged)
    {
        File.WriteAllText(OverridePath, Content(audit: 0));
        using var proxy = SdkDesktopProxy.create(logSwitch: false, OverridePath);
        using var world = new GameWorld(sdk: proxy);
        Assert.False(GameCfg.isAuditModeOpen);

        File.WriteAllText(OverridePath, damaged);
        // Called directly, so the result does not depend on the timing of the file watch. False
        // means the content was refused.
        Assert.False(proxy.Reload());

        Assert.False(GameCfg.isAuditModeOpen);
        // The fallback is 1, so a result of 0 can only come from the content loaded before the
        // damage.
        Assert.Equal(0, GameTagHelper.GetAB("audit_mode", "audit_mode_switch", 1));
        var lines = world.Lines(LogLevel.Warning, "Remote configuration");
        Assert.Single(lines);
        Assert.Contains("is not valid", lines[0], StringComparison.Ordinal);
        Assert.Contains("keeping the last good content", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void AFileInTheDataFolderReplacesTheShippedContentWhileItExists()
    {
        // The function supplies the shipped content, here with audit mode off and eid 1, so a
        // return to it can be recognised later.
        using var proxy = SdkDesktopProxy.create(logSwitch: true, OverridePath, () => Content(audit: 0, eid: 1));
        using var world = new GameWorld(sdk: proxy);
        Assert.True(GameCfg.zhuangzhuangSwitch);

        // A server's content may come as a string holding the object; a content it does not name keeps the default host's answer.
        File.WriteAllText(OverridePath, "{ \"eid\": \"{\\\"lucky_gold_switch\\\": 2}\", /* hand-edited */ }");
        // The reload succeeds despite the comment and the trailing comma. The string under eid is
        // unpacked to the value 2, which turns zhuangzhuangSwitch off.
        Assert.True(proxy.Reload());
        Assert.False(GameCfg.zhuangzhuangSwitch);
        Assert.True(GameCfg.isAuditModeOpen, "with no audit_mode content a new install is in audit mode");
        Assert.Equal(SdkDefaultProxy.RealRewardContent, SdkMgr.Instance.GetAbContent("real_reward"));

        File.Delete(OverridePath);
        // A missing file is not an error: the reload succeeds and brings back the shipped values.
        Assert.True(proxy.Reload());
        Assert.True(GameCfg.zhuangzhuangSwitch);
        Assert.False(GameCfg.isAuditModeOpen);
    }

    /// <summary>
    /// Runs after the test body, whose using declarations have by then disposed the proxy and its
    /// world.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(m_Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }

    /// <summary>
    /// The doubled dollar sign makes single braces literal JSON, and only double braces insert a
    /// value. An eid of 1 turns zhuangzhuangSwitch on.
    /// </summary>
    private static string Content(int audit, int eid = 1) =>
        $$"""
        {
          "eid": { "lucky_gold_switch": {{eid}} },
          "audit_mode": { "audit_mode_switch": {{audit}} },
          "fun_rate_switch": { "fun_rate_switch": 1 },
          "real_reward": { "lucky_gift_switch": 1, "lucky_gift_open": 3 }
        }
        """;

    /// <summary>Runs frames until the condition holds; the file watch reports from another thread, so this waits for a state, bounded.</summary>
    private static bool WaitFor(BoardWorld board, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                // Returns false after 20 seconds instead of failing here, so the caller can assert
                // with its own message.
                return false;
            }

            board.Host.Frame();
            Thread.Sleep(10);
        }

        return true;
    }
}
