/*
 * Checks when ShareInvitePresenter shows its share icon, plays the reward effect and accepts a
 * tap. Every test starts a GameWorld on a FakeHostSdk, calls CheckInit on the shared presenter,
 * then sends it switch reports as the host would. Results are read from the presenter, from
 * recorded events, from the host's calls and from the log.
 */
using Sdk;
using Varn.Engine;

namespace Varn.Game.Tests.Sdk;

[Collection(WorldCollection.Name)]
public sealed class ShareInvitePresenterTests
{
    /// <summary>
    /// Calls made during start-up are cleared, so host.Calls holds only what the test causes. The
    /// caller owns the returned world and must dispose of it.
    /// </summary>
    private static (GameWorld World, FakeHostSdk Host) Start()
    {
        var host = new FakeHostSdk();
        var world = new GameWorld(sdk: host);
        host.Calls.Clear();
        return (world, host);
    }

    [Fact]
    public void TheIconNeedsTheCampaignAndTheGamesConsentAndTheHostIsAskedToRecheckOnlyWhenItTurnsOn()
    {
        var (world, host) = Start();
        using var _ = world;
        var presenter = ShareInvitePresenter.instance;
        var events = EventRecorder.ListenTo(EventKey.ShareSwitchChange);
        presenter.CheckInit();
        presenter.SetShareAppSwitch(false);
        // Forgets the switch-off call made during set-up, so that only the later
        // "SetShareAppSwitch True" remains to be compared.
        host.Calls.Clear();

        // The report has its first flag set, but the game's own switch is off, so the icon stays
        // hidden.
        presenter.OnShareSwitchStateChange(true, false, 1, 10);
        Assert.False(presenter.ShowEnter);
        Assert.DoesNotContain("CheckShare", host.Calls);

        presenter.SetShareAppSwitch(true);
        // One event has been raised in total by now; the two identical reports that follow bring
        // the count to three.
        Assert.Equal(1, events.Count(EventKey.ShareSwitchChange));
        presenter.OnShareSwitchStateChange(true, false, 1, 10);
        presenter.OnShareSwitchStateChange(true, false, 1, 10);

        Assert.True(presenter.ShowEnter);
        Assert.Equal("$10", presenter.ShowTargetRewardVal);
        Assert.Equal(3, events.Count(EventKey.ShareSwitchChange));
        Assert.Equal(["SetShareAppSwitch True"], host.Calls.Where(c => c.StartsWith("SetShare", StringComparison.Ordinal)));
        // Turned on only by the switch, never again by the same report: no host re-check at all.
        Assert.DoesNotContain("CheckShare", host.Calls);
    }

    [Fact]
    public void ARewardWhileTheIconIsHiddenIsLoggedWithoutTheEffect()
    {
        var (world, _) = Start();
        using var _w = world;
        var presenter = ShareInvitePresenter.instance;
        var events = EventRecorder.ListenTo(EventKey.ShareRewardAnim);
        presenter.CheckInit();

        presenter.ShowShareReward(1, 0.5);
        Assert.Equal(0, events.Count(EventKey.ShareRewardAnim));
        Assert.Single(world.Lines(LogLevel.Info, "ShareInvite-Game ShowShareReward, ShowEnter=False"));

        presenter.SetShareAppSwitch(true);
        // Only the second flag is set this time, the reverse of the test above, and that is enough
        // for the effect to play.
        presenter.OnShareSwitchStateChange(false, true, 1, 2.5);
        presenter.ShowShareReward(1, 0.5);
        Assert.Equal(1, events.Count(EventKey.ShareRewardAnim));
    }

    [Fact]
    public void ATapBeforeTheStartStoresNothingAndTheFirstRealTapPutsTheRedDotOutForGood()
    {
        var (world, host) = Start();
        using var _ = world;
        var presenter = ShareInvitePresenter.instance;

        // CheckInit has not run yet, so the tap must only log: a saved hasClickIcon would put out
        // the red dot before the player had really used the icon.
        presenter.ClickEnterIcon();
        Assert.True(presenter.ShowIconRed);
        Assert.False(GameData.Instance.shareInviteData.hasClickIcon);
        Assert.Single(world.Lines(LogLevel.Info, "ShareInvite-Game Has Not Init"));
        Assert.DoesNotContain("EnterShare 1", host.Calls);

        presenter.CheckInit();
        presenter.ClickEnterIcon();

        Assert.False(presenter.ShowIconRed);
        Assert.True(GameData.Instance.shareInviteData.hasClickIcon);
        Assert.Contains("EnterShare 1", host.Calls);
        Assert.Contains(host.Events, e => e.Contains("c_share_icon", StringComparison.Ordinal));
    }
}
