using System.Numerics;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The board's effects: floating words over holes that paid, coins flying to their counters,
/// bursts of icons for rewards, the slot, fill and fever effects and the flight of a won
/// mystery item. Words, coins and slot tokens are pooled, since every paying ball makes a word and
/// a coin and every ball in the slot mouth a token; each pool grows to what play asks of it and
/// keeps what it made, so a busy board stops making them. Reward bursts fly on the UI root; the
/// board's own effects are drawn in the scene: words as canvas text that follows a world point,
/// coins and tokens as small quads that fly towards the camera, to where the counters of the top
/// bar show.
/// </summary>
public static class FxMgr
{
    public const int PoolLimit = 5;
    public const string FloatingWordPrefab = "FloatingWord";
    public const string GoldAnimPrefab = "GoldAnim";
    public const string DollarAnimPrefab = "DollarAnim";
    public const string FillPrefab = "tx_wuqiong";
    public const string FeverPrefab = "tx_suduxian";
    public const string SlotPrefab = "slot";
    public const string IconPrefab = "FxIcon";

    /// <summary>How far in front of the camera the flights to the counters end.</summary>
    public const float CounterDepth = 2f;

    public static readonly Queue<FloatingWord> floatingWordQueue = new();
    public static readonly Queue<CoinAnim> goldAnimQueue = new();
    public static readonly Queue<CoinAnim> dollarAnimQueue = new();
    public static GameObject? fever;

    private static readonly PoolDemand s_WordDemand = new();
    private static readonly PoolDemand s_GoldDemand = new();
    private static readonly PoolDemand s_DollarDemand = new();
    private static readonly Stack<SlotToken> s_IdleTokens = new();
    private static int s_Generation = -1;

    // ---- Pools ----

    public static FloatingWord? DequeueFloatingWord()
    {
        EnsureFreshWorld();
        while (floatingWordQueue.Count > 0)
        {
            var word = floatingWordQueue.Dequeue();
            if (!word.IsDestroyed)
            {
                s_WordDemand.Out++;
                word.GameObject.SetActive(true);
                return word;
            }
        }

        var made = Resources.Instantiate(FloatingWordPrefab)?.GetComponent<FloatingWord>();
        if (made is not null)
        {
            for (var spare = s_WordDemand.Made(); spare > 0; spare--)
            {
                if (Resources.Instantiate(FloatingWordPrefab)?.GetComponent<FloatingWord>() is { } idle)
                {
                    idle.GameObject.SetActive(false);
                    floatingWordQueue.Enqueue(idle);
                }
            }

            made.GameObject.SetActive(true);
        }

        return made;
    }

    public static void EnqueueFloatingWord(FloatingWord word)
    {
        EnsureFreshWorld();
        if (word.IsDestroyed || floatingWordQueue.Contains(word))
        {
            return;
        }

        if (!s_WordDemand.Keep(floatingWordQueue.Count))
        {
            GameObject.Destroy(word.GameObject);
            return;
        }

        word.GameObject.SetActive(false);
        floatingWordQueue.Enqueue(word);
    }

    public static CoinAnim? DequeueCoinAnim(BallType ballType)
    {
        EnsureFreshWorld();
        var queue = ballType == BallType.Gold ? goldAnimQueue : dollarAnimQueue;
        var demand = ballType == BallType.Gold ? s_GoldDemand : s_DollarDemand;
        while (queue.Count > 0)
        {
            var coin = queue.Dequeue();
            if (!coin.IsDestroyed)
            {
                demand.Out++;
                coin.GameObject.SetActive(true);
                return coin;
            }
        }

        var prefab = ballType == BallType.Gold ? GoldAnimPrefab : DollarAnimPrefab;
        var made = Resources.Instantiate(prefab)?.GetComponent<CoinAnim>();
        if (made is not null)
        {
            for (var spare = demand.Made(); spare > 0; spare--)
            {
                if (Resources.Instantiate(prefab)?.GetComponent<CoinAnim>() is { } idle)
                {
                    idle.ballType = ballType;
                    idle.GameObject.SetActive(false);
                    queue.Enqueue(idle);
                }
            }

            made.ballType = ballType;
            made.GameObject.SetActive(true);
        }

        return made;
    }

