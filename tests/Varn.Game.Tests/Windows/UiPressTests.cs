using Varn.Engine.UI;
using Varn.Game.Tests.Sdk;
using Varn.Game.Tests.StartUp;
using Varn.UI.Loading;

namespace Varn.Game.Tests.Windows;

/// <summary>Only a press that starts and ends on the board's open area drops a ball; presses that belong to the UI never do.</summary>
[Collection(WorldCollection.Name)]
public sealed class UiPressTests
{
    [Fact]
    public void Accepting_the_consent_dialog_with_a_tap_drops_no_ball()
    {
        // Guards a past fault: the release that closed the dialog reached the board once the main window was up.
        DateTool.TimeZone = TimeZoneInfo.Utc;
        using var folder = new StartUpWorld.SaveFolder();
        using var game = new StartUpWorld(folder.Open(), GameWorld.DefaultNow, new FakeHostSdk { NtpKnown = true, NtpFollowsClock = true, LoadingReady = true });
        game.Loading!.agreeBtn!.FireClick();
        Assert.True(game.Headless.RunUntil(() => FUIMgr.Instance.Get<LoadingTipWindow>() is { IsShowing: true }, 600));
        game.Headless.RunSeconds(0.3f);
        var yes = FGUIExt.GetComponet<GButton>(FUIMgr.Instance.Get<LoadingTipWindow>()!.contentPane, "m_btnYes")!;

        game.Headless.Tap(PlayWorld.PixelOf(yes));
        game.RunUntilMain(maxFrames: 60);
        game.Headless.RunSeconds(1f);

        Assert.Equal(100, game.Data.RemainBallCount);
        Assert.Equal(0, game.Data.HistoryDropBallCount);
    }

    [Fact]
    public void Closing_a_pop_up_or_pressing_a_button_and_sliding_onto_the_board_drops_nothing_but_a_tap_on_the_board_does()
    {
        using var play = new PlayWorld();
        var data = play.Data;
        var balls = data.RemainBallCount;

        play.Tap(play.Main.btnAdd!);
        var add = play.Window<AddWindow>()!;
        play.Tap(play.Child<GButton>(add, "btnClose"));
        Assert.True(add.IsDisposed);
        play.Headless.RunSeconds(1f);
        Assert.Equal(balls, data.RemainBallCount);

        // Pressed on the settings button, slid onto the board and held there, released there.
        play.Headless.Press(PlayWorld.PixelOf(play.Main.btnSetting!));
        play.Headless.Frame();
        play.Headless.MoveTo(play.BoardPixel);
        play.Headless.RunSeconds(1.2f);
        play.Headless.Release();
        play.Headless.Frame();
        Assert.Equal(balls, data.RemainBallCount);

        // Pressed on the board and released over a button: the press left the board.
        play.Headless.Press(play.BoardPixel);
        play.Headless.Frame();
        play.Headless.MoveTo(PlayWorld.PixelOf(play.Main.btnSetting!));
        play.Headless.Frame();
        play.Headless.Release();
        play.Headless.Frame();
        Assert.Equal(balls, data.RemainBallCount);

        play.Headless.Tap(play.BoardPixel);
        Assert.Equal(balls - 1, data.RemainBallCount);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_still_a_tap()
    {
        using var play = new PlayWorld();
        var balls = play.Data.RemainBallCount;
        play.Headless.Press(play.BoardPixel);
        play.Headless.Release();
        play.Headless.Frame();
        Assert.Equal(balls - 1, play.Data.RemainBallCount);
    }
}
