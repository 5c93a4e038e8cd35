/*
 * Builds the prize page and animates awards on it. OnInit fits the page to the screen, creates the
 * prize entries, the bubbles and the spin, and only then subscribes to the manager's events, which
 * drive the countdown, the closing on a new round and the fly animation. An award event goes
 * through ShowRewardFlyAnimation, which first moves an invisible-to-the-list target node onto the
 * prize's picture and then aims the banner, the text and the chips at it. OnHide undoes the
 * subscriptions and disposes the chips still in flight.
 */
using System.Globalization;
using System.Numerics;
using AppSettings;
using Varn;
using Varn.Engine.Tweening;
using Varn.Engine.UI;
using Varn.Reward.data;

namespace Reward.ui;

/// <summary>
/// The prize module's full-screen page: the lucky spin, the bubbles and every prize with its
/// chips, under the time left in the round. When chips are awarded while it is open it flies them
/// into the prize's place in the list. It closes itself when a new round begins.
/// </summary>
public sealed class RealMainDialog : FWindow
{
    /// <summary>
    /// These page numbers are the argument of OpenRulesWindow, whose default maps 2 and 3 to their
    /// own rules and every other value to the lucky page.
    /// </summary>
    public const int REAL_LUCKY = 1;
    public const int REAL_BUBBLE = 2;
    public const int REAL_SPIN = 3;
    public const int ChipCount = 10;

    /// <summary>The game's rules window at one of the prize module's pages (a seam for tests).</summary>
    public static Action<int> OpenRulesWindow { get; set; } = static page => WinFty.OpenGameInstructionsWindow(page switch
    {
        REAL_BUBBLE => RuleIndex.REAL_BUBBLE,
        REAL_SPIN => RuleIndex.REAL_SPIN,
        _ => RuleIndex.REAL_LUCKY,
    });

    public GComponent? prizeGroup, runTimeNode, btnTitle;
    private SpinComponent? _spinComponent;
    private BubbleComponent? _bubbleComponent;
    private RealMgr _manager = null!;
    private GComponent? _node;
    private readonly List<PrizeItemNode> m_Items = [];
    /// <summary>
    /// The chips are children of the UI root, not of this window, so they are tracked here for
    /// OnHide to dispose.
    /// </summary>
    private readonly List<GObject> m_Flying = [];

    public SpinComponent? Spin => _spinComponent;

    /// <summary>The scrolling page with the spin, the bubbles and the prizes.</summary>
    public GComponent? Page => _node;

    public BubbleComponent? Bubbles => _bubbleComponent;

    public IReadOnlyList<PrizeItemNode> PrizeItems => m_Items;

    /// <summary>The open type it was opened with (1 the main window's button, 2 a lucky package).</summary>
    public int OpenType { get; private set; }

    protected override void OnInit()
    {
        base.OnInit();
        _manager = RealMgr.Instance;
        // A missing or non-integer argument counts as opened from the main window's button.
        OpenType = userData is int type ? type : 1;
        var pane = contentPane;
        var notch = Sdk.GameTagHelper.GetNotchScreen();
        if (pane.GetChild("topBg") is { } topBg)
        {
            topBg.Y += notch;
        }

        var root = GRoot.Instance;
        if (pane.GetChild("mainLoader") is GLoader loader && loader.Component is { } content)
        {
            // The loader moves down by the notch first, because the list height below is measured
            // from its new Y.
            loader.Y += notch;
            var list = content.GetChild("containerList") as GList;
            var scale = content.ScaleX > 0 ? content.ScaleX : 1f;
            // The list sits inside scaled content, so the height left on screen is divided by the
            // scale: a root of 1600, a loader at 100 and a scale of 1.25 give 1200.
            list?.SetSize(root.Width, (root.Height - loader.Y) / scale);
            _node = list?.GetChildAt(0) as GComponent;
        }

        if (_node is null)
        {
            UiLog.Error("MainDialog: the page is missing");
            // An empty page stands in, so the lookups below find nothing instead of failing on
            // null, and the window can still be closed.
            _node = new GComponent();
        }

        prizeGroup = _node.GetChild("prizeGroup") as GComponent;
        runTimeNode = _node.GetChild("runTimeNode") as GComponent;
        btnTitle = _node.GetChild("m_btnTitle") as GComponent;
        InitPrizeList();
        if (_node.GetChild("bubbleGroup") is GComponent bubbleGroup)
        {
            _bubbleComponent = new BubbleComponent(bubbleGroup);
        }

        if (_node.GetChild("spinGroup") is GComponent spinGroup)
        {
            _spinComponent = new SpinComponent(spinGroup, pane.GetChild("maskBtn"));
        }

        InitTouchEvents();
        InitListener();
        UpdateRunTimeText();
        RealAdHelper.LoadRewardAd();
        RealStatisHelper.OnRealRewardMainDialogShow(OpenType);
        if (UIPackage.GetByName(RealMgr.UiPackageName2) is null)
        {
            FUIPackage.AddPackage(RealMgr.UiPackageName2, false);
        }
    }

