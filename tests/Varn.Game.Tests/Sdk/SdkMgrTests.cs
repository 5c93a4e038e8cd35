/*
 * Drives the SdkMgr singleton in two settings: off the phone, where no host is passed and the
 * facade answers for itself, and with a FakeHostSdk that records the calls it receives. A test
 * opens a TestWorld first, then starts the facade, acts on it and reads the outcome from
 * host.Calls, from world.Lines or from a list its callbacks append to. Listener tests check
 * registration, order and removal. The last group feeds JSON to the host's AbContent and checks
 * how GetAB turns a field into a typed value or the caller's default.
 */
using Sdk;
using Varn.Engine;
using Varn.Game.Tests.Config;

namespace Varn.Game.Tests.Sdk;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which these tests need because
/// SdkMgr.Instance and DebugUtils.IsLog are shared by the whole process.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SdkMgrTests
{
    /// <summary>
    /// Passing the host to OnGameInit is itself recorded, so a test that compares the whole of
    /// host.Calls finds "OnGameInit" first.
    /// </summary>
    private static FakeHostSdk StartWithHost(bool logSwitch = true)
    {
        var host = new FakeHostSdk { LogSwitch = logSwitch };
        SdkMgr.Instance.OnGameInit(host);
        return host;
    }

    [Fact]
    public void OffThePhoneRewardedAdsAreGrantedAtOnceAndInterstitialsReportNotShown()
    {
        using var world = new TestWorld();
        var sdk = SdkMgr.Instance;
        sdk.OnGameInit();
        var events = new List<string>();

        // The callback and the return value go into one list, so the order "reward", "returned
        // True" proves that the reward is granted inside the call, before it returns.
        var rewarded = sdk.ShowRewardAd(1404, null, () => events.Add("reward"));
        events.Add($"returned {rewarded}");
        // An interstitial that was not shown returns false but still runs its close callback, so a
        // caller that waits for the close can go on.
        var shown = sdk.ShowAd(1409, null, () => events.Add("closed"));
        sdk.Load2ShowRewardAd(1403, null, () => events.Add("reward 2"));
        var open = sdk.ShowOpenAd(1003, null, () => events.Add("open closed"));

        Assert.Equal(["reward", "returned True", "closed", "reward 2", "open closed"], events);
        Assert.False(shown);
        Assert.False(open);
        Assert.True(sdk.HadCache(1404));
        Assert.True(sdk.NeedLog());
    }

    [Fact]
    public void OffThePhoneThePrizeModuleIsOnAndNetworkTimeIsTheDeviceClock()
    {
        // A clock that moves only when told allows an exact comparison; with a running clock the
        // two reads could differ by a millisecond.
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 23, 8, 30, 0, TimeSpan.Zero));
        using var world = new TestWorld(new RuntimeOptions { Clock = clock });
        var sdk = SdkMgr.Instance;
        sdk.OnGameInit();

        var content = sdk.GetAbContent("real_reward");
        Assert.Equal("{\"lucky_gift_switch\":1,\"lucky_gift_open\":3}", content);
        Assert.Equal(43, content.Length);
        // The default of -1 differs from the stored 3, so a field that was not found could not
        // pass for one that was.
        Assert.Equal(3, sdk.GetAB("real_reward", "lucky_gift_open", -1));
        Assert.Equal("", sdk.GetAbContent("ab_ad_interval"));
        Assert.Equal(50, sdk.GetAB("ab_ad_interval", "buy_ball_limit", 50));

        Assert.True(sdk.HadInitNtpTime());
        Assert.Equal(clock.UtcNowMilliseconds, sdk.GetCurrentNtpTime());
        // Moving the clock after the first read shows that the time is fetched at each call and
        // not kept from start-up.
        clock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(clock.UtcNowMilliseconds, sdk.GetCurrentNtpTime());

        Assert.False(sdk.IsUpdateUser());
        Assert.True(sdk.IsLoadingReady());
        Assert.Equal(0, sdk.GetNotchScreen());
        Assert.Equal("", sdk.GetBuglyId());
        Assert.EndsWith(".example", sdk.GetEmail(), StringComparison.Ordinal);
    }

    [Fact]
    public void TheFacadeStartsItselfWhenUsedBeforeStartUp()
    {
        using var world = new TestWorld();

        // OnGameInit has not been called here, and the reward callback is null; the call must
        // still succeed and leave only a log line behind.
        Assert.True(SdkMgr.Instance.ShowRewardAd(1404, null, null));
        Assert.Contains(world.Lines, l => l.Contains("used before OnGameInit", StringComparison.Ordinal));
        Assert.True(SdkMgr.Instance.NeedLog());
    }

    [Fact]
    public void OperationsWriteTheirDebugLineWhileTheLogSwitchIsOn()
    {
        using var world = new TestWorld();
        var host = StartWithHost();
        var sdk = SdkMgr.Instance;
        // Drops what start-up logged, so that the list compared below begins with the first
        // operation.
        world.Lines.Clear();
        // The bean is logged as field name, comma, value and a closing hash, hence
        // "ext_key1,ji_2#" further down.
        var bean = new SdkStaticsBean.Builder().SetEbk1("ji_2").Build();

        sdk.LoadAd(1409);
        sdk.Load2ShowRewardAd(1404, bean, null);
        sdk.Load2ShowRewardAd(1403, null, null);
        sdk.AddAbListener("eid", () => { });
        sdk.RemoveAbListener("eid", () => { });
        sdk.Statics512("get_slot", "3", null, null);
        sdk.Jump2GpMark();
        sdk.GetEmail();

        // The lines are compared literally and in order, odd spellings included. Each
        // Load2ShowRewardAd gives two lines, the bean first and then the position, and a null bean
        // is written as "null". GetEmail is called last and adds no line.
        Assert.Equal(
        [
            "SdkManager_Game--LoadAd,1409",
            "SdkManager_Game--Load2ShowRewsardAd--staticsBean==ext_key1,ji_2#",
            "SdkManager_Game--Load2ShowRewardAd,1404",
            "SdkManager_Game--Load2ShowRewsardAd--staticsBean==null",
            "SdkManager_Game--Load2ShowRewardAd,1403",
            "SdkManager_Game--AddAbListener:eid",
            "SdkManager_Game--RemoveAbListener:eid",
            "SdkManager_Game--Statics512,get_slot",
            "SdkManager_Game--Jump2GpMark",
        ], world.Lines.Where(l => l.StartsWith("SdkManager_Game--", StringComparison.Ordinal)));
        // The first value argument travels as eb_key1, and the null arguments after it leave no
        // trace in the recorded call.
        Assert.Contains("Statics512 get_slot eb_key1,3#", host.Calls);
    }

    [Fact]
    public void WithTheLogSwitchOffNothingIsWritten()
    {
        using var world = new TestWorld();
        StartWithHost(logSwitch: false);
        world.Lines.Clear();

        SdkMgr.Instance.LoadAd(1409);
        // Logs directly as well, so the switch is tested in the logger itself and not only by way
        // of a facade method.
        DebugUtils.Log("SdkManager_Game--anything");

        Assert.False(DebugUtils.IsLog);
        Assert.DoesNotContain(world.Lines, l => l.StartsWith("SdkManager_Game--", StringComparison.Ordinal));
    }

    [Fact]
    public void ANetworkTimeListenerRunsAtOnceWhenTheTimeIsKnown()
    {
        using var world = new TestWorld();
        var host = StartWithHost();
        // Set after start-up, so the facade has to look at the host's present state when the
        // listener is added.
        host.NtpKnown = true;
        var runs = 0;

        SdkMgr.Instance.AddNtpListener(() => runs++);

        Assert.Equal(1, runs);
        // With the time already known there is nothing to wait for, so the host must not be asked
        // to call back.
        Assert.DoesNotContain("AddNtpListener", host.Calls);
    }

    [Fact]
    public void ListenersWaitingForNetworkTimeShareOneRegistrationAndRunInOrder()
    {
        using var world = new TestWorld();
        var host = StartWithHost();
        var order = new List<string>();
        Action first = () => order.Add("first");
        Action second = () => order.Add("second");

        SdkMgr.Instance.AddNtpListener(first);
        SdkMgr.Instance.AddNtpListener(second);
        // Adding the same delegate twice changes nothing: it keeps its first place and runs once,
        // giving "first", "second".
        SdkMgr.Instance.AddNtpListener(first);
        host.DeliverNtp();

        Assert.Single(host.Calls, "AddNtpListener");
        Assert.Equal(["first", "second"], order);
    }

    [Fact]
    public void ARemovedNetworkTimeListenerDoesNotRun()
    {
        using var world = new TestWorld();
        var host = StartWithHost();
        var runs = 0;
        // Held in a variable so that adding and removing receive the same delegate; a second
        // lambda with the same body would not count on being equal to it.
        Action listener = () => runs++;

        SdkMgr.Instance.AddNtpListener(listener);
        SdkMgr.Instance.RemoveNtpListener(listener);
        host.DeliverNtp();

        Assert.Equal(0, runs);
    }

    [Fact]
    public void AdListenersRegisterWithTheHostOncePerMapAndPosition()
    {
        using var world = new TestWorld();
        var host = StartWithHost();
        var sdk = SdkMgr.Instance;
        var order = new List<string>();
        Action a = () => order.Add("a");
        Action b = () => order.Add("b");

        // Registration is counted per kind of listener and position: reward 1404, close 1404 and
        // reward 1403 make three host calls, while b and the repeated a on reward 1404 add none.
        sdk.AddAdRewardListener(1404, a);
        sdk.AddAdRewardListener(1404, b);
        sdk.AddAdRewardListener(1404, a);
        sdk.AddAdCloseListener(1404, a);
        sdk.AddAdRewardListener(1403, a);
        // The first post runs a and b. After a is removed the second runs only b, so the list ends
        // as a, b, b.
        sdk.PostAdRewardListener(1404);
        sdk.RemoveAdRewardListener(1404, a);
        sdk.PostAdRewardListener(1404);
        // Posting to a position without listeners of that kind, or removing from one that was
        // never used, must do nothing and not throw.
        sdk.PostAdFailListener(1404);
        sdk.PostAdShowListener(1404);
        sdk.RemoveAdClickListener(9999, a);

        Assert.Equal(["AddAdListener 1404", "AddAdListener 1404", "AddAdListener 1403"], host.Calls.Where(c => c.StartsWith("AddAdListener", StringComparison.Ordinal)));
        Assert.Equal(["a", "b", "b"], order);
    }

    [Fact]
    public void AListenerThatRemovesItselfWhileRunningDoesNotStopTheOthers()
    {
        using var world = new TestWorld();
        StartWithHost();
        var sdk = SdkMgr.Instance;
        var order = new List<string>();
        // Declared before it is assigned because the lambda has to name itself in order to remove
        // itself.
        Action? once = null;
        once = () =>
        {
            order.Add("once");
            sdk.RemoveAdCloseListener(1409, once!);
        };

        sdk.AddAdCloseListener(1409, once);
        sdk.AddAdCloseListener(1409, () => order.Add("always"));
        // The first post changes the listener list while it is being run; "always" must still get
        // its turn. The second post finds only "always", which gives three entries in all.
        sdk.PostAdCloseListener(1409);
        sdk.PostAdCloseListener(1409);

        Assert.Equal(["once", "always", "always"], order);
    }

    [Fact]
    public void AbListenersRegisterOnceAndRunInOrderWhenContentArrives()
    {
        using var world = new TestWorld();
        var host = StartWithHost();
        var sdk = SdkMgr.Instance;
        var order = new List<string>();
        Action a = () => order.Add("a");
        Action b = () => order.Add("b");

        sdk.AddAbListener("eid", a);
        sdk.AddAbListener("eid", b);
        sdk.AddAbListener("eid", a);
        // Runs a and b; once a is gone the later post runs b alone. The key "never" has no
        // listeners, so removing from it and posting to it are harmless.
        sdk.PostAbListener("eid");
        sdk.RemoveAbListener("eid", a);
        sdk.RemoveAbListener("never", a);
        sdk.PostAbListener("eid");
        sdk.PostAbListener("never");

        Assert.Single(host.Calls, "AddAbListener eid");
        Assert.Equal(["a", "b", "b"], order);
    }

    [Fact]
    public void PassThroughOperationsReachTheHost()
    {
        using var world = new TestWorld();
        var host = StartWithHost();
        var sdk = SdkMgr.Instance;

        sdk.OnGameEnter();
        sdk.SetShareListener();
        sdk.EnterShare(1);
        // The null value is left out, "7" goes under eb_key2, and the dictionary's pair follows in
        // the same name, comma, value, hash form.
        sdk.Statics513("level_up", null, "7", new Dictionary<string, string> { ["ad"] = "3" });

        Assert.Equal(["OnGameInit", "OnGameEnter", "SetShareListener none", "EnterShare 1", "Statics513 level_up eb_key2,7#ad,3#"], host.Calls);
        // These answers come from the host; without one the notch is 0 and IsUpdateUser is false,
        // so a facade that ignored its host would fail here.
        Assert.Equal((12, 3, true, "bugly"), (sdk.GetNotchScreen(), sdk.GetAdTimes(), sdk.IsUpdateUser(), sdk.GetBuglyId()));
    }

    /// <summary>
    /// Each row pairs a content with the result expected when the default is 7. Broken JSON, a root
    /// that is not an object, and a missing, null or empty field give 7. A number or numeric string
    /// counts when it is whole and fits an int: 15.0 and 1.5e1 give 15, but 15.5 does not.
    /// 2147483648 is one above int.MaxValue and must give the default, not wrap round.
    /// </summary>
    public static TheoryData<string?, int> AbContents() => new()
    {
        { null, 7 },
        { "", 7 },
        { "not json at all", 7 },
        { "{\"fill_cd\":15", 7 },
        { "[{\"fill_cd\":15}]", 7 },
        { "15", 7 },
        { "null", 7 },
        { "{\"other\":15}", 7 },
        { "{\"fill_cd\":null}", 7 },
        { "{\"fill_cd\":\"\"}", 7 },
        { "{\"fill_cd\":15}", 15 },
        { "{\"fill_cd\":\"15\"}", 15 },
        { "{\"fill_cd\":\" -15 \"}", -15 },
        { "{\"fill_cd\":15.0}", 15 },
        { "{\"fill_cd\":1.5e1}", 15 },
        { "{\"fill_cd\":15.5}", 7 },
        { "{\"fill_cd\":\"15.5\"}", 7 },
        { "{\"fill_cd\":2147483647}", int.MaxValue },
        { "{\"fill_cd\":2147483648}", 7 },
        { "{\"fill_cd\":-2147483649}", 7 },
        { "{\"fill_cd\":1e400}", 7 },
        { "{\"fill_cd\":\"99999999999\"}", 7 },
        { "{\"fill_cd\":true}", 7 },
        { "{\"fill_cd\":[15]}", 7 },
        { "{\"fill_cd\":{\"v\":15}}", 7 },
        { "{\"fill_cd\":\"fifteen\"}", 7 },
    };

    [Theory]
    [MemberData(nameof(AbContents))]
    public void AnAbFieldIsItsIntegerValueOrTheDefault(string? content, int expected)
    {
        using var world = new TestWorld();
        var host = StartWithHost();
        // The null row leaves the key out of the host's table, which tests absent content apart
        // from empty content.
        if (content is not null)
        {
            host.AbContent["ab_ad_interval"] = content;
        }

        Assert.Equal(expected, SdkMgr.Instance.GetAB("ab_ad_interval", "fill_cd", 7));
    }

    [Fact]
    public void AbValuesAreReadAtEveryUse()
    {
        using var world = new TestWorld();
        var host = StartWithHost();

        Assert.Equal(30, SdkMgr.Instance.GetAB("ab_ad_interval", "fever_cd", 30));
        host.AbContent["ab_ad_interval"] = "{\"fever_cd\":45}";
        Assert.Equal(45, SdkMgr.Instance.GetAB("ab_ad_interval", "fever_cd", 30));
    }

    [Fact]
    public void AnAbFieldReadAgainFromTheSameContentIsNotParsedAgain()
    {
        using var world = new TestWorld();
        // Logging stays off because building a log line would allocate and spoil the zero-byte
        // measurement below.
        var host = StartWithHost(logSwitch: false);
        host.AbContent["ab_ad_interval"] = "{\"fever_cd\":45,\"fill_cd\":\"12\"}";
        // These first reads do the parsing and warm up the code before allocation is measured; the
        // last one covers a field the content lacks.
        Assert.Equal(45, SdkMgr.Instance.GetAB("ab_ad_interval", "fever_cd", 30));
        Assert.Equal(12, SdkMgr.Instance.GetAB("ab_ad_interval", "fill_cd", 7));
        Assert.Equal(-1, SdkMgr.Instance.GetAB("ab_ad_interval", "add_cd", -1));

        // A hole hit reads the remote switch: the same content read again costs no parse (nor garbage).
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Alternates a field that exists with one that does not, since a missing field must not
        // cause a new parse either.
        for (var i = 0; i < 100; i++)
        {
            SdkMgr.Instance.GetAB("ab_ad_interval", "fever_cd", 30);
            SdkMgr.Instance.GetAB("ab_ad_interval", "add_cd", -1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Another default for the same missing field must come back as given, so what may be
        // remembered is that the field is absent, not the earlier -1.
        Assert.Equal(-2, SdkMgr.Instance.GetAB("ab_ad_interval", "add_cd", -2));

        // New content replaces the old as a whole: fever_cd becomes 60, and fill_cd, formerly 12,
        // falls back to its default of 7.
        host.AbContent["ab_ad_interval"] = "{\"fever_cd\":60}";
        Assert.Equal(60, SdkMgr.Instance.GetAB("ab_ad_interval", "fever_cd", 30));
        Assert.Equal(7, SdkMgr.Instance.GetAB("ab_ad_interval", "fill_cd", 7));
        // Once the content is gone the default returns; values from the last parse must not
        // linger.
        host.AbContent.Remove("ab_ad_interval");
        Assert.Equal(30, SdkMgr.Instance.GetAB("ab_ad_interval", "fever_cd", 30));
    }

    [Fact]
    public void OtherTypesConvertTheSameWay()
    {
        using var world = new TestWorld();
        var host = StartWithHost();
        // The big value is 2^53 + 1, which a double cannot hold, so reading it exactly as a long
        // shows that it takes no detour through floating point.
        host.AbContent["c"] = "{\"s\":\"text\",\"n\":12,\"f\":\"0.5\",\"b\":true,\"big\":9007199254740993}";
        var sdk = SdkMgr.Instance;

        Assert.Equal("text", sdk.GetAB("c", "s", "none"));
        Assert.Equal("12", sdk.GetAB("c", "n", "none"));
        Assert.Equal(0.5f, sdk.GetAB("c", "f", 0f));
        Assert.True(sdk.GetAB("c", "b", false));
        Assert.Equal(9007199254740993L, sdk.GetAB("c", "big", 0L));
        // A number read as a bool is true when it is not zero, as 12 is here.
        Assert.True(sdk.GetAB("c", "n", true));
    }
}
