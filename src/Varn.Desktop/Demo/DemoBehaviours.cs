using System.Numerics;
using System.Text;
using Varn.Engine;
using Varn.Engine.Samples;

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

/// <summary>A drop sound each time the field sends a ball back to the top.</summary>
internal sealed class DropSounds : Component
{
    private AudioSource? m_Audio;
    private AudioClip? m_Sound;
    private int m_Heard;

    public PegField? Field { get; set; }

    protected override void Start()
    {
        m_Audio = AddComponent<AudioSource>();
        m_Audio.Volume = 0.35f;
        m_Sound = GameObject.Runtime.Resources.Load<AudioClip>(DemoSounds.Drop);
        m_Heard = Field?.Recycled ?? 0;
    }

    protected override void Update()
    {
        var recycled = Field?.Recycled ?? 0;
        if (recycled != m_Heard)
        {
            m_Heard = recycled;
            m_Audio?.PlayOneShot(m_Sound);
        }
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
        if (collision.Tag == PegField.PegTag && now - m_LastRang >= MinimumGapSeconds)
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
    public ScreenText? Target { get; set; }

    public PegField? Field { get; set; }

    protected override void Start()
    {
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
        var balls = Field?.Balls.Count ?? 0;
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
