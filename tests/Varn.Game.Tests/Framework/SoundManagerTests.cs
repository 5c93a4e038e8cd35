/*
 * Tests SoundManager and its SoundMgr shortcuts by recording what reaches the audio output, so
 * nothing is audible. Each test starts with a headless host on an empty in-memory store; calls go
 * to the manager, and the assertions read the recorder, the manager's audio sources, the store or
 * the collected error lines. Music and the slot loop each have their own source and react
 * differently to switches, pauses and restarts, and most tests pin one of those differences. Tests
 * that need other assets or a lasting store replace the host themselves.
 */
using System.Numerics;
using Varn.Engine;

namespace Varn.Game.Tests.Framework;

/// <summary>
/// SoundManager.Instance, KeyValueStore, Time and Log are reached statically, so these tests must
/// not run beside others that use them.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Clip names as the recorder sees them: with the folder, without a file extension.
    /// </summary>
    private const string Bgm = "Sound/dropping ball2";
    private const string FeverBgm = "Sound/狂热模式1";
    private const string SlotLoop = "Sound/老虎机转动新";

    /// <summary>
    /// Handed to every host this class makes, so the recorded plays add up across a host restart
    /// within one test.
    /// </summary>
    private readonly RecordingAudio m_Audio = new();
    private readonly List<string> m_Errors = [];
    private readonly IDisposable m_LogListener;
    /// <summary>
    /// Not readonly, because some tests dispose the host and put another in its place.
    /// </summary>
    private HeadlessHost m_Host;

    public SoundManagerTests()
    {
        Log.WriteToConsole = false;
        // Registered before the host is created, so errors logged during its start are collected
        // too.
        m_LogListener = Log.Listen((level, line) =>
        {
            if (level == LogLevel.Error)
            {
                m_Errors.Add(line);
            }
        });
        m_Host = NewHost(new MemoryKeyValueStore());
    }

    public void Dispose()
    {
        // Tests that replace the host also dispose it in their finally block, so Dispose on the
        // host runs a second time here and has to allow that.
        m_Host.Dispose();
        m_LogListener.Dispose();
    }

    /// <summary>
    /// Looked up on every use rather than cached, so it follows a replaced host to its new manager.
    /// </summary>
    private static SoundManager Sounds => SoundManager.Instance;

    /// <summary>
    /// Rethrowing makes an exception inside a behaviour fail the test instead of ending up only in
    /// the log.
    /// </summary>
    private HeadlessHost NewHost(IKeyValueStore store, string? assetsRoot = null) =>
        new(new RuntimeOptions { Audio = m_Audio, Store = store, AssetsRoot = assetsRoot, RethrowBehaviourExceptions = true });

    /// <summary>
    /// The sources are told apart by component order: the first carries the music, the second the
    /// slot loop. Adding another AudioSource ahead of them would break these lookups.
    /// </summary>
    private static AudioSource MainSource => Sounds.GameObject.Components.OfType<AudioSource>().First();

    /// <summary>
    /// Null as long as the manager has no second source, hence the null-conditional reads in the
    /// tests.
    /// </summary>
    private static AudioSource? LoopSource => Sounds.GameObject.Components.OfType<AudioSource>().Skip(1).FirstOrDefault();

    [Fact]
    public void MusicOffAndOnRestartsTheRememberedTrackFromTheBeginning()
    {
        SoundMgr.PlayBGM();
        m_Host.RunSeconds(1);

        Sounds.SetCanPlayBackgroundSound(false);
        Assert.False(Sounds.IsPlayingBackgroundSound());
        // The default passed is 1, so a result of 0 proves that the switch was really written to
        // the store.
        Assert.Equal(0, KeyValueStore.GetInt(SoundManager.PlayerPrefs_Key_CanPlayBackgroundSound, 1));

        Sounds.SetCanPlayBackgroundSound(true);
        Assert.True(Sounds.IsPlayingBackgroundSound());
        // Two recorded starts of the same track: switching the music on plays it anew instead of
        // resuming it.
        Assert.Equal([Bgm, Bgm], m_Audio.Names);
        Assert.True(m_Audio.Plays[^1].Loop);
    }

    [Fact]
    public void ATrackRequestedWhileMusicIsOffIsRememberedAndStartsWhenMusicComesOn()
    {
        Sounds.SetCanPlayBackgroundSound(false);
        SoundMgr.PlayBGM();
        SoundMgr.PlayFeverBGM();
        Assert.Empty(m_Audio.Plays);

        Sounds.SetCanPlayBackgroundSound(true);
        // Only the latest request is remembered, so the earlier normal track is never started.
        Assert.Equal([FeverBgm], m_Audio.Names);
    }

    [Fact]
    public void TheCurrentTrackAgainChangesNothingAndTheFeverTrackReplacesItAndLoops()
    {
        SoundMgr.PlayBGM();
        m_Host.RunSeconds(0.5f);
        SoundMgr.PlayBGM();
        // Asking for the track that is already playing must not restart it, so there is still one
        // start.
        Assert.Equal([Bgm], m_Audio.Names);

        SoundMgr.PlayFeverBGM();
        Assert.Equal([Bgm, FeverBgm], m_Audio.Names);
        Assert.Equal(FeverBgm, MainSource.Clip?.Name);

        // Past the end of the fever clip (27.4 s) it is still playing: it loops.
        m_Host.RunSeconds(30, 0.1f);
        Assert.True(Sounds.IsPlayingBackgroundSound());
        Assert.True(m_Audio.Plays[^1].Loop);

        SoundMgr.PlayBGM();
        // Going back to the normal track is a change of track again, so it adds a third start.
        Assert.Equal([Bgm, FeverBgm, Bgm], m_Audio.Names);
    }

    [Fact]
    public void EffectsOffStopsTheSlotLoopAndOnDoesNotRestartIt()
    {
        SoundMgr.PlayLoopSlotMachine();
        Assert.True(LoopSource?.IsPlaying);
        Assert.True(m_Audio.Plays[^1].Loop);

        Sounds.SetCanPlayEffectSound(false);
        Assert.False(LoopSource!.IsPlaying);
        // The clip is cleared along with the stop, so switching effects on finds nothing to play.
        // A loop that is merely paused keeps its clip.
        Assert.Null(LoopSource.Clip);

        Sounds.SetCanPlayEffectSound(true);
        Assert.False(LoopSource.IsPlaying);
        Assert.Equal([SlotLoop], m_Audio.Names);
    }

    [Fact]
    public void ALoopRequestedWhileEffectsAreOffStartsWhenEffectsComeOn()
    {
        Sounds.SetCanPlayEffectSound(false);
        SoundMgr.PlayLoopSlotMachine();
        Assert.Empty(m_Audio.Plays);

        Sounds.SetCanPlayEffectSound(true);
        // Unlike a loop cut off by the switch, one requested while effects are off is kept and
        // started later.
        Assert.Equal([SlotLoop], m_Audio.Names);
        Assert.True(LoopSource?.IsPlaying);
    }

    [Fact]
    public void APopUpPausesTheSlotLoopWhereItIsAndClosingItResumesWithoutAStart()
    {
        SoundMgr.PlayLoopSlotMachine();
        SoundMgr.PauseLoopAudioSource();
        Assert.False(LoopSource!.IsPlaying);
        // A pause leaves the clip on the source, which is what makes the later resume possible.
        Assert.Equal(SlotLoop, LoopSource.Clip?.Name);

        SoundMgr.PlayLoopAudioSource();
        Assert.True(LoopSource.IsPlaying);
        // Still one recorded start, so the loop went on from where it was instead of being played
        // again.
        Assert.Single(m_Audio.Plays);

        SoundMgr.StopLoopSlotMachine();
        Assert.False(LoopSource.IsPlaying);
        // After a real stop the same resume call must do nothing, or closing a pop-up would revive
        // a finished slot loop.
        SoundMgr.PlayLoopAudioSource();
        Assert.False(LoopSource.IsPlaying);
    }

    [Theory]
    [InlineData(SoundManager.PlayerPrefs_Key_BackgroundSoundVolume, 0f, 1f)]
    [InlineData(SoundManager.PlayerPrefs_Key_BackgroundSoundVolume, -0.5f, 1f)]
    [InlineData(SoundManager.PlayerPrefs_Key_BackgroundSoundVolume, 0.4f, 0.4f)]
    [InlineData(SoundManager.PlayerPrefs_Key_EffectSoundVolume, 0f, 1f)]
    [InlineData(SoundManager.PlayerPrefs_Key_EffectSoundVolume, 0.4f, 0.4f)]
    public void AStoredVolumeOfZeroOrLessBecomesFullWhenATrackStarts(string key, float stored, float expected)
    {
        // Written straight to the store, past the manager's setter, before any track starts.
        KeyValueStore.SetFloat(key, stored);
        if (key == SoundManager.PlayerPrefs_Key_BackgroundSoundVolume)
        {
            SoundMgr.PlayBGM();
        }
        else
        {
            SoundMgr.PlayLoopSlotMachine();
        }

        // The corrected value is written back as well as used: a stored -0.5 becomes 1 in the
        // store and in the play. The default of -9 would expose a missing key.
        Assert.Equal(expected, KeyValueStore.GetFloat(key, -9f));
        Assert.Equal(expected, m_Audio.Plays[^1].Volume, 3);
    }

    [Fact]
    public void OneShotsAreDroppedWhileEffectsAreOffEvenWithMusicOn()
    {
        SoundMgr.PlayBGM();
        Sounds.SetCanPlayEffectSound(false);

        // The four calls cover a UI sound by name, a shortcut, a board sound at a position and a
        // playlist.
        Sounds.Play("UIClose.mp3", 1f);
        SoundMgr.PlaySlotMachine();
        SoundMgr.PlayBallPengZhuang(Vector3.One);
        Sounds.Play(["Common.mp3"], 1f);

        Assert.Equal([Bgm], m_Audio.Names);
        Assert.True(Sounds.IsPlayingBackgroundSound());
    }

    [Fact]
    public void AUiSoundFollowsTheMusicVolumeAndABoardSoundKeepsItsOwn()
    {
        Sounds.SetBackgroundSoundVolume(0.5f);

        Sounds.Play("Common.mp3", 0.8f);
        SoundMgr.PlayBallPengZhuang(new Vector3(-2f, 1f, 0f), pitch: 0.25f);

        // The name gains the folder and loses its extension, and the volume is the requested 0.8
        // times the music volume of 0.5.
        Assert.Equal(("Sound/Common", 0.4f), (m_Audio.Plays[0].Clip, m_Audio.Plays[0].Volume));
        // The board sound keeps volume 1 despite the halved music volume, and its pitch is passed
        // on unchanged.
        Assert.Equal(("Sound/球碰撞", 1f, 0.25f, false), m_Audio.Plays[1]);
    }

    [Fact]
    public void AMissingSoundLogsItsNameAndIsLookedForAgainNextTime()
    {
        var assets = Directory.CreateTempSubdirectory("varn-sound-");
        try
        {
            m_Host.Dispose();
            // An empty assets folder makes every sound missing, without touching the real files.
            m_Host = NewHost(new MemoryKeyValueStore(), assets.FullName);

            Sounds.Play("Sound/later", 1f);
            SoundMgr.PlayBGM();
            Assert.Empty(m_Audio.Plays);
            Assert.Equal(["没有找到该音频资源，名称： Sound/later", "没有找到该音频资源，名称： " + Bgm], m_Errors);

            Directory.CreateDirectory(Path.Combine(assets.FullName, "Sound"));
            // Puts a real clip under the name that failed before. The next request must look on
            // disk again, so a failed lookup may not be remembered.
            File.Copy(Path.Combine(ResourceStore.FindAssetsRoot(), "Sound", "UIClose.wav"), Path.Combine(assets.FullName, "Sound", "later.wav"));

            Sounds.Play("Sound/later", 1f);
            Assert.Equal(["Sound/later"], m_Audio.Names);
            // No third error: the count is still that of the two failed requests above.
            Assert.Equal(2, m_Errors.Count);
        }
        finally
        {
            // The host goes before the folder it reads from is deleted.
            m_Host.Dispose();
            assets.Delete(recursive: true);
        }
    }

    [Fact]
    public void APlaylistPlaysEachClipAfterTheOneBeforeOnGameTime()
    {
        // The manager works on this very list and removes names as it takes them, which the last
        // assertion relies on.
        List<string> names = ["Sound/球碰撞", "UIClose.mp3", "Sound/nothing", "Common.mp3"];
        Sounds.Play(names, 0.5f);
        Assert.Equal(("Sound/球碰撞", 0.5f), (m_Audio.Plays[0].Clip, m_Audio.Plays[0].Volume));

        // The board's time stands still under a pop-up, and so does the list.
        Time.TimeScale = 0f;
        m_Host.RunSeconds(1);
        // A second of host time passes with the scale at zero, yet the next clip has not started.
        Assert.Single(m_Audio.Plays);

        Time.TimeScale = 1f;
        m_Host.RunSeconds(0.25f);
        // The 0.5 passed in applies to the first clip only; the next one plays at 1.
        Assert.Equal(("Sound/UIClose", 1f), (m_Audio.Plays[1].Clip, m_Audio.Plays[1].Volume));

        // A missing clip ends the list there and keeps its name in it.
        m_Host.RunSeconds(1);
        Assert.Equal(2, m_Audio.Plays.Count);
        // The two played names are gone, the missing one is still at the head, and the clip behind
        // it is never reached.
        Assert.Equal(["Sound/nothing", "Common.mp3"], names);
    }

    [Fact]
    public void PausingTheWholeGameKeepsTheSwitchesAndResumingRestartsTheMusicOnly()
    {
        SoundMgr.PlayBGM();
        SoundMgr.PlayLoopSlotMachine();

        Sounds.PauseAllSound();
        Assert.False(Sounds.IsPlayingBackgroundSound());
        Assert.False(LoopSource!.IsPlaying);
        // The pause leaves the player's own setting alone, so resuming can tell that music is
        // wanted.
        Assert.True(Sounds.CanPlayBackgroundSound());

        Sounds.ResumeAllSound();
        Assert.True(Sounds.IsPlayingBackgroundSound());
        Assert.False(LoopSource.IsPlaying);
        // The music returns as a new start from the output's point of view, while the slot loop
        // gets none.
        Assert.Equal([Bgm, SlotLoop, Bgm], m_Audio.Names);
    }

    [Fact]
    public void SwitchesAndVolumesSurviveARestartWithTheSameStoreButTrackNamesDoNot()
    {
        var folder = Directory.CreateTempSubdirectory("varn-store-");
        try
        {
            // Ends the in-memory host from the constructor first, as the static accessors serve
            // one host at a time in these tests.
            m_Host.Dispose();
            m_Host = NewHost(SqliteKeyValueStore.Open(folder.FullName));
            SoundMgr.PlayBGM();
            Sounds.SetCanPlayBackgroundSound(false);
            Sounds.SetCanPlayEffectSound(false);
            Sounds.SetBackgroundSoundVolume(0.3f);
            Sounds.SetEffectSoundVolume(0.6f);
            // Flushed before the host ends, so the second host reads values that have been written
            // out.
            KeyValueStore.Flush();
            m_Host.Dispose();

            m_Host = NewHost(SqliteKeyValueStore.Open(folder.FullName));
            Assert.False(Sounds.CanPlayBackgroundSound());
            Assert.False(Sounds.CanPlayEffectSound());
            Assert.Equal(0.3f, Sounds.GetBackgroundSoundVolume());
            Assert.Equal(0.6f, Sounds.GetEffectSoundVolume());

            Sounds.SetCanPlayBackgroundSound(true);
            // The switch is on again but no track name was stored, so there is nothing to start
            // until a track is requested.
            Assert.False(Sounds.IsPlayingBackgroundSound());
            // The one start comes from the first host; the recorder is shared, so a start under
            // the second host would appear here too.
            Assert.Equal([Bgm], m_Audio.Names);
        }
        finally
        {
            m_Host.Dispose();
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void EverySoundTheGamePlaysHasItsFile()
    {
        SoundMgr.PlayDropBall(Vector3.Zero);
        SoundMgr.PlayBallEnter(Vector3.Zero);
        SoundMgr.PlayBallPengZhuang(Vector3.Zero);
        SoundMgr.PlaySlotMachine();
        SoundMgr.PlayFill();
        SoundMgr.PlayLoopSlotMachine();
        SoundMgr.PlayBGM();
        SoundMgr.PlayFeverBGM();
        foreach (var button in (string[])["UIClose.mp3", "Common.mp3", "ClickReward.mp3", "Nothanks.mp3", "play.mp3"])
        {
            Sounds.Play(button, 1f);
        }

        // The prize module's sounds are items of its UI package that point at these files.
        foreach (var prize in (string[])["转动声音_1", "气泡破碎_1", "普通中奖_1", "碎片弹窗_1"])
        {
            // These are loaded but not played, which is why they are missing from the expected
            // names below.
            Assert.NotNull(Sounds.LoadAudioClip("Sound/" + prize));
        }

        // A sound without a file logs an error and is skipped, so an empty list means that every
        // request found its clip.
        Assert.Empty(m_Errors);
        Assert.Equal(
            [
                "Sound/球发射", "Sound/球进洞1", "Sound/球碰撞", "Sound/slotmachine", "Sound/滑动音效", SlotLoop, Bgm, FeverBgm,
                "Sound/UIClose", "Sound/Common", "Sound/ClickReward", "Sound/Nothanks", "Sound/play",
            ],
            m_Audio.Names);
    }

    /// <summary>The headless host's silent output, also keeping how each sound was asked to play.</summary>
    private sealed class RecordingAudio : IAudioOutput
    {
        private readonly SilentAudioOutput m_Silent = new();

        /// <summary>
        /// Keeps volume, pitch and loop beside the name, as tuples that a test can compare in one
        /// assertion.
        /// </summary>
        public List<(string Clip, float Volume, float Pitch, bool Loop)> Plays { get; } = [];

        /// <summary>
        /// Taken from the silent output's own list, so it shows what was actually passed on to it.
        /// </summary>
        public IReadOnlyList<string> Names => m_Silent.Played;

        /// <summary>
        /// Notes the request, then lets the silent output play it. Its voice has to be returned,
        /// since the audio sources are given this voice to work with.
        /// </summary>
        public IVoice Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            Plays.Add((clip.Name, volume, pitch, loop));
            return m_Silent.Play(clip, volume, pitch, loop);
        }
    }
}
