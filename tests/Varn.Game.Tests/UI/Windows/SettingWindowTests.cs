/*
 * Checks that the settings window's switches and links reach the sound manager, the save, the
 * toolkit and the host. Most tests open the window through OpenSettings, click its buttons by name
 * and compare the controller page ("up" is on, "down" is off) with the state behind it. Sound is
 * judged by what arrives at the audio output: the world's SilentAudioOutput keeps a history of
 * played clips, while VoiceRecorder tracks whether each voice is still playing. Histories are
 * cleared just before the step under test, so earlier sounds do not count.
 */
using System.Numerics;
using Varn.Engine;
using Varn.Game.Tests.StartUp;

namespace Varn.Game.Tests.UI.Windows;

[Collection(WorldCollection.Name)]
public sealed class SettingWindowTests
{
    private const string Bgm = "Sound/dropping ball2";

    /// <summary>
    /// Goes through the main window's button, so opening has its usual effects, such as the pause
    /// and the c_index report. It throws at once if no window appears, which spares callers a null
    /// check.
    /// </summary>
    private static SettingWindow OpenSettings(WindowsWorld world)
    {
        world.Main.btnSetting!.FireClick();
        return WindowsWorld.Window<SettingWindow>() ?? throw new InvalidOperationException("The settings did not open.");
    }

    /// <summary>Every kind of sound the game makes: board effects, the spin loop, UI one-shots, toolkit clicks and transitions, music.</summary>
    private static void MakeEveryKindOfSound(WindowsWorld world)
    {
        world.Game.Headless.Tap(new Vector2(540, 900));
        world.Game.Headless.RunSeconds(3);
        SoundMgr.PlayLoopSlotMachine();
        SoundMgr.PlaySlotMachine();
        SoundMgr.PlayBallPengZhuang(Vector3.Zero);
        SoundManager.Instance.Play("Common.mp3", 1f);
        Runtime.Require().UI.PlaySound("ui://Common/click");
        world.Main.btnHelp!.FireClick();
        WindowsWorld.Click(WindowsWorld.Window<GameInstructionsWindow>()!, "closeBtn");
        SoundMgr.PlayFeverBGM();
        SoundMgr.PlayBGM();
    }

    [Fact]
    public void With_sound_off_nothing_reaches_the_audio_output_and_it_stays_off_after_a_restart_until_switched_on()
    {
        // The folder is created outside both worlds so the second launch reads the first one's
        // save. A WindowsWorld disposes only a folder it made itself, so this one outlives the
        // first world.
        using var folder = new StartUpWorld.SaveFolder();
        using (var world = new WindowsWorld(folder: folder))
        {
            Assert.Contains(Bgm, world.Audio.Played);
            var settings = OpenSettings(world);
            Assert.Equal("up", settings.controllerMusic!.SelectedPage);

            WindowsWorld.Click(settings, "btnMusic");

            Assert.Equal("down", settings.controllerMusic.SelectedPage);
            Assert.False(SoundManager.Instance.CanPlayBackgroundSound());
            Assert.False(SoundManager.Instance.CanPlayEffectSound());
            Assert.False(SoundManager.Instance.IsPlayingBackgroundSound());
            Assert.Equal(0f, Runtime.Require().UI.SoundVolume);
            WindowsWorld.Click(settings, "btnClose");
            world.Audio.ClearHistory();

            MakeEveryKindOfSound(world);

            Assert.Empty(world.Audio.Played);
            // Guards against an empty pass: if the tap had dropped no ball, the silence above
            // would prove nothing about board sounds.
            Assert.True(world.Data.HistoryDropBallCount > 0, "The tap dropped no ball: the board made no sound to silence.");
            // The save is written before quitting, so the switched-off state is there for the next
            // launch to read.
            SaveGameManager.Instance.Save();
            world.Game.Quit();
        }

        using (var again = new WindowsWorld(folder: folder))
        {
            again.Audio.ClearHistory();
            MakeEveryKindOfSound(again);
            Assert.Empty(again.Audio.Played);

            var settings = OpenSettings(again);
            Assert.Equal("down", settings.controllerMusic!.SelectedPage);
            WindowsWorld.Click(settings, "btnMusic");

            // The remembered track starts again, and the interface clicks are heard again.
            Assert.Equal("up", settings.controllerMusic.SelectedPage);
            Assert.True(SoundManager.Instance.IsPlayingBackgroundSound());
            Assert.Equal(1f, Runtime.Require().UI.SoundVolume);
            // Clearing here, after sound is back on, leaves just the close click and the ball
            // sound for the exact, ordered comparison below.
            again.Audio.ClearHistory();
            WindowsWorld.Click(settings, "btnClose");
            SoundMgr.PlayDropBall(Vector3.Zero);
            Assert.Equal(["Sound/UIClose", "Sound/球发射"], again.Audio.Played);
        }
    }

