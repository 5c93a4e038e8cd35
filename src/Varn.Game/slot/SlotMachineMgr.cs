using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Sdk;

namespace Varn;

/// <summary>
/// Plays the spins that balls in the slot machine's mouth have banked, one after another. Each
/// spin's outcome is drawn before the reels move; when the third reel stops the result pays:
/// bonus balls dropped onto the board (after their window), a mystery ball, or after a losing
/// spin the offer of a second chance. The next banked spin starts once the payout is over.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Fields keep the game's established names.")]
public sealed class SlotMachineMgr : Component
{
    public const string GoldBallIcon = "ui://SlotMachine/img_ball_y";
    public const string DollarBallIcon = "ui://SlotMachine/img_ball_usd";

    /// <summary>Each reel spins this long and turns the strip this many extra times: they stop left to right a second apart.</summary>
    public static readonly float[] ReelSeconds = [1f, 2f, 3f];
    public static readonly int[] ReelTurns = [2, 3, 4];

    public SlotMachine? slotMachine;
    public GameData gameData = null!;
    public bool isSecondTime;
    public int result;
    public int debugItemType;
    public int debugMystery;
    public bool isInDebugRound;
    public bool isInDebugSend;

    private CallBackFunc? m_OnRemainSlotTimeChange;
    private Action? m_OnPlayCompleted;
    private Action? m_PlayNext;
    private Action? m_PlaySecond;
    private bool m_Subscribed;

    public bool IsPlaying { get; private set; }

    // The spin report's pairs, kept: every host reads them during the call (and turns them into
    // its own text), and a busy board starts a spin every few seconds.
    private readonly Dictionary<string, string> m_LevelPairs = new(StringComparer.Ordinal);
    private int m_ReportedLevel = -1;

    private Dictionary<string, string> LevelPairs()
    {
        var level = gameData.HistoryDropBallCount / 10;
        if (level != m_ReportedLevel)
        {
            m_ReportedLevel = level;
            m_LevelPairs[GameTagConstcs.g_level] = level.ToString(CultureInfo.InvariantCulture);
        }

        return m_LevelPairs;
    }

    protected override void Awake()
    {
        slotMachine = GetComponent<SlotMachine>();
        gameData = GameData.Instance;
    }

    /// <summary>Starts listening for banked spins and plays one if any is waiting.</summary>
    public void Init()
    {
        m_OnRemainSlotTimeChange ??= OnRemainSlotTimeChange;
        if (!m_Subscribed)
        {
            EventManager.AddListener(EventKey.RemainSlotTimeChange, m_OnRemainSlotTimeChange);
            m_Subscribed = true;
        }

        Play(false);
    }

    protected override void OnDestroy()
    {
        EventManager.RemoveListener(EventKey.RemainSlotTimeChange, m_OnRemainSlotTimeChange);
        m_Subscribed = false;
    }

    public void OnRemainSlotTimeChange(object? obj) => Play(false);

    /// <summary>Starts the next spin, when none is under way and one is banked (or a test spin is forced).</summary>
    public void Play(bool isSecondTime)
    {
        if (IsPlaying || (!isInDebugRound && gameData.RemainSlotTime <= 0))
        {
            return;
        }

        IsPlaying = true;
        if (!isInDebugRound)
        {
            // The setter's event comes back here and returns at once: a spin is under way.
            gameData.RemainSlotTime -= 1;
            gameData.SlotTriggerTime += 1;
            gameData.TodayTriggerSlotTime += 1;
        }

        GameTagHelper.Statics512(GameTagConstcs.get_slot, gameData.TodayTriggerSlotTime, isSecondTime ? 2 : 1, LevelPairs());

        this.isSecondTime = isSecondTime;
        var win = SlotMachineCfg.IsWin(isSecondTime);
        int reel1, reel2, reel3;
        if (isInDebugRound && debugItemType != 0)
        {
            result = reel1 = reel2 = reel3 = debugItemType;
        }
        else if (isInDebugRound || !win)
        {
            result = (int)SlotMathcineItemType.None;
            // The first two reels never match, so a losing spin never looks like a win.
            reel1 = Engine.GameRandom.Range(1, 4);
            reel2 = Engine.GameRandom.Range(4, 9);
            reel3 = Engine.GameRandom.Range(1, 9);
        }
        else
        {
            result = reel1 = reel2 = reel3 = SlotMachineCfg.GetSlotMathcineItemId();
        }

        m_OnPlayCompleted ??= OnPlayCompleted;
        if (slotMachine is null)
        {
            GameStart.LogError("Slot machine manager has no reels", "varn");
            OnPlayCompleted();
        }
        else
        {
            slotMachine.Play(reel1, reel2, reel3, m_OnPlayCompleted, ReelSeconds[0], ReelSeconds[1], ReelSeconds[2], ReelTurns[0], ReelTurns[1], ReelTurns[2]);
        }

        GameTagHelper.LoadFullAd();
        GameTagHelper.LoadRewardAd();
    }

