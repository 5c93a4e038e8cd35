using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Sdk;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The five-step first-play guide. On a fresh save it opens over the main window and reports each
/// page; finishing it marks the guide as seen. Reopened from the settings it can be skipped and
/// reports nothing.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class GuideWindow : FWindow
{
    public const string PackageName = "Guide";
    public const string ComponentName = "guideWindow";
    public const int LastPage = 4;

    public Controller? controllerSwitch;
    public Controller? controllerOpen;
    public int pageIndex;
    public GButton? btnSkip;

    /// <summary>Runs when the guide ends, finished or skipped; set by the opener.</summary>
    public Action? Completed;

    protected override void OnInit()
    {
        base.OnInit();
        var pane = contentPane;
        controllerSwitch = pane.GetController("switch");
        controllerOpen = pane.GetController("fun_switch");
        controllerOpen?.SelectedIndex = GameCfg.zhuangzhuangSwitch ? 0 : 1;
        FGUIExt.AddButtonListener(pane, "btnNext", ClickNext);
        btnSkip = FGUIExt.AddButtonListener(pane, "btnSkip", ClickSkip);
        for (var i = 0; i <= LastPage; i++)
        {
            FGUIExt.GetComponet<GTextField>(pane, "tvSetp" + i.ToString(CultureInfo.InvariantCulture))?.Text = LocalizationCfg.GetValue(51 + i);
        }

        btnSkip?.Visible = GameData.Instance.HasShowGuide;
        ReportPage();
    }

    public void ClickNext()
    {
        var old = pageIndex;
        pageIndex = old + 1;
        if (old >= LastPage)
        {
            GameData.Instance.HasShowGuide = true;
            Finish();
            return;
        }

        controllerSwitch?.SelectedPageId = (old + 1).ToString(CultureInfo.InvariantCulture);
        ReportPage();
    }

    /// <summary>Ends the guide without marking it as seen.</summary>
    public void ClickSkip() => Finish();

    private void Finish()
    {
        // Taken before closing: closing clears what the opener set.
        var completed = Completed;
        Completed = null;
        Close();
        completed?.Invoke();
    }

    private void ReportPage()
    {
        if (!GameData.Instance.HasShowGuide)
        {
            GameTagHelper.Statics512(GameTagConstcs.s_guide, pageIndex);
        }
    }
}
