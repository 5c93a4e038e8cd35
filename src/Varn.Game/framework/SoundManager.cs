using System.Collections;
using System.Numerics;

namespace Varn;

/// <summary>
/// The game's audio: one looping background track, one looping effect (the slot machine's spin)
/// and one-shot effects, either at a board position or as plain UI sounds. Owns the player's two
/// switches (music, effects) and two volumes, persisted in the key-value store, and caches every
/// clip by the name it was requested under.
/// </summary>
public sealed class SoundManager : MonoSingletonAutoInstance<SoundManager>
{
    public const string PlayerPrefs_Key_CanPlayBackgroundSound = "PlayerPrefs_Key_CanPlayBackgroundSound";
    public const string PlayerPrefs_Key_BackgroundSoundVolume = "PlayerPrefs_Key_BackgroundSoundVolume";
    public const string PlayerPrefs_Key_CanPlayEffectSound = "PlayerPrefs_Key_CanPlayEffectSound";
    public const string PlayerPrefs_Key_EffectSoundVolume = "PlayerPrefs_Key_EffectSoundVolume";

    /// <summary>Folder that bare names (the UI click sounds, "UIClose.mp3") are looked up in.</summary>
    private const string BareNameFolder = "Sound/";

    private static readonly string[] s_AudioExtensions = [".mp3", ".wav", ".ogg"];

    private AudioSource mainAudioSource = null!;
    private AudioSource? loopAudioSource;
    private readonly Dictionary<string, AudioClip> sounds = new(StringComparer.Ordinal);
    private string? curBackgroundSound;
    private string? curLoopEffectSound;

    protected override void Awake()
    {
        base.Awake();
        mainAudioSource = AddComponent<AudioSource>();
        mainAudioSource.Loop = true;
    }

    // ---- Switches and volumes ----

    public bool CanPlayBackgroundSound() => KeyValueStore.GetInt(PlayerPrefs_Key_CanPlayBackgroundSound, 1) == 1;

    public bool CanPlayEffectSound() => KeyValueStore.GetInt(PlayerPrefs_Key_CanPlayEffectSound, 1) == 1;

    public void SetCanPlayBackgroundSound(bool canPlay) => SetCanPlayBackgroundSound(canPlay, needSave: true);

    public void SetCanPlayEffectSound(bool canPlay) => SetCanPlayEffectSound(canPlay, needSave: true);

    public void SetCanPlayBackgroundSound(bool canPlay, bool needSave)
    {
        if (needSave)
        {
            KeyValueStore.SetInt(PlayerPrefs_Key_CanPlayBackgroundSound, canPlay ? 1 : 0);
        }

        if (!canPlay)
        {
            mainAudioSource.Stop();
        }
        else if (curBackgroundSound is not null)
        {
            PlayBackgroundSound(curBackgroundSound);
        }
    }

    public void SetCanPlayEffectSound(bool canPlay, bool needSave)
    {
        if (needSave)
        {
            KeyValueStore.SetInt(PlayerPrefs_Key_CanPlayEffectSound, canPlay ? 1 : 0);
        }

        if (!canPlay)
        {
            PauseLoopEffectSound();
        }
        else if (curLoopEffectSound is not null)
        {
            PlayLoopEffectSound(curLoopEffectSound);
        }
    }

    public void SetBackgroundSoundVolume(float volume)
    {
        mainAudioSource.Volume = volume;
        KeyValueStore.SetFloat(PlayerPrefs_Key_BackgroundSoundVolume, volume);
    }

    public float GetBackgroundSoundVolume() => KeyValueStore.GetFloat(PlayerPrefs_Key_BackgroundSoundVolume, 1f);

    public void SetEffectSoundVolume(float volume)
    {
        if (loopAudioSource is not null)
        {
            loopAudioSource.Volume = volume;
        }

        KeyValueStore.SetFloat(PlayerPrefs_Key_EffectSoundVolume, volume);
    }

    public float GetEffectSoundVolume() => KeyValueStore.GetFloat(PlayerPrefs_Key_EffectSoundVolume, 1f);

    public void SetBackgroundDefaultVolume() => SetBackgroundSoundVolume(AudibleOrFull(GetBackgroundSoundVolume()));

    public void SetEffectSoundDefaultVolume() => SetEffectSoundVolume(AudibleOrFull(GetEffectSoundVolume()));

    // A volume stored as 0 would make a started track silent for good, so starting resets it to full.
    private static float AudibleOrFull(float volume) => volume <= 0f ? 1f : volume;

    // ---- Background track ----

    public void PlayBackgroundSound(string name)
    {
        curBackgroundSound = name;
        if (!CanPlayBackgroundSound())
        {
            return;
        }

        if (!PrepareLoop(mainAudioSource, name))
        {
            return;
        }

        SetBackgroundDefaultVolume();
        mainAudioSource.Play();
    }

    public void PlayBackgroundSoundForce(string name)
    {
        curBackgroundSound = null;
        SetCanPlayBackgroundSound(true);
        PlayBackgroundSound(name);
    }

    public void StopBackgroundSound() => SetCanPlayBackgroundSound(false);

    public void PauseBackgroundSound() => mainAudioSource.Stop();

    public bool IsPlayingBackgroundSound() => mainAudioSource.IsPlaying;

    // ---- Effects ----

    /// <summary>A UI sound, once, through the background source (so it also follows the music volume).</summary>
    public void Play(string name, float volume)
    {
        if (!CanPlayEffectSound())
        {
            return;
        }

        var clip = LoadAudioClip(name);
        if (clip is not null)
        {
            mainAudioSource.PlayOneShot(clip, volume);
        }
    }

