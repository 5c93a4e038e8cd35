/*
 * Drives four pop-ups of the slot machine: the ball prize, the mystery prize, the offer of another
 * spin, and the rules. Each window finds its controls in OnInit and fills in their content in
 * OnShown. The two prize windows read what was won from userData and run on timers in unscaled
 * time. The mystery window goes through delay, model growth and only then accepts taps, with
 * canClick as the gate. The offer reports the player's choice through two callbacks, which are
 * cleared before either is invoked so that one answer is final.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Sdk;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The bonus balls a spin won: their icon and count; it closes itself after a second, whatever the player does.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Fields keep the game's established names.")]
public sealed class BallRewardWindow : FWindow
{
    public const string PackageName = "SlotMachine";
    public const string ComponentName = "BallRewardWindow";
    public const float ShowSeconds = 1f;

    public GTextField? count;
    public GLoader? loader;
    public object? intervalFilter;

    /// <summary>
    /// Held from OnInit until OnTimeUp or Dispose, whichever comes first; null afterwards.
    /// </summary>
    private ITimer? m_Timer;

    protected override void OnInit()
    {
        base.OnInit();
        count = FGUIExt.GetComponet<GTextField>(contentPane, "count");
        loader = FGUIExt.GetComponet<GLoader>(contentPane, "loader");
        // Real time: the window pauses the board's time while it is open.
        m_Timer = TimerManager.CreateOnceTimer(ShowSeconds, OnTimeUp).SetUpdate(UpdateType.Normal, true);
        // The second is counted from OnInit, not from OnShown, so one initialised window runs this
        // countdown once.
        m_Timer.Start();
    }

    protected override void OnShown()
    {
        // With null or other data the pattern fails and both controls keep what the package gave
        // them. A count of 20 is shown as "x20" in any system language.
        if (userData is BallRewardData data)
        {
            loader?.Url = data.url;
            count?.Text = "x" + data.count.ToString(CultureInfo.InvariantCulture);
        }

        base.OnShown();
    }

    private void OnTimeUp()
    {
        TimerManager.ReleaseTimer(m_Timer);
        m_Timer = null;
        // The count is read before Close, because closing clears the window's data. Without ball
        // data the ad call gets 0, and the window still closes.
        var balls = userData is BallRewardData data ? data.count : 0;
        GameTagHelper.Load2ShowTigerFullAd(balls, null);
        Close();
    }

    /// <summary>
    /// A window disposed before its second is up must drop the timer, or OnTimeUp would run on a
    /// disposed window. After OnTimeUp the field is already null.
    /// </summary>
    public override void Dispose()
    {
        TimerManager.ReleaseTimer(m_Timer);
        m_Timer = null;
        base.Dispose();
    }
}

/// <summary>
/// A mystery item won: its 3D model grows into view, and "Collect" adds it to the player's
/// items. Both buttons wait until the model has appeared.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Fields keep the game's established names.")]
public sealed class MysteryRewardWindow : FWindow
{
    public const string PackageName = "SlotMachine";
    public const string ComponentName = "MysteryRewardWindow";
    public const string ModelLightPath = "ModelLight";
    /// <summary>
    /// One layer shared by the holder, the model, the light and the wrapper; LoadModel applies it
    /// to whole subtrees, so change it here only.
    /// </summary>
    public const int ModelRenderLayer = 12;

    /// <summary>Seconds from showing to the model's appearance, and of its growth.</summary>
    public const float ModelDelay = 1.6f;
    public const float GrowSeconds = 1f;

    public GTextField? title;
    public GTextField? btnAdName;
    public GTextField? btnNoThanksName;
    public GameObject? model;
    public GGraph? modelRoot;
    public GameObject? light;
    public object? intervalFilter;
    /// <summary>
    /// False from OnShown until OnModelShown. OnClickClose and OnClickAd both return without effect
    /// while it is false.
    /// </summary>
    public bool canClick;
    public Controller? controller;

    private ITimer? m_Timer;
    private GoWrapper? m_Wrapper;
    private Tween? m_Grow;

    /// <summary>The item this window shows.</summary>
    public MysteryRewardData Reward => userData is MysteryRewardData data ? data : default;

    /// <summary>Where the model's growth tween and the light sit: the wrapper's own object.</summary>
    public GoWrapper? Wrapper => m_Wrapper;

    protected override void OnInit()
    {
        base.OnInit();
        title = FGUIExt.GetComponet<GTextField>(contentPane, "title/name");
        btnAdName = FGUIExt.GetComponet<GTextField>(contentPane, "btnAd/btnName");
        btnNoThanksName = FGUIExt.GetComponet<GTextField>(contentPane, "btnNoThanks/btnName");
        modelRoot = FGUIExt.GetComponet<GGraph>(contentPane, "modelRoot");
        FGUIExt.AddButtonListener(contentPane, "btnClose", OnClickClose);
        FGUIExt.AddButtonListener(contentPane, "btnNoThanks", OnClickClose);
        FGUIExt.AddButtonListener(contentPane, "btnAd", OnClickAd);
        controller = contentPane.GetController("c1");
        // Requested while the window is being set up, well before OnClickAd asks for the ad to be
        // shown.
        GameTagHelper.LoadFullAd();
    }

    /// <summary>The buttons look asleep until they take taps, so a tap that does nothing is no surprise.</summary>
    private void ShowButtonsAwake(bool awake)
    {
        var alpha = awake ? 1f : 0.55f;
        foreach (var name in s_Buttons)
        {
            contentPane.GetChild(name)?.Alpha = alpha;
        }
    }

    private static readonly string[] s_Buttons = ["btnAd", "btnNoThanks"];

    protected override void OnShown()
    {
        btnAdName?.Text = LocalizationCfg.GetValue(26);
        btnNoThanksName?.Text = LocalizationCfg.GetValue(28);
        title?.Text = Reward.title;
        // Reset on each showing, so a window shown again makes the player wait for its new model
        // too.
        canClick = false;
        ShowButtonsAwake(false);
        // A timer left from an earlier showing would load the model a second time, so it goes
        // before the new one is made.
        TimerManager.ReleaseTimer(m_Timer);
        // With the 1.6 seconds here and 1 second of growth, the buttons wake about 2.6 seconds
        // after showing, in unscaled time.
        m_Timer = TimerManager.CreateOnceTimer(ModelDelay, () =>
        {
            TimerManager.ReleaseTimer(m_Timer);
            m_Timer = null;
            LoadModel();
        }).SetUpdate(UpdateType.Normal, true);
        m_Timer.Start();
        base.OnShown();
    }

    /// <summary>The model grows from nothing inside "modelRoot", lit by its own light.</summary>
    public void LoadModel()
    {
        // Makes a repeated call harmless: the previous model, light and tween go before new ones
        // take over the fields.
        ClearModel();
        var data = Reward;
        // Model and light both hang under this holder, so the wrapper has a single object to own
        // and destroy.
        var holder = new GameObject("GoWrapper") { Layer = ModelRenderLayer };
        model = Resources.Instantiate(data.modelUrl, holder.Transform);
        if (model is null)
        {
            // Without the figure the item is still won: the window must not wait for it for ever.
            GameStart.LogError("Mystery reward model is missing: " + data.modelUrl, "varn");
            // The holder is not in a wrapper yet, so ClearModel could not reach it; it has to be
            // destroyed here. OnModelShown then wakes the buttons as if the growth had ended.
            GameObject.Destroy(holder);
            OnModelShown();
            return;
        }

        model.Transform.LocalScale = Vector3.Zero;
        // A type without a case below keeps this zero target: the model stays invisible, but the
        // tween still completes and the buttons wake.
        var target = Vector3.Zero;
        switch ((MysteryItemType)data.type)
        {
            case MysteryItemType.Amazon:
                Place(model, new Vector3(-80, 36, 180), new Vector3(387, -250, 1000));
                // Stretched on purpose of its own target: Y grows to 3000 and X and Z to 1500,
                // while the other types scale evenly.
                target = new Vector3(1500, 3000, 1500);
                break;
            case MysteryItemType.Doll:
                Place(model, new Vector3(0, 180, 0), new Vector3(387, -500, 1000));
                target = new Vector3(750);
                break;
            case MysteryItemType.PhoneChip:
                Place(model, new Vector3(-33, 180, -43), new Vector3(387, -222, 1000));
                target = new Vector3(1500);
                break;
            case MysteryItemType.Dinosaur:
                Place(model, new Vector3(0, 180, 0), new Vector3(387, -500, 1000));
                target = new Vector3(600);
                break;
        }

        SetLayer(model, ModelRenderLayer);
        m_Wrapper = new GoWrapper(holder, ModelRenderLayer);
        modelRoot?.SetNativeObject(m_Wrapper);
        // The fallback is also created under the holder, so either light is destroyed with the
        // wrapper. It arrives after the model's SetLayer call and therefore needs its own below.
        light = Resources.Instantiate(ModelLightPath, holder.Transform) ?? MakeLight(holder.Transform);
        light.Name = ModelLightPath;
        light.Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(30, 0, 0));
        light.Transform.LocalScale = Vector3.One;
        light.Transform.LocalPosition = Vector3.Zero;
        SetLayer(light, ModelRenderLayer);

        // Unscaled, like the delay before it. The handle is kept so that hiding the window can
        // stop the growth before OnModelShown is called.
        m_Grow = model.Transform.DOScale(target, GrowSeconds).SetEase(Ease.InOutElastic).SetUpdate(true).OnComplete(OnModelShown);
    }

    /// <summary>
    /// Reached from the end of the growth tween, or straight from LoadModel when the model is
    /// missing; the only place that sets canClick to true.
    /// </summary>
    private void OnModelShown()
    {
        m_Grow = null;
        canClick = true;
        ShowButtonsAwake(true);
        var data = Reward;
        // Asked before OnClickAd can add the item, so the answer is about what the player had
        // before this prize. Types other than dolls and dinosaurs give null and leave the
        // controller's page alone.
        var owned = (MysteryItemType)data.type switch
        {
            MysteryItemType.Doll => (bool?)gameData!.HasDoll(data.id),
            MysteryItemType.Dinosaur => gameData!.HasDinosaur(data.id),
            _ => null,
        };
        if (owned is { } has && controller is not null)
        {
            // Page 2 for an item already owned, page 1 for a new one.
            controller.SelectedIndex = has ? 2 : 1;
        }
    }

    /// <summary>
    /// Leaves without calling UpdateMysteryItem; in this window only OnClickAd adds the item.
    /// </summary>
    public void OnClickClose()
    {
        if (canClick)
        {
            Close();
        }
    }

    /// <summary>Collects the item at once (no video is shown for it).</summary>
    public void OnClickAd()
    {
        if (!canClick)
        {
            return;
        }

        // Closing clears the window's data: keep what the collection needs.
        var data = Reward;
        var game = gameData!;
        // The update comes first, so the values reported in the switch are read after this item
        // has been added.
        game.UpdateMysteryItem(data.type, 1, data.id);
        switch ((MysteryItemType)data.type)
        {
            case MysteryItemType.Amazon:
                GameTagHelper.Statics512(GameTagConstcs.get_amazon, game.Amazon);
                break;
            case MysteryItemType.Doll:
                GameTagHelper.Statics512(GameTagConstcs.get_doll, game.Doll);
                break;
            case MysteryItemType.PhoneChip:
                GameTagHelper.Statics512(GameTagConstcs.get_fragments, game.PhoneChip);
                break;
            case MysteryItemType.Dinosaur:
                GameTagHelper.Statics512(GameTagConstcs.get_dinosaur, game.Dinosaur);
                break;
        }

        Close();
        game.MysteryShowEvaluateTime += 1;
        // Counting from 0, the first collection gives 1 and takes the animation and ad branch. The
        // second gives 2 and opens the evaluation window instead, provided it was not shown before
        // and the guide is still needed. Setting the flag there sends later collections back to
        // the first branch.
        if (game.MysteryShowEvaluateTime < 2 || game.MysteryShowShowEvaluate || !game.NeedShowEvaluateGuide)
        {
            PlayAnim(data);
            GameTagHelper.Load2ShowMysteryFullAd(null);
        }
        else
        {
            game.MysteryShowShowEvaluate = true;
            GameDataHooks.OpenEvaluateWindow(1);
        }
    }

    protected override void OnHide()
    {
        // Hidden during the delay, the window must not load a model afterwards.
        TimerManager.ReleaseTimer(m_Timer);
        m_Timer = null;
        ClearModel();
        base.OnHide();
    }

    private void ClearModel()
    {
        // The tween is stopped first, because it writes to the model's scale and would otherwise
        // go on after the model is destroyed.
        m_Grow?.Kill();
        m_Grow = null;
        // The graph lets go of the wrapper before the wrapper is disposed, so it does not keep a
        // dead object.
        modelRoot?.SetNativeObject(null);
        // Disposing the wrapper destroys its object with the model and the light under it.
        m_Wrapper?.Dispose();
        m_Wrapper = null;
        GameObject.Destroy(model);
        GameObject.Destroy(light);
        model = null;
        light = null;
    }

    /// <summary>The collected item flies to its counter on the main window.</summary>
    public static void PlayAnim(MysteryRewardData tempdata)
    {
        // The id becomes part of an image name: a doll with id 3 flies as "c3", a dinosaur with id
        // 3 as "din3". Amazon and PhoneChip use fixed names.
        var id = tempdata.id.ToString(CultureInfo.InvariantCulture);
        switch ((MysteryItemType)tempdata.type)
        {
            case MysteryItemType.Amazon:
                FxMgr.PlayGetMysteryItem("img_card", MainWindow.collectPos);
                break;
            case MysteryItemType.Doll:
                FxMgr.PlayGetMysteryItem("c" + id, MainWindow.collectPos);
                break;
            case MysteryItemType.Dinosaur:
                FxMgr.PlayGetMysteryItem("din" + id, MainWindow.collectPos);
                break;
            case MysteryItemType.PhoneChip:
                FxMgr.PlayGetMysteryItem("img_iphone 11 pro", MainWindow.phonePos);
                break;
        }
    }

    /// <summary>
    /// Rotation in degrees comes before position. Both are Vector3, so swapped arguments would
    /// still compile.
    /// </summary>
    private static void Place(GameObject obj, Vector3 euler, Vector3 position)
    {
        obj.Transform.LocalRotation = MathUtil.FromEulerDegrees(euler);
        obj.Transform.LocalPosition = position;
    }

    /// <summary>
    /// Walks the whole subtree, since setting the layer on the root alone leaves its children on
    /// theirs.
    /// </summary>
    private static void SetLayer(GameObject obj, int layer)
    {
        obj.Layer = layer;
        foreach (var child in obj.Transform.Children)
        {
            SetLayer(child.GameObject, layer);
        }
    }

    /// <summary>The model's light when no "ModelLight" template is registered: a warm key light over a soft ambient.</summary>
    private static GameObject MakeLight(Transform parent)
    {
        var obj = new GameObject(ModelLightPath, parent);
        obj.AddComponent<Light>().Intensity = 0.9f;
        // A child of the key light, so it is destroyed with it and SetLayer reaches both.
        var fill = new GameObject("Ambient", obj.Transform);
        var ambient = fill.AddComponent<Light>();
        ambient.Kind = LightKind.Ambient;
        ambient.Intensity = 0.45f;
        return obj;
    }
}

/// <summary>After a losing spin: watch a rewarded video for one more spin, or go on.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Fields keep the game's established names.")]
public sealed class OnceAgainWindow : FWindow
{
    public const string PackageName = "SlotMachine";
    public const string ComponentName = "OnceAgainWindow";

    public GTextField? title;
    public GTextField? des;
    public GTextField? btnAdName;
    public GTextField? btnNoThanksName;
    public SdkStaticsBean? staticsBean;
    /// <summary>
    /// Keeps the click report to one per window, however often the video button is tapped.
    /// </summary>
    public bool hadClick;
    /// <summary>
    /// At most one of the two callbacks is invoked: each way out clears both before calling its
    /// own.
    /// </summary>
    public Action? OnPlay;
    public Action? OnNotPlay;

    private Action? m_OnPlayAdCompleted;

    protected override void OnInit()
    {
        base.OnInit();
        title = FGUIExt.GetComponet<GTextField>(contentPane, "title/name");
        des = FGUIExt.GetComponet<GTextField>(contentPane, "des");
        btnAdName = FGUIExt.GetComponet<GTextField>(contentPane, "btnAd/name");
        btnNoThanksName = FGUIExt.GetComponet<GTextField>(contentPane, "btnNoThanks/btnName");
        var btnAd = FGUIExt.AddButtonListener(contentPane, "btnAd", OnClickAd);
        FGUIExt.AddButtonListener(contentPane, "btnClose", OnClickClose);
        FGUIExt.AddButtonListener(contentPane, "btnNoThanks", OnClickClose);
        btnAd?.GetController("c1")?.SelectedIndex = 1;
        staticsBean = GameTagConstcs.AD_MORE_REWARD_STATICSBEAN;
        // Reported in OnInit, so it counts the window's set-up, not each showing.
        GameTagHelper.AdPageShow(staticsBean);
        GameTagHelper.LoadRewardAd();
    }

    protected override void OnShown()
    {
        title?.Text = LocalizationCfg.GetValue(10);
        des?.Text = LocalizationCfg.GetValue(27);
        btnAdName?.Text = LocalizationCfg.GetValue(9);
        btnNoThanksName?.Text = LocalizationCfg.GetValue(28);
        base.OnShown();
    }

    public void OnClickAd()
    {
        if (!hadClick)
        {
            hadClick = true;
            GameTagHelper.AdPageClick(staticsBean);
        }

        m_OnPlayAdCompleted ??= OnPlayAdCompleted;
        // The window stays open here and closes only when the reward arrives, so a video that
        // brings none leaves the player free to tap again or decline.
        GameTagHelper.Load2ShowRewardAd(staticsBean, m_OnPlayAdCompleted);
    }

    /// <summary>The video's reward: one spin banked silently, and the manager spends it on the second chance at once.</summary>
    public void OnPlayAdCompleted()
    {
        // A reward that arrives after the window has gone (a late callback) grants nothing twice.
        if (OnPlay is not { } play)
        {
            return;
        }

        // Cleared before play runs: a second reward callback finds OnPlay null and returns above
        // without banking another spin.
        OnPlay = null;
        OnNotPlay = null;
        // Banked before play is called, so the spin is there for the manager to spend.
        gameData!.UpdateSlotTime(1);
        play();
        Close();
    }

    public void OnClickClose()
    {
        // Copied, then cleared, so a second tap invokes nothing. A video reward that comes after
        // declining also finds OnPlay null and adds no spin.
        var next = OnNotPlay;
        OnPlay = null;
        OnNotPlay = null;
        next?.Invoke();
        Close();
    }

    /// <summary>
    /// Covers a window hidden without an answer: neither callback runs, and late rewards are
    /// ignored.
    /// </summary>
    protected override void OnHide()
    {
        OnPlay = null;
        OnNotPlay = null;
        base.OnHide();
    }
}

/// <summary>The slot machine's rules: how a spin is won and what it pays.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Fields keep the game's established names.")]
public sealed class SlotExplainWindow : FWindow
{
    public const string PackageName = "SlotExplain";
    public const string ComponentName = "SlotExplainWindow";

    public GTextField? des1;
    public GTextField? des2;
    public GTextField? des3;
    public GTextField? title;

    protected override void OnInit()
    {
        base.OnInit();
        des1 = FGUIExt.GetComponet<GTextField>(contentPane, "des1");
        des2 = FGUIExt.GetComponet<GTextField>(contentPane, "des2");
        des3 = FGUIExt.GetComponet<GTextField>(contentPane, "des3");
        title = FGUIExt.GetComponet<GTextField>(contentPane, "title/name");
        FGUIExt.AddButtonListener(contentPane, "btnClose", Close);
    }

    protected override void OnShown()
    {
        // The text ids do not follow the field order: des1 takes 62 and des2 takes 61.
        des1?.Text = LocalizationCfg.GetValue(62);
        des2?.Text = LocalizationCfg.GetValue(61);
        des3?.Text = LocalizationCfg.GetValue(63);
        title?.Text = LocalizationCfg.GetValue(64);
        base.OnShown();
    }
}