    public static void EnqueueCoinAnim(BallType ballType, CoinAnim coinAnim)
    {
        EnsureFreshWorld();
        var queue = ballType == BallType.Gold ? goldAnimQueue : dollarAnimQueue;
        if (coinAnim.IsDestroyed || queue.Contains(coinAnim))
        {
            return;
        }

        var demand = ballType == BallType.Gold ? s_GoldDemand : s_DollarDemand;
        if (!demand.Keep(queue.Count))
        {
            GameObject.Destroy(coinAnim.GameObject);
            return;
        }

        coinAnim.GameObject.SetActive(false);
        queue.Enqueue(coinAnim);
    }

    // ---- Paid holes ----

    public static void PlayFloatingWord(float value, Vector3 worldPos, BallType ballType) =>
        DequeueFloatingWord()?.Play(ballType, value, worldPos);

    public static void PlayCoinAnim(Vector3 startPos, Vector3 targetPos, BallType ballType) =>
        DequeueCoinAnim(ballType)?.Play(startPos, targetPos);

    /// <summary>The world point in front of the camera where the gold or dollar counter is.</summary>
    public static Vector3 CounterWorldPoint(BallType ballType) => CanvasToWorld(BoardHooks.CounterPos(ballType), CounterDepth);

    /// <summary>A point of the 1080 x 1920 canvas as a world point at a depth in front of the camera.</summary>
    public static Vector3 CanvasToWorld(Vector2 canvas, float depth)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return new Vector3(canvas.X, -canvas.Y, 0);
        }

        var screen = camera.GameObject.Runtime.Screen.CanvasToScreen(canvas);
        var ray = camera.ScreenPointToRay(screen);
        var along = Vector3.Dot(ray.Direction, camera.Transform.Forward);
        return ray.GetPoint(depth / MathF.Max(along, 1e-3f));
    }

    /// <summary>Where a world point shows on the canvas.</summary>
    public static Vector2 WorldToCanvas(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return Vector2.Zero;
        }

        var screen = camera.WorldToScreenPoint(world);
        return camera.GameObject.Runtime.Screen.ScreenToCanvas(new Vector2(screen.X, screen.Y));
    }

    // ---- Reward bursts ----

    public static void PlayGoldFx(Vector2 targetPos, Action? completed) => Play(targetPos, "ico_gold", completed);

    public static void PlayDollarFx(Vector2 targetPos, Action? completed) => Play(targetPos, "ico_usd", completed);

    public static void PlayShareDollarFx(Vector2 targetPos, Action? completed) => Play(targetPos, "ico_usd", completed);

    public static void PlayBallFx(Vector2 targetPos, Action? completed) => Play(targetPos, "ico_ball_nub", completed);

    /// <summary>
    /// Twenty icons of the "Common" package appear on the UI root around its centre and fly to
    /// <paramref name="targetPos"/> (UI root coordinates), on unscaled time so that they fly under
    /// a paused board too; <paramref name="completed"/> runs once, when the last one arrives.
    /// </summary>
    public static void Play(Vector2 targetPos, string name, Action? completed)
    {
        var burst = new Burst(20, completed);
        var root = GRoot.Instance;
        var centre = new Vector2(root.Width / 2f, root.Height / 2f);
        for (var i = 0; i < 20; i++)
        {
            var appear = GameRandom.Range(0f, 0.2f);
            var start = centre + new Vector2(GameRandom.Range(-100f, 100f), GameRandom.Range(-100f, 100f));
            var leave = GameRandom.Range(0.1f, 0.3f);
            ITimer? timer = null;
            timer = TimerManager.CreateOnceTimer(appear, () =>
            {
                TimerManager.ReleaseTimer(timer);
                var icon = CreateCommonIcon(name);
                if (icon is null)
                {
                    burst.Arrived();
                    return;
                }

                root.AddChild(icon);
                icon.SetXY(start.X, start.Y);
                icon.TweenMove(targetPos, 0.5f).SetDelay(leave).SetUpdate(true).OnComplete(() =>
                {
                    icon.Dispose();
                    burst.Arrived();
                });
            }).SetUpdate(UpdateType.Normal, true);
            timer.Start();
        }
    }

    private static GObject? CreateCommonIcon(string name)
    {
        var icon = UIPackage.CreateObject("Common", name);
        if (icon is null)
        {
            // Start-up adds the package; a board played on its own adds it here once.
            FUIPackage.AddPackage("Common", false);
            icon = UIPackage.CreateObject("Common", name);
        }

        if (icon is null)
        {
            Log.Warning("Reward burst: image " + name + " of package Common is missing.");
        }

        return icon;
    }

    // ---- Slot, fill, fever, mystery ----

    /// <summary>The slot mouth took a ball: a slot token rises from it; when it has risen the spin is banked.</summary>
    public static void PlaySlotFx(Vector3 startPos, Vector2 targetPos, Action? onCompleted)
    {
        try
        {
            var canvas = WorldToCanvas(startPos);
            var camera = Camera.Main;
            var depth = camera is null ? 10f : camera.WorldToScreenPoint(startPos).Z;
            var token = DequeueSlotToken(startPos);
            token?.Rise(CanvasToWorld(canvas - new Vector2(0, 500), depth), onCompleted);
        }
        catch (Exception ex) when (ex is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            Log.Warning("Slot effect failed: " + ex.Message);
        }
    }

    /// <summary>Slot tokens that have risen and wait, hidden, for the next ball in the mouth.</summary>
    public static int IdleSlotTokens
    {
        get
        {
            EnsureFreshWorld();
            return s_IdleTokens.Count;
        }
    }

    private static SlotToken? DequeueSlotToken(Vector3 at)
    {
        EnsureFreshWorld();
        while (s_IdleTokens.Count > 0)
        {
            var idle = s_IdleTokens.Pop();
            if (!idle.IsDestroyed)
            {
                idle.Transform.Position = at;
                idle.GameObject.SetActive(true);
                return idle;
            }
        }

        var icon = MakeIcon(SlotPrefab, at, 0.35f);
        return icon?.GameObject.AddComponent<SlotToken>();
    }

    public static void PlayFill(Vector3 pos, Action? onCompleted)
    {
        var obj = Resources.Instantiate(FillPrefab);
        if (obj is null)
        {
            onCompleted?.Invoke();
            return;
        }

        var motion = obj.GetComponent<FxMotion>() ?? obj.AddComponent<FxMotion>();
        var destroy = obj.AddComponent<DestroyAfter>();
        destroy.Then = () =>
        {
            SoundMgr.PlayFill();
            onCompleted?.Invoke();
        };
        motion.MoveTo(pos, 0.5f, FxEase.OutQuad, null, 0.5f);
        motion.ScaleTo(new Vector3(0.15f), 0.5f, FxEase.OutQuad, destroy.Run, 0.5f);
    }

    public static void PlayFever()
    {
        EnsureFreshWorld();
        if (fever is not null && !fever.IsDestroyed)
        {
            return;
        }

        fever = Resources.Instantiate(FeverPrefab);
    }

    public static void StopFever()
    {
        EnsureFreshWorld();
        if (fever is not null)
        {
            GameObject.Destroy(fever);
            fever = null;
        }
    }

    /// <summary>A won mystery item shrinks from the canvas centre into <paramref name="pos"/> (the collection button).</summary>
    public static void PlayGetMysteryItem(string name, Vector2 pos)
    {
        var centre = new Vector2(ScreenInfo.DesignWidth / 2f, ScreenInfo.DesignHeight / 2f);
        // The item's icon is its prize figure's, rendered from the same model.
        var icon = MakeIcon(name, CanvasToWorld(centre, CounterDepth), 0.5f, PrizeModels.IconTexture(name));
        if (icon is null)
        {
            return;
        }

        var destroy = icon.GameObject.AddComponent<DestroyAfter>();
        icon.ScaleTo(new Vector3(0.2f * 0.5f), 0.5f);
        icon.MoveTo(CanvasToWorld(pos, CounterDepth), 0.5f, FxEase.OutQuad, destroy.Run);
    }

    private static FxMotion? MakeIcon(string name, Vector3 at, float size, string? texture = null)
    {
        var obj = Resources.Instantiate(IconPrefab);
        if (obj is null)
        {
            return null;
        }

        obj.Name = name;
        obj.Transform.Position = at;
        obj.Transform.LocalScale = new Vector3(size);
        var renderer = obj.GetComponent<MeshRenderer>();
        var motion = obj.GetComponent<FxMotion>() ?? obj.AddComponent<FxMotion>();
        if (renderer?.Material is { } shared)
        {
            var own = shared.Clone();
            own.Texture = texture ?? "art/fx/" + name;
            renderer.Material = own;
            motion.Fading.Add(own);
        }

        return motion;
    }

    // The pools hold objects of one world; a new world (a new game, a test) starts them empty.
    private static void EnsureFreshWorld()
    {
        if (s_Generation == InstanceRegistry.Generation)
        {
            return;
        }

        s_Generation = InstanceRegistry.Generation;
        floatingWordQueue.Clear();
        goldAnimQueue.Clear();
        dollarAnimQueue.Clear();
        s_WordDemand.Clear();
        s_GoldDemand.Clear();
        s_DollarDemand.Clear();
        s_IdleTokens.Clear();
        fever = null;
    }

    /// <summary>
    /// How many idle objects a pool keeps. A fresh pool keeps <see cref="PoolLimit"/>. Once its
    /// objects come back and it still runs dry, play wants more at once than it holds: it then
    /// grows by a quarter, as a list does (the dry moment makes the spares too), and keeps them
    /// all, so a busy board reaches its highest need after a few such steps and then makes no more.
    /// </summary>
    private sealed class PoolDemand
    {
        private int m_Limit = PoolLimit;
        private bool m_GaveBack;

        /// <summary>Objects of the pool in play now.</summary>
        public int Out { get; set; }

        /// <summary>The pool was dry and made one more for play; answers how many spares to make with it.</summary>
        public int Made()
        {
            Out++;
            if (!m_GaveBack)
            {
                return 0;
            }

            var spares = Math.Max(1, Out / 4);
            m_Limit = Math.Max(m_Limit, Out + spares);
            return spares;
        }

        /// <summary>An object came back to a pool holding <paramref name="idle"/>: true to keep it, false to destroy it.</summary>
        public bool Keep(int idle)
        {
            Out = Math.Max(0, Out - 1);
            m_GaveBack = true;
            return idle < m_Limit;
        }

        public void Clear()
        {
            m_Limit = PoolLimit;
            m_GaveBack = false;
            Out = 0;
        }
    }

    /// <summary>The token that rises from the slot mouth; risen, it banks the spin and waits hidden for the next ball.</summary>
    private sealed class SlotToken : Component
    {
        private FxMotion? m_Motion;
        private Action? m_OnRisen;
        private Action? m_Then;

        protected override void Awake()
        {
            m_Motion = GetComponent<FxMotion>();
            m_OnRisen = OnRisen;
        }

        public void Rise(Vector3 to, Action? then)
        {
            m_Then = then;
            if (m_Motion is null)
            {
                OnRisen();
                return;
            }

            m_Motion.StopAll();
            m_Motion.SetAlpha(1f);
            m_Motion.MoveTo(to, 1f, FxEase.OutQuad, m_OnRisen);
        }

        private void OnRisen()
        {
            GameObject.SetActive(false);
            if (!s_IdleTokens.Contains(this))
            {
                s_IdleTokens.Push(this);
            }

            var then = m_Then;
            m_Then = null;
            then?.Invoke();
        }
    }

    private sealed class Burst(int count, Action? completed)
    {
        private int m_Left = count;

        public void Arrived()
        {
            m_Left--;
            if (m_Left == 0)
            {
                completed?.Invoke();
            }
        }
    }

    private sealed class DestroyAfter : Component
    {
        public Action? Then { get; set; }

        public void Run()
        {
            GameObject.Destroy(GameObject);
            var then = Then;
            Then = null;
            then?.Invoke();
        }
    }
}
