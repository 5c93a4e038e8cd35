/*
 * Checks the rules window and the test window against the real prize module instead of replaced
 * hooks. Both tests start from PrizeOn, which launches a game with the prize switch set, then read
 * RealMgr.Instance to compare what the windows show or change with the module's own data.
 */
using Reward;
using Varn.Engine.UI;
using Varn.Game.Tests.Sdk;
using Varn.UI.Test;

namespace Varn.Game.Tests.UI.Windows;

/// <summary>The rules and test windows over the real prize module and slot machine.</summary>
[Collection(WorldCollection.Name)]
public sealed class PrizeAndSlotWindowTests
{
    /// <summary>
    /// The switch is set before launch, and one second tick is run by hand before the module is
    /// asserted open, so a test never continues with it closed. The caller owns the returned world
    /// and must dispose it.
    /// </summary>
    private static WindowsWorld PrizeOn()
    {
        var host = new FakeHostSdk { NtpKnown = true, NtpFollowsClock = true, LoadingReady = true };
        host.AbContent["real_reward"] = "{\"lucky_gift_switch\":1}";
        var world = new WindowsWorld(host: host);
        RealMgr.Instance.OnSecondTick();
        Assert.True(RealMgr.Instance.FuncController.IsFunOpen());
        return world;
    }

    [Fact]
    public void With_the_prize_module_on_the_rules_name_its_prizes_in_id_order()
    {
        using var world = PrizeOn();
        var window = WinFty.OpenGameInstructionsWindow(RuleIndex.REAL_LUCKY);

        Assert.Equal(5, window.itemDic.Count);
        var rows = FGUIExt.GetComponet<GList>(window.itemDic[RuleIndex.REAL_LUCKY], "list")!;
        var prizes = RealMgr.Instance.GetPrizeInfos();
        // Prize ids start at 1 and list rows at 0, so prize 1 is in row 0 and prize 11 in row 10.
        for (var id = 1; id <= 11; id++)
        {
            var row = (GComponent)rows.GetChildAt(id - 1)!;
            Assert.Equal(prizes[id].name, FGUIExt.GetComponet<GTextField>(row, "title1")!.Text);
        }

        Assert.Equal("7%", FGUIExt.GetComponet<GTextField>((GComponent)rows.GetChildAt(0)!, "title2")!.Text);
    }

    [Fact]
    public void The_prize_cheats_reach_the_module_and_a_test_spin_plays_on_the_board()
    {
        using var world = PrizeOn();
        world.Main.btnDebug!.FireClick();
        var window = WindowsWorld.Window<TestWindow>()!;
        var mgr = RealMgr.Instance;

        WindowsWorld.Click(window, "n48");
        for (var id = 1; id <= 11; id++)
        {
            // Each prize has its own target, so the expected amount is worked out per id: a target
            // of 100 would give 99.
            Assert.Equal(mgr.DataMgr.GetTargetPrizeCount(id) * 0.99f, mgr.SaveData.rewardDatas[id], 0.001f);
        }

        WindowsWorld.Click(window, "n50");
        // Prize 11 now holds exactly 10, whatever the previous button gave it. The next click must
        // empty the dictionary, not just zero its entries.
        Assert.Equal(10f, mgr.SaveData.rewardDatas[11], 0.001f);
        WindowsWorld.Click(window, "n49");
        Assert.Empty(mgr.SaveData.rewardDatas);
        WindowsWorld.Click(window, "n47");
        Assert.True(mgr.LuckyPackageMgr.AllowShowLuckyPackage());

        // A test spin of ten gold balls spends no banked spin and drops its balls once the window is closed.
        var banked = world.Data.RemainSlotTime;
        WindowsWorld.Click(window, "n12");
        WindowsWorld.Click(window, "n34");
        // The spin needs game time to reach its reward report, and that time is run only after n34
        // has closed the window.
        world.Game.Headless.RunSeconds(8);
        Assert.Equal(banked, world.Data.RemainSlotTime);
        Assert.Contains(world.Game.Host.Events, e => e.StartsWith("Statics512 get_slot_reward", StringComparison.Ordinal));
    }
}
