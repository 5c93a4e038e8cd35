/*
 * Turns touches and clicks into visual state for buttons, and numbers into bar size and text for
 * progress bars. In GButton, touch, hover and selection changes end in SetState, which moves the
 * "button" controller to a page chosen from m_Down, m_Hovered and m_Selected. HandleClick plays
 * the sound, then acts by Mode, and the Selected setter may also switch a page of a related
 * controller. In GProgressBar, changes to Min, Max or Value and steps of the tween run through
 * Update, which redraws from the stored numbers. Both classes look up their named children in
 * OnConstruct, so before that call the child properties are null and changes are only stored.
 */
namespace Varn.Engine.UI;

public enum ButtonMode
{
    /// <summary>Pressed while held.</summary>
    Common,

    /// <summary>Each click toggles <see cref="GButton.Selected"/>.</summary>
    Check,

    /// <summary>A click selects it (a tab).</summary>
    Radio,
}

/// <summary>
/// A component that reacts to clicks. Its "button" controller (pages "up", "down", and optionally
/// "over" and "selectedOver") shows the state; its "title" child shows <see cref="Title"/> and its
/// "icon" child <see cref="Icon"/>. A click plays the button's sound (or <see cref="UIConfig.ButtonSound"/>).
/// </summary>
public class GButton : GComponent
{
    public const string Up = "up";
    public const string Down = "down";
    public const string Over = "over";
    public const string SelectedOver = "selectedOver";

    private string m_Title = "";
    private string? m_Icon;
    private bool m_Selected;
    private bool m_Down;
    private EventListener? m_OnChanged;

    public GButton()
    {
        // Lets the whole rectangle answer HitTest, so gaps between the title and the icon are
        // clickable too.
        Opaque = true;
        OnTouchBegin.Add(HandleTouchBegin);
        OnTouchEnd.Add(HandleTouchEnd);
        OnClick.Add(HandleClick);
    }

    public ButtonMode Mode { get; set; } = ButtonMode.Common;

    /// <summary>The "button" controller, when the component has one.</summary>
    public Controller? ButtonController { get; private set; }

    public GObject? TitleObject { get; private set; }

    public GObject? IconObject { get; private set; }

    /// <summary>Sound URL ("ui://Common/click") played on click; null plays the default, "" none.</summary>
    public string? Sound { get; set; }

    public float SoundVolumeScale { get; set; } = 1f;

    /// <summary>A controller of the parent this button switches to <see cref="RelatedPageId"/> when clicked (tabs).</summary>
    public Controller? RelatedController { get; set; }

    public string? RelatedPageId { get; set; }

    /// <summary>
    /// Created on first access. HandleClick calls it through the field, so a button nobody listens
    /// to allocates no listener.
    /// </summary>
    public EventListener OnChanged => m_OnChanged ??= new EventListener(this, "onChanged");

    public string Title
    {
        get => m_Title;
        set
        {
            // Null is stored as an empty string, so the getter and the length test in OnConstruct
            // need no null check.
            m_Title = value ?? "";
            switch (TitleObject)
            {
                case GTextField text:
                    text.Text = m_Title;
                    break;
                // The title child may itself be a button, in which case the text is passed down to
                // that button's own title child.
                case GButton label:
                    label.Title = m_Title;
                    break;
            }
        }
    }

    /// <summary>The title as text (same as <see cref="Title"/>).</summary>
    public string Text
    {
        get => Title;
        set => Title = value;
    }

    public string? Icon
    {
        get => m_Icon;
        set
        {
            m_Icon = value;
            switch (IconObject)
            {
                case GLoader loader:
                    loader.Url = value;
                    break;
                case GButton inner:
                    inner.Icon = value;
                    break;
            }
        }
    }

    public UIColor TitleColor
    {
        // Reads white when the title child is missing or is not a text field, including when it is
        // a nested button. The setter ignores those same cases.
        get => (TitleObject as GTextField)?.Color ?? UIColor.White;
        set
        {
            if (TitleObject is GTextField text)
            {
                text.Color = value;
            }
        }
    }

