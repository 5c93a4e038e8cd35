/*
 * Drives the non-visual core of the reward round and pins its rules. Each test that needs game
 * state builds its own PrizeWorld, writes the inputs into Save, GameData or the fake Host, then
 * calls OnSecondTick, the bus or a formatter directly and reads the outcome back. The tick is the
 * path through which remote content and dollars turn into a running round, and through which an
 * expired round is replaced. Changes are announced over the event bus, so its ordering, fault and
 * removal rules are tested here too.
 */
using Reward;
using Varn.Engine;

namespace Varn.Game.Tests.Reward;

/// <summary>
/// GameData.Instance and Time.TimeScale are process-wide, and xUnit runs the tests of one
/// collection one after another, so classes sharing this collection do not overwrite each other's
/// state.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class PrizeCoreTests
{
    /// <summary>
    /// The pairs 39.99/40 and 19.9/20 show that both dollar limits are inclusive. Conditions 4 and
    /// 0 refuse even 1000 dollars, and a switch of 0 blocks condition 1, which otherwise starts the
    /// round with no dollars at all.
    /// </summary>
    [Theory]
    [InlineData("{\"lucky_gift_switch\":1}", 39.99f, false)] // no condition received: 40 dollars are needed
    [InlineData("{\"lucky_gift_switch\":1}", 40f, true)]
    [InlineData("{\"lucky_gift_switch\":1,\"lucky_gift_open\":1}", 0f, true)]
    [InlineData("{\"lucky_gift_switch\":1,\"lucky_gift_open\":2}", 19.9f, false)]
    [InlineData("{\"lucky_gift_switch\":1,\"lucky_gift_open\":2}", 20f, true)]
    [InlineData("{\"lucky_gift_switch\":1,\"lucky_gift_open\":4}", 1000f, false)]
    [InlineData("{\"lucky_gift_switch\":1,\"lucky_gift_open\":0}", 1000f, false)]
    [InlineData("{\"lucky_gift_switch\":0,\"lucky_gift_open\":1}", 1000f, false)]
    public void TheRoundStartsAtTheNextTickOnceTheStartConditionHolds(string content, float dollars, bool starts)
    {
        using var world = new PrizeWorld(content);
        GameData.Instance.Dollar = dollars;
        var comings = 0;
        world.Mgr.AddListener(this, RealEventType.OnNewActivityComing, () => comings++);

        world.Mgr.OnSecondTick();
        // The condition still holds at this second tick, so a count of 1 below proves that a
        // running round is not started again.
        world.Mgr.OnSecondTick();

        Assert.Equal(starts, world.Save.isInActivity);
        Assert.Equal(starts ? 1 : 0, world.Save.roundCount);
        Assert.Equal(starts ? 1 : 0, comings);
        Assert.Equal(starts, world.Host.Calls.Contains("LoadRewardAd 1404"));
    }

    [Fact]
    public void AReceivedConditionIsKeptAndNeverReadAgain()
    {
        using var world = new PrizeWorld("{\"lucky_gift_switch\":1,\"lucky_gift_open\":4}");
        world.Mgr.OnSecondTick();
        // This content would start the round at zero dollars if it were read, so a saved condition
        // of 4 and no activity prove that the first answer stays in force.
        world.Host.AbContent["real_reward"] = "{\"lucky_gift_switch\":1,\"lucky_gift_open\":1}";
        world.Mgr.OnSecondTick();

        Assert.Equal(4, world.Save.saveCondition);
        Assert.False(world.Save.isInActivity);
    }

    [Fact]
    public void TheRemoteSwitchIsReadUntilItIsOnAndThenStaysOn()
    {
        using var world = new PrizeWorld("{\"lucky_gift_switch\":0}");
        var changes = new List<int>();
        world.Mgr.AddListener(this, RealEventType.OnFuncAbChanged, () => changes.Add(world.Save.fun_switch));

        // Trace: 0 raises no event, 2 raises one but leaves the switch off, 1 raises one and turns
        // it on, and the final 0 is ignored because reading stops once it is on.
        foreach (var value in new[] { 0, 2, 1, 0 })
        {
            world.Host.AbContent["real_reward"] = "{\"lucky_gift_switch\":" + value + "}";
            world.Mgr.OnSecondTick();
        }

        Assert.Equal([2, 1], changes);
        Assert.True(world.Mgr.FuncController.IsFunOpen());
    }

    [Fact]
    public void TheModuleTicksOnceASecondOnUnscaledTimeUnderAPausedBoard()
    {
        using var world = new PrizeWorld();
        var ticks = 0;
        world.Mgr.AddListener(this, RealEventType.OnSecondTick, () => ticks++);
        Time.TimeScale = 0;

        // The extra 0.05 seconds keeps the third tick clear of frame rounding without coming near
        // a fourth.
        world.World.Host.RunSeconds(3.05f);

        Assert.Equal(3, ticks);
        Assert.True(world.Mgr.FuncController.IsFunOpen());
    }

    [Fact]
    public void ARoundPastItsEndIsFollowedByANewOneThatKeepsTheSpecialPrizeAndCounters()
    {
        using var world = new PrizeWorld().Started();
        // Prize 3 needs 40 chips, so 5 chips are far below the forty percent that would make it
        // special; the special id is set by hand to see whether it outlives the round.
        world.Save.rewardDatas[3] = 5;
        world.Save.specialPrizeId = 3;
        world.Save.spinRoundCount = 4;
        world.Save.luckyPackageRewardCount = 2;
        // Fills the board first, as otherwise the empty spinList asserted below would prove
        // nothing.
        world.Mgr.SpinMgr.RefreshSpinData();
        // An end equal to the current second already counts as past.
        world.Save.endTime = world.NowSeconds;

        world.Mgr.OnSecondTick();

        Assert.Equal(2, world.Save.roundCount);
        Assert.Empty(world.Save.rewardDatas);
        Assert.Empty(world.Save.spinList);
        Assert.Equal((3, 4, 2), (world.Save.specialPrizeId, world.Save.spinRoundCount, world.Save.luckyPackageRewardCount));
        // Midnight of today and midnight 999 days later, in local (here UTC) days.
        var today = world.NowSeconds / 86400 * 86400;
        // Integer division drops the time of day: 1,749,895,200 / 86400 gives 20253 whole days,
        // which is 1,749,859,200, ten hours earlier.
        Assert.Equal((today, today + (999 * 86400L)), (world.Save.startTime, world.Save.endTime));
    }

    [Fact]
    public void WithoutNetworkTimeTheRoundEndIsNotChecked()
    {
        using var world = new PrizeWorld().Started();
        // An end this long ago would bring round 2 at the next tick if the time were known;
        // without it the round stays and the refresh countdown is blank.
        world.Save.endTime = 1;
        world.Host.NtpKnown = false;

        world.Mgr.OnSecondTick();

        Assert.Equal(1, world.Save.roundCount);
        Assert.Equal("", world.Mgr.SpinMgr.GetRefreshCdStr());
    }

    [Fact]
    public void TheRemainingTimeReadsInDaysHoursAndMinutes()
    {
        using var world = new PrizeWorld().Started();
        // 200,000 seconds are 2 days (172,800) and 7 hours (25,200), leaving 2,000 seconds, or 33
        // minutes with 20 seconds dropped.
        world.Save.endTime = world.NowSeconds + 200_000;

        Assert.Equal("2d:7h:33m", world.Mgr.GetActivityRunTimeStr());
    }

    /// <summary>
    /// Minutes run past 59 because hours are not split off, so 3600 reads 60m00s. A format with
    /// neither placeholder yields the bare number of seconds.
    /// </summary>
    [Theory]
    [InlineData(3600, "{m}m{s}s", "60m00s")]
    [InlineData(59, "{m}m{s}s", "00m59s")]
    [InlineData(605, "{m}:{s}", "10:05")]
    [InlineData(42, "plain", "42")]
    public void SecondsAreFormattedWithTwoDigitMinutesThatDoNotWrap(int seconds, string format, string expected) =>
        Assert.Equal(expected, RealUtil.FormatSeconds(seconds, format));

    /// <summary>
    /// Capital D, H, M and S are replaced while small letters stay as text. Days and hours are
    /// unpadded, minutes and seconds take two digits, and a remainder smaller than the last unit is
    /// cut off: 3,599 seconds show 59 minutes.
    /// </summary>
    [Theory]
    [InlineData(200_000, "Dd:Hh:Mm", "2d:7h:33m")]
    [InlineData(3_599, "Dd:Hh:Mm", "0d:0h:59m")]
    [InlineData(86_400 * 999, "Dd:Hh:Mm", "999d:0h:00m")]
    [InlineData(3_725, "H:M:S", "1:02:05")]
    public void DurationsAreFormattedByTheirLetters(int seconds, string format, string expected) =>
        Assert.Equal(expected, RealUtil.FormatTime(seconds, format));

    [Theory]
    [InlineData(7, "07")]
    [InlineData(0, "00")]
    [InlineData(10, "10")]
    [InlineData(123, "123")]
    public void SmallNumbersGetALeadingZero(int value, string expected) => Assert.Equal(expected, RealUtil.int_string_2(value));

    /// <summary>
    /// The first two rows are the same instant in milliseconds and in seconds. The eight-digit
    /// value is accepted as neither and gives the default date.
    /// </summary>
    [Theory]
    [InlineData(1_749_895_200_000, "2025-06-14 10:00:00")]
    [InlineData(1_749_895_200, "2025-06-14 10:00:00")]
    [InlineData(17_498_952, "0001-01-01 00:00:00")]
    public void TimestampsOfMillisecondsOrSecondsAreLocalDates(long stamp, string expected)
    {
        using var world = new PrizeWorld(init: false);
        Assert.Equal(expected, RealUtil.FrmatDate(stamp));
    }

    [Fact]
    public void TheBusCallsOwnersInOrderSurvivesFaultsAndRemovalDuringAPush()
    {
        using var world = new PrizeWorld();
        var bus = world.Mgr.EventMgr;
        var calls = new List<string>();
        object first = new(), closing = new(), last = new();
        bus.AddListener(first, RealEventType.OnProgressChanged, args => calls.Add("first " + args![0]));
        // A throwing listener must stop neither the push nor the owners behind it.
        bus.AddListener(first, RealEventType.OnProgressChanged, () => throw new InvalidOperationException("broken view"));
        // This owner removes itself while being called, so its second callback is skipped, and the
        // owner it adds has to wait for the next push.
        bus.AddListener(closing, RealEventType.OnProgressChanged, () =>
        {
            calls.Add("closing");
            bus.RemoveListener(closing);
            bus.AddListener(new object(), RealEventType.OnProgressChanged, () => calls.Add("added during the push"));
        });
        bus.AddListener(closing, RealEventType.OnProgressChanged, () => calls.Add("after its own removal"));
        bus.AddListener(last, RealEventType.OnProgressChanged, () => calls.Add("last"));
        bus.AddListener(last, RealEventType.RefreshSpin, () => calls.Add("other type"));

        bus.PushEvent(RealEventType.OnProgressChanged, [3]);

        Assert.Equal(["first 3", "closing", "last"], calls);
        Assert.False(bus.HasOwner(closing));
        calls.Clear();
        bus.PushEvent(RealEventType.OnProgressChanged, [4]);
        Assert.Equal(["first 4", "last", "added during the push"], calls);
    }

    [Fact]
    public void RemovingAnOwnerThatNeverRegisteredDoesNothingAndWritesNothing()
    {
        using var world = new PrizeWorld();
        // Compared with a count taken just before, so the test holds whatever listeners the world
        // has registered itself.
        var owners = world.Mgr.EventMgr.OwnerCount;

        world.Mgr.RemoveListener(new object());

        Assert.Equal(owners, world.Mgr.EventMgr.OwnerCount);
        Assert.Empty(world.World.Lines(LogLevel.Info, RealEventMgr.Tag));
    }

    [Fact]
    public void ANewDayOfTheStartUpCheckReachesTheSpinBoard()
    {
        using var world = new PrizeWorld().Started();
        world.Mgr.SpinMgr.CheckRefreshSpinData();
        // Copies the references, so that the old cells can still be compared after the list is
        // refilled.
        var before = world.Save.spinList.ToArray();

        RaiseNewDay();

        // The new day just sets a flag; the board keeps its cells until the next
        // CheckRefreshSpinData, which clears the flag, allows a manual refresh and builds new
        // cells.
        Assert.True(world.Save.isSpinNewDay);
        Assert.Same(before[0], world.Save.spinList[0]);
        world.Mgr.SpinMgr.CheckRefreshSpinData();
        Assert.False(world.Save.isSpinNewDay);
        Assert.True(world.Save.allowClickRefresh);
        Assert.NotSame(before[0], world.Save.spinList[0]);
    }

    /// <summary>The start-up's once-a-second check meeting a new server day.</summary>
    private static void RaiseNewDay()
    {
        var data = GameData.Instance;
        // Two full days back guarantees a different calendar day whatever the hour of the server
        // time.
        data.LastRecordTimeStamp = data.ServerTime - (86_400_000L * 2);
        new GameStart().InterverlCb();
    }
}
