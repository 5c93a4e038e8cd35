/*
 * Exercises SdkCountIntervalFilter, SdkTimeIntervalFilter, SdkTimeMgr and QuickUtils directly,
 * without the ad helper in front. A filter is asked with NeedShow and told with OnShow that an ad
 * appeared; its state goes to the engine store, under the filter key plus a suffix such as first
 * or time. Each test builds a TestWorld and then calls Start, which hands SdkMgr a fake host
 * holding the interval overrides. Restarts are played by disposing one world and building another
 * on the same store, and time moves through a ManualClock or through frames of 0.1 seconds.
 */
using Sdk;
using Varn.Engine;
using Varn.Game.Tests.Config;

namespace Varn.Game.Tests.Sdk;

/// <summary>The interstitial filters and the play-time clock, persisted through the engine store.</summary>
[Collection(WorldCollection.Name)]
public sealed class PacingTests
{
    private static readonly DateTimeOffset s_Start = new(2026, 12, 23, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Call it after the TestWorld exists, since it initialises the shared SdkMgr. The optional
    /// text becomes the ab_ad_interval content, from which the filters take their override.
    /// </summary>
    private static FakeHostSdk Start(string? abContent = null)
    {
        var host = new FakeHostSdk();
        if (abContent is not null)
        {
            host.AbContent["ab_ad_interval"] = abContent;
        }

        SdkMgr.Instance.OnGameInit(host);
        return host;
    }

    /// <summary>Opportunities 1 to <paramref name="count"/>, an ad shown at every one that passes; the numbers that passed.</summary>
    private static List<int> Opportunities(SdkCountIntervalFilter filter, int count)
    {
        var passed = new List<int>();
        for (var n = 1; n <= count; n++)
        {
            if (filter.NeedShow())
            {
                passed.Add(n);
                // OnShow sets the counter back to 0. Without it the counter would stay above the
                // interval and later opportunities would pass too.
                filter.OnShow();
            }
        }

        return passed;
    }

    /// <summary>
    /// The first opportunity is free because no ad has been shown yet. After it the counter must
    /// exceed the interval, not just reach it: opportunities 2 to 5 count 1 to 4 and are refused,
    /// opportunity 6 counts 5 &gt; 4 and passes.
    /// </summary>
    [Fact]
    public void TheCountFilterPassesTheFirstOpportunityThenEveryOneAfterTheInterval()
    {
        using var world = new TestWorld();
        Start();

        var passed = Opportunities(SdkCountIntervalFilter.Create("full_ad", 4, "ab_ad_interval", "full_interval"), 11);

        Assert.Equal([1, 6, 11], passed);
        Assert.Contains("SdkManager_Game--NeedShow：-key:full_ad--showTime:5--interval:4", world.Lines);
    }

    /// <summary>
    /// Zero is a real override and not a missing value. Each opportunity raises the counter to 1,
    /// and 1 &gt; 0 passes. A quoted number works like a plain one.
    /// </summary>
    [Theory]
    [InlineData("{\"full_interval\":0}")]
    [InlineData("{\"full_interval\":\"0\"}")]
    public void ACountIntervalOverrideOfZeroLetsEveryOpportunityPass(string content)
    {
        using var world = new TestWorld();
        Start(content);

        Assert.Equal(Enumerable.Range(1, 6), Opportunities(SdkCountIntervalFilter.Create("full_ad", 4, "ab_ad_interval", "full_interval"), 6));
    }

    /// <summary>
    /// The filter keeps the interval 1 it has read. Falling back to the default 4 once the content
    /// is gone would make the last call refuse, because its count is only 2.
    /// </summary>
    [Fact]
    public void AnOverrideStaysOnceReadEvenIfTheContentGoesAway()
    {
        using var world = new TestWorld();
        var host = Start("{\"full_interval\":1}");
        var filter = SdkCountIntervalFilter.Create("full_ad", 4, "ab_ad_interval", "full_interval");
        Assert.Equal([1, 3, 5], Opportunities(filter, 5));

        host.AbContent.Clear();

        // Counter at 0 after the ad at 5; with interval 1 the second opportunity passes.
        Assert.False(filter.NeedShow());
        Assert.True(filter.NeedShow());
    }

    [Fact]
    public void CountsSurviveARestartAndEveryWriteIsFlushed()
    {
        var store = new MemoryKeyValueStore();
        using (var world = new TestWorld(new RuntimeOptions { Store = store }))
        {
            Start();
            var filter = SdkCountIntervalFilter.Create("full_ad", 4, "ab_ad_interval", "full_interval");
            Assert.True(filter.NeedShow());
            filter.OnShow();
            Assert.False(filter.NeedShow());
            Assert.False(filter.NeedShow());
            // Three NeedShow calls and one OnShow add up to four flushes, so the counts are on
            // disk even if the app is killed right after.
            Assert.Equal(4, store.FlushCount);
        }

        using (var world = new TestWorld(new RuntimeOptions { Store = store }))
        {
            Start();
            var filter = SdkCountIntervalFilter.Create("full_ad", 4, "ab_ad_interval", "full_interval");
            // The first world left the counter at 2. The three opportunities here count 3, 4 and
            // 5, and 5 > 4 passes. The ad then raises full_adfirst from 1 to 2 and resets full_ad
            // to 0.
            Assert.Equal([3], Opportunities(filter, 3));
            Assert.Equal(2, store.GetInt("full_adfirst"));
            Assert.Equal(0, store.GetInt("full_ad"));
        }
    }

    [Fact]
    public void ADamagedCounterDoesNotWrapAround()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("full_ad", int.MaxValue);
        // Marks an ad as already shown, so the pass below comes from the counter and not from the
        // free first opportunity. Adding 1 to int.MaxValue would wrap to a negative number and
        // block ads for a very long time.
        store.SetInt("full_adfirst", 1);
        using var world = new TestWorld(new RuntimeOptions { Store = store });
        Start();

        Assert.True(SdkCountIntervalFilter.Create("full_ad", 4, "ab_ad_interval", "full_interval").NeedShow());
        Assert.Equal(int.MaxValue, store.GetInt("full_ad"));
    }

