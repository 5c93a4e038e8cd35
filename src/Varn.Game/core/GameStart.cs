using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Sdk;
using Sdk.interf;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The first behaviour of the game, in the start scene. Waking prepares the device, the SDK and
/// the save records; starting loads the board scene in the background and shows the loading
/// window; when both are done the day rollover is applied, the main window opens and the board
/// starts. It also runs the once-a-second day check and owns the game's debug log.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class GameStart : Component
{
    public const string LogTag = "varn";
    public const string NoServerTimeLine = "拿不到服务器时间！";
    public const string LowMemoryLine = "SdkManager_Game--内存不够用";
    public const int GameSceneIndex = 1;
    public const string CommonPackage = "Common";

    /// <summary>Lets <see cref="GameData.ServerTime"/> use the network time at all.</summary>
    public static bool openSeverTime = true;

    public GameData? gameData;
    public SceneLoad? asyncOperation;

    private ITimer? m_DayTimer;

    /// <summary>Raised when a new server day began (start-up or during play); the prize module listens.</summary>
    public static event Action? NewDayBegan;

    /// <summary>The steps taken, in order (tests and the debug window read it).</summary>
    public List<string> Steps { get; } = [];

    /// <summary>A debug line "tag: message", only while the SDK's log switch is on.</summary>
    public static void Log(object message, string tag)
    {
        if (SdkMgr.Instance.NeedLog())
        {
            Engine.Log.Info(tag + ": " + message);
        }
    }

    public static void Log(object message) => Log(message, LogTag);

    /// <summary>An error line "tag: message", only while the SDK's log switch is on.</summary>
    public static void LogError(object message, string tag)
    {
        if (SdkMgr.Instance.NeedLog())
        {
            Engine.Log.Error(tag + ": " + message);
        }
    }

    protected override void Awake()
    {
        // 1. Portrait at 60 frames, one finger: the desktop window is portrait by construction.
        Runtime.Require().Screen.TargetFrameRate = 60;
        Step("portrait");

        // 2. Fonts of the game's texts (the shipped font files stand in for both faces).
        FontRegistry.Register("Gen Jyuu Gothic", "Font/Comfortaa-Regular");
        FontRegistry.Register("number", "Font/Comfortaa-Bold");
        Step("fonts");

        // 3. The UI's own sounds follow the background-sound switch.
        Runtime.Require().UI.SoundVolume = SoundManager.Instance.CanPlayBackgroundSound() ? 1f : 0f;

        // The host SDK calls back on its own threads; its queue must exist before it starts.
        Loom.Initialize();
        Step("loom");

        // 4. The SDK.
        var host = StartUpHost.Current;
        if (host is null)
        {
            GameTagHelper.OnGameInit();
        }
        else
        {
            GameTagHelper.OnGameInit(host);
        }

        Step("sdk");

        // 5. Reading the version creates the game data (which loads the save) and decides it on a fresh save.
        Log("GameConfigVersion:" + GameCfg.configSwitch);
        Step("config " + GameCfg.configSwitch);

        // 6. Everything decided so far is stored at once.
        SaveGameManager.Instance.Save();
        Step("save");

        // From here on progress is saved every few seconds of play, on focus loss and on quit.
        SavePoints.Install();

        // 7. Our crash reporter, with the id the SDK supplies.
        CrashReporter.Start(GameTagHelper.GetBuglyId());
        Step("crash reporter");

        // What the board reads from the main window; until its layout has settled coins keep the board's own targets.
        BoardHooks.isPlayBallCountTween = static () => MainWindow.isPlayBallCountTween;
        var boardTargets = BoardHooks.CounterPos;
        BoardHooks.CounterPos = type =>
        {
            var pos = type == BallType.Gold ? MainWindow.goldPos : MainWindow.dollarPos;
            return pos == System.Numerics.Vector2.Zero ? boardTargets(type) : pos;
        };

        // The board's calls into the slot machine on it.
        SlotMachineMgr.WireBoardHooks();

        // 8. Low memory is only logged.
        Engine.Application.LowMemory -= OnLowMemory;
        Engine.Application.LowMemory += OnLowMemory;
        Step("low memory");
    }

    protected override void Start()
    {
        gameData = GameData.Instance;
        asyncOperation = Runtime.Require().Scenes.LoadAsync(GameSceneIndex, LoadSceneMode.Additive);
        Step("load scene " + GameSceneIndex);
        FUIPackage.AddPackage(CommonPackage, false);
        Step("package " + CommonPackage);
        GameTagHelper.LoadOenAd();
        Step(GameTagHelper.hasLoadOpen ? "open ad preload" : "no open ad preload");
        OpenLoadingWindow();
    }

    protected override void OnDestroy()
    {
        Engine.Application.LowMemory -= OnLowMemory;
        EventManager.RemoveListener(EventKey.BallCountChange, OnBallCountChange);
        TimerManager.ReleaseTimer(m_DayTimer);
        m_DayTimer = null;
        base.OnDestroy();
    }

    public void OpenLoadingWindow()
    {
        WinFty.OpenLoadingWindow(OnLoadingComleted);
        Step("loading window");
    }

    public void OnLoadingComleted()
    {
        Step("loading completed");
        StartCoroutine(LoadGameScene());
    }

    public IEnumerator LoadGameScene()
    {
        while (asyncOperation is { IsDone: false })
        {
            yield return null;
        }

        Step("scene loaded");
        Try2ResetData();
        CheckIsNewDay();
        InitGameData();
        GameTagHelper.OnGameEnter();
        Step("game entered");
        Step(GameTagHelper.ShowOpenAd() ? "open ad shown" : "no open ad");
        InitRewardAd();
    }

    /// <summary>The start-up day check: a start on another server day than the last one resets the day's counters.</summary>
    public void Try2ResetData()
    {
        var data = GameData.Instance;
        data.IsNewPlayer = data.LastLoginTimeStamp == 0;
        var now = data.ServerTime;
        if (now == 0)
        {
            Log(NoServerTimeLine);
            Step("day check: no server time");
            return;
        }

        if (data.LastLoginTimeStamp != 0 && !DateTool.IsSameDay(now, data.LastLoginTimeStamp))
        {
            Log("不是同一天，更新数据！ 服务器时间：" + FormatDate(now) + ", 前一天记录的时间：" + FormatDate(data.LastLoginTimeStamp));
            data.ResetGameData();
            data.ResetDailyTask();
            data.LastRecordTimeStamp = now;
            NewDayBegan?.Invoke();
            Step("day check: new day");
        }
        else
        {
            Step("day check: same day");
        }

        data.LastLoginTimeStamp = now;
        Log("玩家登陆：记录登陆时间戳：" + FormatDate(now));
    }

    /// <summary>Starts the once-a-second day check on unscaled time, so it runs under pop-ups too.</summary>
    public void CheckIsNewDay()
    {
        TimerManager.ReleaseTimer(m_DayTimer);
        m_DayTimer = TimerManager.CreateRepeatTimer(1f, -1f, 0f, InterverlCb, null).SetUpdate(UpdateType.Normal, true);
        m_DayTimer.Start();
    }

    /// <summary>The once-a-second day check.</summary>
    public void InterverlCb()
    {
        var data = GameData.Instance;
        var now = data.ServerTime;
        if (now == 0)
        {
            Log(NoServerTimeLine);
            return;
        }

        if (data.LastRecordTimeStamp == 0)
        {
            data.LastRecordTimeStamp = now;
            Log("更新最近一次记录的时间戳");
            return;
        }

        if (!DateTool.IsSameDay(now, data.LastRecordTimeStamp))
        {
            Log("不是同一天，更新数据！ 服务器时间：" + FormatDate(now) + ", 最近一次记录的时间：" + FormatDate(data.LastRecordTimeStamp));
            data.ResetGameData();
            // The daily tasks reset when their window next opens.
            data.needResetDailyTask = true;
            data.LastLoginTimeStamp = now;
            NewDayBegan?.Invoke();
        }

        data.LastRecordTimeStamp = now;
    }

    public void InitGameData()
    {
        SoundMgr.PlayBGM();
        Step("music");
        WinFty.OpenMainWindow();
        Step("main window");
        if (GameMgr.Instance is { } board)
        {
            board.Init();
            Step("board");
        }
        else
        {
            Log("No board controller to initialise");
            Step("no board");
        }
        GameTagHelper.Statics512(GameTagConstcs.s_index);
    }

    public void InitRewardAd()
    {
        GameTagHelper.LoadRewardAd();
        EventManager.AddListener(EventKey.BallCountChange, OnBallCountChange);
        Step("reward ad preload");
    }

    public void OnBallCountChange(object? payload)
    {
        if (GameData.Instance.RemainBallCount == 0)
        {
            GameTagHelper.LoadRewardAd();
        }
    }

    private static string FormatDate(long timeStamp) =>
        DateTool.GetDateTime(timeStamp).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    private static void OnLowMemory() => Engine.Log.Info(LowMemoryLine);

    private void Step(string name) => Steps.Add(name);
}

/// <summary>
/// The host SDK chosen by the program for this launch (the desktop's default host with its log
/// switch, or a test's stand-in); without one the facade picks the platform's own.
/// </summary>
public static class StartUpHost
{
    private sealed class Holder(Func<ISdk> factory)
    {
        public Func<ISdk> Factory { get; } = factory;
    }

    public static ISdk? Current => InstanceRegistry.Get<Holder>()?.Factory();

    /// <summary>Sets the host for the running world (a new world forgets it).</summary>
    public static void Use(Func<ISdk> factory) => InstanceRegistry.Set(new Holder(factory));
}

/// <summary>The start scene (0): the start-up object and nothing else.</summary>
public static class StartScene
{
    public const int BuildIndex = 0;
    public const string SceneName = "Start";
    public const string ObjectName = "GameStart";

    public static void Register(Runtime runtime) => runtime.Scenes.Register(BuildIndex, SceneName, Build);

    private static IEnumerable<float> Build()
    {
        new GameObject(ObjectName).AddComponent<GameStart>();
        yield break;
    }
}