    /// <summary>
    /// Holds the toggle state of Check and Radio buttons; in Common mode writes are ignored.
    /// Setting it from code updates the page and the related controller but does not raise
    /// OnChanged, which is called only from HandleClick.
    /// </summary>
    public bool Selected
    {
        get => m_Selected;
        set
        {
            // Writing the value it already has stops here, so the related controller is not
            // switched a second time.
            if (Mode == ButtonMode.Common || m_Selected == value)
            {
                return;
            }

            // Must be stored before SetState, because RestingPage reads m_Selected to pick the
            // page.
            m_Selected = value;
            SetState(m_Down ? Down : RestingPage);
            // Only selecting switches the related page; deselecting leaves that controller where
            // it is.
            if (m_Selected && RelatedController is not null && RelatedPageId is not null)
            {
                RelatedController.SelectedPageId = RelatedPageId;
            }
        }
    }

    public bool IsDown => m_Down;

    protected override void OnConstruct()
    {
        base.OnConstruct();
        ButtonController = GetController("button");
        TitleObject = GetChild("title");
        IconObject = GetChild("icon");
        // Takes over the text built into the child when no title has been set, so Title reports
        // what is on screen. The icon below follows the same rule, with null as its unset value.
        if (TitleObject is GTextField t && m_Title.Length == 0)
        {
            m_Title = t.Text;
        }

        if (IconObject is GLoader l && m_Icon is null)
        {
            m_Icon = l.Url;
        }
    }

    private void HandleTouchBegin()
    {
        m_Down = true;
        SetState(Down);
    }

    private void HandleTouchEnd()
    {
        m_Down = false;
        // The button may already have been disposed by the time the touch ends, and then its
        // controller must be left alone.
        if (!IsDisposed)
        {
            SetState(RestingPage);
        }
    }

    /// <summary>
    /// Kept apart from m_Down so that hovering can change during a press. When the touch ends,
    /// RestingPage reads the latest value.
    /// </summary>
    private bool m_Hovered;

    /// <summary>The page when not pressed: "over" pages while the mouse rests on the button, when the package has them.</summary>
    private string RestingPage => m_Hovered
        ? (m_Selected ? (HasPage(SelectedOver) ? SelectedOver : Down) : (HasPage(Over) ? Over : Up))
        : (m_Selected ? Down : Up);

    /// <summary>
    /// False without a controller, which makes RestingPage fall back: a hovered, selected button
    /// uses "selectedOver" if present, otherwise "down"; a hovered, unselected one uses "over",
    /// otherwise "up".
    /// </summary>
    private bool HasPage(string page) => ButtonController?.HasPage(page) ?? false;

    internal void SetHovered(bool hovered)
    {
        m_Hovered = hovered;
        // A pressed button keeps its "down" page; the new hover flag takes effect at touch end.
        if (!m_Down && !IsDisposed)
        {
            SetState(RestingPage);
        }
    }

    private void HandleClick(EventContext context)
    {
        // An empty Sound silences this button alone. Null falls through to the default from
        // UIConfig, which may itself be empty and then plays nothing.
        if (Sound != "")
        {
            var url = Sound ?? UIConfig.ButtonSound;
            if (!string.IsNullOrEmpty(url))
            {
                Runtime.Current?.UI.PlaySound(url, SoundVolumeScale);
            }
        }

        switch (Mode)
        {
            case ButtonMode.Check:
                // Goes through the property so that page and related controller are up to date
                // before the OnChanged listeners run.
                Selected = !m_Selected;
                m_OnChanged?.Call();
                break;
            // Clicking a radio button that is already selected matches no case, so it stays
            // selected and raises no OnChanged.
            case ButtonMode.Radio when !m_Selected:
                Selected = true;
                m_OnChanged?.Call();
                break;
            // A Common button cannot be selected, so the Selected setter would return early; the
            // related page is switched directly here.
            case ButtonMode.Common when RelatedController is not null && RelatedPageId is not null:
                RelatedController.SelectedPageId = RelatedPageId;
                break;
        }
    }

    /// <summary>
    /// A missing controller or page is skipped, so packages may leave out states they do not draw.
    /// </summary>
    private void SetState(string page)
    {
        if (ButtonController is not null && ButtonController.HasPage(page))
        {
            ButtonController.SelectedPage = page;
        }
    }

    /// <summary>Runs the click handlers as if the player had clicked.</summary>
    public void FireClick() => OnClick.Call();
}

/// <summary>
/// Chooses the text Update writes. With Value 12.4, Min 0 and Max 30 the results are "41%",
/// "12/30", "12" and "30".
/// </summary>
public enum ProgressTitleType
{
    Percent,
    ValueAndMax,
    Value,
    Max,
}