    /// <summary>
    /// With no stored time the filter passes. OnShow then stores Unix milliseconds as
    /// culture-independent text, and the 180 seconds are compared as 180000 milliseconds: 179999 is
    /// refused, exactly 180000 passes.
    /// </summary>
    [Fact]
    public void TheTimeFilterPassesWithoutAStoredTimeThenWaitsTheInterval()
    {
        var clock = new ManualClock(s_Start);
        var store = new MemoryKeyValueStore();
        using var world = new TestWorld(new RuntimeOptions { Clock = clock, Store = store });
        Start();
        var filter = SdkTimeIntervalFilter.Create("full_ad", 180, "ab_ad_interval", "full_time");

        Assert.True(filter.NeedShow());
        filter.OnShow();
        Assert.Equal(s_Start.ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString("full_adtime"));
        Assert.Equal(1, store.FlushCount);

        clock.Advance(TimeSpan.FromMilliseconds(179_999));
        Assert.False(filter.NeedShow());
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(filter.NeedShow());
        Assert.Contains("SdkManager_Game--NeedShow：-key:full_adtime--已经intervalTime:180000--interval:180000", world.Lines);
    }

    /// <summary>
    /// The stored time is now 300 seconds ahead. A plain signed comparison would see -300000 &lt;
    /// 180000 and hold ads back until the clock caught up.
    /// </summary>
    [Fact]
    public void AClockSetBackwardsCountsAsElapsedTime()
    {
        var clock = new ManualClock(s_Start);
        using var world = new TestWorld(new RuntimeOptions { Clock = clock });
        Start();
        var filter = SdkTimeIntervalFilter.Create("full_ad", 180, "ab_ad_interval", "full_time");
        filter.OnShow();

        clock.Advance(TimeSpan.FromMinutes(-5));

        Assert.True(filter.NeedShow());
    }

    /// <summary>
    /// Covers text that is no number and both ends of the long range. Subtracting long.MinValue
    /// from the current time overflows, and long.MaxValue lies far in the future; an ad must still
    /// pass in each case.
    /// </summary>
    [Theory]
    [InlineData("garbage", true)]
    [InlineData("-9223372036854775808", true)]
    [InlineData("9223372036854775807", true)]
    public void ADamagedStoredTimeNeitherFailsNorBlocksAds(string stored, bool passes)
    {
        var store = new MemoryKeyValueStore();
        store.SetString("full_adtime", stored);
        using var world = new TestWorld(new RuntimeOptions { Clock = new ManualClock(s_Start), Store = store });
        Start();

        Assert.Equal(passes, SdkTimeIntervalFilter.Create("full_ad", 180, "ab_ad_interval", "full_time").NeedShow());
    }

