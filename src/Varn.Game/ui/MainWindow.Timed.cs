/*
 * Runs the fever and the Fill, Add and Enlarge countdowns, and handles the hint hands and the
 * button clicks. Each timed state keeps its timer in a field that is null when nothing runs, so
 * the field doubles as the running flag and blocks a second start. The remaining time is written
 * back to GameData at each tick, which lets InitUI resume a saved state through the same start
 * methods. Fever takes precedence over Add: its start pauses the Add countdown and its end lets it
 * go on.
 */
using Sdk;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The fever mode, the three booster countdowns, the hint hands and the buttons.</summary>
public sealed partial class MainWindow
{
    // ---- Fever.

    public void OnFeverProgressChange(object? payload)
    {
        var data = GameData.Instance;
        // The old hand goes first, because the guide step below may put up a new one.
        HideHand();
        UpdateFeverProgress(FeverRatio(), FeverText(), true);
        anim?.Stop();

        // This step answers to the exact value only. The first time it unlocks Fill and points a
        // hand at the button; with Fill already open it just plays the button's animation, which
        // the next progress change stops. Either way the method returns before the full-meter
        // check.
        if (data.CurFeverProgress == GameCfg.triggerFeverGuideProgress)
        {
            if (data.IsFillSystemOpen)
            {
                anim?.Play(-1, 0f, null);
            }
            else
            {
                // Set before UpdateBtnFill, which reads the flag to decide whether the button
                // shows.
                data.IsFillSystemOpen = true;
                UpdateBtnFill();
                if (btnFill is not null)
                {
                    var at = btnFill.LocalToRoot(System.Numerics.Vector2.Zero);
                    ShowHand(at.X + 70, at.Y + 50);
                }

                GameTagHelper.LoadRewardAd();
            }

            return;
        }

        // At or above the total, so a step that overshoots also starts the fever. IsFever keeps
        // progress made during a fever from starting another.
        if (data.CurFeverProgress >= data.totalFeverProgress && !IsFever)
        {
            // Counted here and not in CountdownFeverProgress, which also resumes fevers that were
            // counted when they began.
            data.TodayFeverTime++;
            // CountdownFeverProgress takes its length from the record, so the full time is stored
            // first.
            data.FeverRemianTime = GameCfg.feverTime;
            CountdownFeverProgress();
            GameTagHelper.Statics512(GameTagConstcs.get_fever, data.TodayFeverTime, data.TriggerFeverWay);
        }
    }

    /// <summary>Starts the fever, or resumes one saved with its remaining time.</summary>
    public void CountdownFeverProgress()
    {
        var data = GameData.Instance;
        if (data.FeverRemianTime <= 0)
        {
            data.TriggerFeverWay = 0;
            return;
        }

        if (IsFever)
        {
            return;
        }

        // Setting the field turns IsFever on, so it comes before the event and the display calls
        // that depend on it. The timer itself starts only once the display has been switched over.
        m_FeverTimer = TimerManager.CreateRepeatTimer(0f, data.FeverRemianTime, 0f, OnFeverTick, OnFeverEnd);
        EventManager.TriggerEvent(EventKey.FeverStatusChange, true);
        SoundMgr.PlayFeverBGM();
        FxMgr.PlayFever();
        btnFill?.Visible = false;
        btnAdd?.Visible = false;
        fxFever?.Visible = true;
        // With IsFever on, this records the count but leaves the label alone.
        UpdateBallCount(data.RemainBallCount);
        feverControl?.SelectedIndex = 1;
        ballCountControl?.SelectedIndex = 1;
        PauseAddFuncTimer();
        clickScreenIntervel = 0f;
        // The remaining time never rounds up to -1, so the first tick is sure to write the text.
        m_FeverShownSecond = -1;
        m_FeverTimer.Start();
        // Draws the first values at once instead of waiting for the timer.
        OnFeverTick();
    }

