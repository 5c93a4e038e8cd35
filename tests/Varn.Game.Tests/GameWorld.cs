using Sdk;
using Sdk.imp;
using Sdk.interf;
using Varn.Engine;

namespace Varn.Game.Tests;

/// <summary>
/// A fresh headless world for one test: its own store and clock, the SDK facade started with the
/// given host (the default host off the phone when none is given), the game's seams at their
/// defaults, and the log lines written while it runs (collected, not printed). Disposing it puts
/// every process-wide setting the game tests change back.
/// </summary>
internal sealed class GameWorld : IDisposable
{
    /// <summary>2025-06-14 10:00:00 UTC, a Saturday in summer time.</summary>
    public const long DefaultNow = 1_749_895_200_000;

    private readonly List<(LogLevel Level, string Message)> m_Lines = [];
    private readonly IDisposable m_Listener;
    private readonly bool m_WasWritingToConsole;

    public GameWorld(IKeyValueStore? store = null, long now = DefaultNow, bool rethrow = true, int seed = 1234, ISdk? sdk = null, bool initSdk = true)
    {
        GameDataHooks.Reset();
        GameCfgHooks.Reset();
        BoardHooks.Reset();
        m_WasWritingToConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        Store = store ?? new MemoryKeyValueStore();
        Clock = new ManualClock(now);
        Host = new HeadlessHost(new RuntimeOptions
        {
            Store = Store,
            Clock = Clock,
            Seed = seed,
            RethrowBehaviourExceptions = rethrow,
            // Same seed, same physics: a board test that fails fails every time.
            DeterministicPhysics = true,
        });
        m_Listener = Log.Listen((level, message) =>
        {
            lock (m_Lines)
            {
                m_Lines.Add((level, message));
            }
        });
        if (initSdk)
        {
            SdkMgr.Instance.OnGameInit(sdk ?? SdkDefaultProxy.create());
        }
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public IKeyValueStore Store { get; }

    public ManualClock Clock { get; }

    /// <summary>Lines at <paramref name="level"/> that start with <paramref name="prefix"/> (other tests log in parallel).</summary>
    public string[] Lines(LogLevel level, string prefix)
    {
        lock (m_Lines)
        {
            return [.. m_Lines.Where(l => l.Level == level && l.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.Message)];
        }
    }

    public void Dispose()
    {
        m_Listener.Dispose();
        Host.Dispose();
        GameDataHooks.Reset();
        GameCfgHooks.Reset();
        GameStart.openSeverTime = true;
        BoardHooks.Reset();
        DateTool.TimeZone = null;
        VibrateUtil.Haptics = new DesktopHaptics();
        DesktopHaptics.GamepadRumble = null;
        Log.WriteToConsole = m_WasWritingToConsole;
    }
}

/// <summary>Records every event of the bus that a test listens to, with its payload.</summary>
internal sealed class EventRecorder
{
    public List<(string Key, object? Payload)> Events { get; } = [];

    public static EventRecorder ListenTo(params string[] keys)
    {
        var recorder = new EventRecorder();
        foreach (var key in keys)
        {
            EventManager.AddListener(key, payload => recorder.Events.Add((key, payload)));
        }

        return recorder;
    }

    /// <summary>Every event of <see cref="EventKey"/>.</summary>
    public static EventRecorder ListenToAll() =>
        ListenTo([.. typeof(EventKey).GetFields().Select(f => (string)f.GetRawConstantValue()!)]);

    public int Count(string key) => Events.Count(e => e.Key == key);

    public void Clear() => Events.Clear();
}
