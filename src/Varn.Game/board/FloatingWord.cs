/*
 * Shows a payout on the board as a text that rises and fades, and a coin that flies to the gold or
 * dollar counter. FxMgr takes a word from its pool and calls Play; completion callbacks from
 * FxMotion then drive each step. When the rise ends, OnRisen launches a separate coin and starts
 * the word's fade, and OnFaded hands the word back to the pool. The coin fades in, flies, and
 * returns itself on arrival. Because instances are replayed, Play must reset what the last run
 * left behind.
 */
using System.Numerics;

namespace Varn;

/// <summary>The "+value" word that rises from a hole that paid, then sends a coin to its counter.</summary>
public sealed class FloatingWord : Component
{
    public ScreenText? gold;
    public ScreenText? dollar;
    public Transform? panel;

    private FxMotion? m_Motion;
    private BallType m_Type;
    private Action? m_OnRisen;
    private Action? m_OnFaded;

    protected override void Awake()
    {
        gold ??= Transform.Find("gold")?.GameObject.GetComponent<ScreenText>();
        dollar ??= Transform.Find("dollar")?.GameObject.GetComponent<ScreenText>();
        panel ??= Transform;
        m_Motion = GetComponent<FxMotion>() ?? AddComponent<FxMotion>();
        // Made once here, so replaying a pooled word creates no new delegates.
        m_OnRisen = OnRisen;
        m_OnFaded = OnFaded;
    }

    /// <summary>The word's text as it shows now (the visible field).</summary>
    public string ShownText => (m_Type == BallType.Dollar ? dollar?.Text : gold?.Text) ?? "";

    public void Show(BallType ballType, float value, Vector3 worldPos)
    {
        m_Type = ballType;
        m_Motion?.StopAll();
        // A word back from the pool ended its last run at alpha 0 and would stay invisible without
        // this.
        m_Motion?.SetAlpha(1f);
        var isDollar = ballType == BallType.Dollar;
        var text = isDollar ? PlusTextCache.Dollar(value) : PlusTextCache.Gold(value);

        if (gold is not null)
        {
            gold.GameObject.SetActive(!isDollar);
            gold.Text = isDollar ? "" : text;
        }

        if (dollar is not null)
        {
            dollar.GameObject.SetActive(isDollar);
            dollar.Text = isDollar ? text : "";
        }

        // Near the left edge the word is pulled in, so that it stays on screen.
        if (worldPos.X < -2.2f && text.Length > 3)
        {
            // A text of four or more characters at x -2.4 moves to -2.2; a shorter one stays at
            // -2.4 and is only pulled in from beyond -2.5.
            worldPos.X = -2.2f;
        }
        else if (worldPos.X < -2.5f)
        {
            worldPos.X = -2.5f;
        }

        if (panel is not null)
        {
            panel.Position = worldPos;
        }

        // Places the texts at once, so they don't show at the previous run's spot until the next
        // LateUpdate.
        ApplyToTexts();
    }

    /// <summary>
    /// The value is an absolute world height, not a distance: Play's 0.4 is where each word ends,
    /// whatever height it starts from.
    /// </summary>
    public void DOMoveY(float value, float duration, Action? completed)
    {
        var at = panel?.Position ?? Transform.Position;
        m_Motion?.MoveTo(new Vector3(at.X, value, at.Z), duration, FxEase.OutQuad, completed);
    }

    public void DOFade(float value, float duration, Action? completed) => m_Motion?.FadeTo(value, duration, completed);

    /// <summary>Rise, send the coin, fade, go back to the pool.</summary>
    internal void Play(BallType ballType, float value, Vector3 worldPos)
    {
        Show(ballType, value, worldPos);
        DOMoveY(0.4f, 0.5f, m_OnRisen);
    }

    protected override void LateUpdate() => ApplyToTexts();

    private void OnRisen()
    {
        var from = panel?.Position ?? Transform.Position;
        FxMgr.PlayCoinAnim(from, FxMgr.CounterWorldPoint(m_Type), m_Type);
        // The word that shows fades: the gold text, or the dollar text for a dollar word.
        DOFade(0f, 0.2f, m_OnFaded);
    }

    private void OnFaded() => FxMgr.EnqueueFloatingWord(this);

    /// <summary>
    /// Without a camera or panel the texts keep their last position and alpha.
    /// </summary>
    private void ApplyToTexts()
    {
        var camera = Camera.Main;
        if (camera is null || panel is null)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(panel.Position);
        var canvas = GameObject.Runtime.Screen.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        var alpha = m_Motion?.Alpha ?? 1f;
        Place(gold, canvas, alpha);
        Place(dollar, canvas, alpha);
    }

    private static void Place(ScreenText? text, Vector2 canvas, float alpha)
    {
        if (text is null)
        {
            return;
        }

        text.Position = canvas;
        var c = text.Color;
        text.Color = new Vector4(c.X, c.Y, c.Z, alpha);
        var o = text.OutlineColor;
        // The outline has its own alpha and would stay visible if only the fill faded.
        text.OutlineColor = new Vector4(o.X, o.Y, o.Z, alpha);
    }
}

/// <summary>A coin that flies from a hole that paid to the gold or dollar counter.</summary>
public sealed class CoinAnim : Component
{
    public FxMotion? com;

    /// <summary>
    /// Selects the pool the coin returns to; FxMgr sets it when it creates the coin.
    /// </summary>
    public BallType ballType;

    private Action? m_OnShown;
    private Action? m_OnArrived;
    /// <summary>
    /// Kept because the flight starts only after the 0.2 second fade-in.
    /// </summary>
    private Vector3 m_Target;

    protected override void Awake()
    {
        com = GetComponent<FxMotion>() ?? AddComponent<FxMotion>();
        m_OnShown = OnShown;
        m_OnArrived = OnArrived;
    }

    public void SetFade(float value) => com?.SetAlpha(value);

    public void DoFade(float value, float duration, Action? onCompleted) => com?.FadeTo(value, duration, onCompleted);

    public void DoMove(Vector3 targetPos, float duration, Action? onCompleted) => com?.MoveTo(targetPos, duration, FxEase.InOutExpo, onCompleted);

    public void DoScale(float scale, float duration) => com?.ScaleTo(new Vector3(scale), duration, FxEase.InOutCubic);

    internal void Play(Vector3 startPos, Vector3 targetPos)
    {
        m_Target = targetPos;
        com?.StopAll();
        Transform.LocalScale = new Vector3(0.001f);
        Transform.Position = startPos + new Vector3(-0.05f, 0, 0);
        SetFade(0f);
        DoFade(1f, 0.2f, m_OnShown);
    }

    private void OnShown()
    {
        // Halves the scale of 0.001 set in Play over the same second as the move, so only the move
        // needs a callback.
        DoScale(0.0005f, 1f);
        DoMove(m_Target, 1f, m_OnArrived);
    }

    private void OnArrived() => FxMgr.EnqueueCoinAnim(ballType, this);
}
