using System.Numerics;

namespace Varn;

/// <summary>The board's small feedback: peg hits chime (climbing on a chain of hits), pegs flash, the phone ticks.</summary>
public static class BoardFx
{
    /// <summary>A hit within this long of the ball's last one continues its chain.</summary>
    public const float ChainWindow = 0.45f;

    /// <summary>The chime climbs a pentatonic scale, in octaves above the sound's own pitch.</summary>
    private static readonly float[] s_ChainPitch = [0f, 2f / 12f, 4f / 12f, 7f / 12f, 9f / 12f, 1f];

    /// <summary>At most this many chimes start in one frame, so a crowded board does not roar.</summary>
    public const int MaxChimesPerFrame = 3;

    private static long s_ChimeFrame = -1;
    private static int s_ChimesThisFrame;

    /// <summary>A ball (or a mystery ball, with <paramref name="ball"/> null) touched something.</summary>
    public static void OnBallHit(Ball? ball, Collision collision, Vector3 point)
    {
        var pitch = 0f;
        if (collision.Tag == Tag.Peg)
        {
            collision.GameObject.GetComponent<PegLight>()?.Flash();
            if (ball is not null)
            {
                var now = Time.TimeSinceStart;
                ball.HitChain = now - ball.LastHitTime <= ChainWindow ? ball.HitChain + 1 : 0;
                ball.LastHitTime = now;
                pitch = s_ChainPitch[Math.Min(ball.HitChain, s_ChainPitch.Length - 1)];
            }
        }

        var frame = Time.FrameCount;
        if (frame != s_ChimeFrame)
        {
            s_ChimeFrame = frame;
            s_ChimesThisFrame = 0;
        }

        if (s_ChimesThisFrame < MaxChimesPerFrame)
        {
            s_ChimesThisFrame++;
            SoundMgr.PlayBallPengZhuang(point, pitch);
        }

        VibrateUtil.Vibrate(HapticTypes.Selection);
    }
}

/// <summary>A peg that flashes white when a ball hits it and fades back to its colour.</summary>
public sealed class PegLight : Component
{
    public const float FadeSeconds = 0.3f;

    private MeshRenderer? m_Renderer;
    private Material? m_Own;
    private Vector4 m_Colour;
    private Vector3 m_Emissive;
    private float m_Left;

    /// <summary>How many times a ball has hit this peg.</summary>
    public int Hits { get; private set; }

    public bool IsLit => m_Left > 0;

    protected override void Awake()
    {
        m_Renderer = GetComponent<MeshRenderer>();
        if (m_Renderer?.Material is { } shared)
        {
            // Each peg lights on its own, so it keeps its own copy of the candy material.
            m_Own = shared.Clone();
            m_Colour = m_Own.Color;
            m_Emissive = m_Own.Emissive;
            m_Renderer.Material = m_Own;
        }
    }

    public void Flash()
    {
        Hits++;
        m_Left = FadeSeconds;
        Apply(1f);
    }

    // Always enabled: switching a behaviour on and off at every hit costs more than this early return.
    protected override void Update()
    {
        if (m_Left <= 0)
        {
            return;
        }

        m_Left -= Time.DeltaTime;
        Apply(m_Left > 0 ? m_Left / FadeSeconds : 0f);
    }

    private void Apply(float glow)
    {
        if (m_Own is null)
        {
            return;
        }

        m_Own.Color = Vector4.Lerp(m_Colour, Vector4.One, glow);
        m_Own.Emissive = Vector3.Lerp(m_Emissive, new Vector3(0.9f), glow);
    }
}

/// <summary>
/// A short trail behind a ball: a few fading copies at its recent positions. The copies are
/// children made once with the ball and moved, never created in play. Every trail of one colour
/// shares its four fading materials, so that all the dots of one fade draw as one batch.
/// </summary>
public sealed class BallTrail : Component
{
    public const int Length = 4;

    private static readonly Dictionary<Vector4, Material[]> s_Looks = [];

