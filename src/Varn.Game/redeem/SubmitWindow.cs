using System.Diagnostics.CodeAnalysis;
using Sdk;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The e-mail form of a reached offer (user data: the offer id). The submit button is enabled
/// exactly while the field holds an address (<see cref="EmailAddress"/>); the field's frame shows
/// the same answer in colour. Submitting stores the redeem record, deducts the offer's target and
/// writes the save at once, so a crash right after "submitted" keeps both or neither.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class SubmitWindow : FWindow
{
    public const string ComponentName = "SubmitWindow";

    /// <summary>Pages of the field frame's controller "state".</summary>
    public const int StateEmpty = 0, StateInvalid = 1, StateValid = 2;

    public GTextField? des, btnName;
    public GTextInput? textInput;
    public GButton? btnSubmit;
    public Action? submitSuccess;
    public Controller? fieldState;

    private bool m_Submitted;

    /// <summary>The offer being redeemed.</summary>
    public int RedeemId => userData is int id ? id : 0;

    protected override void OnInit()
    {
        base.OnInit();
        des = FGUIExt.GetComponet<GTextField>(contentPane, "des");
        textInput = FGUIExt.GetComponet<GTextInput>(contentPane, "inputField");
        btnSubmit = FGUIExt.AddButtonListener(contentPane, "btnSubmit", OnClickSubmit);
        btnName = FGUIExt.GetComponet<GTextField>(contentPane, "btnSubmit/name");
        FGUIExt.AddButtonListener(contentPane, "btnClose", Close);
        fieldState = contentPane.GetController("state");
        textInput?.OnChanged.Add(OnTextChanged);
        textInput?.OnSubmit.Add(OnEnter);
        textInput?.OnCancel.Add(Close);
    }

    protected override void OnShown()
    {
        GameTagHelper.Statics512(GameTagConstcs.s_enter_mail);
        des?.Text = LocalizationCfg.GetValue(56);
        btnName?.Text = LocalizationCfg.GetValue(57);
        OnTextChanged();
        textInput?.RequestFocus();
        base.OnShown();
    }

    public override void Clear()
    {
        submitSuccess = null;
        base.Clear();
    }

    /// <summary>What the field holds, exactly as typed.</summary>
    public string Text => textInput?.Text ?? "";

    private void OnTextChanged()
    {
        var text = Text;
        var valid = EmailAddress.IsValid(text);
        btnSubmit?.Enabled = valid;
        fieldState?.SelectedIndex = text.Length == 0 ? StateEmpty : valid ? StateValid : StateInvalid;
    }

    /// <summary>Enter submits only what the button would.</summary>
    private void OnEnter()
    {
        if (btnSubmit is { Enabled: true })
        {
            OnClickSubmit();
        }
    }

    public void OnClickSubmit()
    {
        // One submission per window: a second Enter in the same frame, or a click on the closing window, must not store it twice.
        if (m_Submitted || IsDisposed)
        {
            return;
        }

        var email = Text;
        if (!EmailAddress.IsValid(email))
        {
            return;
        }

        if (Runtime.Current is { NetworkReachable: false })
        {
            CmmTips.Show(LocalizationCfg.GetValue(76));
            return;
        }

        var data = GameData.Instance;
        var offer = RedeemCfg.TryGet(RedeemId);
        if (offer is null || data.GetRedeemItemCount(offer.type) < offer.target)
        {
            GameStart.LogError("Redeem offer " + RedeemId + " is not reached; nothing submitted", "varn");
            Close();
            return;
        }

        m_Submitted = true;
        data.SaveRedeemRecord(RedeemId, email);
        SaveGameManager.Instance.Save();
        var callback = submitSuccess;
        Close();
        callback?.Invoke();
        WinFty.OpenSubSuccessWindow();
    }
}
