namespace Varn.Desktop.Audio;

/// <summary>
/// One sound on the master bus: the volume the game asked for, the loudest sample of its clip,
/// and where the bus sets the volume that is really played.
/// </summary>
internal abstract class BusVoice
{
    /// <summary>The volume the game asked for (0..1).</summary>
    public float Requested { get; set; }

    /// <summary>The clip's loudest sample as a fraction of full scale.</summary>
    public float Peak { get; set; } = 1f;

    /// <summary>Still playing or paused: it may sound again.</summary>
    public abstract bool IsAlive { get; }

    /// <summary>Sets the volume that is played.</summary>
    public abstract void Apply(float volume);
}

/// <summary>
/// The desktop's master bus. The device adds its voices up, so a board full of balls (a coin
/// sound per hole, bonus runs, the slot machine, music) went well past full scale and clipped.
/// The bus keeps headroom (every voice at half its asked volume) and limits: whenever the voices
/// playing could together reach the ceiling, all of them are turned down at once by the same
/// factor, so their sum stays below it even when every peak falls together; the factor comes back
/// slowly when the crowd thins, so the music does not pump. It also holds the player's mute (M).
/// </summary>
internal sealed class MasterBus
{
    /// <summary>Every voice at half its asked volume: room for a few sounds at once before the limiter works.</summary>
    public const float Headroom = 0.5f;

    /// <summary>The sum of the voices' peaks never goes above this fraction of full scale.</summary>
    public const float Ceiling = 0.95f;

    /// <summary>How fast the limiter lets go, in gain per second.</summary>
    public const float ReleasePerSecond = 0.5f;

    private readonly List<BusVoice> m_Voices = [];

    /// <summary>The limiter's gain now (1 when it does nothing).</summary>
    public float Gain { get; private set; } = 1f;

    public bool Muted { get; private set; }

    public int VoiceCount => m_Voices.Count;

    public void SetMuted(bool muted)
    {
        Muted = muted;
        ApplyAll();
    }

    /// <summary>A voice starts (or changes its volume): the limiter acts before it sounds.</summary>
    public void Start(BusVoice voice)
    {
        if (!m_Voices.Contains(voice))
        {
            m_Voices.Add(voice);
        }

        var target = TargetGain();
        if (target < Gain)
        {
            Gain = target;
            ApplyAll();
        }
        else
        {
            voice.Apply(Output(voice));
        }
    }

    /// <summary>Once a frame: voices that ended leave the bus, and the limiter lets go a little.</summary>
    public void Update(float deltaSeconds)
    {
        for (var i = m_Voices.Count - 1; i >= 0; i--)
        {
            if (!m_Voices[i].IsAlive)
            {
                m_Voices.RemoveAt(i);
            }
        }

        var target = TargetGain();
        var gain = target < Gain ? target : MathF.Min(target, Gain + (ReleasePerSecond * Math.Max(0f, deltaSeconds)));
        if (gain != Gain)
        {
            Gain = gain;
            ApplyAll();
        }
    }

    /// <summary>The worst case of what the bus sends to the device: every playing voice at its peak at once.</summary>
    public float WorstCaseSum()
    {
        var sum = 0f;
        foreach (var voice in m_Voices)
        {
            sum += Output(voice) * voice.Peak;
        }

        return sum;
    }

    private float TargetGain()
    {
        var load = 0f;
        foreach (var voice in m_Voices)
        {
            load += Math.Clamp(voice.Requested, 0f, 1f) * Headroom * voice.Peak;
        }

        return load > Ceiling ? Ceiling / load : 1f;
    }

    private float Output(BusVoice voice) => Muted ? 0f : Math.Clamp(voice.Requested, 0f, 1f) * Headroom * Gain;

    private void ApplyAll()
    {
        foreach (var voice in m_Voices)
        {
            voice.Apply(Output(voice));
        }
    }

    /// <summary>The loudest sample of 16-bit PCM as a fraction of full scale (a silent clip counts as a tiny one).</summary>
    public static float PeakOf(byte[] pcm16)
    {
        var peak = 0;
        for (var i = 0; i + 1 < pcm16.Length; i += 2)
        {
            var sample = Math.Abs((int)(short)(pcm16[i] | (pcm16[i + 1] << 8)));
            if (sample > peak)
            {
                peak = sample;
            }
        }

        return Math.Max(peak / 32768f, 1f / 1024f);
    }
}
