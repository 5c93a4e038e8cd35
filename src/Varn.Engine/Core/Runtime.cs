using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn.Engine;

public sealed class RuntimeOptions
{
    /// <summary>The assets folder; found beside the program when null.</summary>
    public string? AssetsRoot { get; init; }

    /// <summary>The persisted store; an in-memory one when null.</summary>
    public IKeyValueStore? Store { get; init; }

    public IClock? Clock { get; init; }

    public int? Seed { get; init; }

    public IAudioOutput? Audio { get; init; }

    public int ScreenWidth { get; init; } = ScreenInfo.DesignWidth;

    public int ScreenHeight { get; init; } = ScreenInfo.DesignHeight;

    /// <summary>Let an exception in a behaviour escape the frame instead of only logging it (tests).</summary>
    public bool RethrowBehaviourExceptions { get; init; }

    /// <summary>Step the physics in its deterministic mode (tests and replays).</summary>
    public bool DeterministicPhysics { get; init; }

    /// <summary>What the device reports about its network at start (see <see cref="Runtime.NetworkReachable"/>).</summary>
    public bool NetworkReachable { get; init; } = true;
}

/// <summary>
/// The running world: scenes and their objects, time, input, physics, audio, resources and the
/// persisted store. Both hosts drive it with <see cref="Tick"/>, one call per frame:
/// <list type="number">
/// <item>scene builders take one step;</item>
/// <item>components enabled since the last frame start;</item>
/// <item>the UI takes the pointer (clicks, drags, the wheel);</item>
/// <item>fixed steps: for each whole 0.02 s of scaled time, every fixed update, one physics step,
/// then that step's contacts;</item>
/// <item>update, then routines are resumed, then tweens and UI animations advance, then late update;</item>
/// <item>objects destroyed during the frame go.</item>
/// </list>
/// Creating a runtime makes it current and clears every singleton instance, so each runtime
/// starts from a fresh world.
/// </summary>
public sealed class Runtime : IDisposable
{
    private bool m_Disposed;
    private GRoot? m_Ui;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Current?.Dispose();
        Current = this;
        InstanceRegistry.Reset();

