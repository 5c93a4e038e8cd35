/*
 * Plays through the reward dialogs as a player would: the prize page with its spin board and
 * bubbles, the flying lucky package, the gallery, the redemption, the foreshow and the rules.
 * Dialogs are opened through RealDialogFty, buttons are fired on the real component tree, and time
 * moves by running the host or by advancing the clock and calling OnSecondTick. The dialogs share
 * the manager's save data and event bus, so the tests check what was paid as well as what is
 * drawn. An award that is started by a view must also survive that view being closed.
 */
using System.Numerics;
using Reward;
using Reward.ui;
using Varn.Engine;
using Varn.Engine.UI;
using Varn.Reward.data;

namespace Varn.Game.Tests.Reward;

[Collection(WorldCollection.Name)]
public sealed class PrizeDialogTests
{
    [Fact]
    public void ThePageListsEveryPrizeAndClosingItRepeatedlyLeavesNoRegistrations()
    {
        using var world = new PrizeWorld().Started();
        var owners = world.Mgr.EventMgr.OwnerCount;

        // Repeated because a registration left behind by one closing would push the next owner
        // count off by one or more.
        for (var i = 0; i < 3; i++)
        {
            var page = RealDialogFty.OpenRealMainDialog(1);
            Assert.Equal(Enumerable.Range(1, 11), page.PrizeItems.Select(p => p.prizeId));
            Assert.NotNull(page.Spin);
            Assert.NotNull(page.Bubbles);
            Assert.Equal(owners + 13, world.Mgr.EventMgr.OwnerCount); // the page, the spin view and the eleven prizes
            page.Close();
            Assert.Equal(owners, world.Mgr.EventMgr.OwnerCount);
        }

        Assert.Equal(3, world.Host.Events.Count(e => e == "Statics512 gift_s eb_key1,1#"));
        Assert.Contains("LoadRewardAd 1404", world.Host.Calls);
    }

    [Fact]
    public void AnAwardToOnePrizeUpdatesOnlyItsBar()
    {
        using var world = new PrizeWorld().Started();
        PrizeWorld.FixChipAmount(0);
        var page = RealDialogFty.OpenRealMainDialog(1);
        var bars = page.PrizeItems.Select(p => FGUIExt.GetComponet<GTextField>(p.bar, "title")!).ToArray();

        world.Save.rewardDatas[5] = 7; // set silently: only an award's event redraws
        // One chip of 40 gives the text 1/40 and a bar of 2.5 percent at index 2. Prize 5 still
        // shows 0/10 although its save holds 7, which proves that its bar was not redrawn.
        world.Data.RewardPrizeChip(3);

        Assert.Equal("1/40", bars[2].Text);
        Assert.Equal("0/10", bars[4].Text);
        Assert.Equal(2.5, page.PrizeItems[2].bar!.Value);
    }

    [Fact]
    public void ANewRoundClosesThePageFromInsideThePush()
    {
        using var world = new PrizeWorld().Started();
        var page = RealDialogFty.OpenRealMainDialog(1);

        // The page closes in answer to the event this call pushes, so it leaves the bus while the
        // bus is still calling its listeners.
        world.Mgr.ResetActivityData();

        Assert.True(page.IsDisposed);
        Assert.Null(PrizeWorld.Open<RealMainDialog>());
    }

