/*
 * Shows and changes the sound and vibration settings and leads on to the legal pages, the feedback
 * mail and the guide. OnInit does the set-up: it paints both switches from the stored settings,
 * then attaches their handlers, the texts and the buttons. Each switch handler flips the stored
 * value and repaints its button through ShowSwitch, so the stored value decides what is shown, not
 * the button's own state.
 */
using System.Diagnostics.CodeAnalysis;
using Sdk;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The settings: one sound switch (music, effects and the interface's own sounds together), the
/// vibration switch, the privacy and terms pages, the feedback mail and the how-to-play guide.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class SettingWindow : FWindow
{
    public const string PackageName = "Setting";
    public const string ComponentName = "settingWindow";
    /// <summary>
    /// A fixed text, unlike the other labels, which are looked up in LocalizationCfg by id.
    /// </summary>
    public const string PlayInsTitle = "How to Play";

    public Controller? controllerMusic;
    public Controller? controllerShake;

    private GButton? m_BtnMusic, m_BtnShake;

    protected override void OnInit()
    {
        base.OnInit();
        var pane = contentPane;
        m_BtnMusic = FGUIExt.GetComponet<GButton>(pane, "btnMusic");
        m_BtnShake = FGUIExt.GetComponet<GButton>(pane, "btnShake");
        controllerMusic = m_BtnMusic?.GetController("button");
        controllerShake = m_BtnShake?.GetController("button");
        // Both switches are painted before their handlers are attached: the handlers flip the
        // stored value, so a change event raised by this first painting must not reach them.
        ShowSwitch(m_BtnMusic, SoundManager.Instance.CanPlayBackgroundSound());
        ShowSwitch(m_BtnShake, GameData.Instance.IsVibrate);
        m_BtnMusic?.OnChanged.Add(OnMusicChange);
        m_BtnShake?.OnChanged.Add(OnShakeChange);

        SetText("btnPrivacy/title", LocalizationCfg.GetValue(48));
        SetText("btnTerms/title", LocalizationCfg.GetValue(49));
        SetText("btnContact/title", LocalizationCfg.GetValue(50));
        SetText("btnLanguage/title", LocalizationCfg.GetValue(47));
        SetText("btnPlayIns/title", PlayInsTitle);
        SetText("title/name", LocalizationCfg.GetValue(80));

        FGUIExt.AddButtonListener(pane, "btnPrivacy", GameTagHelper.Jump2PrivacyCenter);
        FGUIExt.AddButtonListener(pane, "btnTerms", GameTagHelper.Jump2TermsUseCenter);
        FGUIExt.AddButtonListener(pane, "btnContact", GameTagHelper.Jump2Email);
        FGUIExt.AddButtonListener(pane, "btnPlayIns", ClickPlayIns);
        FGUIExt.AddButtonListener(pane, "btnClose", Close);
    }

    /// <summary>One switch drives music and effects; the interface's own sounds follow through the global UI volume.</summary>
    public void OnMusicChange()
    {
        // The music flag alone decides the new state, and effects are set to match. With music on
        // and effects off, one tap turns both off and the next turns both on.
        var canPlay = !SoundManager.Instance.CanPlayBackgroundSound();
        SoundManager.Instance.SetCanPlayBackgroundSound(canPlay);
        SoundManager.Instance.SetCanPlayEffectSound(canPlay);
        ShowSwitch(m_BtnMusic, canPlay);
        Engine.Runtime.Require().UI.SoundVolume = canPlay ? 1f : 0f;
    }

    public void OnShakeChange()
    {
        var data = GameData.Instance;
        data.IsVibrate = !data.IsVibrate;
        ShowSwitch(m_BtnShake, data.IsVibrate);
    }

    private void ClickPlayIns()
    {
        // The action is empty because nothing has to resume here when the guide ends.
        WinFty.OpenGuideWindow(static () => { });
        GameTagHelper.Statics512(GameTagConstcs.c_index, null, "2", null);
        Close();
    }

    // A switch is a check button: resting "up" while on, "down" while off.
    private static void ShowSwitch(GButton? button, bool on)
    {
        if (button is null)
        {
            return;
        }

        // Both the selection and the page are written, so whatever the tap did to the check button
        // is replaced by the stored state.
        button.Selected = !on;
        button.GetController("button")?.SelectedPage = on ? GButton.Up : GButton.Down;
    }

    private void SetText(string path, string text) => FGUIExt.GetComponet<GTextField>(contentPane, path)?.Text = text;
}