    private void OnFeverTick()
    {
        if (m_FeverTimer is not { } timer)
        {
            return;
        }

        var data = GameData.Instance;
        var remaining = Math.Max(0f, timer.RemainTime);
        // Saved at every tick, so an interrupted fever can resume from here.
        data.FeverRemianTime = remaining;

        clickScreenIntervel += timer.DeltaTime;

        // hadShowHand is cleared in OnFeverEnd, so a hand removed by a press does not come back
        // during the same fever.
        if (clickScreenIntervel > BigHandAfterSeconds && !hadShowHand)
        {
            hadShowHand = true;
            ShowBigHand(BigHandPos.X, BigHandPos.Y);
        }

        var total = GameCfg.feverTime;
        // Rounded up: 4.2 seconds left counts as second 5, and the text is rebuilt when the count
        // drops to 4.
        var shownSecond = (int)MathF.Ceiling(remaining);
        if (shownSecond != m_FeverShownSecond)
        {
            // The text changes once a second; building it every frame would only make garbage.
            m_FeverShownSecond = shownSecond;
            progress?.Text = DateTool.Format(remaining, 1);
        }

        // The bar runs from 0 to 100: with a fever time of 30 and 12 seconds left it stands at 40.
        // A total of zero gives an empty bar instead of a division by zero.
        feverProgress?.Value = (total > 0 ? remaining / total : 0f) * 100.0;
    }

    /// <summary>Every frame: a press on the board (not on the UI) restarts the wait for the big hand and removes it.</summary>
    private void OnFrame()
    {
        if (Input.PointerDown && !Input.IsPointerOverUi)
        {
            clickScreenIntervel = 0f;
            HideBigHand();
        }
    }

    /// <summary>
    /// The order matters. The field is cleared early so that IsFever is false when UpdateBallCount
    /// writes the label, UpdateBtnFill decides on the button and RestartAddFuncTimer starts a saved
    /// Add countdown, which is refused during fever. The meter is reset before its text is built,
    /// so the text shows 0 against the total that UpdateTotalFever leaves.
    /// </summary>
    private void OnFeverEnd()
    {
        var data = GameData.Instance;
        TimerManager.ReleaseTimer(m_FeverTimer);
        m_FeverTimer = null;
        hadShowHand = false;
        FxMgr.StopFever();
        feverControl?.SelectedIndex = 0;
        ballCountControl?.SelectedIndex = 0;
        HideBigHand();
        UpdateBallCount(data.RemainBallCount);
        data.FeverRemianTime = 0;
        data.TriggerFeverWay = 0;
        EventManager.TriggerEvent(EventKey.FeverStatusChange, false);
        SoundMgr.PlayBGM();
        UpdateBtnFill();
        btnAdd?.Visible = true;
        fxFever?.Visible = false;
        RestartAddFuncTimer();
        data.CurFeverProgress = 0;
        data.UpdateTotalFever();
        UpdateFeverProgress(0f, FeverText(), false);
    }

    // ---- Boosters.

    public void OnUseFillFunction(object? payload)
    {
        var data = GameData.Instance;
        // InitUI calls this at every showing, so it must do nothing when no time is left or a
        // countdown already runs. A second timer would take over the field and leave the first
        // without an owner.
        if (data.RemainUseFillCD <= 0 || m_FillTimer is not null)
        {
            return;
        }

        btnFill?.Enabled = false;
        m_FillTimer = StartCountdown(data.RemainUseFillCD, btnFillName, v => data.RemainUseFillCD = v, () =>
        {
            // The field is read when the countdown ends, by which time it holds this timer.
            // Clearing it lets UpdateBtnFillName write the name again.
            TimerManager.ReleaseTimer(m_FillTimer);
            m_FillTimer = null;
            btnFillName?.Text = LocalizationCfg.GetValue(3);
            btnFill?.Enabled = true;
            data.RemainUseFillCD = 0;
        });
    }

    public void OnUseAddFunction(object? payload)
    {
        var data = GameData.Instance;
        // A request during fever is dropped, but the time stays in the record and OnFeverEnd picks
        // it up through RestartAddFuncTimer.
        if (IsFever || data.AddFeverRemainTime <= 0)
        {
            return;
        }

        if (addFuncTimer is not null)
        {
            return;
        }

        EventManager.TriggerEvent(EventKey.AddFeverStatusChange, true);
        btnAdd?.Enabled = false;
        addFuncTimer = StartCountdown(data.AddFeverRemainTime, btnAddName, v => data.AddFeverRemainTime = v, OnAddEnd);
    }