    [Fact]
    public void APaidSpinRunsTheHighlightClaimsTheDrawnCellAndTheRewardDialogFliesTheChipsToThePrize()
    {
        using var world = new PrizeWorld().Started();
        var page = RealDialogFty.OpenRealMainDialog(1);
        world.PastTheTapGuard();
        var spinGroup = (GComponent)page.Page!.GetChild("spinGroup")!;

        PrizeWorld.Button(spinGroup, "m_btnSpin").FireClick();
        Assert.True(page.Spin!.IsAnimating);
        // The cell is claimed and the dialog opened when the highlight ends, not at the click, so
        // the test has to run the host until the dialog appears.
        world.RunUntil(() => PrizeWorld.Open<PrizeRewardDialog>() is not null, "the reward dialog");

        var claimed = world.Save.spinList.FindIndex(c => c.isClaimed);
        Assert.InRange(claimed, 0, 5);
        Assert.Equal(1, world.Save.spinRoundCount);
        Assert.False(page.Spin.IsAnimating);
        Assert.Contains(world.Host.Calls, c => c.StartsWith("Load2ShowRewardAd 1404", StringComparison.Ordinal));
        var reward = PrizeWorld.Open<PrizeRewardDialog>()!;
        // The prize in the dialog must be the one on the claimed cell, or the player would see a
        // different award from the one paid.
        Assert.Equal(world.Save.spinList[claimed].prizeId, reward.rewardBean.prizeId);

        PrizeWorld.Button(reward.contentPane, "m_btnClaim").FireClick();

        Assert.NotEmpty(page.FlyingChips);
        var prizeIcon = page.PrizeItem(reward.rewardBean.prizeId)!.GetChild("iconBtn")!;
        // The target is converted to root coordinates, because the icon's own position is relative
        // to its parent while the chips are compared in the root's space.
        Assert.Equal(prizeIcon.LocalToRoot(Vector2.Zero), page.FlyTarget);
        // Just before one second the chips have to be within 2 units of the icon; half a second
        // later they are gone from the list.
        world.World.Host.RunSeconds(0.99f);
        Assert.All(page.FlyingChips, chip => Assert.True(Vector2.Distance(chip.XY, page.FlyTarget) < 2f, "a chip is not at the prize"));
        world.World.Host.RunSeconds(0.5f);
        Assert.Empty(page.FlyingChips);
    }

    [Fact]
    public void TheRefreshButtonRebuildsTheBoardThenCountsDownItsHour()
    {
        using var world = new PrizeWorld().Started();
        world.Save.allowClickRefresh = true;
        var page = RealDialogFty.OpenRealMainDialog(1);
        var refresh = PrizeWorld.Button((GComponent)page.Page!.GetChild("spinGroup")!, "m_btnRefresh");
        // The cell object is kept to tell a rebuilt board from an unchanged one, since a new cell
        // could hold the same prize.
        var board = world.Save.spinList[0];
        Assert.Equal(("no", true), (refresh.GetController("isInCd")!.SelectedPage, refresh.Touchable));

        refresh.FireClick();

        Assert.NotSame(board, world.Save.spinList[0]);
        Assert.Equal(("yes", false, "60m00s"), (refresh.GetController("isInCd")!.SelectedPage, refresh.Touchable, refresh.Title));
        // Moving the clock does not redraw the button by itself; the tick that follows recomputes
        // the title. 3,600 - 3,599 leaves 00m01s, and one more second makes the button usable
        // again.
        world.World.Clock.Advance(3599);
        world.Mgr.OnSecondTick();
        Assert.Equal("00m01s", refresh.Title);
        world.World.Clock.Advance(1);
        world.Mgr.OnSecondTick();
        Assert.Equal(("no", true), (refresh.GetController("isInCd")!.SelectedPage, refresh.Touchable));
    }

    [Fact]
    public void ClosingThePageDuringTheHighlightStillPaysTheSpin()
    {
        using var world = new PrizeWorld().Started();
        var page = RealDialogFty.OpenRealMainDialog(1);
        world.PastTheTapGuard();

        PrizeWorld.Button((GComponent)page.Page!.GetChild("spinGroup")!, "m_btnSpin").FireClick();
        // Half a second is still inside the highlight, so closing the page here interrupts it
        // before the normal claim.
        world.World.Host.RunSeconds(0.5f);
        page.Close();

        // The claim has been made by the time Close returns, with the chips already paid.
        var claimed = Assert.Single(world.Save.spinList, c => c.isClaimed);
        Assert.True(world.Data.GetCurPrizeCount(claimed.prizeId) > 0);
        // Runs well past the end of the highlight to show that no leftover animation claims a
        // second cell or opens the reward dialog.
        world.World.Host.RunSeconds(5f);
        Assert.Single(world.Save.spinList, c => c.isClaimed);
        Assert.Null(PrizeWorld.Open<PrizeRewardDialog>());
    }

