/*
 * Follows the loading window from launch to the main window, with the consent box ticked or
 * unticked. Launch prepares the save folder and starts the game; a test then runs the bar's time
 * and checks what closes. A ticked box lets the window close by itself, while an unticked one
 * brings up LoadingTipWindow, which waits for an answer. Accepting or ticking the box again goes
 * on to the main window, and declining saves and quits.
 */
using Varn.Engine;
using Varn.Game.Tests.Sdk;
using Varn.UI.Loading;

namespace Varn.Game.Tests.StartUp;

[Collection(WorldCollection.Name)]
public sealed class LoadingWindowTests
{
    private static StartUpWorld Launch(StartUpWorld.SaveFolder folder, bool firstLaunch, bool hostReady)
    {
        // A later launch needs a save on disk, so a whole earlier game is run to its main window,
        // saved and quit in the same folder. It is disposed at the end of this block, before the
        // second world opens the folder.
        if (!firstLaunch)
        {
            using var earlier = new StartUpWorld(folder.Open(), GameWorld.DefaultNow);
            earlier.RunUntilMain();
            SaveGameManager.Instance.Save();
            earlier.Quit();
        }

        // The clock starts later than in the earlier game, so time moves forward between the two
        // launches.
        return new StartUpWorld(folder.Open(), GameWorld.DefaultNow + 60_000,
            new FakeHostSdk { NtpKnown = true, NtpFollowsClock = true, LoadingReady = hostReady });
    }

    /// <summary>
    /// A first launch has a 15-second bar, which a ready host cuts to about 1.1 seconds. A later
    /// launch has a 3-second bar and closes at about 3.1 whether the host is ready or not.
    /// </summary>
    [Theory]
    [InlineData(true, false, 15.0f)]
    [InlineData(true, true, 1.1f)]
    [InlineData(false, true, 3.1f)]
    [InlineData(false, false, 3.1f)]
    public void The_bar_runs_its_time_and_the_window_closes_then(bool firstLaunch, bool hostReady, float closesAfter)
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Launch(folder, firstLaunch, hostReady);
        var completed = 0;
        var loading = game.Loading!;
        loading.onLoadingCompleted += () => completed++;
        Assert.Equal(firstLaunch ? 15f : 3f, loading.second);
        Assert.Equal(firstLaunch ? "yes" : "no", loading.contentPane.GetController("isFirstOpen")!.SelectedPage);

        // Looks a quarter of a second before and after the expected time: for 15.0 the window must
        // still be open at 14.75 and gone at 15.25, with the event raised once.
        game.Headless.RunSeconds(closesAfter - 0.25f);
        Assert.Equal(0, completed);
        Assert.NotNull(game.Loading);

