/*
 * Shows what the player has collected, one tab at a time, with progress towards a redeem offer.
 * OnInit finds the controls, loads the picture packages and selects the opening tab; OnShown makes
 * the first drawing. After that a tab button changes the page of controller, whose change event
 * copies the page to selectCtrl and calls UpdateTab. Figure tabs rebuild the grid from two pools,
 * the list's own pool of cells and collectItemPool for the CollectItem objects bound to them.
 * Hiding empties the grid before the list and the item pool are disposed, and Dispose releases the
 * packages.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The collection: four tabs (gift cards, phone chips, dolls, dinosaurs; user data: the tab to
/// open on). The first two show a count, the last two a grid of every figure with the owned ones
/// revealed; each shows a bar towards the first redeem offer of its kind.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class CollectWindow : FWindow
{
    public const string PackageName = "Collect";
    public const string ComponentName = "CollectWindow";

    /// <summary>The package of the figure, card and phone pictures (rendered from the 3D models).</summary>
    public const string IconPackage = "Collection";

    public const string CellUrl = "ui://" + PackageName + "/collectItem";
    public const int TabAmazon = 0, TabPhone = 1, TabDoll = 2, TabDinosaur = 3;

    public GTextField? title;
    public Controller? controller, selectCtrl;
    public GLoader? iconLoadr;
    public GProgressBar? progressBar;
    public GTextField? progress;
    public GLoader? bigIconLoader;
    public GTextField? count;
    public GList? sView;
    public ClassObjectPool<CollectItem>? collectItemPool;
    public List<CollectItem>? list;

    /// <summary>
    /// True from the moment OnInit has added both packages until Dispose removes them, so a
    /// repeated Dispose, or one without OnInit, removes nothing.
    /// </summary>
    private bool m_IconsAdded;

    /// <summary>The picture of a figure, the card or the phone by its name ("c3", "din12", "img_card").</summary>
    public static string IconUrl(string name) => "ui://" + IconPackage + "/" + name;

    protected override void OnInit()
    {
        base.OnInit();
        collectItemPool = new ClassObjectPool<CollectItem>();
        list = [];
        // The pictures and the offers' progress icons live in packages of their own.
        FUIPackage.AddPackage(IconPackage, true);
        FUIPackage.AddPackage(RedeemWindow.PackageName, true);
        m_IconsAdded = true;

        title = FGUIExt.GetComponet<GTextField>(contentPane, "title");
        controller = contentPane.GetController("c1");
        var tabBar = FGUIExt.GetComponet<GComponent>(contentPane, "select/select");
        selectCtrl = tabBar?.GetController("c1");
        progressBar = FGUIExt.GetComponet<GProgressBar>(contentPane, "progressBar");
        progress = FGUIExt.GetComponet<GTextField>(progressBar, "progress");
        iconLoadr = FGUIExt.GetComponet<GLoader>(progressBar, "loader");
        bigIconLoader = FGUIExt.GetComponet<GLoader>(contentPane, "amazonAndPhone/loader");
        count = FGUIExt.GetComponet<GTextField>(contentPane, "amazonAndPhone/count");
        sView = FGUIExt.GetComponet<GList>(contentPane, "list");

        // Any user data that is not an int, null included, opens the doll tab.
        var index = userData is int opening ? opening : TabDoll;
        MoveHighlightAtOnce(tabBar, index);
        // The page is set before the listener is added, so this first selection does not run
        // OnTabChanged; OnShown draws the tab instead.
        controller?.SelectedIndex = index;
        controller?.OnChanged.Add(OnTabChanged);
        for (var tab = 0; tab < 4; tab++)
        {
            // A copy for each pass: the lambdas would otherwise share the loop variable, and every
            // button would select page 4, its value after the loop.
            var page = tab;
            FGUIExt.AddButtonListener(tabBar, "tab" + tab, () => controller?.SelectedIndex = page);
        }

        FGUIExt.AddButtonListener(contentPane, "btnClose", Close);
    }

    protected override void OnShown()
    {
        title?.Text = LocalizationCfg.GetValue(71);
        UpdateTab();
        base.OnShown();
    }

    protected override void OnHide()
    {
        // Must come before the disposals below, because it hands the cells back to sView and the
        // items back to collectItemPool.
        EmptyGrid();
        sView?.Dispose();
        sView = null;
        collectItemPool?.Dispose();
        base.OnHide();
    }

    public override void Dispose()
    {
        base.Dispose();
        if (m_IconsAdded)
        {
            m_IconsAdded = false;
            FUIPackage.RemovePackage(IconPackage);
            FUIPackage.RemovePackage(RedeemWindow.PackageName);
        }
    }

    /// <summary>The highlight starts under the opening tab without sliding there.</summary>
    private void MoveHighlightAtOnce(GComponent? tabBar, int index)
    {
        if (selectCtrl is null)
        {
            return;
        }

        // The gear on "n14" animates the move when selectCtrl changes page. Its duration is 0 only
        // while the opening page is set and is then restored, so later tab changes still slide.
        // Without a gear the page is simply set.
        var gear = FGUIExt.GetComponet<GObject>(tabBar, "n14")?.GearXY;
        var duration = gear?.TweenDuration ?? 0f;
        gear?.TweenDuration = 0f;
        selectCtrl.SelectedIndex = index;
        gear?.TweenDuration = duration;
    }

    private void OnTabChanged()
    {
        if (controller is not null)
        {
            // The highlight's page has to be copied first, because UpdateTab reads selectCtrl
            // before it falls back to controller.
            selectCtrl?.SelectedIndex = controller.SelectedIndex;
        }

        UpdateTab();
    }

    /// <summary>Draws the tab the tab bar shows.</summary>
    public void UpdateTab()
    {
        var data = GameData.Instance;
        // The value is -1 when neither controller was found; that lands in the default case, which
        // blanks the bar and returns before an offer is looked up.
        var tab = selectCtrl?.SelectedIndex ?? controller?.SelectedIndex ?? -1;
        RedeemType type;
        float amount;
        switch (tab)
        {
            case TabAmazon:
                count?.Text = "x" + data.Amazon.ToString(CultureInfo.InvariantCulture);
                bigIconLoader?.Url = IconUrl("img_card");
                (type, amount) = (RedeemType.Amazon, data.Amazon);
                break;
            case TabPhone:
                count?.Text = "x" + data.PhoneChip.ToString(CultureInfo.InvariantCulture);
                bigIconLoader?.Url = IconUrl("img_iphone 11 pro");
                (type, amount) = (RedeemType.PhoneChip, data.PhoneChip);
                break;
            case TabDoll:
                // Ids run from 1 to MaxDollId and become picture names such as "c1"; HasDoll is
                // asked once per id, so a doll gained later shows only after the next redraw.
                RebuildGrid(GameData.MaxDollId, "c", data.HasDoll);
                (type, amount) = (RedeemType.Doll, data.Doll);
                break;
            case TabDinosaur:
                RebuildGrid(GameData.MaxDinosaurId, "din", data.HasDinosaur);
                (type, amount) = (RedeemType.Dinosaur, data.Dinosaur);
                break;
            default:
                iconLoadr?.Url = "";
                progress?.Text = "";
                progressBar?.Value = 0;
                return;
        }

        var offer = new RedeemCfg(type);
        iconLoadr?.Url = offer.iconUrl;
        // Percent of the target: 3 of 12 gives 25, and 15 of 12 gives 125, as nothing is capped
        // here. A target of 0 or less gives 0 and avoids the division.
        progressBar?.Value = offer.target > 0 ? amount / offer.target * 100.0 : 0.0;
        // The cast drops any fraction of the amount, so 2.9 is shown as 2, while the bar uses the
        // full value.
        progress?.Text = string.Format(CultureInfo.InvariantCulture, RedeemItem.ProgressFormat, (int)amount, offer.target);
    }

    private void RebuildGrid(int figures, string prefix, Func<int, bool> owned)
    {
        // Emptying first lets the cells and items of the previous figure tab be reused for this
        // one.
        EmptyGrid();
        if (sView is null || list is null || collectItemPool is null)
        {
            return;
        }

        for (var id = 1; id <= figures; id++)
        {
            // An entry that is not a GComponent is skipped without taking an item from
            // collectItemPool, so list holds just the items bound to a cell.
            if (sView.AddItemFromPool(CellUrl) is not GComponent cell)
            {
                continue;
            }

            var item = collectItemPool.Get();
            item.UpdateData(cell, IconUrl(prefix + id.ToString(CultureInfo.InvariantCulture)), owned(id));
            list.Add(item);
        }
    }

    private void EmptyGrid()
    {
        sView?.RemoveChildrenToPool();
        if (list is null)
        {
            return;
        }

        foreach (var item in list)
        {
            collectItemPool?.Add(item);
        }

        // Forgetting the items after pooling them keeps the next call from adding the same ones to
        // the pool a second time.
        list.Clear();
    }
}

/// <summary>One cell of the figure grid: the figure's silhouette always, its picture when owned.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class CollectItem
{
    public GLoader? bgLoader, iconLoader;

    public GComponent? Com { get; private set; }

    /// <summary>True when the cell shows its figure revealed.</summary>
    public bool Owned { get; private set; }

    /// <summary>
    /// Binds this reusable item to a cell. Everything set by an earlier use is overwritten, since
    /// both the item and the cell may come from a pool.
    /// </summary>
    public void UpdateData(GComponent cell, string url, bool owned)
    {
        Com = cell;
        Owned = owned;
        bgLoader = FGUIExt.GetComponet<GLoader>(cell, "bgLoader");
        iconLoader = FGUIExt.GetComponet<GLoader>(cell, "iconLoader");
        bgLoader?.Url = url;
        // The empty url matters for a reused cell, which could otherwise keep the picture of an
        // owned figure from its last use.
        iconLoader?.Url = owned ? url : "";
        cell.GetController("c1")?.SelectedIndex = owned ? 1 : 0;
    }
}
