using System.Numerics;

namespace Varn;

/// <summary>The board's sounds by name, forwarded to the <see cref="SoundManager"/>.</summary>
public static class SoundMgr
{
    public static readonly string path = "Sound/";

    public static void PlayDropBall(Vector3 pos) => SoundManager.Instance.Play(path + "球发射", pos, 1f);

    public static void PlayBallEnter(Vector3 pos) => SoundManager.Instance.Play(path + "球进洞1", pos, 1f);

    /// <summary>A ball hits something; <paramref name="pitch"/> (octaves) lets a chain of hits climb.</summary>
    public static void PlayBallPengZhuang(Vector3 pos, float pitch = 0f) => SoundManager.Instance.Play(path + "球碰撞", pos, 1f, pitch);

    public static void PlayBGM() => SoundManager.Instance.PlayBackgroundSound(path + "dropping ball2");

    public static void PlayFeverBGM() => SoundManager.Instance.PlayBackgroundSound(path + "狂热模式1");

    public static void PlayLoopSlotMachine() => SoundManager.Instance.PlayLoopEffectSound(path + "老虎机转动新");

    public static void StopLoopSlotMachine() => SoundManager.Instance.PauseLoopEffectSound();

    /// <summary>Pop-up windows pause the board: the spin loop holds its place and resumes when the last one closes.</summary>
    public static void PauseLoopAudioSource() => SoundManager.Instance.PauseLoopAudioSource();

    public static void PlayLoopAudioSource() => SoundManager.Instance.PlayLoopAudioSource();

    public static void PlaySlotMachine() => SoundManager.Instance.Play(path + "slotmachine", 1f);

    public static void PlayFill() => SoundManager.Instance.Play(path + "滑动音效", 1f);
}
