using System.Collections;
using System.Numerics;

namespace Varn;

/// <summary>
/// The holes of the turning wheel: their multipliers (restored from and saved to the save
/// record), the fever holes while the Add booster runs, the big disc while Enlarge runs, and the
/// wheel's turning.
/// </summary>
public sealed class JackpotMgr : Component
{
    public const int HoleCount = 18;
    public const string DiscPrefab = "Prefab/yuanpan";
    public const string BigDiscPrefab = "Prefab/yuanpan_da";
    public const string DiscBoneName = "Bone004";

    /// <summary>The holes that become fever holes while the Add booster runs (board order, from 0).</summary>
    public static readonly int[] FeverHoles = [3, 6, 12, 15];

    // The wheel is modelled facing the camera; the board's frame stands it up so that turning
    // the angles' y component turns it about the axis towards the camera.
    private static readonly Quaternion s_WheelFrame = MathUtil.FromEulerDegrees(new Vector3(90, 0, 0));

    public Transform? yuanpanRoot;
    public Rigidbody? zhuangPanModel;
    public MeshRenderer? meshRenderer;
    public GameObject? fx_Fever;
    public GameObject? fx_Enlarge;

    /// <summary>Board textures: 0 normal, 1 while the Add booster runs.</summary>
    public string[] textures = [];

    public Jackpot[] jackpots = [];
    public float speed = 80f;
    public GameData gameData = null!;
    public GameObject? yuanpan;
    public bool hasInit;
    public Vector3 angle = new(-90, 0, 0);

    private CallBackFunc? m_OnEnlarge;
    private CallBackFunc? m_OnAddFever;
    private Routine? m_Enlarging;

    // A ball dropping into a cup makes the wheel give a little, and it picks up again.
    private float m_Sag;

    public static Quaternion WheelRotation(Vector3 eulerAngles) => s_WheelFrame * MathUtil.FromEulerDegrees(eulerAngles);

    protected override void Awake() => gameData = GameData.Instance;

    protected override void Update() => RotateJackpot();

    public void RotateJackpot()
    {
        var dt = Time.DeltaTime;
        m_Sag -= m_Sag * MathF.Min(1f, dt * 4f);
        angle.Y = (angle.Y + (speed * (1f - m_Sag) * dt)) % 360f;
        zhuangPanModel?.MoveRotation(WheelRotation(angle));
    }

    /// <summary>A ball landed in a cup: the wheel slows a touch and recovers.</summary>
    internal void FeelCatch() => m_Sag = MathF.Min(0.25f, m_Sag + 0.06f);

    public void Init()
    {
        m_OnEnlarge ??= OnEnlargeStatusChange;
        m_OnAddFever ??= OnAddFeverStatusChange;
        EventManager.AddListener(EventKey.EnlargeStatusChange, m_OnEnlarge);
        EventManager.AddListener(EventKey.AddFeverStatusChange, m_OnAddFever);
        InitJackpot();
        UpdateYuanPan();
        UpdateJackpotType();
        hasInit = true;
    }

    protected override void OnDestroy()
    {
        EventManager.RemoveListener(EventKey.EnlargeStatusChange, m_OnEnlarge);
        EventManager.RemoveListener(EventKey.AddFeverStatusChange, m_OnAddFever);
        DestroyYuanPan();
    }

    public void InitJackpot()
    {
        var saved = gameData.JackpotDataList;
        if (saved.Count > 0)
        {
            // A shorter list (an older or damaged save) restores what it has; the rest keep their draw.
            if (saved.Count < jackpots.Length)
            {
                Log.Warning($"Saved holes: {saved.Count} entries for {jackpots.Length} holes; the rest keep their multipliers.");
            }

            var count = Math.Min(saved.Count, jackpots.Length);
            for (var i = 0; i < count; i++)
            {
                // A save holds what the game wrote, unless it was damaged or edited: a hole type
                // the game does not know or a multiplier below 1 gets a fresh draw instead.
                var hole = saved[i];
                if (hole.multiple < 1 || !Enum.IsDefined(hole.jackpotType))
                {
                    Log.Warning($"Saved hole {i} holds multiplier {hole.multiple} and type {(int)hole.jackpotType}; it gets a fresh draw.");
                    hole = new JackpotData(BoardHooks.GetRandomMultiple(), JackpotType.Normal);
                }

                jackpots[i].Multiple = hole.multiple;
                jackpots[i].JackpotType = hole.jackpotType;
            }

            return;
        }

        var initial = BoardHooks.GetInitMultiple();
        var n = Math.Min(initial.Count, jackpots.Length);
        for (var i = 0; i < n; i++)
        {
            jackpots[i].Multiple = initial[i];
        }
    }