    private void OnAddEnd()
    {
        var data = GameData.Instance;
        TimerManager.ReleaseTimer(addFuncTimer);
        addFuncTimer = null;
        btnAddName?.Text = LocalizationCfg.GetValue(4);
        btnAdd?.Enabled = true;
        // Zeroed before the event, so a listener finds no Add time left and the next InitUI has
        // nothing to resume.
        data.AddFeverRemainTime = 0;
        EventManager.TriggerEvent(EventKey.AddFeverStatusChange, false);
    }

    /// <summary>
    /// The field stays set, which is how RestartAddFuncTimer tells a paused countdown from none at
    /// all.
    /// </summary>
    public void PauseAddFuncTimer() => addFuncTimer?.Pause();

    /// <summary>After a fever: the paused Add countdown goes on, or one saved from before a restart starts.</summary>
    public void RestartAddFuncTimer()
    {
        if (GameData.Instance.AddFeverRemainTime <= 0)
        {
            return;
        }

        if (addFuncTimer is not null)
        {
            addFuncTimer.Restart();
        }
        else
        {
            OnUseAddFunction(null);
        }
    }

    public void OnUseEnlargeFunction(object? payload)
    {
        var data = GameData.Instance;
        // Unlike Add, this countdown runs on through a fever; unlike Fill, it announces its start
        // and end on the bus.
        if (data.EnlargeRemianTime <= 0 || m_EnlargeTimer is not null)
        {
            return;
        }

        EventManager.TriggerEvent(EventKey.EnlargeStatusChange, true);
        btnEnlarge?.Enabled = false;
        m_EnlargeTimer = StartCountdown(data.EnlargeRemianTime, btnEnlargeName, v => data.EnlargeRemianTime = v, () =>
        {
            TimerManager.ReleaseTimer(m_EnlargeTimer);
            m_EnlargeTimer = null;
            btnEnlargeName?.Text = LocalizationCfg.GetValue(5);
            btnEnlarge?.Enabled = true;
            data.EnlargeRemianTime = 0;
            EventManager.TriggerEvent(EventKey.EnlargeStatusChange, false);
        });
    }

    /// <summary>A booster countdown: one tick a second of game time, each writing the remaining time back and onto the label.</summary>
    private static ITimer StartCountdown(float seconds, GTextField? label, Action<float> save, Action onEnd)
    {
        // The tick lambda captures this variable, so it is declared first and must be filled
        // before Start.
        ITimer? timer = null;
        timer = TimerManager.CreateRepeatTimer(1f, seconds, 0f, () =>
        {
            var remaining = Math.Max(0f, timer!.RemainTime);
            save(remaining);
            label?.Text = DateTool.Format(remaining, 1);
        }, onEnd);
        // Ticks come a second apart, so the full time is put on the label by hand.
        label?.Text = DateTool.Format(seconds, 1);
        timer.Start();
        // The caller must keep the timer, and release it and clear its field in the end handler.
        return timer;
    }

    // ---- Hint hands.

    public void ShowHand(float x, float y)
    {
        // Disposing the old hand first keeps at most one on screen. If the component cannot be
        // created, the field stays null and nothing shows.
        HideHand();
        hand = UIPackage.CreateObject(GameStart.CommonPackage, "Hand");
        if (hand is null)
        {
            return;
        }

        // A touchable hand would catch the tap meant for the button beneath it.
        hand.Touchable = false;
        hand.SetXY(x, y);
        AddChild(hand);
    }

    public void HideHand()
    {
        hand?.Dispose();
        hand = null;
    }

    public void ShowBigHand(float x, float y)
    {
        // This hand has a field of its own, so it comes and goes independently of the one from
        // ShowHand.
        HideBigHand();
        bigHand = UIPackage.CreateObject(PackageName, BigHandComponent);
        if (bigHand is null)
        {
            return;
        }

        bigHand.Touchable = false;
        bigHand.SetXY(x, y);
        AddChild(bigHand);
    }

    public void HideBigHand()
    {
        bigHand?.Dispose();
        bigHand = null;
    }