    [Fact]
    public void WithOneCellLeftTheSpinClaimsItWithoutAHighlight()
    {
        using var world = new PrizeWorld().Started();
        var page = RealDialogFty.OpenRealMainDialog(1);
        for (var i = 1; i < 6; i++)
        {
            world.Save.spinList[i].isClaimed = true;
        }

        // With a single unclaimed cell there is nothing to choose between, so the claim is
        // complete when this call returns.
        page.Spin!.ShowRewardAnimation(0);

        Assert.True(world.Save.spinList[0].isClaimed);
        world.RunUntil(() => PrizeWorld.Open<PrizeRewardDialog>() is not null, "the reward dialog", 200);
        PrizeWorld.Open<PrizeRewardDialog>()!.Close();
        // Closing the dialog over an exhausted board leaves six unclaimed cells, so a new board
        // has been dealt.
        Assert.Equal(6, world.Mgr.SpinMgr.GetNotClaimedSpinIndexList().Count);
    }

    [Fact]
    public void ANewRecordShowsPrizesOneToFourInTheFirstBubblesAndARandomBubbleAwardsADrawnPrize()
    {
        using var world = new PrizeWorld().Started();
        var page = RealDialogFty.OpenRealMainDialog(1);
        var bubbles = page.Bubbles!;
        // Bubbles are numbered from 1, and the controller page tells a bubble with a known prize
        // from one whose prize is drawn on the tap.
        var pages = Enumerable.Range(1, 6).Select(i => bubbles.Item(i)!.GetChild("node")!.AsCom!.GetController("type")!.SelectedPage ?? "").ToArray();
        Assert.Equal(["fixed", "fixed", "fixed", "fixed", "random", "random"], pages);
        Assert.Equal("ui://RealReward/img_console", FGUIExt.GetComponet<GLoader>(bubbles.Item(2), "node/icon")!.Url);
        world.PastTheTapGuard();

        PrizeWorld.Button(bubbles.Item(6), "node").FireClick();

        var reward = PrizeWorld.Open<PrizeRewardDialog>()!;
        Assert.InRange(reward.rewardBean.prizeId, 1, 11);
        // The save began without chips, so the prize's total equals this one award.
        Assert.Equal(reward.rewardBean.rewardCount, world.Data.GetCurPrizeCount(reward.rewardBean.prizeId));
        Assert.True(FGUIExt.GetComponet<GMovieClip>(bubbles.Item(6), "node/aMovie")!.Visible);
        // After paying, the bubble holds the random marker -1 and not the prize it has just drawn.
        Assert.Equal(-1, world.Save.bubbleDatas[6].prizeId);
    }

    [Fact]
    public void ABubbleKeepsItsPrizeUntilItsNextResetThenTurnsRandomOverThreeChips()
    {
        using var world = new PrizeWorld().Started();
        // The first read creates the bubble's data with prize 2 while the player has no chips of
        // it.
        world.Mgr.BubbleMgr.GetBubbleData(2);
        // Past the limit of 3 chips, but the stored prize stands until the next reset: the bubble
        // still pays prize 2 and then turns to -1.
        world.Save.rewardDatas[2] = 3.5f;

        Assert.Equal(2, world.Mgr.BubbleMgr.GetBubbleData(2).prizeId);
        var bean = world.Mgr.BubbleMgr.RewardBubble(2);

        Assert.Equal(2, bean.prizeId);
        Assert.Equal(-1, world.Mgr.BubbleMgr.GetBubbleData(2).prizeId);
        // Exactly 3 chips are still within the limit, so the reset gives prize 2 again.
        world.Save.rewardDatas[2] = 3f;
        Assert.Equal(2, world.Mgr.BubbleMgr.ResetBubblePrize(2).prizeId);
    }

