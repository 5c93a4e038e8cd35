using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Sdk;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// One offer card of the redeem window: its art, reward, description and a bar of the player's
/// amount against the offer's target. A tap submits a reached offer, or explains how to reach it.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public class RedeemItem
{
    /// <summary>The progress text: amount in orange, target in brown.</summary>
    public const string ProgressFormat = "[color=#FF7E20]{0}[/color]/[color=#804820]{1}[/color]";

    public GComponent com;
    public GLoader? bgLoader, iconLoader;
    public GTextField? unit, money, des;
    public GProgressBar? progressBar;
    public GTextField? progress;
    public GObject? tips;
    public int id;
    public RedeemCfg? cfg;

    public RedeemItem(GComponent com, int id)
    {
        this.com = com;
        this.id = id;
        bgLoader = FGUIExt.GetComponet<GLoader>(com, "bgLoader");
        iconLoader = FGUIExt.GetComponet<GLoader>(com, "iconLoader");
        unit = FGUIExt.GetComponet<GTextField>(com, "unit");
        money = FGUIExt.GetComponet<GTextField>(com, "money");
        des = FGUIExt.GetComponet<GTextField>(com, "des");
        tips = FGUIExt.GetComponet<GObject>(com, "tips");
        progressBar = FGUIExt.GetComponet<GProgressBar>(com, "progressBar");
        progress = FGUIExt.GetComponet<GTextField>(progressBar, "progress");
        com.OnClick.Add(OnClickItem);
    }

    /// <summary>The player's amount of what this offer asks for.</summary>
    public float Amount => cfg is null ? 0f : GameData.Instance.GetRedeemItemCount(cfg.type);

    public bool Reached => cfg is not null && Amount >= cfg.target;

    public virtual void Init()
    {
        unit?.Text = LocalizationCfg.GetValue(34);
        cfg = new RedeemCfg(id);
        bgLoader?.Url = cfg.bgUrl;
        iconLoader?.Url = cfg.iconUrl;
        des?.Text = cfg.des;
        money?.Text = cfg.money.ToString(CultureInfo.InvariantCulture);
        UpdateProgress();
    }

    public virtual void UpdateProgress()
    {
        if (cfg is null)
        {
            return;
        }

        var amount = Amount;
        progress?.Text = ProgressText(cfg.type, amount, cfg.target);
        progressBar?.Value = cfg.target > 0 ? amount / cfg.target * 100.0 : 0.0;
        tips?.Visible = amount >= cfg.target;
    }

    /// <summary>"amount/target": dollars to 3 decimals, everything else to 2; both shortened with K and M.</summary>
    public static string ProgressText(int type, float amount, int target) =>
        string.Format(CultureInfo.InvariantCulture, ProgressFormat, NumberFormat.Format(amount, type == (int)RedeemType.Dollar ? 3 : 2), NumberFormat.Format(target, 2));

    public void OnClickItem()
    {
        if (cfg is null || cfg.type == (int)RedeemType.PhoneChip)
        {
            // The phone card answers only through its own two buttons.
            return;
        }

        Statics512();
        if (Reached)
        {
            OpenSubmit();
            return;
        }

        switch ((RedeemType)cfg.type)
        {
            case RedeemType.Gold:
                CmmTips.Show(LocalizationCfg.GetValue(16));
                break;
            case RedeemType.Dollar:
                CmmTips.Show(LocalizationCfg.GetValue(13));
                break;
            case RedeemType.Amazon:
                CmmTips.Show(LocalizationCfg.GetValue(44));
                break;
            case RedeemType.Doll:
                WinFty.OpenCollectWindow(CollectWindow.TabDoll);
                break;
            case RedeemType.Dinosaur:
                WinFty.OpenCollectWindow(CollectWindow.TabDinosaur);
                break;
            case RedeemType.Seven:
                WinFty.OpenSlotExplainFromRedeem();
                break;
        }
    }

    /// <summary>The submit window for this offer; a successful submission redraws this card.</summary>
    protected void OpenSubmit() => WinFty.OpenSubmitWindow(id, UpdateProgress);

    /// <summary>"c_redeem": the offer's kind code and whether its target is reached.</summary>
    public void Statics512()
    {
        if (cfg is null || KindCode(cfg.type) is not { } code)
        {
            return;
        }

        GameTagHelper.Statics512(GameTagConstcs.c_redeem, code, Reached ? 1 : 0);
    }

    /// <summary>The analytics code of an offer's kind; dolls and phone chips have codes of their own, unknown kinds none.</summary>
    public static int? KindCode(int type) => (RedeemType)type switch
    {
        RedeemType.Gold => 1,
        RedeemType.Dollar => 2,
        RedeemType.Amazon => 3,
        RedeemType.PhoneChip => 4,
        RedeemType.Dinosaur => 5,
        RedeemType.Doll => 6,
        RedeemType.Seven => 7,
        _ => null,
    };
}

/// <summary>The phone offer: the card shows "get" or "can't yet" buttons (controller "c1") instead of answering taps.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class PhoneItem : RedeemItem
{
    public Controller? controller;
    public GButton? btnGet, btnCant;

    public PhoneItem(GComponent com, int id)
        : base(com, id)
    {
        controller = com.GetController("c1");
        btnGet = FGUIExt.AddButtonListener(com, "btnGet", OnClickGet);
        btnCant = FGUIExt.AddButtonListener(com, "btnCant", OnClickCant);
    }

    public override void Init()
    {
        base.Init();
        UpdateBtn();
    }

    public override void UpdateProgress()
    {
        base.UpdateProgress();
        UpdateBtn();
    }

    public void UpdateBtn() => controller?.SelectedIndex = Reached ? 1 : 0;

    public void OnClickGet(EventContext context)
    {
        // The card under the button must not answer the same tap.
        context.StopPropagation();
        Statics512();
        if (Reached)
        {
            OpenSubmit();
        }
    }

    public void OnClickCant(EventContext context)
    {
        context.StopPropagation();
        Statics512();
        CmmTips.Show(LocalizationCfg.GetValue(45));
    }
}
