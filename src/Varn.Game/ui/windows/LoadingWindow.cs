using System.Diagnostics.CodeAnalysis;
using Sdk;
using Varn.Engine.UI;

namespace Varn.UI.Loading;

/// <summary>
/// The first screen: a progress bar that runs for a fixed time (longer on the very first launch,
/// so the host SDK can get ready), links to the privacy policy and the terms of use, and the
/// consent tick box. Completing with the box ticked closes it and start-up goes on; unticked, the
/// consent dialog asks.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class LoadingWindow : FWindow
{
    public const string PackageName = "Loading";
    public const string ComponentName = "LoadingWindow";
    public const float FirstLaunchSeconds = 15f;
    public const float LaterLaunchSeconds = 3f;

    public GButton? agreeBtn;
    public GProgressBar? progress;
    public GComponent? btnParent;
    public Action? onLoadingCompleted;
    public bool isAgree = true;
    public bool begin;
    public float second;
    public bool isCompleted;
    public float value;
    public float sec;

    private ITimer? m_FrameTimer;
    private bool m_Closed;

    protected override void OnInit()
    {
        base.OnInit();
        var data = GameData.Instance;
        var firstLaunch = data.IsFirstLogin;
        second = firstLaunch ? FirstLaunchSeconds : LaterLaunchSeconds;
        contentPane.GetController("platform")?.SelectedPage = OperatingSystem.IsIOS() ? "ios" : "android";
        contentPane.GetController("isFirstOpen")?.SelectedPage = firstLaunch ? "yes" : "no";

        btnParent = FGUIExt.GetComponet<GComponent>(contentPane, "mTextBtnNode");
        FGUIExt.AddButtonListener(btnParent, "policyBtn", GameTagHelper.Jump2PrivacyCenter);
        FGUIExt.AddButtonListener(btnParent, "termsBtn", GameTagHelper.Jump2TermsUseCenter);
        btnParent?.GetController("tab")?.SelectedPage = firstLaunch ? "no" : "yes";
        agreeBtn = FGUIExt.AddButtonListener(btnParent, "m_btn", ClickAgree);
        agreeBtn?.GetController("state")?.SelectedPage = "ok";

        progress = FGUIExt.GetComponet<GProgressBar>(contentPane, "m_proBar");
        UpdateSilder(0f);
        begin = true;
        GameTagHelper.Statics512(GameTagConstcs.s_load);

        // The bar runs on real time: the window is a pop-up, so the game's time stands still under it.
        m_FrameTimer = TimerManager.CreateRepeatTimer(0f, -1f, 0f, OnFrame, null).SetUpdate(UpdateType.Normal, true);
        m_FrameTimer.Start();
    }

    public override void Dispose()
    {
        TimerManager.ReleaseTimer(m_FrameTimer);
        m_FrameTimer = null;
        base.Dispose();
    }

    private void OnFrame() => Tick(m_FrameTimer?.DeltaTime ?? 0f);

    /// <summary>One frame of the bar (algorithm of the window's per-frame update).</summary>
    public void Tick(float deltaTime)
    {
        if (!begin)
        {
            return;
        }

        if (sec >= second)
        {
            begin = false;
            OnOverTime();
            return;
        }

        sec += deltaTime;
        var step = GameData.Instance.IsFirstLogin && GameTagHelper.IsLoadingReady() ? deltaTime : deltaTime / second;
        value += step;
        UpdateSilder(value);
    }

    public void UpdateSilder(float pro)
    {
        if (progress is not null)
        {
            progress.Value = Math.Min(pro, 1f) * 100.0;
        }

        if (pro >= 1f && begin)
        {
            begin = false;
            isCompleted = true;
            ITimer? timer = null;
            timer = TimerManager.CreateOnceTimer(0.1f, () =>
            {
                TimerManager.ReleaseTimer(timer);
                CloseOrAsk();
            }).SetUpdate(UpdateType.Normal, true);
            timer.Start();
        }
    }

    public void ClickAgree()
    {
        isAgree = !isAgree;
        agreeBtn?.GetController("state")?.SelectedPage = isAgree ? "ok" : "no";
        if (isCompleted && isAgree)
        {
            OnLoadingClose();
        }
    }

    /// <summary>The time ran out before the bar filled.</summary>
    private void OnOverTime()
    {
        Engine.Log.Info("OnOverTime");
        isCompleted = true;
        if (progress is not null)
        {
            progress.Value = 100;
        }

        CloseOrAsk();
    }

    private void CloseOrAsk()
    {
        if (m_Closed)
        {
            return;
        }

        if (isAgree)
        {
            OnLoadingClose();
        }
        else
        {
            WinFty.OpenLoadingTipWindow(OnLoadingClose);
        }
    }

    public void OnLoadingClose()
    {
        if (m_Closed)
        {
            return;
        }

        m_Closed = true;
        // Ticking the box while the consent dialog is open closes both.
        FUIMgr.Instance.CloseWindow(nameof(LoadingTipWindow));
        Close();
        GameData.Instance.IsFirstLogin = false;
        onLoadingCompleted?.Invoke();
    }
}

/// <summary>The consent dialog: accept (start-up goes on) or decline (the game saves and quits).</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class LoadingTipWindow : FWindow
{
    public const string ComponentName = "LoadingTipWindow";

    public Action? onYesClick;

    protected override void OnInit()
    {
        base.OnInit();
        FGUIExt.AddButtonListener(contentPane, "n4/policyBtn", GameTagHelper.Jump2PrivacyCenter);
        FGUIExt.AddButtonListener(contentPane, "n4/termsBtn", GameTagHelper.Jump2TermsUseCenter);
        FGUIExt.AddButtonListener(contentPane, "m_btnYes", ClickYes);
        FGUIExt.AddButtonListener(contentPane, "m_btnNo", ClickCancle);
        FGUIExt.AddButtonListener(contentPane, "m_btnClose", ClickCancle);
    }

    private void ClickYes()
    {
        var accept = onYesClick;
        onYesClick = null;
        accept?.Invoke();
        Close();
    }

    /// <summary>Decline: the game leaves (saving first); on the iPhone the loading window waits for the box.</summary>
    public void ClickCancle()
    {
        Close();
        if (OperatingSystem.IsIOS())
        {
            return;
        }

        GameStart.Log("Consent declined: saving and quitting");
        SaveGameManager.Instance.Save();
        Engine.Application.Quit();
    }
}