    private readonly Transform[] m_Dots = new Transform[Length];
    private readonly Vector3[] m_Past = new Vector3[Length];
    private int m_Head;
    private int m_Filled;

    public void Build(Mesh mesh, Vector4 colour)
    {
        for (var i = 0; i < Length; i++)
        {
            var dot = new GameObject("trail" + i, Transform);
            dot.Transform.LocalScale = new Vector3(0.8f - (i * 0.15f));
            var renderer = dot.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = LooksOf(colour)[i];
            m_Dots[i] = dot.Transform;
        }

        Clear();
    }

    /// <summary>The shared fading materials of a trail colour (locked: tests build boards on several threads).</summary>
    internal static Material[] LooksOf(Vector4 colour)
    {
        lock (s_Looks)
        {
            return LooksOfLocked(colour);
        }
    }

    private static Material[] LooksOfLocked(Vector4 colour)
    {
        if (!s_Looks.TryGetValue(colour, out var looks))
        {
            looks = new Material[Length];
            for (var i = 0; i < Length; i++)
            {
                looks[i] = new Material("BallTrail" + i, new Vector4(colour.X, colour.Y, colour.Z, 0.45f - (i * 0.1f)))
                {
                    Unlit = true,
                    Additive = true,
                };
            }

            s_Looks.Add(colour, looks);
        }

        return looks;
    }

    public void Clear()
    {
        m_Filled = 0;
        m_Head = 0;
        foreach (var dot in m_Dots)
        {
            if (dot is not null)
            {
                dot.LocalPosition = Vector3.Zero;
            }
        }
    }

    protected override void LateUpdate()
    {
        var position = Transform.Position;
        m_Past[m_Head] = position;
        m_Head = (m_Head + 1) % Length;
        m_Filled = Math.Min(m_Filled + 1, Length);
        var rotation = Transform.Rotation;
        var inverse = Quaternion.Conjugate(rotation);
        var scale = Transform.LocalScale.X;
        for (var i = 0; i < Length; i++)
        {
            var dot = m_Dots[i];
            if (dot is null)
            {
                continue;
            }

            // Dot i sits where the ball was (i + 1) frames ago, in the ball's own space.
            var back = Math.Min(i + 1, m_Filled - 1);
            var at = m_Past[(m_Head - 1 - back + (Length * 2)) % Length];
            var local = Vector3.Transform(at - position, inverse) / MathF.Max(scale, 1e-4f);
            dot.LocalPosition = local;
        }
    }
}

/// <summary>
/// An effect object that gives itself back to the named pool when its time is up. The pool keeps
/// every one it is given: no more are ever made than play has shown at once (a hole's flash lasts
/// a second, so a busy board holds a few dozen), and one made afresh in play is garbage.
/// </summary>
public sealed class PooledFx : Component
{
    public const int PoolLimit = int.MaxValue;

    private float m_Left;

    public void Begin(float seconds)
    {
        m_Left = seconds;
        Enabled = true;
    }

    protected override void Update()
    {
        m_Left -= Time.DeltaTime;
        if (m_Left <= 0)
        {
            GameObjectPool.Instance.Add(GameObject, PoolLimit);
        }
    }
}

/// <summary>A looping effect that pulses its object's scale and glow (the board's simple particles).</summary>
public sealed class Pulse : Component
{
    public float period = 0.6f;
    public float amount = 0.25f;

    /// <summary>Seconds until the effect switches itself off; 0 keeps it on.</summary>
    public float lifetime;

    private Vector3 m_Base;
    private float m_Age;

    protected override void Awake() => m_Base = Transform.LocalScale;

    protected override void OnEnable() => m_Age = 0;

    protected override void Update()
    {
        m_Age += Time.DeltaTime;
        if (lifetime > 0 && m_Age >= lifetime)
        {
            Transform.LocalScale = m_Base;
            GameObject.SetActive(false);
            return;
        }

        var wave = 0.5f + (0.5f * MathF.Sin(m_Age / period * MathF.PI * 2f));
        Transform.LocalScale = m_Base * (1f + (amount * wave));
    }
}