    public void FinishGuideAndUpdateJackpot() => InitJackpot();

    public void UpdateYuanPan()
    {
        DestroyYuanPan();
        var path = gameData.EnlargeRemianTime == 0 ? DiscPrefab : BigDiscPrefab;
        yuanpan = Resources.Instantiate(path, yuanpanRoot);
        if (yuanpan is not null)
        {
            yuanpan.Transform.LocalPosition = Vector3.Zero;
            yuanpan.Transform.LocalRotation = Quaternion.Identity;
        }
    }

    public void DestroyYuanPan()
    {
        if (yuanpan is not null)
        {
            // Gone at once, so that the next disc's dividers never overlap the old ones.
            GameObject.DestroyImmediate(yuanpan);
            yuanpan = null;
        }
    }

    public void UpdateJackpotType()
    {
        var adding = gameData.AddFeverRemainTime > 0;
        for (var i = 0; i < jackpots.Length; i++)
        {
            jackpots[i].JackpotType = adding && Array.IndexOf(FeverHoles, i) >= 0 ? JackpotType.Fever : JackpotType.Normal;
        }

        if (meshRenderer?.Material is { } material && textures.Length > 1)
        {
            material.Texture = textures[adding ? 1 : 0];
        }
    }

    public void UpdateMultiple()
    {
        foreach (var jackpot in jackpots)
        {
            jackpot.Multiple = BoardHooks.GetRandomMultiple();
        }
    }

    public void SaveJackpotData()
    {
        if (hasInit)
        {
            GameStart.Log("保存奖励池数据", "varn");
        }

        CopyJackpotData();
        SaveGameManager.Instance.Save();
    }

    /// <summary>Copies every hole's multiplier and type into the save record (a save point writes it).</summary>
    public void CopyJackpotData()
    {
        if (hasInit)
        {
            var list = gameData.JackpotDataList;
            list.Clear();
            foreach (var jackpot in jackpots)
            {
                list.Add(new JackpotData(jackpot.Multiple, jackpot.JackpotType));
            }
        }
    }

    public void PlayEnlargeFX() => Replay(fx_Enlarge);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveJackpotData();
        }
    }

    protected override void OnApplicationQuit() => SaveJackpotData();

    public void OnAddFeverStatusChange(object? obj)
    {
        if (gameData.AddFeverRemainTime > 0)
        {
            Replay(fx_Fever);
        }

        UpdateJackpotType();
    }

    public void OnEnlargeStatusChange(object? obj)
    {
        StopCoroutine(m_Enlarging);
        m_Enlarging = null;
        if (gameData.EnlargeRemianTime > 0)
        {
            PlayEnlargeFX();
            var bone = yuanpan?.Transform.Find(DiscBoneName);
            if (bone is not null)
            {
                m_Enlarging = StartCoroutine(GrowThenSwap(bone));
                return;
            }
        }

        UpdateYuanPan();
    }

    // The normal disc's rim swells for half a second, then the big disc takes its place.
    private IEnumerator GrowThenSwap(Transform bone)
    {
        var from = bone.LocalScale;
        var to = new Vector3(from.X, 1.6f, 1.6f);
        for (var t = 0f; t < 0.5f; t += Time.DeltaTime)
        {
            bone.LocalScale = Vector3.Lerp(from, to, t / 0.5f);
            yield return null;
        }

        bone.LocalScale = to;
        m_Enlarging = null;
        UpdateYuanPan();
    }

    private static void Replay(GameObject? fx)
    {
        if (fx is null)
        {
            return;
        }

        fx.SetActive(false);
        fx.SetActive(true);
    }
}