    /// <summary>All three reels have stopped: pay the result.</summary>
    public void OnPlayCompleted()
    {
        IsPlaying = false;
        if (isInDebugRound)
        {
            // Only a test spin that drops mystery balls forces their item; after any other the
            // next real mystery ball would otherwise bring the test's item (or none at all).
            isInDebugSend = result == (int)SlotMathcineItemType.MysteryItem;
            isInDebugRound = false;
        }

        var item = (SlotMathcineItemType)result;
        GameStart.Log("Slot machine result: " + item, "varn");
        m_PlayNext ??= PlayNext;
        m_PlaySecond ??= PlaySecond;
        switch (item)
        {
            case SlotMathcineItemType.None:
                GameTagHelper.Statics512(GameTagConstcs.get_slot_reward, 0);
                if (isSecondTime)
                {
                    Play(false);
                }
                else
                {
                    WinFty.OpenOnceAgainWindow(m_PlaySecond, m_PlayNext);
                }

                break;
            case SlotMathcineItemType.Seven:
                GameTagHelper.Statics512(GameTagConstcs.get_slot_reward, 1);
                break;
            case SlotMathcineItemType.MysteryItem:
                DropMysteryBalls();
                break;
            default:
                if (BallPrize(item) is { } prize)
                {
                    GameTagHelper.Statics512(GameTagConstcs.get_slot_reward, prize.Code);
                    var data = new BallRewardData { url = prize.Url, count = prize.Count };
                    WinFty.OpenBallRewardWindow(data.url, data.count, () =>
                    {
                        GameMgr.BallMgr?.RandomDropBall(prize.Count, prize.Type);
                        Play(false);
                    });
                }

                break;
        }
    }

    private void DropMysteryBalls()
    {
        var balls = GameMgr.BallMgr;
        GameStart.Log("Slot machines, DropMysteryBall:", "varn");
        balls?.DropMysteryBall();
        var bigPhone = GameCfg.bigPhoneSwitch;
        if (bigPhone)
        {
            GameStart.Log("Slot machines, DropMysteryBall:, bigPhoneSwitch:" + bigPhone + ", OnceMore ++++++", "varn");
            balls?.DropMysteryBall();
        }
    }

    /// <summary>A mystery ball reached the bottom: draw its item and announce it; the next spin starts when the window closes.</summary>
    public void SendMysteryReward()
    {
        var type = SlotMachineCfg.GetMysteryItemType();
        if (isInDebugSend)
        {
            type = debugMystery;
            isInDebugSend = false;
        }

        var code = (MysteryItemType)type switch
        {
            MysteryItemType.Amazon => 10,
            MysteryItemType.Doll => 11,
            MysteryItemType.PhoneChip => 9,
            MysteryItemType.Dinosaur => 12,
            _ => -1,
        };
        if (code >= 0)
        {
            GameTagHelper.Statics512(GameTagConstcs.get_slot_reward, code);
        }

        m_PlayNext ??= PlayNext;
        WinFty.OpenMysteryRewardWindow(new MysteryRewardData(type), m_PlayNext);
    }

    /// <summary>A test spin with a forced result (the test window); it spends no banked spin.</summary>
    public void DebugPlay(int itemType, int mystery, bool isSecondTime)
    {
        if (IsPlaying || isInDebugRound)
        {
            return;
        }

        debugItemType = itemType;
        debugMystery = mystery;
        isInDebugRound = true;
        Play(false);
    }

    private void PlayNext() => Play(false);

    private void PlaySecond() => Play(true);

    /// <summary>What a ball prize pays: its analytics code, the icon, the number of balls and their kind.</summary>
    public static (int Code, string Url, int Count, BallType Type)? BallPrize(SlotMathcineItemType item) => item switch
    {
        SlotMathcineItemType.GoldBallx10 => (2, GoldBallIcon, 10, BallType.Gold),
        SlotMathcineItemType.GoldBallx20 => (3, GoldBallIcon, 20, BallType.Gold),
        SlotMathcineItemType.GoldBallx30 => (4, GoldBallIcon, 30, BallType.Gold),
        SlotMathcineItemType.GoldBallx50 => (5, GoldBallIcon, 50, BallType.Gold),
        SlotMathcineItemType.DollarBallx5 => (13, DollarBallIcon, 5, BallType.Dollar),
        SlotMathcineItemType.DollarBallx10 => (6, DollarBallIcon, 10, BallType.Dollar),
        SlotMathcineItemType.DollarBallx20 => (7, DollarBallIcon, 20, BallType.Dollar),
        SlotMathcineItemType.DollarBallx30 => (8, DollarBallIcon, 30, BallType.Dollar),
        _ => null,
    };

    /// <summary>Points the board's calls at the slot machine on the board (start-up does this once).</summary>
    public static void WireBoardHooks()
    {
        BoardHooks.SlotMachineInit = static () => (GameMgr.SlotMachineMgr as SlotMachineMgr)?.Init();
        BoardHooks.SendMysteryReward = static () => (GameMgr.SlotMachineMgr as SlotMachineMgr)?.SendMysteryReward();
        BoardHooks.OpenSlotInstructions = static () => WinFty.OpenGameInstructionsWindow(RuleIndex.GAME_SLOT);
    }
}