    [Fact]
    public void BubblesFloatGentlyRoundTheirPlace()
    {
        using var world = new PrizeWorld().Started();
        var page = RealDialogFty.OpenRealMainDialog(1);
        var item = page.Bubbles!.Item(1)!;
        var y0 = item.Y;
        var ys = new List<float>();
        for (var i = 0; i < 300; i++)
        {
            world.World.Host.Frame();
            ys.Add(item.Y);
        }

        // Three conditions describe the motion: more than 4 units of travel, at most 15 units to
        // either side with 0.01 for rounding, and less than 1 unit between neighbouring frames.
        Assert.True(ys.Max() - ys.Min() > 4, "the bubble does not float");
        Assert.All(ys, y => Assert.InRange(y, y0 - 15.01f, y0 + 15.01f));
        Assert.All(ys.Zip(ys.Skip(1)), p => Assert.True(Math.Abs(p.First - p.Second) < 1f, "the bubble jumped"));
    }

    [Fact]
    public void TheFirstLuckyPackageComes180SecondsAfterTheRoundStartsAndIsTappableAlongItsPath()
    {
        using var world = new PrizeWorld().Started();
        var packages = world.Mgr.LuckyPackageMgr;
        // After these 178 ticks there is no package yet; the tick that follows the loop brings it
        // and sets the cooldown back to 180.
        for (var i = 0; i < 178; i++)
        {
            world.Mgr.OnSecondTick();
        }

        Assert.Null(packages.PackageNode);
        world.Mgr.OnSecondTick();
        var node = packages.PackageNode!;
        Assert.Equal(180, world.Save.luckyPackageCd);
        Assert.Contains("Statics512 package_show ", world.Host.Events);

        var root = GRoot.Instance;
        float w = node.Width, h = node.Height;
        // The four points alternate between the left and right sides. They are built from the
        // sizes of the root and the node, so the expectation holds for other screen sizes.
        Assert.Equal(
            [new Vector2((w / 2) + 20, root.Height * 0.8f), new Vector2(root.Width - (w / 2), root.Height * 0.55f),
             new Vector2((w / 2) + 20, 200), new Vector2(root.Width - (w / 2) - 50, root.Height - (h / 2) - 20)],
            node.Path);
        world.World.Host.RunSeconds(1.5f);
        // Taken in mid-flight, since the area that takes taps has to move with the node and not
        // stay at its starting point.
        Assert.True(IsInside(root.HitTestRoot(node.XY), node), "the flying package does not take taps");

        world.World.Host.Tap(root.RootToScreen(node.XY));

        Assert.True(node.HasDestroy);
        Assert.Null(packages.PackageNode);
        var dialog = PrizeWorld.Open<LuckyPackageDialog>()!;
        Assert.True(dialog.IsFree);
        Assert.Equal("free", dialog.contentPane.GetController("state")!.SelectedPage);
        // The free package offers prize 1, 2 or 3, or the random marker -1; 0 lies inside this
        // range but is no prize id, hence the extra check.
        Assert.InRange(dialog.prizeId, -1, 3);
        Assert.NotEqual(0, dialog.prizeId);
    }

    private static bool IsInside(GObject? hit, GObject node)
    {
        // A hit test can return a child inside the package, so the parents are climbed until the
        // node is found. A null hit skips the loop and counts as outside.
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (ReferenceEquals(o, node))
            {
                return true;
            }
        }

