/*
 * Plays clips for the engine and answers the window's per-frame calls. Play and PlayOneShot both
 * go through Start, which rents a stopped instance from the clip's pool or makes one, lets the
 * master bus set its volume, and only then plays it. Play wraps the instance in a voice handle
 * that is good for that one lending; a sound that cannot start gives a shared handle that does
 * nothing. The window drives Update, which lets ended sounds leave the bus, and SetPaused, which
 * halts and resumes sounds around a stay in the background.
 */
using Microsoft.Xna.Framework.Audio;
using Varn.Engine;

namespace Varn.Desktop.Audio;

/// <summary>
/// Plays the engine's clips through MonoGame's sound effects (OpenAL). Each clip's sound effect is
/// made once and kept on the clip; voices reuse stopped instances of the same clip. Every voice
/// goes through the master bus (<see cref="MasterBus"/>): headroom, a limiter and the mute.
/// </summary>
internal sealed class MonoGameAudioOutput : IAudioOutput, IAudioFrame, IDisposable
{
    private readonly MasterBus m_Bus = new();
    /// <summary>
    /// Keyed by object identity, so two clip objects with the same content still have separate
    /// pools.
    /// </summary>
    private readonly Dictionary<AudioClip, List<PooledInstance>> m_Pools = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundEffect> m_Effects = [];
    private readonly Dictionary<AudioClip, float> m_Peaks = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Set when the device fails during a Start and never cleared: from then on each Start returns
    /// null at once, so the warning is logged once.
    /// </summary>
    private bool m_Failed;

    private MonoGameAudioOutput()
    {
    }

    /// <summary>
    /// Opens the audio device, or gives the silent output with one log line when the machine has
    /// none (no sound card, no OpenAL, a driver that refuses).
    /// </summary>
    public static IAudioOutput Create()
    {
        try
        {
            // Opening the device here brings a missing library or card into the catch below, not
            // into the first sound of the game.
            SoundEffect.Initialize();
            // A first real sound effect: some drivers only fail here.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return new MonoGameAudioOutput();
        }
        catch (Exception ex) when (IsNoAudio(ex))
        {
            Log.Warning($"No audio device ({ex.GetType().Name}: {FirstLine(ex.Message)}); the game runs silent.");
            return new SilentAudioOutput();
        }
    }

    /// <summary>
    /// The generation is copied now, while the instance is surely this sound's; the handle compares
    /// it on each later call.
    /// </summary>
    public IVoice Play(AudioClip clip, float volume, float pitch, bool loop) =>
        Start(clip, volume, pitch, loop) is { } pooled ? new Voice(pooled, pooled.Generation, m_Bus) : SilentVoice.Instance;

    /// <summary>A sound nobody controls afterwards: no voice handle is made for it.</summary>
    public void PlayOneShot(AudioClip clip, float volume, float pitch) => Start(clip, volume, pitch, loop: false);

    private PooledInstance? Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (m_Failed)
        {
            return null;
        }

