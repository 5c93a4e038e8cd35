namespace Varn.Engine;

/// <summary>One sound being played by the host.</summary>
public interface IVoice
{
    bool IsPlaying { get; }

    void SetVolume(float volume);

    void Pause();

    void Resume();

    void Stop();
}

/// <summary>Where sound goes: the desktop's audio device, or nowhere on the headless host.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a sound. Pitch is in octaves (-1..1).</summary>
    IVoice Play(AudioClip clip, float volume, float pitch, bool loop);
}

/// <summary>Plays nothing but remembers what was asked, so tests can hear the game.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    // A silent one-shot has already finished when Play returns, so every one-shot can share one voice.
    private static readonly SilentVoice OneShot = new(loop: false);
    private readonly List<string> m_Played = [];

    public IReadOnlyList<string> Played => m_Played;

    public IVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        m_Played.Add(clip.Name);
        return loop ? new SilentVoice(loop: true) : OneShot;
    }

    public void ClearHistory() => m_Played.Clear();

    private sealed class SilentVoice(bool loop) : IVoice
    {
        private readonly bool m_Loop = loop;

        public bool IsPlaying { get; private set; } = loop;

        public void SetVolume(float volume)
        {
        }

        public void Pause() => IsPlaying = false;

        public void Resume() => IsPlaying = m_Loop;

        public void Stop() => IsPlaying = false;
    }
}
