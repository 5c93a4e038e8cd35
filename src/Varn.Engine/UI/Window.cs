namespace Varn.Engine.UI;

/// <summary>
/// A screen of the game: a content pane (a package component) shown on the UI root.
/// <see cref="OnInit"/> runs once on the first show, <see cref="OnShown"/> after every show and
/// <see cref="OnHide"/> after every hide; disposing a shown window hides it first.
/// </summary>
public class Window : GComponent
{
    private GComponent? m_ContentPane;
    private bool m_Inited;

    public GComponent? ContentPane
    {
        get => m_ContentPane;
        set
        {
            if (m_ContentPane == value)
            {
                return;
            }

            if (m_ContentPane is not null)
            {
                RemoveChild(m_ContentPane);
            }

            m_ContentPane = value;
            if (value is not null)
            {
                AddChildAt(value, 0);
                if (Width <= 0 && Height <= 0)
                {
                    SetSize(value.Width, value.Height);
                }

                value.AddRelation(this, RelationType.Size);
            }
        }
    }

    public bool IsShowing => Parent is not null;

    public bool IsInited => m_Inited;

    public void Show() => (Runtime.Current?.UI ?? throw new InvalidOperationException("No UI root.")).ShowWindow(this);

    public void Hide()
    {
        if (IsShowing)
        {
            DoHideAnimation();
        }
    }

    /// <summary>Hides at once, without a closing animation.</summary>
    public void HideImmediately() => Root?.HideWindowImmediately(this);

    internal void InternalShown()
    {
        if (!m_Inited)
        {
            m_Inited = true;
            OnInit();
        }

        DoShowAnimation();
    }

    internal void InternalHidden() => OnHide();

    /// <summary>Plays the opening animation; must end by calling <see cref="OnShown"/> (the default calls it at once).</summary>
    protected virtual void DoShowAnimation() => OnShown();

    /// <summary>Plays the closing animation; must end by calling <see cref="HideImmediately"/>.</summary>
    protected virtual void DoHideAnimation() => HideImmediately();

    protected virtual void OnInit()
    {
    }

    protected virtual void OnShown()
    {
    }

    protected virtual void OnHide()
    {
    }

    public void BringToFront() => Root?.BringToFront(this);

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        if (IsShowing)
        {
            HideImmediately();
        }

        base.Dispose();
    }
}
