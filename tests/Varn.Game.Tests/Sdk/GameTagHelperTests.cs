/*
 * Drives GameTagHelper against a FakeHostSdk that records what reaches the host, so pacing,
 * tracking records and forwarding are checked from the caller's side. Start builds a GameWorld
 * around such a host, and Shown repeats one call while moving the world's clock, which turns
 * pacing into a list of opportunity numbers. Those numbers follow from a count limit and a time
 * limit whose state sits in the world's store under keys such as fl_1, fl_1first and fl_1time. A
 * world must exist before the static helper is used; passing one store to two worlds in turn plays
 * a restart.
 */
using Sdk;
using Varn.Engine;

namespace Varn.Game.Tests.Sdk;

/// <summary>
/// The helper, SdkMgr.Instance and GameData.Instance are static. xUnit runs the tests of one
/// collection one after another, so two worlds in this collection do not overwrite each other's
/// state.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class GameTagHelperTests
{
    /// <summary>
    /// Looked up on each access, so no test holds on to an instance obtained before its world was
    /// built.
    /// </summary>
    private static GameData Data => GameData.Instance;

    /// <summary>A world past the new-player spins, whose host shows every interstitial it is asked for.</summary>
    private static GameWorld Start(out FakeHostSdk host, string? adInterval = null, IKeyValueStore? store = null)
    {
        host = new FakeHostSdk { InterstitialShows = true };
        if (adInterval is not null)
        {
            host.AbContent["ab_ad_interval"] = adInterval;
        }

        var world = new GameWorld(store, sdk: host);
        // One above the limit, because at exactly NewPlayRewardTime slot interstitials are still
        // held back.
        Data.SlotTriggerTime = SlotMachineCfg.NewPlayRewardTime + 1;
        return world;
    }

    /// <summary>The numbers of the opportunities, <paramref name="step"/> apart, at which an interstitial was shown.</summary>
    private static List<int> Shown(GameWorld world, int count, TimeSpan step, Func<bool> opportunity)
    {
        var shown = new List<int>();
        for (var n = 1; n <= count; n++)
        {
            if (opportunity())
            {
                shown.Add(n);
            }

            // The clock moves after the attempt, so opportunity n falls at (n - 1) * step. With 10
            // second steps, opportunity 19 is at 180 seconds.
            world.Clock.Advance(step);
        }

        return shown;
    }

    [Fact]
    public void TheOpenAdWaitsForTheSecondLaunchOfAFreshInstall()
    {
        var store = new MemoryKeyValueStore();
        using (var first = new GameWorld(store, sdk: new FakeHostSdk()))
        {
            // The first host is created inline, so it is fetched back from the facade to inspect
            // its calls.
            var host = (FakeHostSdk)SdkMgr.Instance._sdk!;
            GameTagHelper.LoadOenAd();
            Assert.False(GameTagHelper.ShowOpenAd());
            Assert.DoesNotContain(host.Calls, c => c.Contains("1003", StringComparison.Ordinal));

            // The loading window clears the first-login flag when it closes for the first time.
            Data.IsFirstLogin = false;
            // Puts the cleared flag into the shared store, from which the second world learns that
            // this is no longer a first login.
            SaveGameManager.Instance.Save();
        }

        var second = new FakeHostSdk();
        using var world = new GameWorld(store, sdk: second);
        // The flag is static, so this shows that the new world starts with it reset; the load
        // below has to set it.
        Assert.False(GameTagHelper.hasLoadOpen);
        GameTagHelper.LoadOenAd();
        GameTagHelper.ShowOpenAd();

        Assert.True(GameTagHelper.hasLoadOpen);
        Assert.Equal(["LoadAd 1003", "ShowOpenAd 1003"], second.Calls.Where(c => c.Contains("1003", StringComparison.Ordinal)));
        Assert.Equal("ext_key1,fl_4#", second.AdRecords.Single().Bean!.Convert2String());
    }

    /// <summary>
    /// Both limits must pass. At 60 seconds apart the count decides: after the ad at 1, opportunity
    /// 6 is the fifth and 5 &gt; 4, with 300 seconds gone. At 10 seconds apart the time decides:
    /// the count is reached at 6, but 180 seconds have passed only at 19, and again at 37.
    /// </summary>
    [Theory]
    [InlineData(60, 12, new[] { 1, 6, 11 })]
    [InlineData(10, 40, new[] { 1, 19, 37 })]
    public void SmallSlotRewardsShowAfterMoreThanFourOpportunitiesAndThreeMinutes(int secondsApart, int opportunities, int[] expected)
    {
        using var world = Start(out var host);

        var shown = Shown(world, opportunities, TimeSpan.FromSeconds(secondsApart), () => GameTagHelper.Load2ShowTigerFullAd(10, null));

        Assert.Equal(expected, shown);
        Assert.All(host.AdRecords, r => Assert.Equal((1409, "ext_key1,fl_1#"), (r.Position, r.Bean!.Convert2String())));
    }

    /// <summary>
    /// A reward of 20 skips the count limit that a reward of 10 obeys. Three steps of 60 seconds
    /// make exactly 180, which is enough, hence 1, 4, 7, 10. The count keys stay absent, so large
    /// rewards do not use up the opportunities of small ones.
    /// </summary>
    [Fact]
    public void ALargeSlotRewardIsPacedByTimeOnlyAndLeavesTheCountAlone()
    {
        using var world = Start(out _);

        var shown = Shown(world, 10, TimeSpan.FromSeconds(60), () => GameTagHelper.Load2ShowTigerFullAd(20, null));

        Assert.Equal([1, 4, 7, 10], shown);
        Assert.False(world.Store.HasKey("fl_1"));
        Assert.False(world.Store.HasKey("fl_1first"));
        Assert.True(world.Store.HasKey("fl_1time"));
    }

    [Fact]
    public void TheNewPlayerSpinsNeverShowASlotInterstitial()
    {
        using var world = Start(out var host);
        // Moves back onto the limit itself, which still belongs to the new-player spins.
        Data.SlotTriggerTime = SlotMachineCfg.NewPlayRewardTime;

        Assert.False(GameTagHelper.Load2ShowTigerFullAd(10, null));
        Assert.Empty(host.AdRecords);
        // The refusal comes before the count filter, so these spins do not count towards a later
        // ad.
        Assert.False(world.Store.HasKey("fl_1"));
        Assert.Contains("SdkManager_Game--NeedShow：-新手福利:", world.Lines(LogLevel.Info, "SdkManager_Game--NeedShow"));
    }

    /// <summary>
    /// A pass through the filters is recorded as a shown ad only when the host reports success. All
    /// three attempts, one second apart, therefore reach the host; had the first been recorded, the
    /// 180 second limit would have stopped the other two.
    /// </summary>
    [Fact]
    public void AnInterstitialTheHostCannotShowIsNotRecordedSoTheNextIsJudgedAgain()
    {
        using var world = Start(out var host);
        host.InterstitialShows = false;

        var shown = Shown(world, 3, TimeSpan.FromSeconds(1), () => GameTagHelper.Load2ShowTigerFullAd(10, null));

        Assert.Empty(shown);
        Assert.Equal(3, host.AdRecords.Count);
        Assert.False(world.Store.HasKey("fl_1time"));
        Assert.Equal(0, world.Store.GetInt("fl_1first"));
    }

    /// <summary>
    /// Opportunity 1 is spent on clearing IsFirstMystery. Opportunity 2 is then the filter's free
    /// first pass, and with interval 1 the count has to reach 2 again, which gives 4, 6 and 8.
    /// Refused opportunities make no host request, so there are four records for eight calls.
    /// </summary>
    [Fact]
    public void TheFirstMysteryRewardShowsNoInterstitialAndLaterOnesEverySecond()
    {
        using var world = Start(out var host);
        Assert.True(Data.IsFirstMystery);

        var shown = Shown(world, 8, TimeSpan.FromSeconds(1), () => GameTagHelper.Load2ShowMysteryFullAd(null));

        Assert.Equal([2, 4, 6, 8], shown);
        Assert.False(Data.IsFirstMystery);
        Assert.All(host.AdRecords, r => Assert.Equal("ext_key1,fl_2#", r.Bean!.Convert2String()));
        Assert.Equal(4, host.AdRecords.Count);
    }

    [Fact]
    public void TheFirstMysteryRewardLeavesTheCountFilterUntouched()
    {
        using var world = Start(out var host);

        Assert.False(GameTagHelper.Load2ShowMysteryFullAd(null));

        Assert.False(world.Store.HasKey("fl_2"));
        Assert.Empty(host.AdRecords);
    }

    /// <summary>
    /// Two calls without any clock movement both succeed, so no filter stands between them and the
    /// host. The return value is the host's own answer.
    /// </summary>
    [Fact]
    public void ADailyTaskInterstitialIsNotPacedAndReportsTheHostsAnswer()
    {
        using var world = Start(out var host);

        Assert.True(GameTagHelper.Load2ShowScoredFullAd(null));
        Assert.True(GameTagHelper.Load2ShowScoredFullAd(null));
        host.InterstitialShows = false;
        Assert.False(GameTagHelper.Load2ShowScoredFullAd(null));

        Assert.Equal(3, host.AdRecords.Count(r => r.Bean!.Convert2String() == "ext_key1,fl_3#"));
    }

    [Fact]
    public void TwoTapsOnARewardedVideoWithinASecondMakeOneRequest()
    {
        using var world = Start(out var host);
        // The debounce refuses taps in the first second, so 1.5 seconds pass before the first tap.
        world.Host.Frames(15, 0.1f);

        GameTagHelper.Load2ShowRewardAd(GameTagConstcs.AD_FILL_REWARD_STATICSBEAN, () => { });
        world.Host.Frames(5, 0.1f);
        GameTagHelper.Load2ShowRewardAd(GameTagConstcs.AD_FILL_REWARD_STATICSBEAN, () => { });
        // The third tap comes 1.1 seconds after the accepted one. The refused tap at 0.5 seconds
        // does not restart the wait, so ji_4 gets through while the second ji_2 does not.
        world.Host.Frames(6, 0.1f);
        GameTagHelper.Load2ShowRewardAd(GameTagConstcs.AD_ADD_REWARD_STATICSBEAN, () => { });

        Assert.Equal(
            ["Load2ShowRewardAd 1403 ext_key1,ji_2#", "Load2ShowRewardAd 1403 ext_key1,ji_4#"],
            host.Calls.Where(c => c.StartsWith("Load2ShowRewardAd", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Without a host the facade runs the reward callback inside the call. The frames are still
    /// needed to get past the debounce of the first second.
    /// </summary>
    [Fact]
    public void OffThePhoneARewardedVideoGrantsItsRewardAtOnce()
    {
        using var world = new GameWorld();
        world.Host.Frames(15, 0.1f);
        var granted = 0;

        GameTagHelper.Load2ShowRewardAd(GameTagConstcs.AD_GET_REWARD_STATICSBEAN, () => granted++);

        Assert.Equal(1, granted);
    }

    [Fact]
    public void AdPagesAreReportedOnTheGamesRewardedPositionAlsoForThePrizeModule()
    {
        using var world = Start(out var host);

        GameTagHelper.AdPageShow(GameTagConstcs.AD_SPIN_REWARD_STATICSBEAN);
        GameTagHelper.AdPageClick(GameTagConstcs.AD_SPIN_REWARD_STATICSBEAN);

        Assert.Equal(["AdPageShow 1403", "AdPageClick 1403"], host.Calls.Where(c => c.StartsWith("AdPage", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheOtherOperationsForwardToTheFacade()
    {
        using var world = Start(out var host);
        host.AbContent["eid"] = "{\"lucky_gold_switch\":1}";

        GameTagHelper.LoadFullAd();
        GameTagHelper.LoadRewardAd();
        GameTagHelper.HadCahce(1404);
        GameTagHelper.OnGameEnter();
        GameTagHelper.Jump2PrivacyCenter();
        GameTagHelper.Jump2TermsUseCenter();
        GameTagHelper.Jump2Email();
        GameTagHelper.Jump2GpMark();
        GameTagHelper.Jump2FbPage();
        GameTagHelper.CheckShare();
        GameTagHelper.EnterShare(2);
        GameTagHelper.SetShareAppSwitch(true);
        GameTagHelper.SetShareListener();
        GameTagHelper.AddAbListener("eid", () => { });
        GameTagHelper.AddAdRewardListener(1403, () => { });

        // Leading OnGameInit entries come from building the world and are skipped. The list is
        // compared in order, so a forwarded call that is missing, doubled or sent with another
        // position fails here.
        Assert.Equal(
        [
            "LoadAd 1409", "LoadRewardAd 1403", "HadCache 1404", "OnGameEnter", "Jump2PrivacyCenter", "Jump2TermsUseCenter",
            "Jump2Email", "Jump2GpMark", "Jump2FbPage", "CheckShare", "EnterShare 2", "SetShareAppSwitch True",
            "SetShareListener none", "AddAbListener eid", "AddAdListener 1403",
        ], host.Calls.SkipWhile(c => c == "OnGameInit"));
        // The content holds 1 and the default is 2, so the result shows that the field was really
        // read.
        Assert.Equal(1, GameTagHelper.GetAB("eid", "lucky_gold_switch", 2));
        Assert.Equal((12, 3, "bugly", true, false), (GameTagHelper.GetNotchScreen(), GameTagHelper.GetAdTimes(), GameTagHelper.GetBuglyId(), GameTagHelper.IsUpdateUser(), GameTagHelper.IsLoadingReady()));
        Assert.True(GameTagHelper.NeedLog());
        Assert.False(GameTagHelper.HadInitNtpTime());
        Assert.Equal(0, GameTagHelper.GetCurrentNtpTime());
    }

    /// <summary>
    /// The listener is added while the time is unknown, so it waits until the host delivers the
    /// time.
    /// </summary>
    [Fact]
    public void ANetworkTimeListenerRunsWhenTheHostLearnsTheTime()
    {
        using var world = Start(out var host);
        var runs = 0;

        GameTagHelper.AddNtpListener(() => runs++);
        host.DeliverNtp();

        Assert.Equal(1, runs);
        Assert.True(GameTagHelper.HadInitNtpTime());
    }

    /// <summary>
    /// Pairs the encoded text with its placement constant. The text is the key ext_key1, a comma,
    /// the value and a closing #.
    /// </summary>
    public static TheoryData<string, SdkStaticsBean> TrackingRecords => new()
    {
        { "ext_key1,fl_4#", GameTagConstcs.AD_OPEN_STATICSBEAN },
        { "ext_key1,fl_1#", GameTagConstcs.AD_TIGER_FULL_STATICSBEAN },
        { "ext_key1,fl_2#", GameTagConstcs.AD_MYSTERY_FULL_STATICSBEAN },
        { "ext_key1,fl_3#", GameTagConstcs.AD_SCORE_FULL_STATICSBEAN },
        { "ext_key1,ji_1#", GameTagConstcs.AD_GET_REWARD_STATICSBEAN },
        { "ext_key1,ji_2#", GameTagConstcs.AD_FILL_REWARD_STATICSBEAN },
        { "ext_key1,ji_3#", GameTagConstcs.AD_ENLARGE_REWARD_STATICSBEAN },
        { "ext_key1,ji_4#", GameTagConstcs.AD_ADD_REWARD_STATICSBEAN },
        { "ext_key1,ji_5#", GameTagConstcs.AD_MORE_REWARD_STATICSBEAN },
        { "ext_key1,ji_7#", GameTagConstcs.AD_PACKAGE_REWARD_STATICSBEAN },
        { "ext_key1,ji_8#", GameTagConstcs.AD_BUBBLE_REWARD_STATICSBEAN },
        { "ext_key1,ji_9#", GameTagConstcs.AD_SPIN_REWARD_STATICSBEAN },
    };

    /// <summary>
    /// An absent second key and an empty dictionary explain why the encoded text ends after its
    /// first pair.
    /// </summary>
    [Theory]
    [MemberData(nameof(TrackingRecords))]
    public void EachPlacementHasItsTrackingRecord(string encoded, SdkStaticsBean record)
    {
        Assert.Equal(encoded, record.Convert2String());
        Assert.Null(record.GetEbk2());
        Assert.Empty(record.GetDictionary());
    }

    /// <summary>
    /// The filter object keeps an interval it has read, so a filter surviving into the next world
    /// would still use 3 and need four opportunities. The stored state does carry over: the ad
    /// shown in the first world uses up the free first pass, so the new filter starts by refusing.
    /// </summary>
    [Fact]
    public void ANewWorldStartsWithFreshFiltersButTheStoredCountsCarryOver()
    {
        var store = new MemoryKeyValueStore();
        SdkCountIntervalFilter firstFilter;
        using (Start(out _, "{\"items_full\":3}", store))
        {
            firstFilter = GameTagConstcs.AD_MYSTERY_FULL_FILTER;
            Assert.Same(firstFilter, GameTagConstcs.AD_MYSTERY_FULL_FILTER);
            Assert.True(firstFilter.NeedShow());
            firstFilter.OnShow();
        }

        using var later = Start(out _, store: store);
        Assert.NotSame(firstFilter, GameTagConstcs.AD_MYSTERY_FULL_FILTER);

        // The default interval 1 applies again: the second opportunity after the last shown ad passes.
        Assert.False(GameTagConstcs.AD_MYSTERY_FULL_FILTER.NeedShow());
        Assert.True(GameTagConstcs.AD_MYSTERY_FULL_FILTER.NeedShow());
    }
}