    public void InitPrizeList()
    {
        // The extension has to be registered before the entries are created; otherwise
        // CreateObject does not return a PrizeItemNode and the loop adds nothing.
        UIObjectFactory.SetPackageItemExtension(RealMgr.UI_PATH + PrizeItemNode.ItemName, static () => new PrizeItemNode());
        if (prizeGroup?.GetChild("list") is not GList list)
        {
            return;
        }

        // The package lays out placeholder entries for its preview; the page builds its own.
        list.RemoveChildren(dispose: true);

        // Prize ids are taken to run from 1 to the row count without gaps.
        for (var id = 1; id <= RewardSettings.Rows.Count; id++)
        {
            if (UIPackage.CreateObject(RealMgr.UiPackageName, PrizeItemNode.ItemName) is PrizeItemNode item)
            {
                list.AddChild(item);
                item.InitData(id);
                m_Items.Add(item);
            }
        }
    }

    public void InitTouchEvents()
    {
        var pane = contentPane;
        Button(pane, "topBg/m_btnBack", "m_btnBack")?.OnClick.Add(Close);
        Button(pane, "topBg/m_btnRule", "m_btnRule")?.OnClick.Add(() => RealDialogFty.OpenRuleDialog(1));
        FGUIExt.GetComponet<GButton>(_node, "prizeGroup/BtnIns")?.OnClick.Add(() => OpenRulesWindow(REAL_LUCKY));
        FGUIExt.GetComponet<GButton>(_node, "bubbleGroup/BtnIns")?.OnClick.Add(() => OpenRulesWindow(REAL_BUBBLE));
        FGUIExt.GetComponet<GButton>(_node, "spinGroup/BtnIns")?.OnClick.Add(() => OpenRulesWindow(REAL_SPIN));
    }

    /// <summary>
    /// The listeners share this window as their owner, so the single RemoveListener call in OnHide
    /// drops them together.
    /// </summary>
    public void InitListener()
    {
        _manager.AddListener(this, RealEventType.OnNewActivityComing, Close);
        _manager.AddListener(this, RealEventType.OnSecondTick, UpdateRunTimeText);
        _manager.AddListener(this, RealEventType.RewardFlyAnimation, args =>
        {
            if (args is { Length: > 0 } && args[0] is PrizeRewardBean bean)
            {
                ShowRewardFlyAnimation(bean);
            }
        });
    }

    public void UpdateRunTimeText() => FGUIExt.GetComponet<GTextField>(runTimeNode, "title")?.Text = _manager.GetActivityRunTimeStr();

    /// <summary>The list entry of a prize.</summary>
    public PrizeItemNode? PrizeItem(int prizeId) => m_Items.Find(i => i.prizeId == prizeId);

