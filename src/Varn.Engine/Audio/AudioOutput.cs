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

    /// <summary>
    /// Starts a sound that nothing will pause, stop or change (a peg's chime, a click): an output
    /// may then skip making a voice for it, which a busy board would make many times a second.
    /// </summary>
    void PlayOneShot(AudioClip clip, float volume, float pitch) => Play(clip, volume, pitch, loop: false);
}

/// <summary>
/// Plays nothing but remembers what was asked, so tests can hear the game: the names of the
/// latest <see cref="HistoryLength"/> sounds, oldest first (a long headless run keeps a window of
/// them rather than a list that grows for ever).
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public const int HistoryLength = 4096;

    // A silent one-shot has already finished when Play returns, so every one-shot can share one voice.
    private static readonly SilentVoice OneShot = new(loop: false);
    private readonly NameRing m_Played = new(HistoryLength);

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

    /// <summary>The latest names in a fixed ring, read oldest first.</summary>
    private sealed class NameRing(int capacity) : IReadOnlyList<string>
    {
        private readonly string[] m_Names = new string[capacity];
        private int m_Start;

        public int Count { get; private set; }

        public string this[int index] => (uint)index < (uint)Count
            ? m_Names[(m_Start + index) % m_Names.Length]
            : throw new ArgumentOutOfRangeException(nameof(index));

        public void Add(string name)
        {
            if (Count < m_Names.Length)
            {
                m_Names[(m_Start + Count) % m_Names.Length] = name;
                Count++;
                return;
            }

            m_Names[m_Start] = name;
            m_Start = (m_Start + 1) % m_Names.Length;
        }

        public void Clear()
        {
            Array.Clear(m_Names);
            m_Start = 0;
            Count = 0;
        }

        public IEnumerator<string> GetEnumerator()
        {
            for (var i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