    /// <summary>
    /// A board sound, once, at a world position. The engine mixes in mono, so the position only
    /// names where the sound belongs; <paramref name="pitch"/> (octaves) lets the board raise a chain of peg hits.
    /// </summary>
    public void Play(string name, Vector3 position, float volume, float pitch = 0f)
    {
        if (!CanPlayEffectSound())
        {
            return;
        }

        Play(LoadAudioClip(name), position, volume, pitch);
    }

    public void Play(AudioClip? clip, Vector3 position, float volume, float pitch = 0f)
    {
        if (clip is null || !CanPlayEffectSound())
        {
            return;
        }

        GameObject.Runtime.Audio.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, -1f, 1f));
    }

    /// <summary>
    /// Plays the names one after another: the first at <paramref name="volume"/>, the rest at full
    /// volume, each when the one before has had its length of game time. The list is consumed.
    /// </summary>
    public void Play(List<string> names, float volume)
    {
        if (!CanPlayEffectSound() || names.Count == 0)
        {
            return;
        }

        var clip = LoadAudioClip(names[0]);
        if (clip is null)
        {
            return;
        }

        Play(clip, Vector3.Zero, volume);
        names.RemoveAt(0);
        StartCoroutine(PlayRestAfter(clip.Length, names));
    }

    private IEnumerator PlayRestAfter(float seconds, List<string> names)
    {
        yield return new WaitForSeconds(seconds);
        Play(names, 1f);
    }

    public void PlayLoopEffectSound(string name)
    {
        curLoopEffectSound = name;
        if (!CanPlayEffectSound())
        {
            return;
        }

        if (loopAudioSource is null)
        {
            loopAudioSource = AddComponent<AudioSource>();
            loopAudioSource.Loop = true;
        }

        if (!PrepareLoop(loopAudioSource, name))
        {
            return;
        }

        SetEffectSoundDefaultVolume();
        loopAudioSource.Play();
    }

    public void PlayLoopEffectSoundForce(string name)
    {
        curLoopEffectSound = null;
        SetCanPlayEffectSound(true);
        PlayLoopEffectSound(name);
    }

    public void StopLoopEffectSound() => SetCanPlayEffectSound(false);

    /// <summary>Stops the looping effect and forgets it, so switching effects back on does not restart it.</summary>
    public void PauseLoopEffectSound()
    {
        if (loopAudioSource is not null)
        {
            loopAudioSource.Stop();
            loopAudioSource.Clip = null;
        }

        curLoopEffectSound = null;
    }

    /// <summary>Pauses the looping effect where it is (a pop-up window is open).</summary>
    public void PauseLoopAudioSource() => loopAudioSource?.Pause();

    public void PlayLoopAudioSource() => loopAudioSource?.UnPause();

    public void StopAllEffectAudioSource()
    {
        foreach (var component in GameObject.Components)
        {
            if (component is AudioSource source && !ReferenceEquals(source, mainAudioSource))
            {
                source.Stop();
            }
        }
    }

    // ---- Whole-game pause ----

    public void PauseAllSound()
    {
        SetCanPlayBackgroundSound(false, needSave: false);
        PauseLoopEffectSound();
    }

    public void ResumeAllSound()
    {
        Log.Info($"ResumeAllSound CanPlayBackgroundSound: {CanPlayBackgroundSound()}");
        Log.Info($"ResumeAllSound CanPlayEffectSound: {CanPlayEffectSound()}");
        if (CanPlayBackgroundSound())
        {
            SetCanPlayBackgroundSound(true, needSave: false);
        }

        if (CanPlayEffectSound())
        {
            SetCanPlayEffectSound(true, needSave: false);
        }
    }

    // ---- Clips ----

    /// <summary>
    /// Steps shared by the background track and the looping effect. False when nothing should
    /// start: the clip is already playing on the source, or it cannot be loaded.
    /// </summary>
    private bool PrepareLoop(AudioSource source, string name)
    {
        if (sounds.TryGetValue(name, out var cached) && ReferenceEquals(source.Clip, cached))
        {
            return !source.IsPlaying;
        }

        var clip = LoadAudioClip(name);
        if (clip is null)
        {
            return false;
        }

        source.Clip = clip;
        source.Loop = true;
        return true;
    }

    /// <summary>The clip requested under <paramref name="path"/>; a miss is logged and not remembered, so the next request tries again.</summary>
    public AudioClip? LoadAudioClip(string path)
    {
        if (sounds.TryGetValue(path, out var cached))
        {
            return cached;
        }

        var resourcePath = ResourcePathOf(path);
        var clip = Resources.Load<AudioClip>(resourcePath);
        if (clip is null)
        {
            // The resource store remembers misses; drop that so a file that appears later is found.
            GameObject.Runtime.Resources.Unload(resourcePath);
            Log.Error("没有找到该音频资源，名称： " + path);
            return null;
        }

        sounds[path] = clip;
        return clip;
    }

    /// <summary>
    /// Where a requested name lives: sound files ship as WAV whatever extension the caller names
    /// ("UIClose.mp3" is Sound/UIClose.wav), and a bare name is in the sound folder.
    /// </summary>
    internal static string ResourcePathOf(string name)
    {
        foreach (var extension in s_AudioExtensions)
        {
            if (name.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            {
                name = name[..^extension.Length];
                break;
            }
        }

        return name.Contains('/', StringComparison.Ordinal) ? name : BareNameFolder + name;
    }
}
