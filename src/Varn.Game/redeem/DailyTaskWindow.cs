using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Sdk;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The four daily tasks, counted in balls dropped today: a segmented bar over their targets, the
/// player's gold and dollars, and one row per task that is claimed here. It is built anew on every
/// opening; a day change seen while the game ran resets the tasks when it opens.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class DailyTaskWindow : FWindow
{
    public const string PackageName = "DailyTask";
    public const string ComponentName = "DailyTaskWindow";
    public const int TaskCount = 4;
    public const float CountUpSeconds = 0.5f;

    /// <summary>Where each target sits on the bar (a share of its length): the segments are not even.</summary>
    public static readonly float[] SegmentEnds = [0.21f, 0.47f, 0.73f, 1f];

    public GTextField? title;
    public GButton? btnClose;
    public GProgressBar? progress;
    public GTextField? gold, dollar;
    public int lastGold;
    public float lastDollar;

    private readonly List<DailyItem> m_Items = [];
    private Tween? m_GoldTween, m_DollarTween;
    private bool m_Listening;

    /// <summary>The items of the last showing (tests and the task rows' owner read them).</summary>
    public IReadOnlyList<DailyItem> Items => m_Items;

    protected override void OnInit()
    {
        base.OnInit();
        var pane = contentPane;
        title = FGUIExt.GetComponet<GTextField>(pane, "title/name");
        btnClose = FGUIExt.AddButtonListener(pane, "btnClose", Close);
        progress = FGUIExt.GetComponet<GProgressBar>(pane, "progress");
        gold = FGUIExt.GetComponet<GTextField>(pane, "btnGold/count");
        dollar = FGUIExt.GetComponet<GTextField>(pane, "btnDollar/count");
        var notch = GameTagHelper.GetNotchScreen();
        foreach (var name in (ReadOnlySpan<string>)["btnGold", "btnDollar"])
        {
            if (pane.GetChild(name) is { } button)
            {
                button.SetXY(button.XY.X, button.XY.Y + notch);
            }
        }

        lastGold = GameData.Instance.Gold;
        lastDollar = GameData.Instance.Dollar;
        TryResetData();
        GameTagHelper.LoadFullAd();
    }

    /// <summary>A reset left pending by a day change while the game ran happens now.</summary>
    public static void TryResetData()
    {
        var data = GameData.Instance;
        if (data.needResetDailyTask)
        {
            data.ResetDailyTask();
        }
    }

    protected override void OnShown()
    {
        base.OnShown();
        GameTagHelper.Statics512(GameTagConstcs.s_daily_task);
        title?.Text = LocalizationCfg.GetValue(29);
        InitDailyItem();
        UpdateProgress();
        UpdateGold(lastGold);
        UpdateDollar(lastDollar);
        if (!m_Listening)
        {
            m_Listening = true;
            EventManager.AddListener(EventKey.GoldChange, OnGoldChange);
            EventManager.AddListener(EventKey.DollarChange, OnDollarChange);
        }
    }

    protected override void OnHide()
    {
        StopListening();
        base.OnHide();
    }

    public override void Dispose()
    {
        StopListening();
        m_GoldTween?.Kill();
        m_DollarTween?.Kill();
        base.Dispose();
    }

    private void StopListening()
    {
        if (!m_Listening)
        {
            return;
        }

        m_Listening = false;
        EventManager.RemoveListener(EventKey.GoldChange, OnGoldChange);
        EventManager.RemoveListener(EventKey.DollarChange, OnDollarChange);
    }

    public void InitDailyItem()
    {
        m_Items.Clear();
        var pane = contentPane;
        var goldPos = RootPos(pane.GetChild("btnGold"));
        var dollarPos = RootPos(pane.GetChild("btnDollar"));
        for (var k = 0; k < TaskCount; k++)
        {
            if (FGUIExt.GetChild(pane, "item" + k.ToString(CultureInfo.InvariantCulture)) is not { } com)
            {
                continue;
            }

            var item = new DailyItem(com, k + 1, GameData.Instance, goldPos, dollarPos);
            item.UpdateData();
            m_Items.Add(item);
        }
    }

    private static Vector2 RootPos(GObject? obj) => obj?.LocalToRoot(Vector2.Zero) ?? Vector2.Zero;

    public void UpdateProgress() => progress?.Value = ProgressValue(GameData.Instance.TodayDropBallCount) * 100.0;

    /// <summary>The bar's share for <paramref name="dropped"/> balls over the table's four targets.</summary>
    public static float ProgressValue(int dropped) =>
        ProgressValue(dropped, DailyCfg.GetTarget(1), DailyCfg.GetTarget(2), DailyCfg.GetTarget(3), DailyCfg.GetTarget(4));

    /// <summary>
    /// The bar's share for <paramref name="dropped"/> balls: each segment between two targets fills
    /// its own part of the bar. Past the last target the share goes beyond 1.
    /// </summary>
    public static float ProgressValue(int dropped, int t1, int t2, int t3, int t4)
    {
        if (dropped <= t1)
        {
            return Share(dropped, 0, t1, 0f, SegmentEnds[0]);
        }

        if (dropped <= t2)
        {
            return Share(dropped, t1, t2, SegmentEnds[0], SegmentEnds[1]);
        }

        if (dropped <= t3)
        {
            return Share(dropped, t2, t3, SegmentEnds[1], SegmentEnds[2]);
        }

        return Share(dropped, t3, t4, SegmentEnds[2], SegmentEnds[3]);
    }

    private static float Share(int dropped, int from, int to, float start, float end) =>
        // Two equal targets would make an empty segment: it counts as already full.
        to > from ? start + ((dropped - from) * (end - start) / (to - from)) : end;

    public void UpdateGold(int value) => gold?.Text = NumberFormat.Format(value, 2);

    public void UpdateDollar(float value) => dollar?.Text = LocalizationCfg.GetValue(34) + NumberFormat.Format(value, 2);

    public void OnGoldChange(object? payload)
    {
        var target = GameData.Instance.Gold;
        m_GoldTween?.Kill();
        m_GoldTween = Tweens.Value(lastGold, target, CountUpSeconds, v => UpdateGold((int)MathF.Round(v)))
            .SetUpdate(true)
            .OnComplete(() =>
            {
                lastGold = GameData.Instance.Gold;
                UpdateGold(lastGold);
            });
    }

    public void OnDollarChange(object? payload)
    {
        var target = GameData.Instance.Dollar;
        m_DollarTween?.Kill();
        m_DollarTween = Tweens.Value(lastDollar, target, CountUpSeconds, v => UpdateDollar(v))
            .SetUpdate(true)
            .OnComplete(() =>
            {
                lastDollar = GameData.Instance.Dollar;
                UpdateDollar(lastDollar);
            });
    }
}

