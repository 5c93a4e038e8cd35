/*
 * Keeps idle balls in one queue per type and moves each ball between its queue and the board:
 * Dequeue takes one or loads it, Launch activates it, and Enqueue puts it back. A player's drop
 * passes through m_CurBall and costs one of gameData.RemainBallCount outside fever; bonus balls
 * skip both. The refill shares gameData.BallCdStartTimeStamp between UpdateLoadedBall, which pays
 * whole periods already past, and TryReloadBall, which counts down to the next ball. Init needs
 * gameData from Awake and adds the listeners that OnDestroy removes.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Sdk;

namespace Varn;

/// <summary>
/// Spawns, recycles and counts the balls: the player's drops, the bonus balls and mystery balls
/// of slot results, and the refill that gives one ball back every period up to the cap,
/// counted in network time so that time away counts.
/// </summary>
public sealed class BallMgr : Component
{
    public const string GoldBallPrefab = "Prefab/GoldBall";
    public const string DollarBallPrefab = "Prefab/DollarBall";
    public const string MysteryBallPrefab = "Prefab/MysteryBall";
    private const string LogTag = "填充球";

    public Transform? m_BallBorn;
    public GameObject? fx_shot;
    public readonly Queue<Ball> m_GoldBalls = new();
    public readonly Queue<Ball> m_DollarBalls = new();
    /// <summary>
    /// Dollar balls launched and not yet returned; together with ready2DropDollarBall it decides
    /// hasDollarBall.
    /// </summary>
    public readonly List<Ball> cacheDollarBalls = [];
    public GameData gameData = null!;
    /// <summary>
    /// The ball picked for the next drop. DropBall clears it once launched, so the next CreateBall
    /// picks again.
    /// </summary>
    public Ball? m_CurBall;
    public int m_GoldBallPreloadCount = 10;
    public int m_DollarBallPreloadCount = 5;
    /// <summary>
    /// True while a refill countdown runs, so that TryReloadBall does not start a second one.
    /// </summary>
    public bool m_IsCd;
    public bool m_IsFever;
    public bool ready2DropDollarBall;

    /// <summary>
    /// The delegates are kept so that OnDestroy removes the same instances that Init added.
    /// </summary>
    private CallBackFunc? m_OnBallCountChange;
    private CallBackFunc? m_OnFeverStatusChange;
    private Action? m_OnNtpUpdate;
    private ITimer? m_CdTimer;
    /// <summary>
    /// Full length of the running countdown, not what is left: the remainder is this minus the
    /// timer's CurDuration.
    /// </summary>
    private float m_CdSeconds;
    private Action? m_OnCdTick;
    private Action? m_OnCdDone;

    /// <summary>Raised when a ball leaves play (its <see cref="Ball.LastEnd"/> says where).</summary>
    public event Action<Ball>? BallReturned;

    public bool hasDollarBall => cacheDollarBalls.Count > 0 || ready2DropDollarBall;

    private static int BallCap => GameCfg.ballCount;

    protected override void Awake()
    {
        gameData = GameData.Instance;
        // The hole multiplier draw takes the dollar weights while a dollar ball is in play or about to drop.
        GameCfgHooks.hasDollarBall = () => hasDollarBall;
    }

    public void Init()
    {
        GameStart.Log("Init", LogTag);
        m_OnBallCountChange ??= OnBallCountChange;
        m_OnFeverStatusChange ??= OnFeverStatusChange;
        m_OnNtpUpdate ??= OnNtpUpdate;
        EventManager.AddListener(EventKey.BallCountChange, m_OnBallCountChange);
        EventManager.AddListener(EventKey.FeverStatusChange, m_OnFeverStatusChange);
        BoardHooks.AddNtpListener(m_OnNtpUpdate);
        PreloadBalls();
        // Fever may already be running at start-up, and the listener only hears of later changes.
        m_IsFever = gameData.FeverRemianTime > 0;
    }

    protected override void OnDestroy()
    {
        // The hook set in Awake reads this instance, so it must not outlive it.
        GameCfgHooks.Reset();
        EventManager.RemoveListener(EventKey.BallCountChange, m_OnBallCountChange);
        EventManager.RemoveListener(EventKey.FeverStatusChange, m_OnFeverStatusChange);
        if (m_OnNtpUpdate is not null)
        {
            BoardHooks.RemoveNtpListener(m_OnNtpUpdate);
        }

        TimerManager.ReleaseTimer(m_CdTimer);
        m_CdTimer = null;
        m_GoldBalls.Clear();
        m_DollarBalls.Clear();
        cacheDollarBalls.Clear();
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            UpdateLoadedBall();
        }
    }

    public void PreloadBalls()
    {
        for (var i = 0; i < m_GoldBallPreloadCount; i++)
        {
            Idle(LoadBall(BallType.Gold), m_GoldBalls);
        }

        for (var i = 0; i < m_DollarBallPreloadCount; i++)
        {
            Idle(LoadBall(BallType.Dollar), m_DollarBalls);
        }

        static void Idle(Ball? ball, Queue<Ball> queue)
        {
            if (ball is not null)
            {
                // A pooled ball waits inactive, so that SetActive(true) in Launch runs
                // Ball.OnEnable, which reads the reward again and marks the ball in play.
                ball.GameObject.SetActive(false);
                queue.Enqueue(ball);
            }
        }
    }

    public Ball? LoadBall(BallType type)
    {
        var name = type == BallType.Gold ? "GoldBall" : "DollarBall";
        var obj = Resources.Instantiate(type == BallType.Gold ? GoldBallPrefab : DollarBallPrefab);
        if (obj is null)
        {
            return null;
        }

        obj.Name = name;
        obj.Transform.SetPositionAndRotation(SpawnPoint, Quaternion.Identity);
        return obj.GetComponent<Ball>();
    }

    public Ball? Dequeue(BallType type)
    {
        var queue = type == BallType.Gold ? m_GoldBalls : m_DollarBalls;
        // Balls destroyed while idle are dropped from the queue here. Only an empty queue leads to
        // a load, so the result is null only when loading yields no ball.
        while (queue.Count > 0)
        {
            var ball = queue.Dequeue();
            if (!ball.IsDestroyed)
            {
                return ball;
            }
        }

        return LoadBall(type);
    }

    public void Enqueue(Ball ball)
    {
        // Read before the flag is cleared here and again by Ball.OnDisable; it lets BallReturned
        // fire only for a ball that was really in play.
        var wasInPlay = ball.InPlay;
        ball.InPlay = false;
        // Remove must stand before NeedLog: the ball has to leave the list even when logging is
        // off, or hasDollarBall would stay true.
        if (ball.ballType == BallType.Dollar && cacheDollarBalls.Remove(ball) && SdkMgr.Instance.NeedLog())
        {
            GameStart.Log("场上剩余美元球：" + cacheDollarBalls.Count.ToString(CultureInfo.InvariantCulture), "varn");
        }

        var queue = ball.ballType == BallType.Gold ? m_GoldBalls : m_DollarBalls;
        if (queue.Contains(ball))
        {
            // Returned twice in one step (the floor and a hole at once): it is idle already.
            return;
        }

        // Every ball made is kept, however many: the pool grows to the most balls play has had at
        // once, and a ball made afresh costs a new physics body.
        ball.GameObject.SetActive(false);
        ball.Transform.SetPositionAndRotation(SpawnPoint, Quaternion.Identity);
        queue.Enqueue(ball);

        if (wasInPlay)
        {
            // Raised last, when the ball is already idle and queued, so a handler that drops a
            // ball may be handed this very one.
            BallReturned?.Invoke(ball);
        }
    }

    public void CacheDollarBall(Ball ball)
    {
        // Enqueue removes a single entry, so a duplicate would keep hasDollarBall true after the
        // ball is gone. Gold balls are ignored, which lets RandomDrop call this for either type.
        if (ball.ballType == BallType.Dollar && !cacheDollarBalls.Contains(ball))
        {
            cacheDollarBalls.Add(ball);
        }
    }

    public void CreateBall()
    {
        if (m_CurBall is not null)
        {
            return;
        }

        if (m_IsFever || gameData.RemainBallCount > 0)
        {
            // The count is of drops already made: with dollarBallCount at 50, a count of 49 still
            // gives a dollar ball and 50 gives gold.
            var type = gameData.HistoryDropBallCount < BoardHooks.dollarBallCount() ? BallType.Dollar : BallType.Gold;
            m_CurBall = Dequeue(type);
        }
    }

    /// <summary>One drop by the player; refused while the ball counter animates or when no ball is left outside fever.</summary>
    public bool DropBall()
    {
        if (BoardHooks.isPlayBallCountTween() || (!m_IsFever && gameData.RemainBallCount <= 0))
        {
            return false;
        }

        CreateBall();
        var ball = m_CurBall;
        if (ball is null)
        {
            return false;
        }

        // Paid only once a ball is in hand, so a failed load costs the player nothing.
        if (!m_IsFever)
        {
            gameData.RemainBallCount = gameData.RemainBallCount - 1;
        }

        Launch(ball, SpawnPoint);
        gameData.saveData.todayDropBallCount++;
        gameData.UpdateDailyTaskState();
        gameData.HistoryDropBallCount = gameData.HistoryDropBallCount + 1;
        if (ball.ballType == BallType.Dollar)
        {
            CacheDollarBall(ball);
        }

        m_CurBall = null;
        PlayFxShot();
        SoundMgr.PlayDropBall(SpawnPoint);
        return true;
    }

    public void PlayFxShot()
    {
        if (fx_shot is not null)
        {
            // Switching the effect off first restarts it when it is still active from the last
            // drop.
            fx_shot.SetActive(false);
            fx_shot.SetActive(true);
        }
    }

    /// <summary>Bonus balls from a slot result: dropped over several frames, free, and counted as no drop.</summary>
    public void RandomDropBall(int count, BallType ballType) => StartCoroutine(RandomDrop(count, ballType));

    private IEnumerator RandomDrop(int count, BallType ballType)
    {
        // Set before UpdateMultiple so that a multiplier draw made there already sees
        // hasDollarBall as true, though no ball has dropped yet.
        ready2DropDollarBall = ballType == BallType.Dollar;
        if (ready2DropDollarBall)
        {
            GameMgr.JackpotMgr?.UpdateMultiple();
        }

        // One wait for the whole run, set before each yield (a prize can drop fifty balls).
        var pause = new WaitForSeconds(0);
        for (var i = 0; i < count; i++)
        {
            var ball = Dequeue(ballType);
            if (ball is not null)
            {
                var at = new Vector3(GameRandom.Range(-2.5f, -1.5f), GameRandom.Range(2.3f, 2.7f), GameRandom.Range(1f, 2.7f));
                // The board keeps its balls in one plane: the depth of the drawn point is where they start, then they meet it.
                at.Z = 0;
                Launch(ball, at);
                CacheDollarBall(ball);
                SoundMgr.PlayDropBall(SpawnPoint);
            }

            // The wait averages 0.1 seconds, so fifty balls take about five seconds, plus the
            // rounding up to whole frames.
            pause.Seconds = GameRandom.Range(0f, 0.2f);
            yield return pause;
        }

        // From here the balls still listed in cacheDollarBalls keep hasDollarBall true on their
        // own.
        ready2DropDollarBall = false;
    }

    public void DropMysteryBall()
    {
        var obj = Resources.Instantiate(MysteryBallPrefab);
        if (obj is null)
        {
            return;
        }

        obj.Name = "MysteryBall";
        // A hair beside the launcher: a player's drop in the same frame must not start on the very same spot.
        obj.Transform.SetPositionAndRotation(SpawnPoint + new Vector3(0.05f, 0.02f, 0), Quaternion.Identity);
        obj.SetActive(true);
        var body = obj.GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.Velocity = new Vector3(GameRandom.Range(BoardLayout.MinLaunchSpeed, BoardLayout.MaxLaunchSpeed), 0, 0);
        }

        SoundMgr.PlayDropBall(SpawnPoint);
    }

    public void EnqueueMysteryBall(MysteryBall ball) => GameObject.Destroy(ball.GameObject);

    public void ShowMysteryBallReward(MysteryBall ball)
    {
        // A ball already destroyed grants nothing, so a late second report does not send the
        // reward again.
        if (ball.IsDestroyed || ball.GameObject.IsDestroyed)
        {
            return;
        }

        ball.GameObject.SetActive(false);
        GameObject.Destroy(ball.GameObject);
        BoardHooks.SendMysteryReward();
    }

    // ---- The refill ----

    public void UpdateLoadedBall()
    {
        var count = gameData.RemainBallCount;
        if (count >= BallCap)
        {
            return;
        }

        var now = gameData.ServerTime;
        // Zero means the server time is not known; going on would measure the period from a false
        // start.
        if (now == 0)
        {
            GameStart.Log("拿不到服务器时间", LogTag);
            return;
        }

        // No period has started yet: it starts now, so this call finds no time elapsed and pays
        // nothing.
        if (gameData.BallCdStartTimeStamp == 0)
        {
            gameData.BallCdStartTimeStamp = now;
        }

        var period = BoardHooks.ballReloadCd();
        // Whole periods only: at 300,000 ms each, 700,000 ms elapsed gives 2.
        var n = (now - gameData.BallCdStartTimeStamp) / period;
        if (n < 1)
        {
            return;
        }

        // Pays no more than fits: with a cap of 10, 8 balls held and n at 5, n becomes 2.
        if (count + n > BallCap)
        {
            n = BallCap - count;
        }

        GameStart.Log("填充了 " + n.ToString(CultureInfo.InvariantCulture) + " 个球", LogTag);
        // Moves on by the periods paid rather than to now, so in the 700,000 ms case the spare
        // 100,000 ms count towards the next ball.
        gameData.BallCdStartTimeStamp += n * period;
        // Tells TryReloadBall to continue from this stamp instead of restarting the period.
        gameData.NeedUpdateBallCd = false;
        // Written last: a TryReloadBall set off by the count change must find the stamp and the
        // flag settled.
        gameData.RemainBallCount = count + (int)n;
    }

    public void TryReloadBall()
    {
        if (gameData.RemainBallCount >= BallCap)
        {
            return;
        }

        var now = gameData.ServerTime;
        if (now == 0)
        {
            GameStart.Log("拿不到服务器时间", LogTag);
            return;
        }

        if (m_IsCd)
        {
            GameStart.Log("正在加载中", LogTag);
            return;
        }

        // The flag asks for a full new period, counted from now; without it the countdown resumes
        // from the stored stamp.
        if (gameData.NeedUpdateBallCd)
        {
            gameData.NeedUpdateBallCd = false;
            gameData.BallCdStartTimeStamp = now;
        }

        // Milliseconds left, turned into seconds: 100,000 ms into a 300,000 ms period leaves 200.
        var seconds = (float)((gameData.BallCdStartTimeStamp - now + BoardHooks.ballReloadCd()) / 1000);
        if (seconds <= 0)
        {
            // The stored period has run out. The second pass restarts it at now and gets its full
            // length, so the recursion ends after one step while the period is at least a second.
            gameData.NeedUpdateBallCd = true;
            TryReloadBall();
            return;
        }

        m_CdSeconds = seconds;
        EventManager.TriggerEvent(EventKey.BallCDChange, seconds);
        m_IsCd = true;
        m_OnCdTick ??= OnCdTick;
        m_OnCdDone ??= OnCdDone;
        m_CdTimer = TimerManager.CreateRepeatTimer(1, seconds, 0, m_OnCdTick, m_OnCdDone).SetUpdate(UpdateType.Normal, true);
        m_CdTimer.Start();
    }

    /// <summary>Seconds left of the running refill countdown, or 0.</summary>
    public float CdRemainSeconds => m_IsCd && m_CdTimer is not null ? m_CdSeconds - m_CdTimer.CurDuration : 0;

    private void OnCdTick()
    {
        if (gameData.RemainBallCount < BallCap)
        {
            EventManager.TriggerEvent(EventKey.BallCDChange, m_CdSeconds - (m_CdTimer?.CurDuration ?? 0));
            return;
        }

        // The balls reached the cap by another way during the countdown, so it stops early and
        // pays nothing.
        ReleaseCdTimer();
        GameStart.Log("球已满", LogTag);
        EventManager.TriggerEvent(EventKey.BallCDChange, 0);
    }

    private void OnCdDone()
    {
        // Released before the count rises: with m_IsCd cleared, a TryReloadBall set off by the new
        // ball can start the next countdown.
        ReleaseCdTimer();
        EventManager.TriggerEvent(EventKey.BallCDChange, 0);
        if (gameData.RemainBallCount < BallCap)
        {
            gameData.RemainBallCount = gameData.RemainBallCount + 1;
        }
    }

    private void ReleaseCdTimer()
    {
        TimerManager.ReleaseTimer(m_CdTimer);
        m_CdTimer = null;
        // The next countdown starts a fresh period instead of resuming this one.
        gameData.NeedUpdateBallCd = true;
        m_IsCd = false;
    }

    public void OnBallCountChange(object? obj) => TryReloadBall();

    public void OnFeverStatusChange(object? obj) => m_IsFever = gameData.FeverRemianTime > 0;

    public void OnNtpUpdate()
    {
        GameStart.Log("OnNtpUpdate", LogTag);
        // Past periods are paid first, because TryReloadBall restarts an expired period without
        // paying for it.
        UpdateLoadedBall();
        TryReloadBall();
    }

    private Vector3 SpawnPoint => m_BallBorn?.Position ?? BoardLayout.BallBorn;

    internal static void Launch(Ball ball, Vector3 at)
    {
        // Placed before activation so that the ball enters play at the launch point, not where it
        // last rested.
        ball.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        ball.GameObject.SetActive(true);
        var body = ball.Body;
        // Velocity is set after activation, since the body clears its velocities on leaving the
        // physics world and Ball.OnEnable sets none.
        if (body is not null)
        {
            // The launcher shoots each ball to the right at its own speed, so no two drops run alike.
            body.Velocity = new Vector3(GameRandom.Range(BoardLayout.MinLaunchSpeed, BoardLayout.MaxLaunchSpeed), 0, 0);
            body.AngularVelocity = Vector3.Zero;
        }
    }
}