    /// <summary>
    /// In 32-bit arithmetic 2147483647 * 1000 wraps to -1000, and zero elapsed milliseconds would
    /// then count as enough. The interval has to be computed in a wider type.
    /// </summary>
    [Fact]
    public void AHugeTimeOverrideDoesNotOverflowIntoPassing()
    {
        using var world = new TestWorld(new RuntimeOptions { Clock = new ManualClock(s_Start) });
        Start("{\"full_time\":2147483647}");
        var filter = SdkTimeIntervalFilter.Create("full_ad", 180, "ab_ad_interval", "full_time");
        filter.OnShow();

        Assert.False(filter.NeedShow());
    }

    [Fact]
    public void ThePlayTimeClockAddsThePersistedBaseToTheTimeSinceLaunch()
    {
        var store = new MemoryKeyValueStore();
        store.SetFloat(SdkTimeMgr.SDK_TIME_KEY, 100f);
        using var world = new TestWorld(new RuntimeOptions { Store = store });
        Start();
        // -1 means that the stored base has not been read in this launch. It becomes 100 once the
        // play time has been asked for.
        Assert.Equal(-1f, SdkTimeMgr.recordTime);

        world.Host.Frames(30, 0.1f);

        Assert.Equal(103f, SdkTimeMgr.GetGameTime(), 0.01f);
        Assert.Equal(100f, SdkTimeMgr.recordTime);
    }

    [Fact]
    public void PausingStoresTheBasePlusThisLaunchAndTheNextLaunchCountsOnFromIt()
    {
        var store = new MemoryKeyValueStore();
        using (var world = new TestWorld(new RuntimeOptions { Store = store }))
        {
            Start();
            world.Host.Frames(20, 0.1f);
            SdkTimeMgr.OnPause();
            Assert.Equal(2f, store.GetFloat(SdkTimeMgr.SDK_TIME_KEY), 0.01f);
            Assert.Equal(1, store.FlushCount);

            world.Host.Frames(10, 0.1f);
            // The second pause stores 0 + 3 seconds, not 2 + 3. The base in recordTime stays at
            // its launch value, so repeated pauses do not count the same seconds twice.
            SdkTimeMgr.OnPause();
            Assert.Equal(3f, store.GetFloat(SdkTimeMgr.SDK_TIME_KEY), 0.01f);
            Assert.Equal(0f, SdkTimeMgr.recordTime);
        }

        using (var world = new TestWorld(new RuntimeOptions { Store = store }))
        {
            Start();
            world.Host.Frames(10, 0.1f);
            Assert.Equal(4f, SdkTimeMgr.GetGameTime(), 0.01f);
        }
    }

    /// <summary>
    /// NaN would spread through each later addition and be stored again at the next pause, so it is
    /// replaced by 0.
    /// </summary>
    [Fact]
    public void ADamagedPlayTimeBaseStartsFromZero()
    {
        var store = new MemoryKeyValueStore();
        store.SetFloat(SdkTimeMgr.SDK_TIME_KEY, float.NaN);
        using var world = new TestWorld(new RuntimeOptions { Store = store });
        Start();

        Assert.Equal(0f, SdkTimeMgr.GetGameTime());
    }

    /// <summary>
    /// Time is measured from the last accepted tap. The tap after 0.9 seconds is refused without
    /// restarting the wait, so two more frames, 1.1 seconds after the accepted tap, are enough.
    /// </summary>
    [Fact]
    public void TheDebounceRefusesTheFirstSecondAndASecondTapWithinASecond()
    {
        using var world = new TestWorld();
        Start();

        Assert.False(QuickUtils.IsValid());
        world.Host.Frames(11, 0.1f);
        Assert.True(QuickUtils.IsValid());
        Assert.False(QuickUtils.IsValid());
        world.Host.Frames(9, 0.1f);
        Assert.False(QuickUtils.IsValid());
        world.Host.Frames(2, 0.1f);
        Assert.True(QuickUtils.IsValid());
    }
}
