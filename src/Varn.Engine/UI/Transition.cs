using System.Numerics;
using Varn.Engine.Tweening;

namespace Varn.Engine.UI;

public enum TransitionAction
{
    XY,
    Size,
    Scale,
    Alpha,
    Rotation,
    Visible,
    Sound,
    Controller,
    Animation,
}

/// <summary>
/// One step of a transition: from <see cref="Time"/> for <see cref="Duration"/> seconds it moves a
/// property of its target from <see cref="From"/> to <see cref="To"/> (a key frame when the
/// duration is 0). A missing start value means "from where the target is when the step starts".
/// </summary>
public sealed class TransitionItem
{
    public float Time { get; set; }

    public float Duration { get; set; }

    public TransitionAction Action { get; set; }

    /// <summary>Child name of the target; empty for the component itself.</summary>
    public string TargetName { get; set; } = "";

    public Vector4? From { get; set; }

    public Vector4 To { get; set; }

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Sound URL, or "controller=page" for a controller step.</summary>
    public string? Text
    {
        get;
        set
        {
            field = value;
            ControllerAndPage = value?.Split('=', 2) is [var controller, var page] ? (controller, page) : null;
        }
    }

    internal (string Controller, string Page)? ControllerAndPage { get; private set; }

    internal GObject? Target { get; set; }

    internal Vector4 StartValue { get; set; }

    internal bool Started { get; set; }

    internal bool Finished { get; set; }
}

/// <summary>
/// A named animation of a component's children, played once, a number of times or looped. By
/// default it runs on unscaled time, so the UI keeps moving while a pop-up holds the time scale at
/// 0; set <see cref="IgnoreEngineTimeScale"/> to false to freeze it with the board.
/// </summary>
public sealed class Transition
{
    private readonly List<TransitionItem> m_Items = [];
    private Action? m_OnComplete;
    private double m_Time;
    private int m_TimesLeft;
    private float m_Delay;

    public Transition(GComponent owner, string name)
    {
        Owner = owner;
        Name = name;
    }

    public GComponent Owner { get; }

    public string Name { get; }

    public IReadOnlyList<TransitionItem> Items => m_Items;

    public bool Playing { get; private set; }

    public bool IgnoreEngineTimeScale { get; set; } = true;

    /// <summary>Speed factor of the transition's own time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Play this many times when the component is built (-1: for ever, 0: not at all).</summary>
    public int AutoPlayTimes { get; set; }

    public float TotalDuration
    {
        get
        {
            var total = 0f;
            foreach (var item in m_Items)
            {
                total = MathF.Max(total, item.Time + item.Duration);
            }

            return total;
        }
    }

    public void AddItem(TransitionItem item) => m_Items.Add(item);

    public void Play() => Play(1, 0, null);

    public void Play(Action? onComplete) => Play(1, 0, onComplete);

    /// <summary>Plays <paramref name="times"/> times (-1 for ever) after <paramref name="delay"/> seconds.</summary>
    public void Play(int times, float delay, Action? onComplete)
    {
        Stop(true, false);
        m_TimesLeft = times == 0 ? 1 : times;
        m_Delay = Math.Max(0f, delay);
        m_OnComplete = onComplete;
        m_Time = -m_Delay;
        Playing = true;
        ResolveTargets();
        BeginLoop();
        Runtime.Current?.UI.AddTicking(this);
        if (m_Delay <= 0)
        {
            Step(0);
        }
    }

    /// <summary>Stops; with <paramref name="setToComplete"/> every step jumps to its end; the completion callback runs only with <paramref name="processCallback"/>.</summary>
    public void Stop(bool setToComplete = true, bool processCallback = false)
    {
        if (!Playing)
        {
            return;
        }

        Playing = false;
        if (setToComplete)
        {
            foreach (var item in m_Items)
            {
                if (!item.Finished)
                {
                    StartItem(item);
                    ApplyItem(item, 1f);
                    item.Finished = true;
                }
            }
        }

        var callback = m_OnComplete;
        m_OnComplete = null;
        if (processCallback)
        {
            callback?.Invoke();
        }
    }

    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (!Playing)
        {
            return;
        }

