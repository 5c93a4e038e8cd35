using System.Numerics;

namespace Varn;

/// <summary>The board's sounds by name, forwarded to the <see cref="SoundManager"/>.</summary>
public static class SoundMgr
{
    public static readonly string path = "Sound/";

    // Whole names built once: peg hits come many times a second and should not make garbage.
    private static readonly string s_DropBall = path + "球发射";
    private static readonly string s_BallEnter = path + "球进洞1";
    private static readonly string s_BallPengZhuang = path + "球碰撞";
    private static readonly string s_Bgm = path + "dropping ball2";
    private static readonly string s_FeverBgm = path + "狂热模式1";
    private static readonly string s_LoopSlotMachine = path + "老虎机转动新";
    private static readonly string s_SlotMachine = path + "slotmachine";
    private static readonly string s_Fill = path + "滑动音效";

    public static void PlayDropBall(Vector3 pos) => SoundManager.Instance.Play(s_DropBall, pos, 1f);

    public static void PlayBallEnter(Vector3 pos) => SoundManager.Instance.Play(s_BallEnter, pos, 1f);

    /// <summary>A ball hits something; <paramref name="pitch"/> (octaves) lets a chain of hits climb.</summary>
    public static void PlayBallPengZhuang(Vector3 pos, float pitch = 0f) => SoundManager.Instance.Play(s_BallPengZhuang, pos, 1f, pitch);

    public static void PlayBGM() => SoundManager.Instance.PlayBackgroundSound(s_Bgm);

    public static void PlayFeverBGM() => SoundManager.Instance.PlayBackgroundSound(s_FeverBgm);

    public static void PlayLoopSlotMachine() => SoundManager.Instance.PlayLoopEffectSound(s_LoopSlotMachine);

    public static void StopLoopSlotMachine() => SoundManager.Instance.PauseLoopEffectSound();

    /// <summary>Pop-up windows pause the board: the spin loop holds its place and resumes when the last one closes.</summary>
    public static void PauseLoopAudioSource() => SoundManager.Instance.PauseLoopAudioSource();

    public static void PlayLoopAudioSource() => SoundManager.Instance.PlayLoopAudioSource();

    public static void PlaySlotMachine() => SoundManager.Instance.Play(s_SlotMachine, 1f);

    public static void PlayFill() => SoundManager.Instance.Play(s_Fill, 1f);
}