    /// <summary>
    /// The award flies in: a banner slides in with the prize and its count, which switches to the
    /// new count after a second, and ten chips fly from the centre into the prize's place in the list.
    /// </summary>
    public void ShowRewardFlyAnimation(PrizeRewardBean rewardBean)
    {
        RealUtil.PlayFGuiSound(RealMgr.UiPackageName, "普通中奖_1");
        var pane = contentPane;
        var rewardNode = pane.GetChild("rewardNode") as GComponent;
        var targetNode = pane.GetChild("targetNode") as GComponent;
        // Read after the award was added, so curCount already includes the new chips.
        var info = _manager.GetPrizeInfoById(rewardBean.prizeId);
        if (rewardNode is null || targetNode is null || info is null)
        {
            return;
        }

        // Must come first: the floating text, the banner's height and the chips' landing point all
        // read the target node's position.
        PlaceTargetOnPrize(targetNode, rewardBean.prizeId);
        FillIcon(FGUIExt.GetComponet<GLoader>(rewardNode, "iconNode/loader"), info);
        ShowFlyText(targetNode, rewardBean.rewardCount);

        // Just off the left edge: a banner 300 wide waits at -350.
        var hidden = -50 - rewardNode.Width;
        rewardNode.SetXY(hidden, targetNode.Y);
        // Stops a banner still running from an earlier award, which SetTarget below makes
        // findable, so two sequences do not pull the node both ways.
        Tweens.Kill(rewardNode);
        var banner = Tweens.Sequence();
        banner.Append(rewardNode.TweenMoveX(0, 0.5f).SetEase(Ease.OutQuart));
        banner.AppendInterval(1f);
        banner.Append(rewardNode.TweenMoveX(hidden, 0.5f).SetEase(Ease.OutQuart));
        banner.SetTarget(rewardNode).SetUpdate(true);

        var title = rewardNode.GetChild("title") as GTextField;
        // The old count is worked back from the new one: 5.5 owned after an award of 0.5 shows 5
        // first.
        title?.Text = (info.curCount - rewardBean.rewardCount).ToString("0.##", CultureInfo.InvariantCulture);
        title?.SetPivot(0.5f, 0.5f);
        var counter = Tweens.Sequence();
        counter.AppendInterval(1f);
        // Looks the prize up again at the switch, so chips added during that second are shown too.
        counter.AppendCallback(() => title?.Text = _manager.GetPrizeInfoById(rewardBean.prizeId)?.curCountStr ?? "");
        if (title is not null)
        {
            counter.Append(title.TweenScale(new Vector2(1.5f, 1.5f), 0.2f).SetEase(Ease.OutBounce));
            counter.Append(title.TweenScale(Vector2.One, 0.2f));
        }

        counter.SetUpdate(true);

        var root = GRoot.Instance;
        // Root coordinates, because the chips are added to the root; without an icon node the
        // target node's own origin serves.
        var target = FGUIExt.GetComponet<GObject>(targetNode, "iconNode") is { } iconNode
            ? iconNode.LocalToRoot(Vector2.Zero)
            : targetNode.LocalToRoot(Vector2.Zero);
        for (var k = 0; k < ChipCount; k++)
        {
            if (UIPackage.CreateObject(RealMgr.UiPackageName, "PrizeChip") is not GComponent chip)
            {
                continue;
            }

            root.AddChild(chip);
            m_Flying.Add(chip);
            FillIcon(chip.GetChild("loader") as GLoader, info);
            chip.SetPivot(0.5f, 0.5f, true);
            chip.SetScale(3, 3);
            chip.XY = new Vector2(root.Width / 2, root.Height / 2);
            chip.TweenMove(target, 1f).SetEase(Ease.OutQuart);
            chip.TweenScale(Vector2.One, 1f).SetEase(Ease.OutQuart);
            // The chips leave together and land after one second, then burst one after another,
            // from 1.00 s for the first to 1.09 s for the tenth.
            var delay = 1f + (0.01f * k);
            // Growing takes 0.3 s and the fade only 0.2 s, so the chip is already invisible when
            // it is removed and disposed.
            chip.TweenScale(new Vector2(3, 3), 0.3f).SetDelay(delay).OnComplete(() =>
            {
                m_Flying.Remove(chip);
                chip.Dispose();
            });
            chip.TweenFade(0, 0.2f).SetDelay(delay);
        }
    }

    /// <summary>Where the chips of the last fly animation land, in root coordinates.</summary>
    public Vector2 FlyTarget =>
        contentPane.GetChild("targetNode") is GComponent target
            ? (FGUIExt.GetComponet<GObject>(target, "iconNode") ?? target).LocalToRoot(Vector2.Zero)
            : Vector2.Zero;