    [Fact]
    public void The_vibration_switch_flips_the_saved_flag_and_the_links_reach_the_host()
    {
        using var world = new WindowsWorld();
        var settings = OpenSettings(world);
        Assert.True(world.Data.IsVibrate);
        Assert.Equal("up", settings.controllerShake!.SelectedPage);
        Assert.Equal(LocalizationCfg.GetValue(80), WindowsWorld.Text(settings, "title/name"));
        Assert.Equal("How to Play", WindowsWorld.Text(settings, "btnPlayIns/title"));
        // Opening the settings reports c_index exactly once, with an empty first key and "1" as
        // the second.
        Assert.Equal([WindowsWorld.Report("c_index", null, "1")], world.Reports("c_index"));

        WindowsWorld.Click(settings, "btnShake");
        Assert.False(world.Data.IsVibrate);
        Assert.Equal("down", settings.controllerShake.SelectedPage);
        WindowsWorld.Click(settings, "btnShake");
        Assert.True(world.Data.IsVibrate);
        Assert.Equal("up", settings.controllerShake.SelectedPage);

        WindowsWorld.Click(settings, "btnPrivacy");
        WindowsWorld.Click(settings, "btnTerms");
        WindowsWorld.Click(settings, "btnContact");
        // The filter keeps only the Jump2 calls, and the comparison is ordered, so each link must
        // make one call in the order clicked.
        Assert.Equal(["Jump2PrivacyCenter", "Jump2TermsUseCenter", "Jump2Email"],
            world.Game.Host.Calls.Where(c => c.StartsWith("Jump2", StringComparison.Ordinal)));
        Assert.NotNull(WindowsWorld.Window<SettingWindow>());
        Assert.Equal(0f, Time.TimeScale);

        WindowsWorld.Click(settings, "btnClose");
        Assert.Null(WindowsWorld.Window<SettingWindow>());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Button_click_helper_plays_its_sound_then_runs_the_action_and_is_silent_with_sound_off()
    {
        using var world = new WindowsWorld();
        // Pairs each helper with the clip it must play, so a new helper can be covered by adding a
        // row.
        var adders = new (Action<Engine.UI.GButton, Action> Add, string Sound)[]
        {
            (ButtonClickHelper.AddButtonListener, "Sound/UIClose"),
            (ButtonClickHelper.AddComButtonListener, "Sound/Common"),
            (ButtonClickHelper.AddRewardButtonListener, "Sound/ClickReward"),
            (ButtonClickHelper.AddNotThanksButtonListener, "Sound/Nothanks"),
            (ButtonClickHelper.AddPlayButtonListener, "Sound/play"),
        };
        var heard = new List<string>();
        foreach (var (add, sound) in adders)
        {
            // The button carries a toolkit click sound of its own, so the test also shows that
            // this sound is not heard beside the helper's.
            var button = new Engine.UI.GButton { Sound = "ui://Common/click" };
            // The history is captured inside the action, which proves the order. Joining with
            // commas turns two sounds into "a,b", which matches no expected name.
            add(button, () => heard.Add(string.Join(",", world.Audio.Played)));
            world.Audio.ClearHistory();
            button.FireClick();
            // Only the helper's sound, and it was heard before the action ran.
            Assert.Equal(sound, heard[^1]);
        }

        // With effects off the click must still run its action; only the sound is dropped.
        SoundManager.Instance.SetCanPlayEffectSound(false);
        var silent = new Engine.UI.GButton();
        var ran = false;
        ButtonClickHelper.AddComButtonListener(silent, () => ran = true);
        world.Audio.ClearHistory();
        silent.FireClick();
        Assert.True(ran);
        Assert.Empty(world.Audio.Played);
    }

    [Fact]
    public void A_tap_on_the_close_button_closes_the_settings_and_drops_no_ball_on_the_board_behind()
    {
        using var world = new WindowsWorld();
        var settings = OpenSettings(world);
        world.Game.Headless.RunSeconds(0.5f);
        // Position and ball counts are read while the window is still open, because the tap below
        // closes it.
        var close = WindowsWorld.Button(settings, "btnClose");
        var balls = world.Data.RemainBallCount;
        var dropped = world.Data.HistoryDropBallCount;

        // A screen tap at the button's centre is used instead of FireClick, so the input has to be
        // routed between the window and the board behind it.
        world.Game.Headless.Tap(close.LocalToGlobal(new Vector2(close.Width / 2, close.Height / 2)));
        world.Game.Headless.RunSeconds(1);

        Assert.Null(WindowsWorld.Window<SettingWindow>());
        Assert.Equal((balls, dropped), (world.Data.RemainBallCount, world.Data.HistoryDropBallCount));

        // The next tap is the board's again.
        world.Game.Headless.Tap(new Vector2(540, 900));
        // Without this check the test would also pass if the board had stopped taking taps
        // altogether.
        Assert.Equal(dropped + 1, world.Data.HistoryDropBallCount);
    }

    [Fact]
    public void Switching_sound_off_over_a_playing_spin_loop_and_music_stops_both_and_closing_the_settings_resumes_neither()
    {
        using var world = new WindowsWorld();
        var output = new VoiceRecorder();
        // The recorder goes in before the sounds start, since voices started earlier belong to the
        // previous output. After this swap world.Audio can't be used: its cast to
        // SilentAudioOutput would throw.
        world.Game.World.Runtime.Audio = output;
        SoundMgr.PlayFeverBGM();
        SoundMgr.PlayLoopSlotMachine();
        // Both the music and the spin loop must be running first; otherwise the check at the end
        // could pass with nothing to stop.
        Assert.Equal(2, output.Voices.Count(v => v.IsPlaying));

        var settings = OpenSettings(world);
        WindowsWorld.Click(settings, "btnMusic");
        WindowsWorld.Click(settings, "btnClose");
        world.Game.Headless.RunSeconds(1);

        Assert.Equal(1f, Time.TimeScale);
        // Checked after the window has closed and game time runs again, so a voice resumed by
        // closing would be caught here.
        Assert.All(output.Voices, v => Assert.False(v.IsPlaying));
    }

    /// <summary>The audio output as the engine drives it: every voice it was asked for, with its state.</summary>
    private sealed class VoiceRecorder : IAudioOutput
    {
        public List<IVoice> Voices { get; } = [];

        /// <summary>
        /// Keeps each voice in the order requested and ignores clip, volume and pitch, because only
        /// the playing state is examined.
        /// </summary>
        public IVoice Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            var voice = new Voice(loop);
            Voices.Add(voice);
            return voice;
        }

        private sealed class Voice(bool loop) : IVoice
        {
            private readonly bool m_Loop = loop;

            /// <summary>
            /// Only looping voices start as playing. Nothing here would ever end a one-shot, so
            /// counting it as playing would leave it on for good.
            /// </summary>
            public bool IsPlaying { get; private set; } = loop;

            public void SetVolume(float volume)
            {
            }

            public void Pause() => IsPlaying = false;

            /// <summary>
            /// A looping voice plays again even after Stop, so a stray resume shows up as a
            /// failure. A one-shot stays silent because m_Loop is false.
            /// </summary>
            public void Resume() => IsPlaying = m_Loop;

            public void Stop() => IsPlaying = false;
        }
    }
}