        Step((IgnoreEngineTimeScale ? unscaledDelta : scaledDelta) * TimeScale);
    }

    private void Step(float delta)
    {
        m_Time += delta;
        if (m_Time < 0)
        {
            return;
        }

        var total = TotalDuration;
        while (Playing)
        {
            var time = (float)m_Time;
            foreach (var item in m_Items)
            {
                if (item.Finished || time + 1e-5f < item.Time)
                {
                    continue;
                }

                StartItem(item);
                var progress = item.Duration <= 0 ? 1f : Math.Clamp((time - item.Time) / item.Duration, 0f, 1f);
                if (time + 1e-5f >= item.Time + item.Duration)
                {
                    progress = 1f;
                    item.Finished = true;
                }

                ApplyItem(item, item.Duration <= 0 ? 1f : Easing.Evaluate(item.Ease, progress));
            }

            if (m_Time + 1e-5 < total)
            {
                return;
            }

            if (m_TimesLeft > 0)
            {
                m_TimesLeft--;
            }

            if (m_TimesLeft == 0)
            {
                Playing = false;
                var callback = m_OnComplete;
                m_OnComplete = null;
                callback?.Invoke();
                return;
            }

            // Next loop: carry the overshoot over so loops keep their rhythm.
            m_Time = total <= 0 ? 0 : m_Time - total;
            BeginLoop();
            if (total <= 0)
            {
                return;
            }
        }
    }

    private void BeginLoop()
    {
        foreach (var item in m_Items)
        {
            item.Started = false;
            item.Finished = false;
        }
    }

    private void ResolveTargets()
    {
        foreach (var item in m_Items)
        {
            item.Target = item.TargetName.Length == 0 ? Owner : Owner.GetChild(item.TargetName);
            if (item.Target is null)
            {
                Log.Warning($"Transition '{Name}' of '{Owner.Name}': no child '{item.TargetName}'.");
            }
        }
    }

    private static void StartItem(TransitionItem item)
    {
        if (item.Started)
        {
            return;
        }

        item.Started = true;
        item.StartValue = item.From ?? ReadValue(item);
        if (item.Action == TransitionAction.Sound && item.Text is not null)
        {
            Runtime.Current?.UI.PlaySound(item.Text, item.To.X <= 0 ? 1f : item.To.X);
        }
    }

    private static Vector4 ReadValue(TransitionItem item)
    {
        var t = item.Target;
        return t is null ? item.To : item.Action switch
        {
            TransitionAction.XY => new Vector4(t.X, t.Y, 0, 0),
            TransitionAction.Size => new Vector4(t.Width, t.Height, 0, 0),
            TransitionAction.Scale => new Vector4(t.ScaleX, t.ScaleY, 0, 0),
            TransitionAction.Alpha => new Vector4(t.Alpha, 0, 0, 0),
            TransitionAction.Rotation => new Vector4(t.Rotation, 0, 0, 0),
            _ => item.To,
        };
    }

    private static void ApplyItem(TransitionItem item, float eased)
    {
        var t = item.Target;
        if (t is null || t.IsDisposed)
        {
            return;
        }

        var v = item.StartValue + ((item.To - item.StartValue) * eased);
        switch (item.Action)
        {
            case TransitionAction.XY:
                t.SetXY(v.X, v.Y);
                break;
            case TransitionAction.Size:
                t.SetSize(v.X, v.Y);
                break;
            case TransitionAction.Scale:
                t.SetScale(v.X, v.Y);
                break;
            case TransitionAction.Alpha:
                t.Alpha = v.X;
                break;
            case TransitionAction.Rotation:
                t.Rotation = v.X;
                break;
            case TransitionAction.Visible:
                t.Visible = item.To.X > 0.5f;
                break;
            case TransitionAction.Controller:
                if (t is GComponent com && item.ControllerAndPage is var (controller, page))
                {
                    var c = com.GetController(controller);
                    if (c is not null && c.SelectedPage != page)
                    {
                        c.SelectedPage = page;
                    }
                }

                break;
            case TransitionAction.Animation:
                if (t is GMovieClip clip)
                {
                    clip.Playing = item.To.X > 0.5f;
                }

                break;
        }
    }
}
