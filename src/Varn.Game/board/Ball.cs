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
        m_Trail?.Clear();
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