/// <summary>One row of the daily-task window: the task's target, its reward and its claim button.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The game's established member names.")]
public sealed class DailyItem
{
    public const string DollarIconUrl = "ui://Common/ico_usd";
    public const int LastTask = 4;

    public GTextField? target, des, count, got;
    public GTextField? btnGetName, btnCantName;
    public GButton? btnGet;
    public Controller? controller;
    public GComponent com;
    public GLoader? loader;
    public int id;
    public GameData gameData;
    public Vector2 goldPos, dollarPos;

    public DailyItem(GComponent com, int id, GameData gameData, Vector2 goldPos, Vector2 dollarPos)
    {
        this.com = com;
        this.id = id;
        this.gameData = gameData;
        this.goldPos = goldPos;
        this.dollarPos = dollarPos;
        target = FGUIExt.GetComponet<GTextField>(com, "target");
        des = FGUIExt.GetComponet<GTextField>(com, "des");
        count = FGUIExt.GetComponet<GTextField>(com, "count");
        got = FGUIExt.GetComponet<GTextField>(com, "got");
        btnGet = FGUIExt.AddButtonListener(com, "btnGet", OnClikGet);
        btnGetName = FGUIExt.GetComponet<GTextField>(com, "btnGet/name");
        btnCantName = FGUIExt.GetComponet<GTextField>(com, "btnCant/name");
        loader = FGUIExt.GetComponet<GLoader>(com, "loader");
        controller = com.GetController("c1");
        des?.Text = LocalizationCfg.GetValue(32);
        btnGetName?.Text = LocalizationCfg.GetValue(30);
        btnCantName?.Text = LocalizationCfg.GetValue(30);
        got?.Text = LocalizationCfg.GetValue(31);
    }

    public void UpdateData()
    {
        var goal = DailyCfg.GetTarget(id);
        target?.Text = string.Format(CultureInfo.InvariantCulture, "{0} {1}", LocalizationCfg.GetValue(33), goal);
        count?.Text = DailyCfg.GetReward(id).ToString(CultureInfo.InvariantCulture);
        if (Is4AndFirst())
        {
            loader?.Url = DollarIconUrl;
        }

        var state = gameData.GetDailyTaskState(id);
        if (state == 0 && gameData.TodayDropBallCount >= goal)
        {
            gameData.SaveDailyTaskState(id, 1);
            state = 1;
        }

        controller?.SelectedIndex = state;
    }

    /// <summary>The last task pays dollars on the player's first day (never in audit mode).</summary>
    public bool Is4AndFirst()
    {
        if (GameCfg.isAuditModeOpen)
        {
            GameCfg.Log("[AuditMode] DailyTask: no first-day special reward");
            return false;
        }

        return id == LastTask && gameData.IsFirstDayDailyTask;
    }

    /// <summary>The reward is paid at once; the interstitial that follows does not decide it.</summary>
    public void OnClikGet()
    {
        // Only a reached, unclaimed task pays: a second tap before the row has changed must not pay twice.
        if (gameData.GetDailyTaskState(id) != 1)
        {
            return;
        }

        OnPlayAdCompleted();
        GameTagHelper.Load2ShowScoredFullAd(null);
    }

    public void OnPlayAdCompleted()
    {
        gameData.SaveDailyTaskState(id, 2);
        controller?.SelectedIndex = 2;
        var amount = DailyCfg.GetReward(id);
        if (Is4AndFirst())
        {
            gameData.UpdateDollar(amount);
            FxMgr.PlayDollarFx(dollarPos, static () =>
            {
                EventManager.TriggerEvent(EventKey.DollarChange, GameData.Instance.Dollar);
                VibrateUtil.Vibrate2(HapticTypes.Success);
            });
        }
        else
        {
            gameData.UpdateGold(amount);
            FxMgr.PlayGoldFx(goldPos, static () =>
            {
                EventManager.TriggerEvent(EventKey.GoldChange, GameData.Instance.Gold);
                VibrateUtil.Vibrate2(HapticTypes.Success);
            });
        }

        GameTagHelper.Statics512(GameTagConstcs.done_daily_task, id);
    }
}
