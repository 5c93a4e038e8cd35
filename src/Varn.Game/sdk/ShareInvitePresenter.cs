using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Varn;

namespace Sdk;

/// <summary>
/// The host's share-and-invite campaign as the main window shows it: the entry icon while the
/// campaign is on and the game allows sharing, its red dot until the first tap, the target
/// reward as a dollar text, and the reward effect when the host reports a share reward. The
/// switches and target come from the host after every launch; only the first tap is saved.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The presenter's established member names.")]
public sealed class ShareInvitePresenter
{
    public const string TAG = "ShareInvite-Game";

    public bool fissionSwitchOpen;
    public bool crossSwitchOpen;
    public int rewardType;
    public double targetRewardVal;
    public ShareInviteData _data;
    public bool hasInit;

    private ShareInvitePresenter()
    {
        _data = GameData.Instance.shareInviteData;
    }

    /// <summary>The one presenter of the running game.</summary>
    public static ShareInvitePresenter instance => Varn.Engine.InstanceRegistry.Get<ShareInvitePresenter>() ?? Create();

    private static ShareInvitePresenter Create()
    {
        var presenter = new ShareInvitePresenter();
        Varn.Engine.InstanceRegistry.Set(presenter);
        return presenter;
    }

    /// <summary>The game allows sharing (sent to the host).</summary>
    public bool AppSwitch { get; private set; }

    public bool ShowEnter
    {
        get => (fissionSwitchOpen || crossSwitchOpen) && AppSwitch;
        [SuppressMessage("Style", "IDE0060:Remove unused parameter", Justification = "The icon's visibility is derived; setting it does nothing.")]
        set { }
    }

    public bool ShowIconRed => !_data.hasClickIcon;

    public string ShowTargetRewardVal => "$" + targetRewardVal.ToString("G", CultureInfo.InvariantCulture);

    public void CheckInit()
    {
        if (hasInit)
        {
            return;
        }

        hasInit = true;
        DebugUtils.Log(TAG + " CheckInit");
        DebugUtils.Log(TAG + " SetShareListener");
        GameTagHelper.SetShareListener();
        SetShareAppSwitch(GameCfg.zhuangzhuangSwitch && !GameCfg.isAuditModeOpen);
    }

    public void SetShareAppSwitch(bool open)
    {
        if (!IsInit())
        {
            return;
        }

        AppSwitch = open;
        GameTagHelper.SetShareAppSwitch(open);
    }

    public void CheckShare()
    {
        if (IsInit() && ShowEnter)
        {
            GameTagHelper.CheckShare();
        }
    }

    public void ClickEnterIcon()
    {
        if (!IsInit())
        {
            return;
        }

        GameTagHelper.Statics512("c_share_icon", null, null, null);
        DebugUtils.Log(TAG + " ClickEnterIcon");
        GameTagHelper.EnterShare(1);
        _data.hasClickIcon = true;
        GameData.Instance.shareInviteData = _data;
    }

    public void ShowShareReward(int rewardType, double rewardVal)
    {
        if (!IsInit())
        {
            return;
        }

        DebugUtils.Log(TAG + " ShowShareReward, ShowEnter=" + ShowEnter + ", rewardType=" + rewardType.ToString(CultureInfo.InvariantCulture)
            + ", rewardVal=" + rewardVal.ToString(CultureInfo.InvariantCulture));
        if (ShowEnter)
        {
            EventManager.TriggerEvent(EventKey.ShareRewardAnim);
        }
    }

    /// <summary>The host's new switches; runs whether or not <see cref="CheckInit"/> has.</summary>
    public void OnShareSwitchStateChange(bool fissionSwitchOpen, bool crossSwitchOpen, int rewardType, double targetRewardVal)
    {
        DebugUtils.Log(TAG + " OnShareSwitchStateChange, fissionSwitchOpen=" + fissionSwitchOpen + ", crossSwitchOpen=" + crossSwitchOpen
            + ", rewardType=" + rewardType.ToString(CultureInfo.InvariantCulture) + ", targetRewardVal=" + targetRewardVal.ToString(CultureInfo.InvariantCulture));
        var before = ShowEnter;
        this.fissionSwitchOpen = fissionSwitchOpen;
        this.crossSwitchOpen = crossSwitchOpen;
        this.rewardType = rewardType;
        this.targetRewardVal = targetRewardVal;
        EventManager.TriggerEvent(EventKey.ShareSwitchChange);
        if (ShowEnter && !before)
        {
            GameTagHelper.CheckShare();
        }
    }

    private bool IsInit()
    {
        if (!hasInit)
        {
            DebugUtils.Log(TAG + " Has Not Init");
        }

        return hasInit;
    }
}
