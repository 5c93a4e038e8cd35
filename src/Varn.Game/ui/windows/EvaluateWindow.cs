using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Sdk;
using Varn.Engine.UI;

namespace Varn.UI.Evaluate;

/// <summary>
/// The five-star rating prompt. A star lights the stars up to it and the prompt is not offered
/// again; five stars lead to the store, fewer to the feedback mail. Its <see cref="FWindow.userData"/>
/// is where it was asked for: 1 after a mystery reward, 2 when the dollars first pass 20.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class EvaluateWindow : FWindow
{
    public const string PackageName = "Evaluate";
    public const string ComponentName = "evaluateWindow";
    public const int StarCount = 5;

    public GComponent? m_star_node;

    private int m_Origin;

    protected override void OnInit()
    {
        base.OnInit();
        var pane = contentPane;
        m_star_node = FGUIExt.GetComponet<GComponent>(pane, "starList");
        for (var i = 0; i < StarCount; i++)
        {
            var star = Star(i);
            star?.GetController("c1")?.SelectedPage = "off";
            var index = i;
            star?.OnClick.Add(() => OnClickStar(index));
        }

        FGUIExt.AddButtonListener(pane, "goGpBtn", ClickGp);
        FGUIExt.AddButtonListener(pane, "feedbackBtn", ClickFeedback);
        FGUIExt.AddButtonListener(pane, "m_btnClose", OnClickClose);
        SetText("title/name", 75);
        SetText("tv_tip", 77);
        SetText("tvFeedback", 78);
        SetText("tvGp", 79);
    }

    protected override void OnShown()
    {
        // The origin is kept: closing clears userData before the close report is sent.
        m_Origin = userData is int origin ? origin : 0;
        GameTagHelper.Statics512(GameTagConstcs.rate_show, m_Origin);
        base.OnShown();
    }

    /// <summary>The origin this prompt was opened with.</summary>
    public int Origin => m_Origin;

    public void OnClickStar(int index)
    {
        GameTagHelper.Statics512(GameTagConstcs.rate_rate, m_Origin, index + 1);
        GameData.Instance.NeedShowEvaluateGuide = false;
        for (var i = 0; i < StarCount; i++)
        {
            var star = Star(i);
            if (star is null)
            {
                continue;
            }

            if (i <= index)
            {
                star.GetController("c1")?.SelectedPage = "on";
            }

            star.Touchable = false;
        }

        m_star_node?.GetController("showFinger")?.SelectedPage = "no";
        contentPane.GetController("state")?.SelectedPage = index == StarCount - 1 ? "jumpGp" : "feedback";
    }

    public void OnClickClose()
    {
        GameTagHelper.Statics512(GameTagConstcs.rate_close, m_Origin, GameData.Instance.NeedShowEvaluateGuide ? 2 : 1);
        Close();
    }

    public void ClickGp()
    {
        GameTagHelper.Statics512(GameTagConstcs.rate_evaluation, m_Origin);
        OnClickClose();
        GameTagHelper.Jump2GpMark();
    }

    public void ClickFeedback()
    {
        GameTagHelper.Statics512(GameTagConstcs.rate_feedback, m_Origin);
        OnClickClose();
        GameTagHelper.Jump2Email();
    }

    private GComponent? Star(int i) => FGUIExt.GetComponet<GComponent>(m_star_node, "node" + i.ToString(CultureInfo.InvariantCulture));

    private void SetText(string path, int id) => FGUIExt.GetComponet<GTextField>(contentPane, path)?.Text = LocalizationCfg.GetValue(id);
}
