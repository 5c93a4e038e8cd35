/*
 * Checks in which order a component gets its lifecycle callbacks, and how frame time, time scale
 * and activation steer fixed steps and coroutines. Each test opens a HeadlessHost, adds a Recorder
 * that logs its callbacks, advances frames by hand and then inspects the log. Many comparisons are
 * exact lists, so frame lengths matter: a frame long enough for a fixed step puts FixedUpdate into
 * the log.
 */
using System.Collections;
using Varn.Engine;

namespace Varn.Engine.Tests.Core;

/// <summary>
/// GameObject and Time are reached statically, without naming a host, so these tests must not
/// overlap; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class LifecycleTests
{
    /// <summary>
    /// Keeps callbacks as strings in call order, so one list comparison catches a missing, doubled
    /// or misplaced call.
    /// </summary>
    private sealed class Recorder : Component
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Runs inside Update after the entry is logged, which lets a test create or destroy
        /// objects in mid-frame.
        /// </summary>
        public Action<Recorder>? OnUpdate { get; set; }

        protected override void Awake() => Calls.Add("Awake");

        protected override void OnEnable() => Calls.Add("OnEnable");

        protected override void Start() => Calls.Add("Start");

        protected override void FixedUpdate() => Calls.Add("FixedUpdate");

        protected override void Update()
        {
            Calls.Add("Update");
            OnUpdate?.Invoke(this);
        }

        protected override void LateUpdate() => Calls.Add("LateUpdate");

        protected override void OnDisable() => Calls.Add("OnDisable");

        protected override void OnDestroy() => Calls.Add("OnDestroy");

        protected override void OnApplicationPause(bool paused) => Calls.Add($"Pause:{paused}");

        protected override void OnApplicationQuit() => Calls.Add("Quit");
    }

    [Fact]
    public void FirstFrameRunsLifecycleInOrder()
    {
        using var host = new HeadlessHost();
        var recorder = new GameObject("r").AddComponent<Recorder>();
        Assert.Equal(["Awake", "OnEnable"], recorder.Calls);

        // 0.02 s is enough for exactly one fixed step, which comes after Start and before Update.
        host.Frame(0.02f);

        Assert.Equal(["Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate"], recorder.Calls);
    }

    [Fact]
    public void ComponentAddedDuringUpdateStartsOnTheNextFrame()
    {
        using var host = new HeadlessHost();
        Recorder? added = null;
        var parent = new GameObject("p").AddComponent<Recorder>();
        parent.OnUpdate = r =>
        {
            added ??= new GameObject("late").AddComponent<Recorder>();
        };

        // Two frames of 0.001 s stay short of a fixed step, so the expected lists hold no
        // FixedUpdate.
        host.Frame(0.001f);
        Assert.NotNull(added);
        Assert.Equal(["Awake", "OnEnable"], added.Calls);

        host.Frame(0.001f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], added.Calls);
    }

    [Fact]
    public void DeactivationAndDestroyReachTheBehaviour()
    {
        using var host = new HeadlessHost();
        var obj = new GameObject("o");
        var child = new GameObject("c", obj.Transform).AddComponent<Recorder>();
        host.Frame(0.01f);
        child.Calls.Clear();

        obj.SetActive(false);
        host.Frame(0.01f);
        Assert.Equal(["OnDisable"], child.Calls);

        obj.SetActive(true);
        // Outside a frame, Destroy takes effect before it returns, and the enabled component gets
        // OnDisable ahead of OnDestroy.
        GameObject.Destroy(obj);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(["OnDisable", "OnEnable", "OnDisable", "OnDestroy"], child.Calls);
    }

    [Fact]
    public void DestroyDuringAFrameWaitsForItsEnd()
    {
        using var host = new HeadlessHost();
        var recorder = new GameObject("r").AddComponent<Recorder>();
        // The object is destroyed from Update, yet LateUpdate still runs: OnDisable and OnDestroy
        // come after the frame's other callbacks.
        recorder.OnUpdate = r => GameObject.Destroy(r.GameObject);
        host.Frame(0.01f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnDisable", "OnDestroy"], recorder.Calls);
    }

    [Fact]
    public void InactiveObjectWakesOnFirstActivation()
    {
        using var host = new HeadlessHost();
        var obj = new GameObject("o");
        obj.SetActive(false);
        var recorder = obj.AddComponent<Recorder>();
        host.Frame();
        Assert.Empty(recorder.Calls);

        obj.SetActive(true);
        host.Frame(0.001f);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate"], recorder.Calls);
    }

    /// <summary>
    /// The counts fit a step of 0.02 s: 0.05 s holds two whole steps with 0.01 s left over, and
    /// 0.01 s holds none. A third of a second would hold 16.67 steps, so 16 run for the 10 s stall.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1)]
    [InlineData(0.05f, 2)]
    [InlineData(0.01f, 0)]
    [InlineData(10f, 16)] // a long stall is capped: at most a third of a second, and the step limit
    public void FixedStepsFollowScaledTime(float frame, int expectedSteps)
    {
        using var host = new HeadlessHost();
        var recorder = new GameObject("r").AddComponent<Recorder>();
        host.Runtime.Time.MaxFixedStepsPerFrame = 16;
        host.Frame(frame);
        Assert.Equal(expectedSteps, recorder.Calls.Count(c => c == "FixedUpdate"));
    }

    [Fact]
    public void TimeScaleZeroStopsFixedStepsButNotUnscaledRoutines()
    {
        using var host = new HeadlessHost();
        var recorder = new GameObject("r").AddComponent<Recorder>();
        var scaledDone = false;
        var unscaledDone = false;
        IEnumerator Scaled()
        {
            yield return new WaitForSeconds(0.5f);
            scaledDone = true;
        }

        IEnumerator Unscaled()
        {
            yield return new WaitForSecondsRealtime(0.5f);
            unscaledDone = true;
        }

        host.Frame();
        recorder.StartCoroutine(Scaled());
        recorder.StartCoroutine(Unscaled());
        recorder.Calls.Clear();
        var scaledBefore = Time.TimeSinceStart;
        Time.TimeScale = 0;

        // One second of real time outlasts the 0.5 s realtime wait, while the scaled clock stands
        // still and Update keeps running.
        host.RunSeconds(1f);

        Assert.DoesNotContain("FixedUpdate", recorder.Calls);
        Assert.Contains("Update", recorder.Calls);
        Assert.True(unscaledDone);
        Assert.False(scaledDone);
        Assert.Equal(scaledBefore, Time.TimeSinceStart);

        Time.TimeScale = 1;
        // The scaled wait has used up none of its 0.5 s, so 0.6 s is enough to end it.
        host.RunSeconds(0.6f);
        Assert.True(scaledDone);
    }

    [Fact]
    public void RoutinesWaitForFramesConditionsAndNestedRoutines()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Recorder>();
        var log = new List<string>();
        var flag = false;
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }

        IEnumerator Outer()
        {
            log.Add("start");
            yield return null;
            log.Add("frame");
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            yield return Inner();
            log.Add("end");
        }

        var routine = owner.StartCoroutine(Outer());
        // StartCoroutine runs the body up to its first yield before it returns.
        Assert.Equal(["start"], log);
        host.Frames(3);
        Assert.Equal(["start", "frame"], log);
        flag = true;
        // Three frames cover the condition check, Inner's one-frame wait and the return to Outer,
        // which resumes only after Inner has finished.
        host.Frames(3);
        Assert.Equal(["start", "frame", "flag", "inner", "inner done", "end"], log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void RoutineStopsWithItsOwner()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("o").AddComponent<Recorder>();
        var ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        var routine = owner.StartCoroutine(Forever());
        host.Frames(3);
        owner.GameObject.SetActive(false);
        // Read after the deactivation, so the next three frames must add nothing; the routine has
        // ended, not paused.
        var seen = ticks;
        host.Frames(3);
        Assert.Equal(seen, ticks);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ApplicationCallbacksReachActiveBehavioursAndQuitOnce()
    {
        using var host = new HeadlessHost();
        var recorder = new GameObject("r").AddComponent<Recorder>();
        var inactive = new GameObject("i").AddComponent<Recorder>();
        inactive.GameObject.SetActive(false);

        host.Runtime.SendApplicationPause(true);
        host.Runtime.SendApplicationQuit();
        // The second quit must add no entry. No frame has run either, which is why Start is
        // missing from the list.
        host.Runtime.SendApplicationQuit();

        Assert.Equal(["Awake", "OnEnable", "Pause:True", "Quit"], recorder.Calls);
        Assert.DoesNotContain("Quit", inactive.Calls);
    }
}