        RethrowBehaviourExceptions = options.RethrowBehaviourExceptions;
        Time = new GameTime();
        Pointer = new PointerInput();
        Screen = new ScreenInfo();
        Screen.Resize(options.ScreenWidth, options.ScreenHeight);
        Random = new RandomSource(options.Seed);
        Clock = options.Clock ?? new SystemClock();
        Store = options.Store ?? new MemoryKeyValueStore();
        Audio = options.Audio ?? new SilentAudioOutput();
        NetworkReachable = options.NetworkReachable;
        Resources = new ResourceStore(options.AssetsRoot);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager();
        Physics = new PhysicsWorld(this, options.DeterministicPhysics);
        Tweens = new TweenManager();
    }

    /// <summary>The runtime the game runs in (one at a time).</summary>
    public static Runtime? Current { get; private set; }

    public static Runtime Require() => Current ?? throw new InvalidOperationException("No engine runtime is running.");

    public GameTime Time { get; }

    public PointerInput Pointer { get; }

    public ScreenInfo Screen { get; }

    public RandomSource Random { get; }

    public IClock Clock { get; set; }

    public IKeyValueStore Store { get; set; }

    public IAudioOutput Audio { get; set; }

    /// <summary>
    /// Whether the device reports a network it could reach. The desktop has no cheap, honest
    /// check and reports true; a test host sets false to play a device without a network.
    /// </summary>
    public bool NetworkReachable { get; set; }

    public ResourceStore Resources { get; }

    public SceneManager Scenes { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The world's running tweens, advanced once per frame after routines.</summary>
    public TweenManager Tweens { get; }

    /// <summary>The UI root (the 1080 x 1920 design canvas), created on first use.</summary>
    public GRoot UI => m_Ui ??= new GRoot(this);

    /// <summary>The UI root if anything has used it yet.</summary>
    public GRoot? UIIfCreated => m_Ui;

    public bool RethrowBehaviourExceptions { get; set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the host closes the window when it sees it.</summary>
    public bool QuitRequested { get; internal set; }

    public bool HasQuit { get; private set; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    public int LiveComponentCount => Lifecycle.LiveCount;

    public int RoutineCount => Routines.Count;

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds. Feed the pointer first.</summary>
    public void Tick(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(m_Disposed, this);
        Lifecycle.InFrame = true;
        try
        {
            Time.BeginFrame(deltaSeconds);
            Scenes.StepLoads();
            Lifecycle.RunPendingStarts();
            m_Ui?.ProcessInput();
            RunFixedSteps();
            Lifecycle.Update();
            Routines.ResumeAll();
            Tweens.Update(Time.FrameDeltaTime, Time.UnscaledDeltaTime);
            m_Ui?.Advance();
            Lifecycle.LateUpdate();
            Lifecycle.FlushDestroyQueue();
        }
        finally
        {
            Lifecycle.InFrame = false;
            Time.InFixedStep = false;
            Time.EndFrame();
        }
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        var steps = 0;
        // A small tolerance keeps float drift from skipping a step that is due.
        while (Time.FixedAccumulator + 1e-5f >= step)
        {
            if (steps == Time.MaxFixedStepsPerFrame)
            {
                Time.FixedAccumulator = 0;
                break;
            }

            Time.FixedAccumulator -= step;
            Time.InFixedStep = true;
            Lifecycle.FixedUpdate();
            Physics.Step(step);
            Physics.DeliverEvents();
            Time.InFixedStep = false;
            Time.AdvanceFixed();
            steps++;
        }

        if (Time.FixedAccumulator < 0)
        {
            Time.FixedAccumulator = 0;
        }
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void SendApplicationPause(bool paused) =>
        Lifecycle.Broadcast(c => c.InvokeApplicationPause(paused), "OnApplicationPause");

    public void SendApplicationFocus(bool focused) =>
        Lifecycle.Broadcast(c => c.InvokeApplicationFocus(focused), "OnApplicationFocus");

    /// <summary>Tells every behaviour the application quits, once.</summary>
    public void SendApplicationQuit()
    {
        if (HasQuit)
        {
            return;
        }

        HasQuit = true;
        Lifecycle.Broadcast(static c => c.InvokeApplicationQuit(), "OnApplicationQuit");
    }

    /// <summary>The first live component of a type, in the order components went live.</summary>
    public T? FindFirst<T>() where T : Component => Lifecycle.FindFirst<T>();

    /// <summary>Adds every live component of a type to <paramref name="into"/> (no allocation once the list has grown).</summary>
    public void CollectLive<T>(List<T> into) where T : Component => Lifecycle.CollectLive(into);

    public void Dispose()
    {
        if (m_Disposed)
        {
            return;
        }

        m_Disposed = true;
        Physics.Dispose();
        Store.Dispose();
        if (ReferenceEquals(Current, this))
        {
            Current = null;
            InstanceRegistry.Reset();
        }
    }
}

/// <summary>Application-wide calls of the game.</summary>
public static class Application
{
    /// <summary>The game's version, shown in crash logs and the settings window.</summary>
    public static string Version { get; set; } = "1.0.0";

    /// <summary>Asks the host to close after this frame (the quit callbacks run first).</summary>
    public static void Quit()
    {
        var runtime = Runtime.Current;
        if (runtime is not null)
        {
            runtime.QuitRequested = true;
        }
    }

    /// <summary>Raised by the host when the system reports low memory.</summary>
    public static event Action? LowMemory;

    public static void RaiseLowMemory() => LowMemory?.Invoke();

    /// <summary>Opens a web address in the user's browser; the host sets how.</summary>
    public static Action<string>? UrlOpener { get; set; }

    public static void OpenUrl(string url)
    {
        if (UrlOpener is null)
        {
            Log.Info($"OpenUrl (no browser on this host): {url}");
            return;
        }

        UrlOpener(url);
    }
}
