/*
 * Pays the balls that enter a hole's trigger and keeps the hole's label in step with its
 * multiplier. OnTriggerEnter hands a mystery ball to the ball manager; an ordinary ball still in
 * play is paid into GameData through Pay and then leaves the board. A fever hole pays the plain
 * reward and advances the fever meter, while a normal hole multiplies the reward and then draws
 * its next multiplier. Setting Multiple refreshes the label with a material from NumberMaterials,
 * which is shared by value.
 */
using System.Globalization;
using Sdk;

namespace Varn;

/// <summary>One hole of the turning wheel: a trigger that pays the ball that enters it.</summary>
public sealed class Jackpot : Component
{
    public const string LabelName = "multiple";
    public const string FeverMarkName = "fever";
    public const string HoleFxName = "tx_hole";

    /// <summary>
    /// Writing this field directly leaves the label unchanged; go through Multiple so that the
    /// material follows.
    /// </summary>
    public int multiple = 1;
    public JackpotType jackpotType = JackpotType.Normal;
    public MeshRenderer? meshRenderer;

    private GameObject? m_FeverMark;

    /// <summary>Balls this hole has taken since the board was built.</summary>
    public int CaughtCount { get; private set; }

    public int Multiple
    {
        get => multiple;
        set
        {
            // An unchanged value skips the refresh, so a change of audit mode reaches the label
            // only with a different multiplier or a direct UpdateMaterial call.
            if (multiple == value)
            {
                return;
            }

            multiple = value;
            UpdateMaterial();
        }
    }

    public JackpotType JackpotType
    {
        get => jackpotType;
        set
        {
            jackpotType = value;
            // The label and the fever mark are switched as opposites, so a hole shows its number
            // or its mark, not both.
            meshRenderer?.GameObject.SetActive(value == JackpotType.Normal);
            m_FeverMark?.SetActive(value == JackpotType.Fever);
        }
    }

    protected override void Awake()
    {
        meshRenderer = Transform.Find(LabelName)?.GameObject.GetComponent<MeshRenderer>();
        m_FeverMark = Transform.Find(FeverMarkName)?.GameObject;
        // A missing label costs only the display: UpdateMaterial returns early and the hole still
        // pays.
        if (meshRenderer is null)
        {
            Log.Warning($"Hole '{GameObject.Name}' has no label child '{LabelName}'.");
        }

        UpdateMaterial();
    }

    public void UpdateMaterial()
    {
        if (meshRenderer is null)
        {
            return;
        }

        var audit = BoardHooks.isAuditModeOpen();
        if (audit)
        {
            GameStart.Log("[AuditMode]  Jackpot Reward Hide X?", "varn");
        }

        // The audit payout ignores the multiplier, so the number is hidden then.
        meshRenderer.Enabled = !audit;
        meshRenderer.Material = NumberMaterials.Get(multiple);
    }

    /// <summary>A short flash in the hole, taken from the pool and given back after a second.</summary>
    public void PlayFxHole()
    {
        var fx = GameObjectPool.Instance.Get(HoleFxName) ?? Resources.Instantiate(HoleFxName);
        // Without a pooled or loadable effect the flash is skipped, and the caller carries on with
        // the payout.
        if (fx is null)
        {
            return;
        }

        fx.Name = HoleFxName;
        // Parenting with a zero local position centres the flash on the hole and lets it travel
        // with the turning wheel.
        fx.Transform.SetParent(Transform, worldPositionStays: false);
        fx.Transform.LocalPosition = default;
        fx.SetActive(true);
        fx.GetComponent<PooledFx>()?.Begin(1f);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Tag;
        if (tag != Varn.Tag.Ball && tag != Varn.Tag.MysteryBall)
        {
            return;
        }

        var position = Transform.Position;
        if (tag == Varn.Tag.MysteryBall)
        {
            PlayFxHole();
            SoundMgr.PlayBallEnter(position);
            var mystery = other.GameObject.GetComponent<MysteryBall>();
            if (mystery is not null && !mystery.IsDestroyed)
            {
                GameMgr.BallMgr?.ShowMysteryBallReward(mystery);
            }

            return;
        }

        var ball = other.GameObject.GetComponent<Ball>();
        if (ball is null || !ball.InPlay)
        {
            // Already returned this step (it touched the floor or another hole first): it pays once.
            return;
        }

        PlayFxHole();
        SoundMgr.PlayBallEnter(position);
        // Mystery balls return earlier and are not counted.
        CaughtCount++;
        var gameData = GameData.Instance;
        var r = ball.reward;
        var audit = BoardHooks.isAuditModeOpen();
        if (audit)
        {
            // Audit mode replaces the ball's own reward with a fixed one, 1 for a gold ball and
            // 0.001 for any other type.
            r = ball.ballType == BallType.Gold ? 1f : 0.001f;
            if (SdkMgr.Instance.NeedLog())
            {
                // Built only when it will be written: every audited hit passes here.
                GameStart.Log("[AuditMode]  Jackpot Reward " + ball.ballType + " " + r.ToString(CultureInfo.InvariantCulture), "varn");
            }
        }

        if (jackpotType == JackpotType.Fever)
        {
            Pay(gameData, ball.ballType, r, position);
            // The meter stops at its target; a fever hole hit with a full meter still pays.
            if (gameData.CurFeverProgress < gameData.totalFeverProgress)
            {
                gameData.CurFeverProgress = gameData.CurFeverProgress + 1;
                gameData.TriggerFeverWay = 1;
            }
        }
        else
        {
            // A dollar ball worth 0.01 in a hole showing 50 pays 0.5. The fixed audit reward is
            // left unmultiplied.
            if (!audit)
            {
                r *= multiple;
            }

            Pay(gameData, ball.ballType, r, position);
            // Drawn after the payment, so the ball earns the multiplier the hole had when it
            // entered.
            Multiple = BoardHooks.GetRandomMultiple();
        }

        GameMgr.JackpotMgr?.FeelCatch();
        // Comes last because the payment above still reads the ball's type and reward.
        ball.Leave(BallEnd.Hole);
    }

    private static void Pay(GameData gameData, BallType type, float r, System.Numerics.Vector3 position)
    {
        if (type == BallType.Dollar)
        {
            gameData.Dollar = gameData.Dollar + r;
            FxMgr.PlayFloatingWord(r, position, BallType.Dollar);
        }
        else
        {
            // The fraction is cut off, so 1.9 pays 1, and the floating word shows the same whole
            // amount that was added. Every type other than Dollar is paid as gold.
            var whole = (int)r;
            gameData.Gold = gameData.Gold + whole;
            FxMgr.PlayFloatingWord(whole, position, BallType.Gold);
        }
    }
}

/// <summary>The label materials "num/" followed by a multiplier, one per value, made once.</summary>
public static class NumberMaterials
{
    private static readonly Dictionary<int, Material> s_Materials = [];

    public static Material Get(int multiple)
    {
        // The lock covers lookup and insertion together, so two callers asking for a new value
        // cannot both add it.
        lock (s_Materials)
        {
            if (!s_Materials.TryGetValue(multiple, out var material))
            {
                // A multiplier of 50 gives the name "num/50" and the texture "art/num/50". Later
                // requests for 50 return this same instance, so changing it affects all its users.
                var name = "num/" + multiple.ToString(CultureInfo.InvariantCulture);
                material = new Material(name, Material.Rgb(0xFFFFFF))
                {
                    Texture = "art/" + name,
                    Unlit = true,
                };
                s_Materials.Add(multiple, material);
            }

            return material;
        }
    }
}
