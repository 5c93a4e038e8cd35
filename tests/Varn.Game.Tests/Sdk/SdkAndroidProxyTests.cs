/*
 * Drives the game's SDK facade against a Java host in a real JVM, and tests the Loom queue that
 * carries callbacks to the main thread. Each bridge test creates a Run, which connects host, proxy
 * and world, then pumps frames, because host callbacks arrive on other threads and take effect
 * only when a frame drains the queue. Assertions on results therefore follow a wait or a settling
 * period. LoomTests checks the queue's order and its worker limit without Java. Both classes sit
 * in one collection because they share process-wide state such as SdkMgr and Loom.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Sdk;
using Sdk.imp;
using Varn.Engine;
using Varn.Engine.Java;

namespace Varn.Game.Tests.Sdk;

/// <summary>The game against the Java host SDK through the real JVM: calls by name, callbacks from host threads.</summary>
[Collection(WorldCollection.Name)]
public sealed class SdkAndroidProxyTests
{
    private sealed class Run : IDisposable
    {
        public Run()
        {
            // Comes first because it can skip the test, and at this point there is no world to
            // clean up.
            Host = JavaHostFixture.Require();
            Proxy = SdkAndroidProxy.create();
            World = new GameWorld(initSdk: false);
            // As at start-up: the queue exists before the host can call back.
            Loom.Initialize();
            // The world was built with initSdk false, so this call binds the Java proxy as the
            // facade's SDK.
            SdkMgr.Instance.OnGameInit(Proxy);
            MainThread = Environment.CurrentManagedThreadId;
            // Taking the calls empties the host's record, so later exact comparisons see only what
            // the test itself caused.
            Host.CallStatic<string>("takeCalls");
        }

        public JavaClass Host { get; }

        public SdkAndroidProxy Proxy { get; }

        public GameWorld World { get; }

        public int MainThread { get; }

        /// <summary>Frames until the state holds; the host answers in its own time.</summary>
        public void WaitFor(Func<bool> condition)
        {
            var clock = Stopwatch.StartNew();
            while (!condition())
            {
                // Checked on each pass, so a silent host fails the test after 30 seconds instead
                // of hanging it.
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the host did not answer in time");
                World.Host.Frame();
                Thread.Sleep(1);
            }
        }

        /// <summary>Lets every callback of the host arrive and run, for tests that check that something did not happen.</summary>
        public void Settle()
        {
            var quiet = 0;
            var clock = Stopwatch.StartNew();
            while (quiet < 20 && clock.Elapsed < TimeSpan.FromSeconds(30))
            {
                Thread.Sleep(5);
                // Read before the frame drains the queue, so a callback that has just arrived
                // resets the count. Leaving the loop normally takes 20 empty polls in a row, at
                // least 100 ms of silence; the 30 second limit ends it without failing.
                quiet = Loom.Current.PendingCount == 0 ? quiet + 1 : 0;
                World.Host.Frame();
            }
        }

        /// <summary>
        /// Each read consumes the record: a second call returns only what the host was asked since
        /// the first. An empty record gives an empty array.
        /// </summary>
        public string[] Calls() => Host.CallStatic<string>("takeCalls").Split('\n', StringSplitOptions.RemoveEmptyEntries);

        public void Dispose()
        {
            World.Dispose();
            Host.CallStatic("reset");
        }
    }

    [Fact]
    public void ARewardedShowPaysOnTheMainThreadAfterTheHostsRewardAndTellsTheListenersInTheHostsOrder()
    {
        using var run = new Run();
        var steps = new List<(string Step, int Thread)>();
        SdkMgr.Instance.AddAdRewardListener(1403, () => steps.Add(("listener reward", Environment.CurrentManagedThreadId)));
        SdkMgr.Instance.AddAdCloseListener(1403, () => steps.Add(("listener close", Environment.CurrentManagedThreadId)));
        var bean = new SdkStaticsBean.Builder().SetEbk1("ji_2").Build();

        Assert.True(SdkMgr.Instance.ShowRewardAd(1403, bean, () => steps.Add(("reward", Environment.CurrentManagedThreadId))));
        // Nothing may run inside the show call itself; the three steps need frames, which WaitFor
        // supplies.
        Assert.Empty(steps);
        run.WaitFor(() => steps.Count == 3);

        Assert.Equal(["reward", "listener reward", "listener close"], steps.Select(s => s.Step));
        Assert.All(steps, s => Assert.Equal(run.MainThread, s.Thread));
        // The host receives the bean flattened to text after the position: the value ji_2 set as
        // Ebk1 arrives as "ext_key1,ji_2#".
        Assert.Contains("ShowRewardAd 1403 ext_key1,ji_2#", run.Calls());
    }

    /// <summary>
    /// Each name selects a case in the switch below and also decides the expected counts, so a new
    /// name needs both.
    /// </summary>
    public static TheoryData<string> LostShows => ["second show rebinds", "closed early", "failed", "other position", "no cached ad"];

    [Theory]
    [MemberData(nameof(LostShows))]
    public void ACallbackRunsOnlyForItsOwnPositionAndShowAndNeverTwice(string scenario)
    {
        using var run = new Run();
        var first = 0;
        var second = 0;
        switch (scenario)
        {
            case "second show rebinds":
                // The delay keeps the first show unanswered while the second is made at the same
                // position. The second show takes over the callback, so only its reward may be
                // counted.
                run.Host.CallStatic("setDelayMillis", 100);
                SdkMgr.Instance.ShowRewardAd(1403, null, () => first++);
                SdkMgr.Instance.ShowRewardAd(1403, null, () => second++);
                run.WaitFor(() => second > 0);
                break;
            case "closed early":
                run.Host.CallStatic("setSkipReward", true);
                SdkMgr.Instance.ShowRewardAd(1403, null, () => first++);
                break;
            case "failed":
                run.Host.CallStatic("setFailShows", true);
                // A show that the host reports as failed returns false and must leave its reward
                // unpaid.
                Assert.False(SdkMgr.Instance.ShowRewardAd(1403, null, () => first++));
                break;
            case "other position":
                // The host answers under 1404 although 1403 was shown, so the callback must drop
                // the answer because the position does not match.
                run.Host.CallStatic("setCallbackPosition", 1404);
                SdkMgr.Instance.ShowRewardAd(1403, null, () => first++);
                break;
            case "no cached ad":
                run.Host.CallStatic("setCacheByDefault", false);
                // The host is still asked to show, and its answer is the game's answer.
                Assert.True(SdkMgr.Instance.ShowAd(1409, null, () => first++));
                // The cache is queried before the show. The trailing space is where the text of a
                // bean would stand; here the bean is null.
                Assert.Equal(["HadCache 1409", "ShowAd 1409 "], run.Calls());
                break;
        }

        run.Settle();
        // Whatever the host says afterwards for that show pays nothing more.
        var callback = run.Proxy._adCallbacks[scenario == "no cached ad" ? 1409 : 1403];
        // Except in the mismatch case, the late calls carry the position the callback itself
        // holds. A position check alone therefore cannot reject them; the callback must know that
        // its show is over.
        var late = scenario == "other position" ? 1404 : callback._position;
        callback.Invoke("OnRewarded", [late]);
        callback.Invoke("OnAdClosed", [late]);
        run.Settle();

        Assert.Equal(0, first);
        Assert.Equal(scenario == "second show rebinds" ? 1 : 0, second);
        // Callbacks are kept per position and reused, so even two shows at 1403 leave one entry.
        Assert.Single(run.Proxy._adCallbacks);
    }

    [Fact]
    public void AbContentNetworkTimeAndShareSwitchesArriveFromTheHost()
    {
        using var run = new Run();
        var file = Path.Combine(Path.GetTempPath(), "varn-ab-" + Guid.NewGuid().ToString("N") + ".json");
        // The comma inside the note checks that a section is cut out as whole JSON and not split
        // at commas.
        File.WriteAllText(file, """{ "eid": {"eid_switch": 1}, "audit_mode": {"audit_mode": 0, "note": "a, b"} }""");
        try
        {
            run.Host.CallStatic("setAbFile", file);
            var heard = new List<string>();
            SdkMgr.Instance.AddAbListener("eid", () => heard.Add("eid"));
            SdkMgr.Instance.AddNtpListener(() => heard.Add("ntp"));
            run.WaitFor(() => heard.Contains("eid"));

            Assert.Equal("""{"eid_switch": 1}""", SdkMgr.Instance.GetAbContent("eid"));
            Assert.Equal("""{"audit_mode": 0, "note": "a, b"}""", SdkMgr.Instance.GetAbContent("audit_mode"));
            // A section the file does not name reads as an empty string, not null.
            Assert.Equal("", SdkMgr.Instance.GetAbContent("real_reward"));
            Assert.True(SdkMgr.Instance.HadInitNtpTime());

            var presenter = ShareInvitePresenter.instance;
            presenter.CheckInit();
            presenter.SetShareAppSwitch(true);
            // Recording starts before the host is told to send, otherwise the events could pass
            // unheard.
            var events = EventRecorder.ListenTo(EventKey.ShareSwitchChange, EventKey.ShareRewardAnim);
            run.Host.CallStatic("shareSwitch", true, false, 1, 2.5);
            run.WaitFor(() => events.Count(EventKey.ShareSwitchChange) == 1);
            run.Host.CallStatic("shareReward", 1, 0.5);
            run.WaitFor(() => events.Count(EventKey.ShareRewardAnim) == 1);

            Assert.True(presenter.ShowEnter);
            // The 2.5 sent with the share switch is shown as "$2.5", and the later reward of 0.5
            // leaves it unchanged.
            Assert.Equal("$2.5", presenter.ShowTargetRewardVal);
            Assert.Contains("CheckShare", run.Calls());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void AHostThatThrowsIsLoggedAndTheGameGoesOnWithTheDefault()
    {
        using var run = new Run();
        // Makes the named host method throw. The facade has to catch the Java exception, write one
        // error line naming the call and return an empty string.
        run.Host.CallStatic("setThrowing", "GetEmail");

        Assert.Equal("", SdkMgr.Instance.GetEmail());
        Assert.Single(run.World.Lines(LogLevel.Error, "SdkManager_Game: host call GetEmail failed: com.lumvo.SdkCenter.GetEmail: java.lang.IllegalStateException"));

        // An empty name ends the throwing, so the next call shows that the same proxy still works
        // after a failure.
        run.Host.CallStatic("setThrowing", "");
        Assert.Equal("support@varn-drop.example", SdkMgr.Instance.GetEmail());
    }

    /// <summary>
    /// Receives texts of the form "thread:sequence" on Java threads and checks them on the main
    /// thread. The counters need no locks because they change only inside queued actions, and
    /// OffMain reveals any action that ran elsewhere.
    /// </summary>
    private sealed class BurstCounter : IJavaInterface
    {
        /// <summary>
        /// The sequence number expected next from each Java thread; its eight slots match the eight
        /// threads of the burst.
        /// </summary>
        public int[] Next { get; } = new int[8];

        public int OutOfOrder;
        public int OffMain;
        public int Ran;
        public int MainThread;

        public object? Invoke(string method, object?[] args)
        {
            var text = (string)args[0]!;
            var colon = text.IndexOf(':', StringComparison.Ordinal);
            var thread = int.Parse(text.AsSpan(0, colon), System.Globalization.CultureInfo.InvariantCulture);
            var sequence = int.Parse(text.AsSpan(colon + 1), System.Globalization.CultureInfo.InvariantCulture);
            // Parsing happens on the calling Java thread, and only the check is queued. For
            // "3:41", Next[3] must be 41 and then becomes 42.
            Loom.QueueOnMainThread(() =>
            {
                if (Environment.CurrentManagedThreadId != MainThread)
                {
                    OffMain++;
                }

                if (Next[thread] != sequence)
                {
                    OutOfOrder++;
                }

                // Continues from the received number, so one gap counts once: after 5, a 7 is out
                // of order, but the following 8 is not.
                Next[thread] = sequence + 1;
                Ran++;
            });
            return null;
        }
    }

    [Fact]
    public void AMillionCallbacksFromEightJavaThreadsEachRunOnceOnTheMainThreadInOrderAndLeakNoReference()
    {
        using var run = new Run();
        const int PerThread = 125_000;
        var counter = new BurstCounter { MainThread = run.MainThread };
        // Taken before the proxy exists, so the count must return to this value once the using
        // block has disposed it.
        var references = JavaObject.LiveReferences;
        using (var callback = JavaProxy.Implement(SdkAndroidProxy.AbCallbackInterface, counter))
        {
            run.Host.CallStatic("burst", callback, 8, PerThread);
            // All 1,000,000 calls are already queued when burst returns, and none has run because
            // no frame has passed. The single frame below must drain them all.
            Assert.Equal(8 * PerThread, Loom.Current.PendingCount);
            run.World.Host.Frame();
        }

        Assert.Equal(8 * PerThread, counter.Ran);
        Assert.Equal(0, counter.OutOfOrder);
        Assert.Equal(0, counter.OffMain);
        // Sequences start at 0, so a complete thread ends with 124,999 received and 125,000
        // expected next.
        Assert.All(counter.Next, n => Assert.Equal(PerThread, n));
        Assert.Equal(references, JavaObject.LiveReferences);
    }
}

[Collection(WorldCollection.Name)]
public sealed class LoomTests
{
    [Fact]
    public void QueuedActionsRunOnTheNextFrameOnTheMainThreadInOrderAndDelayedOnesWaitForTheirTime()
    {
        using var world = new GameWorld();
        var main = Environment.CurrentManagedThreadId;
        var order = new ConcurrentQueue<(string Name, int Thread)>();
        Loom.Initialize();

        var producer = new Thread(() =>
        {
            Loom.QueueOnMainThread(() => order.Enqueue(("a", Environment.CurrentManagedThreadId)));
            Loom.QueueOnMainThread(() => order.Enqueue(("late", Environment.CurrentManagedThreadId)), 0.5f);
            Loom.QueueOnMainThread(() =>
            {
                order.Enqueue(("b", Environment.CurrentManagedThreadId));
                Loom.QueueOnMainThread(() => order.Enqueue(("queued while running", Environment.CurrentManagedThreadId)));
            });
        });
        producer.Start();
        // Joining the producer fixes the order: its actions are queued before "c", which comes
        // from the main thread.
        producer.Join();
        Loom.QueueOnMainThread(() => order.Enqueue(("c", Environment.CurrentManagedThreadId)), 0f);
        Assert.Empty(order);

        // A delay of 0 counts as no delay, so "c" runs in this frame. The action queued by "b"
        // while the queue is being drained waits for the next one.
        world.Host.Frame();
        Assert.Equal(["a", "b", "c"], order.Select(o => o.Name));
        world.Host.Frame();
        Assert.Equal("queued while running", order.Last().Name);
        world.Host.Frames(40);

        Assert.Equal("late", order.Last().Name);
        Assert.All(order, o => Assert.Equal(main, o.Thread));
    }

    [Fact]
    public void RunAsyncNeverRunsMoreThanEightWorkersEvenInABurstFromManyThreads()
    {
        using var world = new GameWorld();
        Loom.Initialize();
        var running = 0;
        var most = 0;
        var done = 0;
        using var release = new ManualResetEventSlim(false);
        void Work()
        {
            var now = Interlocked.Increment(ref running);
            InterlockedMax(ref most, now);
            // The event stays unset, so each worker holds its place for 20 ms and the burst has
            // time to overlap.
            release.Wait(TimeSpan.FromMilliseconds(20));
            Interlocked.Decrement(ref running);
            Interlocked.Increment(ref done);
            // The counts are settled before the throw, so failing workers are still counted as
            // done. With at most eight running, this hits a worker that started as the seventh.
            if (now % 7 == 0)
            {
                throw new InvalidOperationException("a worker that fails still gives its place back");
            }
        }

        var callers = Enumerable.Range(0, 16).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 10; i++)
            {
                Loom.RunAsync(Work);
            }
        })).ToArray();
        foreach (var caller in callers)
        {
            caller.Start();
        }

        foreach (var caller in callers)
        {
            caller.Join();
        }

        // 16 callers with 10 jobs each make 160. A worker counts itself done before Loom takes its
        // place back, so numThreads must reach 0 as well.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref done) == 160 && Loom.numThreads == 0, TimeSpan.FromSeconds(60)));
        Assert.InRange(most, 1, Loom.maxThreads);
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        // Retries when another thread changed the target in between. With target 3 and value 5, a
        // rival's 4 leads to another attempt, while a rival's 6 ends the loop and stays.
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }
}