    /// <summary>The chips still flying.</summary>
    public IReadOnlyList<GObject> FlyingChips => m_Flying;

    public void ShowFlyText(GObject node, float rewardCount)
    {
        if (UIPackage.CreateObject(RealMgr.UiPackageName, "FloatWord") is not GComponent word)
        {
            return;
        }

        var root = GRoot.Instance;
        root.AddChild(word);
        FGUIExt.GetComponet<GTextField>(word, "title")?.Text = "+" + rewardCount.ToString("0.##", CultureInfo.InvariantCulture);
        // Converts the node's place to root space and starts the word 30 to the left and 180
        // further along Y.
        var start = root.RootToLocal(node.LocalToRoot(Vector2.Zero)) + new Vector2(-30, 180);
        word.XY = start;
        var rise = Tweens.Sequence();
        rise.Append(word.TweenMoveY(start.Y - 50, 0.5f));
        rise.AppendInterval(0.2f);
        rise.Append(word.TweenMoveY(start.Y - 100, 0.2f));
        // The rise lasts 0.5 + 0.2 + 0.2 = 0.9 s, and the fade ends at 0.85 s, so the word has
        // vanished before it is disposed.
        rise.SetEase(Ease.InSine).SetUpdate(true).OnComplete(word.Dispose);
        word.TweenFade(0, 0.15f).SetDelay(0.7f);
    }

    /// <summary>
    /// The manager outlives the window, so the page, its components and each entry are unsubscribed
    /// or disposed here; a listener left behind would go on being called for a closed page.
    /// </summary>
    protected override void OnHide()
    {
        _manager.RemoveListener(this);
        _bubbleComponent?.OnDispose();
        _spinComponent?.OnDispose();
        foreach (var item in m_Items)
        {
            item.RemoveListeners();
        }

        foreach (var chip in m_Flying)
        {
            chip.Dispose();
        }

        m_Flying.Clear();
        base.OnHide();
    }

    // The page scrolls the prize's entry into view and the chips land on its picture.
    private void PlaceTargetOnPrize(GComponent targetNode, int prizeId)
    {
        // A prize without an entry leaves the target where it last stood, and the chips fly there.
        if (PrizeItem(prizeId)?.GetChild("iconBtn") is not { } icon || contentPane.GetChild("mainLoader") is not { } loader)
        {
            return;
        }

        if (_node?.Parent is GList list && _node is not null)
        {
            var inPage = _node.RootToLocal(icon.LocalToRoot(Vector2.Zero));
            // Centres the entry within the scroll range: in a list 1000 high an entry at 900
            // scrolls to 400, while one at 200 would give -300 and is held at 0.
            list.SetPosY(Math.Clamp(inPage.Y - (list.Height / 2), 0, list.MaxScrollY), false);
        }

        // Measured after the scroll, since scrolling moves the picture.
        var place = contentPane.RootToLocal(icon.LocalToRoot(Vector2.Zero));
        var top = loader.Y;
        var bottom = loader.Y + loader.Height - targetNode.Height;
        // The target moves only if its full height fits in the loader's visible band; otherwise it
        // keeps its previous place.
        if (place.Y >= top && place.Y <= bottom)
        {
            targetNode.SetXY(place.X, place.Y);
        }
    }

    private static void FillIcon(GLoader? loader, PrizeInfoBean info)
    {
        // The icons belong to the component the loader has loaded; with none loaded there is
        // nothing to fill.
        if (loader?.Component is not { } content)
        {
            return;
        }

        FGUIExt.GetComponet<GLoader>(content, "icon")?.Url = info.iconUrl;
        FGUIExt.GetComponet<GLoader>(content, "iconChip")?.Url = info.chipIconUrl;
    }

    /// <summary>
    /// A direct child of the pane wins over the nested path, so either layout works; null if
    /// neither is a button.
    /// </summary>
    private static GButton? Button(GComponent pane, string path, string name) =>
        (pane.GetChild(name) as GButton) ?? (pane.GetChildByPath(path) as GButton);
}
