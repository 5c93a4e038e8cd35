using System.Numerics;
using System.Text;
using Varn.Engine;

namespace Varn.Desktop.Demo;

/// <summary>
/// Shows a loading line while the board scene is built over the next frames, and counts the
/// sessions that ended cleanly in the saved store (the host saves it after the quit callbacks).
/// </summary>
internal sealed class DemoLauncher : Component
{
    public const string CleanQuitsKey = "demo.cleanQuits";

    private ScreenText? m_Loading;
    private SceneLoad? m_Load;

    protected override void Start()
    {
        m_Loading = AddComponent<ScreenText>();
        m_Loading.Text = "Loading...";
        m_Loading.Position = new Vector2(ScreenInfo.DesignWidth / 2f, ScreenInfo.DesignHeight / 2f);
        m_Loading.Size = 48f;
        m_Loading.Font = "Regular";
        m_Load = GameObject.Runtime.Scenes.LoadAsync(DemoScenes.BoardScene, LoadSceneMode.Additive);
    }

    protected override void OnApplicationQuit() =>
        KeyValueStore.SetInt(CleanQuitsKey, KeyValueStore.GetInt(CleanQuitsKey) + 1);

    protected override void Update()
    {
        if (m_Load is { IsDone: true } && m_Loading is not null)
        {
            GameObject.Destroy(m_Loading);
            m_Loading = null;
            AddComponent<AudioSource>().PlayOneShot(GameObject.Runtime.Resources.Load<AudioClip>(DemoSounds.Ready), 0.6f);
        }
    }
}

internal static class DemoSounds
{
    public const string Ready = "Sound/play";
    public const string Drop = "Sound/球发射";
    public const string PegHit = "Sound/球碰撞";
}

/// <summary>
/// Drops gold balls from above the pegs; a ball that leaves the board, or has lain on the floor
/// for a while, is dropped again from the top.
/// </summary>
internal sealed class BallRain : Component
{
    private const float LifeSeconds = 14f;
    private const float SpawnBottom = 7.4f;
    private const float SpawnTop = 9.0f;

    private readonly List<Ball> m_Balls = [];
    private AudioSource? m_Audio;
    private AudioClip? m_DropSound;

    public int BallsInPlay => m_Balls.Count;

    public void Build(DemoMeshes meshes, int count)
    {
        m_Audio = AddComponent<AudioSource>();
        m_Audio.Volume = 0.35f;
        m_DropSound = GameObject.Runtime.Resources.Load<AudioClip>(DemoSounds.Drop);
        var bounce = new PhysicsMaterial { Bounciness = 0.4f, Friction = 0.15f };
        for (var i = 0; i < count; i++)
        {
            var ball = new GameObject($"Gold Ball {i}", Transform);
            ball.Tag = "GoldBall";
            var collider = ball.AddComponent<SphereCollider>();
            collider.Radius = DemoScenes.BallRadius;
            collider.Material = bounce;
            var body = ball.AddComponent<Rigidbody>();
            body.Mass = 1f;
            body.ContinuousCollision = true;
            ball.AddComponent<PegChime>();

            var look = new GameObject("Mesh", ball.Transform);
            look.Transform.LocalScale = new Vector3(DemoScenes.BallRadius * 2f);
            var renderer = look.AddComponent<MeshRenderer>();
            renderer.Mesh = meshes.Sphere;
            renderer.Material = meshes.Gold;

            var entry = new Ball(ball.Transform, body);
            m_Balls.Add(entry);
            // Spread the first drop over the first seconds so the balls arrive one by one.
            Respawn(entry, stagger: i * (LifeSeconds / count));
        }
    }

    protected override void FixedUpdate()
    {
        var now = GameObject.Runtime.Time.FixedTime;
        foreach (var ball in m_Balls)
        {
            var p = ball.Transform.Position;
            var lost = p.Y < -1f || MathF.Abs(p.X) > DemoScenes.BoardHalfWidth + 1f || float.IsNaN(p.Y);
            if (lost || now >= ball.RespawnAt)
            {
                Respawn(ball, stagger: 0f);
                m_Audio?.PlayOneShot(m_DropSound);
            }
        }
    }

    private void Respawn(Ball ball, float stagger)
    {
        var random = GameObject.Runtime.Random;
        var limit = DemoScenes.BoardHalfWidth - DemoScenes.BallRadius - 0.1f;
        ball.Transform.Position = new Vector3(random.Range(-limit, limit), random.Range(SpawnBottom, SpawnTop), 0f);
        ball.Body.Velocity = new Vector3(random.Range(-0.3f, 0.3f), 0f, 0f);
        ball.Body.AngularVelocity = Vector3.Zero;
        ball.RespawnAt = GameObject.Runtime.Time.FixedTime + LifeSeconds + stagger;
    }

    private sealed class Ball(Transform transform, Rigidbody body)
    {
        public Transform Transform { get; } = transform;

        public Rigidbody Body { get; } = body;

        public double RespawnAt { get; set; }
    }
}

/// <summary>A ball rings when it hits a peg (at most a few times a second, so a bouncing ball does not buzz).</summary>
internal sealed class PegChime : Component
{
    private const double MinimumGapSeconds = 0.12;

    private AudioSource? m_Audio;
    private AudioClip? m_Sound;
    private double m_LastRang = double.NegativeInfinity;

    protected override void Awake()
    {
        m_Audio = AddComponent<AudioSource>();
        m_Audio.Volume = 0.5f;
        m_Sound = GameObject.Runtime.Resources.Load<AudioClip>(DemoSounds.PegHit);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var now = GameObject.Runtime.Time.UnscaledTimeSinceStart;
        if (collision.Tag == "Peg" && now - m_LastRang >= MinimumGapSeconds)
        {
            m_LastRang = now;
            m_Audio?.PlayOneShot(m_Sound);
        }
    }
}

/// <summary>Frames per second and balls in play, refreshed twice a second.</summary>
internal sealed class FrameCounter : Component
{
    private readonly StringBuilder m_Line = new();
    private int m_Frames;
    private double m_WindowStart;
    private int m_ShownFps = -1;
    private int m_ShownBalls = -1;
    private BallRain? m_Rain;

    public ScreenText? Target { get; set; }

    protected override void Start()
    {
        m_Rain = GameObject.Runtime.FindFirst<BallRain>();
        m_WindowStart = GameObject.Runtime.Time.UnscaledTimeSinceStart;
    }

    protected override void Update()
    {
        m_Frames++;
        var now = GameObject.Runtime.Time.UnscaledTimeSinceStart;
        var elapsed = now - m_WindowStart;
        if (elapsed < 0.5 || Target is null)
        {
            return;
        }

        var fps = (int)Math.Round(m_Frames / elapsed);
        var balls = m_Rain?.BallsInPlay ?? 0;
        m_Frames = 0;
        m_WindowStart = now;
        if (fps == m_ShownFps && balls == m_ShownBalls)
        {
            return;
        }

        m_ShownFps = fps;
        m_ShownBalls = balls;
        m_Line.Clear().Append(fps).Append(" fps  ·  ").Append(balls).Append(" balls");
        Target.Text = m_Line.ToString();
    }
}
