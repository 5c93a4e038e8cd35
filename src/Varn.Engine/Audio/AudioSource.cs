/*
 * Keeps one voice from the runtime's audio output and judges when its clip ends by unscaled time,
 * without asking the voice. Play replaces that voice; pausing, volume and mute then act on it,
 * while one-shots start apart from it and are out of this source's reach once begun.
 */
namespace Varn.Engine;

/// <summary>Plays a clip (music, a looping sound) and one-shot sounds.</summary>
public sealed class AudioSource : Component
{
    private IVoice? m_Voice;
    /// <summary>
    /// Unscaled end time while playing, but the seconds left while paused, so compare it with the
    /// clock only when m_Paused is false.
    /// </summary>
    private double m_EndsAt;
    private bool m_Paused;
    private float m_Volume = 1f;
    private bool m_Mute;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>Pitch in octaves, -1..1.</summary>
    public float Pitch { get; set; }

    public float Volume
    {
        get => m_Volume;
        set
        {
            m_Volume = Math.Clamp(value, 0f, 1f);
            m_Voice?.SetVolume(EffectiveVolume);
        }
    }

    public bool Mute
    {
        get => m_Mute;
        set
        {
            m_Mute = value;
            m_Voice?.SetVolume(EffectiveVolume);
        }
    }

    private float EffectiveVolume => m_Mute ? 0f : m_Volume;

    /// <summary>True while the clip plays (a paused source is not playing).</summary>
    public bool IsPlaying =>
        m_Voice is not null && !m_Paused && (Loop || GameObject.Runtime.Time.UnscaledTimeSinceStart < m_EndsAt);

    protected override void Start()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    public void Play()
    {
        // Stopping first keeps a restart from overlapping the old voice, even when Clip is now
        // null.
        Stop();
        if (Clip is null)
        {
            return;
        }

        m_Voice = GameObject.Runtime.Audio.Play(Clip, EffectiveVolume, Pitch, Loop);
        m_Paused = false;
        // Each octave up halves the duration: a 4 s clip lasts 2 s at pitch 1 and 8 s at pitch -1.
        m_EndsAt = GameObject.Runtime.Time.UnscaledTimeSinceStart + (Clip.Length / MathF.Pow(2f, Pitch));
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || m_Mute)
        {
            return;
        }

        GameObject.Runtime.Audio.PlayOneShot(clip, Math.Clamp(m_Volume * volumeScale, 0f, 1f), Pitch);
    }

    public void Pause()
    {
        if (m_Voice is null || m_Paused)
        {
            return;
        }

        m_Paused = true;
        m_Voice.Pause();
        // Paused at 10 with an end at 13, this leaves 3; UnPause at 20 makes it 23.
        m_EndsAt -= GameObject.Runtime.Time.UnscaledTimeSinceStart;
    }

    public void UnPause()
    {
        if (m_Voice is null || !m_Paused)
        {
            return;
        }

        m_Paused = false;
        m_Voice.Resume();
        m_EndsAt += GameObject.Runtime.Time.UnscaledTimeSinceStart;
    }

    public void Stop()
    {
        m_Voice?.Stop();
        m_Voice = null;
        m_Paused = false;
    }

    protected override void OnDisable() => Stop();
}