        try
        {
            var pooled = Rent(clip);
            if (pooled is null)
            {
                return null;
            }

            var instance = pooled.Instance;
            // A reused instance still carries the settings of its last sound, so loop, pitch and
            // volume are all set again.
            instance.IsLooped = loop;
            instance.Pitch = Math.Clamp(pitch, -1f, 1f);
            pooled.Requested = Math.Clamp(volume, 0f, 1f);
            // The order matters: the bus works out its gain from Requested, and must set the
            // limited volume before the first sample is heard. If Play then throws, the instance
            // stays stopped, so the bus drops it at its next Update and the pool can lend it
            // again.
            m_Bus.Start(pooled);
            instance.Play();
            return pooled;
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is dropped, the next may play.
            return null;
        }
        catch (Exception ex) when (IsNoAudio(ex))
        {
            m_Failed = true;
            Log.Warning($"The audio device stopped working ({ex.GetType().Name}: {FirstLine(ex.Message)}); the game runs silent.");
            return null;
        }
    }

    private PooledInstance? Rent(AudioClip clip)
    {
        if (!m_Pools.TryGetValue(clip, out var pool))
        {
            pool = [];
            m_Pools[clip] = pool;
        }

        foreach (var pooled in pool)
        {
            // A paused instance is not stopped, so it is never lent while its owner may still
            // resume it.
            if (pooled.Instance.State == SoundState.Stopped)
            {
                pooled.Generation++;
                return pooled;
            }
        }

        var effect = EffectOf(clip);
        if (effect is null)
        {
            return null;
        }

        var fresh = new PooledInstance(effect.CreateInstance()) { Peak = PeakOf(clip) };
        pool.Add(fresh);
        return fresh;
    }

    public bool Muted => m_Bus.Muted;

    public void SetMuted(bool muted) => m_Bus.SetMuted(muted);

    public void Update(float deltaSeconds) => m_Bus.Update(deltaSeconds);

    public void SetPaused(bool paused)
    {
        foreach (var pool in m_Pools.Values)
        {
            foreach (var pooled in pool)
            {
                if (pooled.Instance.IsDisposed)
                {
                    continue;
                }

                // Only playing sounds get the mark. A second pause finds them already paused and
                // changes nothing, and sounds the game paused itself stay unmarked.
                if (paused && pooled.Instance.State == SoundState.Playing)
                {
                    pooled.Instance.Pause();
                    pooled.PausedByHost = true;
                }
                else if (!paused && pooled.PausedByHost)
                {
                    pooled.PausedByHost = false;
                    // The game may have stopped or resumed the sound meanwhile; only one still
                    // paused is continued.
                    if (pooled.Instance.State == SoundState.Paused)
                    {
                        pooled.Instance.Resume();
                    }
                }
            }
        }
    }

    private float PeakOf(AudioClip clip)
    {
        // Finding the peak reads every sample, so it is done once per clip, however many instances
        // its pool grows to.
        if (!m_Peaks.TryGetValue(clip, out var peak))
        {
            peak = MasterBus.PeakOf(clip.Pcm16);
            m_Peaks[clip] = peak;
        }

        return peak;
    }

    private SoundEffect? EffectOf(AudioClip clip)
    {
        if (clip.HostData is SoundEffect { IsDisposed: false } cached)
        {
            return cached;
        }

        // The data must hold at least one whole frame of 16-bit samples: 2 bytes for mono, 4 for
        // stereo.
        if (clip.Channels is not (1 or 2) || clip.SampleRate is < 8000 or > 48000 || clip.Pcm16.Length < 2 * clip.Channels)
        {
            Log.Warning($"Sound '{clip.Name}' cannot be played ({clip.Channels} channels at {clip.SampleRate} Hz).");
            return null;
        }

        // Cuts a partial last frame: 1003 bytes of stereo give 1003 % 4 = 3 left over, so 1000 are
        // used.
        var frameBytes = 2 * clip.Channels;
        var length = clip.Pcm16.Length - (clip.Pcm16.Length % frameBytes);
        var effect = new SoundEffect(clip.Pcm16, 0, length, clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo, 0, 0)
        {
            Name = clip.Name,
        };
        clip.HostData = effect;
        m_Effects.Add(effect);
        return effect;
    }

    /// <summary>
    /// Instances go before the effects whose data they play. Clips keep their disposed effect in
    /// HostData, which EffectOf recognises and replaces.
    /// </summary>
    public void Dispose()
    {
        foreach (var pool in m_Pools.Values)
        {
            foreach (var pooled in pool)
            {
                pooled.Instance.Dispose();
            }
        }

        foreach (var effect in m_Effects)
        {
            effect.Dispose();
        }

        m_Pools.Clear();
        m_Effects.Clear();
    }

    /// <summary>
    /// Decides which failures mean silence; any other exception goes on to the caller. An
    /// InvalidOperationException counts only when its message mentions OpenAL.
    /// </summary>
    private static bool IsNoAudio(Exception ex) =>
        ex is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException
        || ex.GetType().Name.Contains("OpenAL", StringComparison.OrdinalIgnoreCase)
        || (ex is InvalidOperationException && ex.Message.Contains("OpenAL", StringComparison.OrdinalIgnoreCase));

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? text : text[..end].TrimEnd();
    }

    private sealed class PooledInstance(SoundEffectInstance instance) : BusVoice
    {
        public SoundEffectInstance Instance { get; } = instance;

        /// <summary>
        /// A paused sound counts as alive, so it keeps its share of the limiter's load and cannot
        /// push the sum over the ceiling when it resumes.
        /// </summary>
        public override bool IsAlive => !Instance.IsDisposed && Instance.State != SoundState.Stopped;

        /// <summary>Paused because the game went to the background (the game's own pauses stay).</summary>
        public bool PausedByHost { get; set; }

        public override void Apply(float volume)
        {
            if (!Instance.IsDisposed)
            {
                Instance.Volume = volume;
            }
        }

        /// <summary>Grows each time the instance is lent again, so an old voice cannot touch the new sound.</summary>
        public int Generation { get; set; }
    }

    private sealed class Voice(PooledInstance pooled, int generation, MasterBus bus) : IVoice
    {
        /// <summary>
        /// A handle made at generation 0 stops owning the instance once Rent raises it to 1; its
        /// calls then do nothing and IsPlaying is false.
        /// </summary>
        private bool Owns => pooled.Generation == generation && !pooled.Instance.IsDisposed;

        public bool IsPlaying => Owns && pooled.Instance.State == SoundState.Playing;

        public void SetVolume(float volume)
        {
            if (Owns)
            {
                pooled.Requested = Math.Clamp(volume, 0f, 1f);
                // Start does not add a voice twice; for one already on the bus it recomputes the
                // gain, so a louder request can turn all voices down at once.
                bus.Start(pooled);
            }
        }

        public void Pause()
        {
            if (Owns && pooled.Instance.State == SoundState.Playing)
            {
                pooled.Instance.Pause();
            }
        }

        public void Resume()
        {
            if (Owns && pooled.Instance.State == SoundState.Paused)
            {
                pooled.Instance.Resume();
            }
        }

        public void Stop()
        {
            if (Owns)
            {
                pooled.Instance.Stop();
            }
        }
    }

    /// <summary>
    /// Has no state, so one instance serves every sound that could not start, and callers need no
    /// null check.
    /// </summary>
    private sealed class SilentVoice : IVoice
    {
        public static readonly SilentVoice Instance = new();

        public bool IsPlaying => false;

        public void SetVolume(float volume)
        {
        }

        public void Pause()
        {
        }

        public void Resume()
        {
        }

        public void Stop()
        {
        }
    }
}
