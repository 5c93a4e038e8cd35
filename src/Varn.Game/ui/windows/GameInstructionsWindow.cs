using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The pages of the rules window, in their order on the scroll.</summary>
public enum RuleIndex
{
    GAME_COMMON = 1,
    GAME_SLOT = 2,
    REAL_LUCKY = 3,
    REAL_BUBBLE = 4,
    REAL_SPIN = 5,
}

/// <summary>
/// The scrollable rules: one page per feature of the game, with the prize module's pages and their
/// displayed odds while that module is on. Opens scrolled to the page its opener asks for.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class GameInstructionsWindow : FWindow
{
    public static string PKGName = "gameIns";
    public static string DialogComName = "GamInstructionsDialog";

    /// <summary>Displayed odds in percent, one per prize id 1..11. They are what the rules say, not what the draws use.</summary>
    public static readonly float[] LuckyPackageOdds = [7f, 12f, 9f, 3f, 4f, 13f, 4f, 2f, 13f, 12f, 21f];

    public static readonly float[] BubbleOdds = [1.7f, 8.9f, 3.2f, 5.2f, 5.1f, 11.3f, 6.5f, 3.9f, 12f, 16f, 26f];

    public static readonly float[] LuckySpinOdds = [3.1f, 5.1f, 3.2f, 6.3f, 6f, 11.3f, 8f, 4f, 13f, 17f, 23f];

    public static readonly float[] LuckySpinOdds2 = [5.2f, 3.7f, 2.3f, 3.5f, 7.3f, 15f, 15f, 4f, 10f, 13f, 21f];

    private const float PageBottomMargin = 40f;

    private bool m_CloseWired;

    public GList? scorllList;
    public GList? rulesList;
    public readonly Dictionary<RuleIndex, GComponent> itemDic = [];
    public RuleIndex initIndex = RuleIndex.GAME_COMMON;
    public GComponent? rootView;

    protected override void OnShown()
    {
        base.OnShown();
        initIndex = userData is RuleIndex index ? index : RuleIndex.GAME_COMMON;
        InitView();
        if (!m_CloseWired)
        {
            // Once: the window may be shown again while it exists.
            m_CloseWired = FGUIExt.AddButtonListener(contentPane, "closeBtn", Close) is not null;
        }
    }

    public void InitView()
    {
        rootView = contentPane;
        // A second opening while the window exists builds the pages anew.
        rulesList?.RemoveChildren(dispose: true);
        itemDic.Clear();
        FitUnderNotch();
        scorllList = FGUIExt.GetComponet<GList>(rootView, "list");
        var holder = scorllList?.GetChildAt(0) as GComponent;
        rulesList = FGUIExt.GetComponet<GList>(holder, "ruleList");
        if (rulesList is null)
        {
            return;
        }

        var common = AddPage(RuleIndex.GAME_COMMON, "Rule_Common");
        FGUIExt.GetComponet<GTextField>(common, "text1")?.SetVar("gold", "1").SetVar("cash", "0.001").FlushVars();
        AddPage(RuleIndex.GAME_SLOT, "Rule_Slot");
        if (WindowHooks.IsFunOpen() && WindowHooks.GetPrizeNames() is { } names)
        {
            FillOdds(AddPage(RuleIndex.REAL_LUCKY, "Rule_LuckyPackage"), names, LuckyPackageOdds, null);
            FillOdds(AddPage(RuleIndex.REAL_BUBBLE, "Rule_PuzzleBubbles"), names, BubbleOdds, null);
            FillOdds(AddPage(RuleIndex.REAL_SPIN, "Rule_LuckySpin"), names, LuckySpinOdds, LuckySpinOdds2);
        }

        FitHeight(rulesList);
        holder?.SetSize(holder.Width, rulesList.Y + rulesList.Height);
        ScrollTo(initIndex);
    }

    /// <summary>Scrolls the outer list, animated, so that the page's top edge is at the top.</summary>
    public void ScrollTo(RuleIndex ruleIndex)
    {
        if (scorllList is null || rulesList is null || !itemDic.TryGetValue(ruleIndex, out var page))
        {
            return;
        }

        var top = page.Y - (page.PivotAsAnchor ? page.Height * page.PivotY : 0f);
        scorllList.SetPosY(MathF.Max(0f, top), animated: true);
    }

    /// <summary>The title bar grows by the screen's notch and the scroll starts below it.</summary>
    private void FitUnderNotch()
    {
        var notch = Sdk.GameTagHelper.GetNotchScreen();
        if (notch <= 0 || rootView is null)
        {
            return;
        }

        var topBar = FGUIExt.GetComponet<GObject>(rootView, "topBar");
        topBar?.SetSize(topBar.Width, topBar.Height + notch);
        var list = FGUIExt.GetComponet<GObject>(rootView, "list");
        if (list is not null)
        {
            list.SetXY(list.X, list.Y + notch);
            list.SetSize(list.Width, MathF.Max(0f, list.Height - notch));
        }
    }

    private GComponent? AddPage(RuleIndex index, string component)
    {
        if (Engine.UI.UIPackage.CreateObject(PKGName, component) is not GComponent page)
        {
            UiLog.Error($"rules page {PKGName}/{component} is missing");
            return null;
        }

        rulesList!.AddChild(page);
        itemDic[index] = page;
        return page;
    }

    private static void FillOdds(GComponent? page, IReadOnlyDictionary<int, string> names, float[] odds, float[]? secondColumn)
    {
        var list = FGUIExt.GetComponet<GList>(page, "list");
        if (list is null)
        {
            return;
        }

        for (var row = 0; row < odds.Length; row++)
        {
            if (list.AddItemFromPool() is not GComponent item)
            {
                break;
            }

            item.GetController("color")?.SelectedPage = row % 2 == 0 ? "1" : "2";
            FGUIExt.GetComponet<GTextField>(item, "title1")?.Text = names.TryGetValue(row + 1, out var name) ? name : "";
            FGUIExt.GetComponet<GTextField>(item, "title2")?.Text = Percent(odds[row]);
            if (secondColumn is not null)
            {
                FGUIExt.GetComponet<GTextField>(item, "title3")?.Text = Percent(secondColumn[row]);
            }
        }

        FitHeight(list);
        // The page, and the card drawn behind it, end a margin below the last row.
        var height = MathF.Max(page!.Height, list.Y + list.Height + PageBottomMargin);
        page.SetSize(page.Width, height);
        FGUIExt.GetComponet<GObject>(page, "card")?.SetSize(page.Width, height);
    }

    public static string Percent(float value) => value.ToString("0.###", CultureInfo.InvariantCulture) + "%";

    private static void FitHeight(GList list) => list.SetSize(list.Width, list.ContentSize.Y);
}