        game.Headless.RunSeconds(0.5f);
        Assert.Equal(1, completed);
        Assert.Null(game.Loading);
        Assert.False(game.Data.IsFirstLogin);
        game.RunUntilMain(maxFrames: 30);
    }

    [Fact]
    public void An_unticked_box_asks_for_consent_and_accepting_goes_on()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Launch(folder, firstLaunch: true, hostReady: true);
        // The box starts out ticked, so one click takes the consent away.
        game.Loading!.agreeBtn!.FireClick();
        Assert.Equal("no", game.Loading.agreeBtn.GetController("state")!.SelectedPage);

        // With the host ready the bar is done after about 1.1 seconds. The loading window stays
        // open behind the dialog, and the launch still counts as the first.
        game.Headless.RunSeconds(1.5f);
        var tip = FUIMgr.Instance.Get<LoadingTipWindow>();
        Assert.NotNull(tip);
        Assert.True(tip.IsShowing);
        Assert.NotNull(game.Loading);
        Assert.True(game.Data.IsFirstLogin, "The first launch lasts until the loading closes.");

        FGUIExt.GetComponet<Engine.UI.GButton>(tip.contentPane, "n4/policyBtn")!.FireClick();
        // The policy link before this leaves the dialog open. This button closes the dialog and
        // the loading window within the click, as no frame is stepped before the checks.
        FGUIExt.GetComponet<Engine.UI.GButton>(tip.contentPane, "m_btnYes")!.FireClick();
        Assert.Contains("Jump2PrivacyCenter", game.Host.Calls);
        Assert.Null(game.Loading);
        Assert.Null(FUIMgr.Instance.Get<LoadingTipWindow>());
        game.RunUntilMain(maxFrames: 30);
    }

    [Fact]
    public void Ticking_the_box_again_while_the_dialog_is_open_closes_both()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Launch(folder, firstLaunch: false, hostReady: false);
        var loading = game.Loading!;
        loading.agreeBtn!.FireClick();
        // Past the end of the 3-second bar, so the dialog is up before the box is ticked again.
        game.Headless.RunSeconds(3.5f);
        Assert.NotNull(FUIMgr.Instance.Get<LoadingTipWindow>());

        loading.agreeBtn.FireClick();

        Assert.Null(FUIMgr.Instance.Get<LoadingTipWindow>());
        Assert.Null(game.Loading);
        game.RunUntilMain(maxFrames: 30);
    }

    [Fact]
    public void While_the_dialog_is_open_a_real_tap_on_the_box_gets_through_its_dim_layer_and_closes_both()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Launch(folder, firstLaunch: true, hostReady: true);
        var loading = game.Loading!;
        // The middle of the box in its own coordinates, turned into a screen point. The same point
        // is tapped before and during the dialog, so the second tap has to get through the dim
        // layer to reach the box.
        var box = loading.agreeBtn!.LocalToGlobal(new System.Numerics.Vector2(loading.agreeBtn.Width / 2, loading.agreeBtn.Height / 2));
        game.Headless.Tap(box);
        Assert.False(loading.isAgree);
        game.Headless.RunSeconds(1.5f);
        var tip = FUIMgr.Instance.Get<LoadingTipWindow>();
        Assert.NotNull(tip);

        // The dialog's own panel still takes its taps; the dim around it lets the box through.
        var panel = tip.contentPane.GetChild("bg")!;
        // A point 20 units in from the panel's corner must hit the panel itself, so letting the
        // box through has not opened up the whole dialog.
        Assert.Same(panel, Engine.UI.GRoot.Instance.HitTestScreen(panel.LocalToGlobal(new System.Numerics.Vector2(20, 20))));
        game.Headless.Tap(box);

        Assert.True(loading.isAgree);
        Assert.Null(FUIMgr.Instance.Get<LoadingTipWindow>());
        Assert.Null(game.Loading);
        game.RunUntilMain(maxFrames: 30);
    }

    [Theory]
    [InlineData("m_btnNo")]
    [InlineData("m_btnClose")]
    public void Declining_saves_and_quits(string button)
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Launch(folder, firstLaunch: true, hostReady: true);
        // Calls the click handler directly to untick the box, so the dialog appears when the bar
        // ends.
        game.Loading!.ClickAgree();
        game.Headless.RunSeconds(1.5f);
        // Changed in memory just before the answer; finding 77 on disk afterwards proves that
        // declining itself saves.
        game.Data.Gold = 77;

        FGUIExt.GetComponet<Engine.UI.GButton>(FUIMgr.Instance.Get<LoadingTipWindow>()!.contentPane, button)!.FireClick();

        Assert.True(game.World.Runtime.QuitRequested);
        Assert.Null(FUIMgr.Instance.Get<LoadingTipWindow>());
        Assert.Equal(77, SaveData.Load().gold);
        Assert.Null(game.Main);
    }

    [Fact]
    public void The_legal_links_of_the_loading_window_reach_the_host()
    {
        using var folder = new StartUpWorld.SaveFolder();
        using var game = Launch(folder, firstLaunch: true, hostReady: false);

        // Both links are tapped while the bar is still running, as this first launch has a host
        // that is not ready.
        FGUIExt.GetComponet<Engine.UI.GButton>(game.Loading!.btnParent, "policyBtn")!.FireClick();
        FGUIExt.GetComponet<Engine.UI.GButton>(game.Loading.btnParent, "termsBtn")!.FireClick();

        Assert.Contains("Jump2PrivacyCenter", game.Host.Calls);
        Assert.Contains("Jump2TermsUseCenter", game.Host.Calls);
    }
}
