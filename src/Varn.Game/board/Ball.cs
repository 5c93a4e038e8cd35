namespace Varn;

/// <summary>Where a ball left play.</summary>
public enum BallEnd
{
    None,
    Hole,
    Slot,
    Floor,
}

/// <summary>A gold or dollar ball on the board. What it earns is decided where it lands.</summary>
public sealed class Ball : Component
{
    public BallType ballType;

    /// <summary>The ball's base value, read again each time the ball is put in play.</summary>
    public float reward;

    private Rigidbody? m_Body;
    private BallTrail? m_Trail;

    /// <summary>Where the ball last left play.</summary>
    public BallEnd LastEnd { get; internal set; }

    /// <summary>Board time at which the ball was last put in play.</summary>
    public float InPlaySince { get; private set; }

    /// <summary>The ball is on the board and may still earn something; cleared the moment it is returned.</summary>
    public bool InPlay { get; internal set; }

    /// <summary>Peg hits in a row, each soon after the one before: the chime climbs with them.</summary>
    internal int HitChain { get; set; }

    internal float LastHitTime { get; set; } = float.NegativeInfinity;

    /// <summary>Board seconds the ball has stood (almost) still while in play.</summary>
    private float m_StillFor;

    /// <summary>Slower than this (units per second) counts as standing still.</summary>
    internal const float StillSpeed = 0.05f;

    /// <summary>A ball standing still this long is jammed (two balls can wedge between two pegs) and gets a nudge.</summary>
    internal const float JamSeconds = 0.75f;

    public Rigidbody? Body => m_Body;

    public void Drop()
    {
    }

    protected override void Awake()
    {
        m_Body = GetComponent<Rigidbody>();
        m_Trail = GetComponent<BallTrail>();
    }

    protected override void OnEnable()
    {
        reward = BoardHooks.GetReward(ballType);
        InPlay = true;
        LastEnd = BallEnd.None;
        InPlaySince = Time.TimeSinceStart;
        HitChain = 0;
        LastHitTime = float.NegativeInfinity;
        m_StillFor = 0;
        m_Trail?.Clear();
    }

    protected override void FixedUpdate()
    {
        if (!InPlay || m_Body is null || m_Body.IsKinematic)
        {
            return;
        }

        if (m_Body.Velocity.LengthSquared() > StillSpeed * StillSpeed)
        {
            m_StillFor = 0;
            return;
        }

        m_StillFor += Time.FixedDeltaTime;
        if (m_StillFor < JamSeconds)
        {
            return;
        }

        // Nothing on the board is meant to hold a ball: a small hop sideways frees a jam without
        // looking like a push.
        m_StillFor = 0;
        var side = GameRandom.Range(0, 2) == 0 ? -1f : 1f;
        m_Body.WakeUp();
        m_Body.Velocity = new System.Numerics.Vector3(side * GameRandom.Range(0.8f, 1.4f), GameRandom.Range(0.6f, 1f), 0);
    }

    protected override void OnDisable()
    {
        // The body clears its own velocities when it leaves the physics world.
        InPlay = false;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var tag = collision.Tag;
        var point = Transform.Position;
        if (InPlay)
        {
            if (tag == Varn.Tag.Floor)
            {
                Leave(BallEnd.Floor);
            }
            else if (tag == Varn.Tag.Slot)
            {
                var slot = collision.GameObject.Transform.Position;
                Leave(BallEnd.Slot);
                GameMgr.JackpotMgr?.PlayEnlargeFX();
                FxMgr.PlaySlotFx(slot, default, BankSpin);
            }
        }

        BoardFx.OnBallHit(this, collision, point);
    }

    internal void Leave(BallEnd end)
    {
        LastEnd = end;
        var manager = GameMgr.BallMgr;
        if (manager is not null)
        {
            manager.Enqueue(this);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    private static readonly Action BankSpin = static () => GameData.Instance.RemainSlotTime = GameData.Instance.RemainSlotTime + 1;
}

/// <summary>The ball a slot spin pays to bring a mystery item: it grants the item wherever it lands but the floor.</summary>
public sealed class MysteryBall : Component
{
    protected override void OnCollisionEnter(Collision collision)
    {
        var tag = collision.Tag;
        var manager = GameMgr.BallMgr;
        if (tag == Varn.Tag.Floor)
        {
            if (manager is not null)
            {
                manager.EnqueueMysteryBall(this);
            }
            else
            {
                GameObject.Destroy(GameObject);
            }
        }
        else if (tag == Varn.Tag.Slot)
        {
            GameMgr.JackpotMgr?.PlayEnlargeFX();
            if (manager is not null)
            {
                manager.ShowMysteryBallReward(this);
            }
            else
            {
                GameObject.Destroy(GameObject);
            }
        }

        BoardFx.OnBallHit(null, collision, Transform.Position);
    }
}