    /// <summary>The end of the first-run guide: with balls in hand the big hand shows the player where to tap for 3 seconds.</summary>
    public void OnGuideClose()
    {
        if (GameData.Instance.RemainBallCount <= 0)
        {
            return;
        }

        ShowBigHand(BigHandPos.X, BigHandPos.Y);
        // A timer left from an earlier call would take the new hand away too soon.
        TimerManager.ReleaseTimer(m_GuideHandTimer);
        m_GuideHandTimer = TimerManager.CreateOnceTimer(BigHandAfterSeconds, () =>
        {
            TimerManager.ReleaseTimer(m_GuideHandTimer);
            m_GuideHandTimer = null;
            HideBigHand();
        }).SetUpdate(UpdateType.Normal, true);
        m_GuideHandTimer.Start();
    }

    // ---- Buttons. Windows not in the game yet are left unopened (logged), never shown as placeholders.

    private void WireButtons()
    {
        // Runs once, from OnInit; a second run would add each handler again. Buttons that were not
        // found are skipped.
        btnFill?.OnClick.Add(OnClickFill);
        btnAdd?.OnClick.Add(OnClickAdd);
        btnEnlarge?.OnClick.Add(OnClickEnlarge);
        // Gold, dollar and phone open the same redeem window and differ only in the code they
        // report.
        btnGold?.OnClick.Add(() => Open("3", () => WinFty.OpenRedeemWindow()));
        btnDollar?.OnClick.Add(() => Open("4", () => WinFty.OpenRedeemWindow()));
        btnPhone?.OnClick.Add(() => Open("11", () => WinFty.OpenRedeemWindow()));
        btnArchive?.OnClick.Add(() => Open("5", () => WinFty.OpenCollectWindow(CollectWindow.TabDoll)));
        btnTask?.OnClick.Add(OnClickTask);
        btnSetting?.OnClick.Add(OnClickSetting);
        btnHelp?.OnClick.Add(OnClickHelp);
        btnDebug?.OnClick.Add(OnClickDebug);
        btnFever?.OnClick.Add(() =>
        {
            GameTagHelper.Statics512(GameTagConstcs.s_tips, "2", null, null);
            GameTagHelper.Statics512(GameTagConstcs.c_index, null, "10", null);
            WinFty.OpenSlotExplainWindow();
        });
    }

    /// <summary>A main-window button: its "c_index" code, then its window.</summary>
    private static void Open(string code, Action open)
    {
        GameTagHelper.Statics512(GameTagConstcs.c_index, null, code, null);
        open();
    }

    /// <summary>A main-window button whose window is not in the game yet: its "c_index" code, then a log line.</summary>
    private static void Click(string? code, string window)
    {
        if (code is not null)
        {
            GameTagHelper.Statics512(GameTagConstcs.c_index, null, code, null);
        }

        NotYet(window);
    }

    public void OnClickSetting()
    {
        GameTagHelper.Statics512(GameTagConstcs.c_index, null, "1", null);
        WinFty.OpenSettingWindow();
    }

    public void OnClickHelp() => WinFty.OpenGameInstructionsWindow(RuleIndex.GAME_COMMON);

    public void OnClickDebug() => WinFty.OpenTestWindow();

    public void OnClickFill()
    {
        HideHand();
        GameTagHelper.Statics512(GameTagConstcs.c_index, null, "9", null);
        // The click is reported before this check, so refused clicks count too. With nothing
        // remaining, a tip replaces the window.
        if (GameData.Instance.RemainFillTime <= 0)
        {
            CmmTips.Show(LocalizationCfg.GetValue(17));
            return;
        }

        WinFty.OpenFillWindow();
    }

    public void OnClickAdd()
    {
        GameTagHelper.Statics512(GameTagConstcs.c_index, null, "8", null);
        // Same order as in OnClickFill: report, check the counter, then open.
        if (GameData.Instance.RemainAddTime <= 0)
        {
            CmmTips.Show(LocalizationCfg.GetValue(17));
            return;
        }

        WinFty.OpenAddWindow();
    }

    public void OnClickEnlarge()
    {
        GameTagHelper.Statics512(GameTagConstcs.c_index, null, "7", null);
        if (GameData.Instance.RemainEnlargeTime <= 0)
        {
            CmmTips.Show(LocalizationCfg.GetValue(17));
            return;
        }

        WinFty.OpenEnlargeWindow();
    }

    public void OnClickTask()
    {
        GameTagHelper.Statics512(GameTagConstcs.c_index, null, "6", null);
        WinFty.OpenDailyTaskWindow();
    }

    private static void NotYet(string window) => GameStart.Log(window + " is not in this build yet");
}