/// <summary>A bar from <see cref="Min"/> to <see cref="Max"/>: its "bar" child is stretched, its "title" child shows the value.</summary>
public sealed class GProgressBar : GComponent
{
    private double m_Value = 50;
    private double m_Max = 100;
    private double m_Min;
    /// <summary>
    /// Size of the bar child as built, taken as the length at 100%. It must be kept because Update
    /// overwrites the child's own size.
    /// </summary>
    private float m_BarMaxWidth;
    private float m_BarMaxHeight;
    private Tweening.ValueTween<double>? m_Tween;

    public GObject? Bar { get; private set; }

    public GObject? BarVertical { get; private set; }

    public GObject? TitleObject { get; private set; }

    public ProgressTitleType TitleType { get; set; } = ProgressTitleType.Percent;

    /// <summary>False leaves the title to the game (it writes its own "12/30").</summary>
    public bool ShowTitle { get; set; } = true;

    public bool Reverse { get; set; }

    public double Min
    {
        get => m_Min;
        set
        {
            m_Min = value;
            Update();
        }
    }

    public double Max
    {
        get => m_Max;
        set
        {
            m_Max = value;
            Update();
        }
    }

    public double Value
    {
        get => m_Value;
        set
        {
            // A direct write wins over a running tween, which would otherwise overwrite the value
            // on its next step.
            m_Tween?.Kill();
            m_Tween = null;
            m_Value = value;
            Update();
        }
    }

    /// <summary>Fraction filled, 0..1.</summary>
    public float Percent => m_Max - m_Min <= 0 ? 0f : (float)Math.Clamp((m_Value - m_Min) / (m_Max - m_Min), 0, 1);

    /// <summary>Moves the value over <paramref name="duration"/> seconds of unscaled time.</summary>
    public Tweening.ValueTween<double> TweenValue(double value, float duration)
    {
        m_Tween?.Kill();
        // Starts from the value reached so far, so retargeting in the middle of a tween continues
        // without a jump.
        var from = m_Value;
        m_Tween = Tweening.Tweens.Value(from, value, duration, v =>
        {
            // Writes the field and not the Value property, whose setter would kill this very
            // tween.
            m_Value = v;
            Update();
        });
        Tweening.TweenSettings.SetTarget(m_Tween, this);
        Tweening.TweenSettings.SetUpdate(m_Tween, true);
        Tweening.TweenSettings.SetEase(m_Tween, Tweening.Ease.Linear);
        return m_Tween;
    }

    protected override void OnConstruct()
    {
        base.OnConstruct();
        Bar = GetChild("bar");
        BarVertical = GetChild("bar_v");
        TitleObject = GetChild("title");
        // Has to be read before Update below shrinks the bars. Without a bar child the length is 0
        // and is not used.
        m_BarMaxWidth = Bar?.Width ?? 0;
        m_BarMaxHeight = BarVertical?.Height ?? 0;
        Update();
    }

    private void Update()
    {
        // With Min 20, Max 120 and Value 45 this is 25 / 100 = 0.25. A range that is empty or
        // reversed gives 0, which avoids dividing by zero.
        var p = Percent;
        if (Bar is not null)
        {
            var w = MathF.Round(m_BarMaxWidth * p);
            if (Reverse)
            {
                // Keeps the right edge fixed so the bar empties towards the right. At X 10 and
                // width 200, shrinking to 50 moves X to 10 + 200 - 50 = 160. It needs the old
                // width, so it runs before SetSize.
                Bar.SetXY(Bar.X + Bar.Width - w, Bar.Y);
            }

            Bar.SetSize(w, Bar.Height);
            Bar.Visible = w > 0;
        }

        if (BarVertical is not null)
        {
            BarVertical.SetSize(BarVertical.Width, MathF.Round(m_BarMaxHeight * p));
        }

        if (ShowTitle && TitleObject is GTextField title)
        {
            // The invariant culture keeps the digits and signs the same on machines with different
            // regional settings.
            var ci = System.Globalization.CultureInfo.InvariantCulture;
            title.Text = TitleType switch
            {
                ProgressTitleType.Percent => Math.Floor(p * 100).ToString(ci) + "%",
                ProgressTitleType.ValueAndMax => $"{Math.Round(m_Value).ToString(ci)}/{Math.Round(m_Max).ToString(ci)}",
                ProgressTitleType.Value => Math.Round(m_Value).ToString(ci),
                _ => Math.Round(m_Max).ToString(ci),
            };
        }
    }
}