        return false;
    }

    [Fact]
    public void APackageThatIsNotCaughtLeavesAtTheEndOfItsFlightAndNoneComesWhileAPopUpIsOpen()
    {
        using var world = new PrizeWorld().Started();
        world.Mgr.LuckyPackageMgr.SetLuckyPackageShow_test();
        var rules = RealDialogFty.OpenRuleDialog(1);
        // The package is due, but the open rule dialog holds it back. It is not lost: the first
        // tick after closing brings it.
        world.Mgr.OnSecondTick();
        Assert.Null(world.Mgr.LuckyPackageMgr.PackageNode);
        rules.Close();

        world.Mgr.OnSecondTick();
        var node = world.Mgr.LuckyPackageMgr.PackageNode!;
        // The flight's own length plus 0.2 seconds, so the node has finished and removed itself.
        world.World.Host.RunSeconds(node.FlightSeconds + 0.2f);

        Assert.True(node.IsDisposed);
        Assert.Null(world.Mgr.LuckyPackageMgr.PackageNode);
        Assert.Equal(180, world.Save.luckyPackageCd);
    }

    [Fact]
    public void AFreePackageClaimOpensThePageWhichCountsUpTheAward()
    {
        using var world = new PrizeWorld().Started();
        var dialog = RealDialogFty.OpenLuckyPackageDialog();

        // A free claim needs no ad, so the package dialog is replaced by the page within the click
        // itself.
        PrizeWorld.Button(dialog.contentPane, "m_btnFreeClaim").FireClick();

        var page = PrizeWorld.Open<RealMainDialog>()!;
        Assert.Equal(2, page.OpenType);
        Assert.Null(PrizeWorld.Open<LuckyPackageDialog>());
        Assert.Equal(1, world.Save.luckyPackageRewardCount);
        Assert.Contains($"Statics512 package_s eb_key1,{dialog.prizeId}#eb_key2,3#", world.Host.Events);
        var title = FGUIExt.GetComponet<GTextField>(page.contentPane, "rewardNode/title")!;
        // Read before a frame has run: the counter starts at 0 and reaches the prize's total after
        // about one second.
        Assert.Equal("0", title.Text);
        world.World.Host.RunSeconds(1.05f);
        Assert.Equal(world.Mgr.GetPrizeInfoById(dialog.prizeId)!.curCountStr, title.Text);

        page.Close();
        // One package has now been claimed, so this one costs an ad.
        var next = RealDialogFty.OpenLuckyPackageDialog();
        Assert.False(next.IsFree);
        Assert.Equal("ad", next.contentPane.GetController("state")!.SelectedPage);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void LaterPackagesOfferAnyPrizeButTheBallPrizeAndFromTheSixthOnARandomOne(int claimed, bool random)
    {
        using var world = new PrizeWorld().Started();
        // The value is the number already claimed: with 4 the fifth package still names a prize,
        // with 5 the sixth gives -1.
        world.Save.luckyPackageRewardCount = claimed;
        for (var i = 0; i < 20; i++)
        {
            var prize = world.Mgr.LuckyPackageMgr.GetLuckyPackageRandomPrizeId();
            if (random)
            {
                Assert.Equal(-1, prize);
            }
            else
            {
                // Prize 11, the ball prize, lies just outside the range; twenty draws make it
                // likely that a wrong inclusion shows.
                Assert.InRange(prize, 1, 10);
            }
        }
    }

    [Fact]
    public void APaidPackageShowsTheRewardDialogAndThenThePage()
    {
        using var world = new PrizeWorld().Started();
        // Six claimed packages put this one in the random stage, so its prize is not known until
        // the ad has been paid for.
        world.Save.luckyPackageRewardCount = 6;
        var dialog = RealDialogFty.OpenLuckyPackageDialog();
        Assert.Equal("random", dialog.contentPane.GetController("type")!.SelectedPage);
        world.PastTheTapGuard();

        PrizeWorld.Button(dialog.contentPane, "m_btnVideo").FireClick();

        var reward = PrizeWorld.Open<PrizeRewardDialog>()!;
        Assert.InRange(reward.rewardBean.prizeId, 1, 11);
        // The page waits behind the reward dialog and opens when that closes, whereas a free claim
        // goes straight to it.
        Assert.Null(PrizeWorld.Open<RealMainDialog>());
        reward.Close();
        Assert.NotNull(PrizeWorld.Open<RealMainDialog>());
        Assert.Contains(world.Host.Events, e => e.StartsWith("Statics512 package_s eb_key1," + reward.rewardBean.prizeId + "#eb_key2,2#", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGalleryOfThreePicturesSwipesLeftToTheLastAndNoFurther()
    {
        using var world = new PrizeWorld().Started();
        var gallery = RealDialogFty.OpenPrizeInfoDialog(1);
        var arrow = gallery.contentPane.GetController("arrow")!;
        var tab = FGUIExt.GetComponet<GComponent>(gallery.contentPane, "tabNode3")!.GetController("tab")!;
        Assert.Equal(("right", "tab3", "ui://RealReward2/img_phone3"), (arrow.SelectedPage, gallery.contentPane.GetController("tabCount")!.SelectedPage,
            FGUIExt.GetComponet<GLoader>(gallery.contentPane, "icon3")!.Url));

        var seen = new List<string?>();
        // Negative speeds move forward. The first two go from picture 1 to 3, the third has
        // nowhere to go, and 50 is too slow to turn back, while 400 below does.
        foreach (var speed in new[] { -400f, -400f, -400f, 50f })
        {
            gallery.Fling(speed);
            seen.Add(arrow.SelectedPage + " " + tab.SelectedPage + " " + gallery.contentPane.GetController("icon")!.SelectedPage);
        }

        Assert.Equal(["mid tab2 icon2", "left tab3 icon3", "left tab3 icon3", "left tab3 icon3"], seen);
        gallery.Fling(400f);
        Assert.Equal("mid", arrow.SelectedPage);
    }

    [Fact]
    public void AOnePictureGalleryHasNoArrowsAndIgnoresSwipes()
    {
        using var world = new PrizeWorld().Started();
        var gallery = RealDialogFty.OpenPrizeInfoDialog(9);

        gallery.Fling(-400f);

        // Prize 9 has one picture, so the arrow page is hide, and a speed that turns pages in the
        // larger gallery leaves flingCount at 1.
        Assert.Equal(("hide", 1), (gallery.contentPane.GetController("arrow")!.SelectedPage, gallery.flingCount));
    }

    [Fact]
    public void TappingAPrizeOpensItsGalleryAndTheCompleteBallPrizeItsRedemption()
    {
        using var world = new PrizeWorld().Started();
        var page = RealDialogFty.OpenRealMainDialog(1);
        // Ten chips complete the ball prize, which makes a tap on its icon open the redemption and
        // not a gallery.
        world.Mgr.SetBallPrizeCount10_test();

        page.PrizeItem(4)!.OnClickIcon();
        Assert.Equal(4, PrizeWorld.Open<RealPrizeInfoDialog>()!.prizeId);
        PrizeWorld.Open<RealPrizeInfoDialog>()!.Close();
        page.PrizeItem(RealMgr.PrizeId_Ball)!.OnClickIcon();

        var redeem = PrizeWorld.Open<RealPrizeRedeemDialog>()!;
        Assert.Contains("Statics512 gift_c eb_key1,11#eb_key2,10#", world.Host.Events);
        PrizeWorld.Button(redeem.contentPane, "m_btnClaim").FireClick();
        Assert.True(redeem.IsDisposed);
        // Redeeming spends exactly the target of 10, so nothing remains.
        Assert.Equal(0f, world.Data.GetCurPrizeCount(RealMgr.PrizeId_Ball));
    }

    [Fact]
    public void TheRedeemClaimWithTooFewChipsLeavesTheDialogOpenAndChangesNothing()
    {
        using var world = new PrizeWorld().Started();
        // Half a chip below the target of 10, to show that the amount is not rounded up.
        world.Save.rewardDatas[RealMgr.PrizeId_Ball] = 9.5f;
        var balls = GameData.Instance.RemainBallCount;
        var redeem = RealDialogFty.OpenPrizeRedeemDialog(RealMgr.PrizeId_Ball);

        // Calls the handler directly, so the refusal is shown to come from the claim itself and
        // not from the state of the button.
        redeem.OnClickClaim();

        Assert.NotNull(PrizeWorld.Open<RealPrizeRedeemDialog>());
        Assert.Equal((9.5f, balls), (world.Data.GetCurPrizeCount(RealMgr.PrizeId_Ball), GameData.Instance.RemainBallCount));
    }

    [Fact]
    public void TheForeshowShowsTheDollarsTheStartConditionNeeds()
    {
        using var world = new PrizeWorld("{\"lucky_gift_switch\":1,\"lucky_gift_open\":2}");
        // Five dollars are below the 20 that condition 2 asks for, so the tick stores the
        // condition without starting the round.
        GameData.Instance.Dollar = 5;
        world.Mgr.OnSecondTick();

        var foreshow = RealDialogFty.OpenRealForeshowDialog();

        Assert.Equal(20, foreshow.Needed);
        var bar = FGUIExt.GetComponet<GProgressBar>(foreshow.contentPane, "bar")!;
        // 5 of 20 dollars fill the bar to 25 percent.
        Assert.Equal((25.0, "5/20"), (bar.Value, FGUIExt.GetComponet<GTextField>(bar, "title")!.Text));
        Assert.Contains("$20", FGUIExt.GetComponet<GTextField>(foreshow.contentPane, "title")!.DisplayText);
        Assert.Contains("Statics512 gift_lock_s ", world.Host.Events);
    }

    [Fact]
    public void TheRulePageShowsTheSupportAddressAndItsContactButtonWritesToIt()
    {
        using var world = new PrizeWorld().Started();
        var rules = RealDialogFty.OpenRuleDialog(1);
        // The rules are the first item of a list, so the text field is looked up inside that item
        // and not in the dialog's own pane.
        var text = FGUIExt.GetComponet<GTextField>((GComponent)((GList)rules.contentPane.GetChild("list")!).GetChildAt(0)!, "text23")!;

        PrizeWorld.Button(rules.contentPane, "m_btnContact").FireClick();

        Assert.Contains("host@example.com", text.DisplayText);
        Assert.Contains("Jump2EmailForReal", world.Host.Calls);
        Assert.Contains("Statics512 rule_s eb_key1,1#", world.Host.Events);
    }

    [Fact]
    public void TheMainWindowsPrizeButtonFollowsTheSwitchAndOpensThePageOrTheForeshow()
    {
        using var world = new PrizeWorld("{\"lucky_gift_switch\":0}");
        var main = WinFty.OpenMainWindow();
        Assert.False(main.btnRealReward!.Visible);

        // Turns the feature on without sending a start condition, so 40 dollars are needed: the
        // button appears, but a tap still leads to the foreshow.
        world.Host.AbContent["real_reward"] = "{\"lucky_gift_switch\":1}";
        world.Mgr.OnSecondTick();
        Assert.True(main.btnRealReward.Visible);
        main.btnRealReward.FireClick();
        Assert.NotNull(PrizeWorld.Open<RealForeshowDialog>());
        PrizeWorld.Open<RealForeshowDialog>()!.Close();

        // Reaching 40 dollars starts the round at the next tick, after which the same button opens
        // the page.
        GameData.Instance.Dollar = 40;
        world.Mgr.OnSecondTick();
        main.btnRealReward.FireClick();
        Assert.Equal(1, PrizeWorld.Open<RealMainDialog>()!.OpenType);
    }
}
