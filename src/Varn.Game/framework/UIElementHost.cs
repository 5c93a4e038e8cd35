using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A scene object standing for one element of the UI toolkit, so the scene-object helpers work
/// on real UI: the element's pointer events (press, release, click) reach the object's
/// <see cref="EventTriggerListener"/>, and <see cref="ImageAdapter"/> sizes the element as the
/// picture it is (an image's or a loaded picture's own size from its package). Detaching, or the
/// element leaving the stage for good, ends the forwarding.
/// </summary>
public sealed class UIElementHost : Component, IAdaptableImage
{
    private GObject? m_Element;

    public GObject? Element => m_Element;

    /// <summary>
    /// Puts the element's stand-in on <paramref name="target"/> (the host is added if missing) and
    /// returns it; add <see cref="ImageAdapter"/> or <see cref="EventTriggerListener"/> after this.
    /// </summary>
    public static UIElementHost Attach(GameObject target, GObject element)
    {
        var host = target.GetComponent<UIElementHost>() ?? target.AddComponent<UIElementHost>();
        host.Bind(element);
        return host;
    }

    public void Bind(GObject? element)
    {
        if (m_Element == element)
        {
            return;
        }

        Unbind();
        m_Element = element;
        if (element is null)
        {
            return;
        }

        element.OnTouchBegin.Add(OnTouchBegin);
        element.OnTouchEnd.Add(OnTouchEnd);
        element.OnClick.Add(OnClicked);
    }

    /// <summary>The picture's own width: its package item's (an image, or what a loader shows), else the element's.</summary>
    public float PreferredWidth => Picture?.Width ?? m_Element?.Width ?? 0f;

    public float PreferredHeight => Picture?.Height ?? m_Element?.Height ?? 0f;

    public void SetSize(float width, float height) => m_Element?.SetSize(width, height);

    private PackageItem? Picture => m_Element switch
    {
        GImage { Item: { } item } => item,
        GLoader { Image: { } item } => item,
        _ => null,
    };

    protected override void OnDestroy()
    {
        Unbind();
        base.OnDestroy();
    }

    private void Unbind()
    {
        if (m_Element is null)
        {
            return;
        }

        m_Element.OnTouchBegin.Remove(OnTouchBegin);
        m_Element.OnTouchEnd.Remove(OnTouchEnd);
        m_Element.OnClick.Remove(OnClicked);
        m_Element = null;
    }

    private void OnTouchBegin() => GetComponent<EventTriggerListener>()?.OnPointerDown();

    private void OnTouchEnd() => GetComponent<EventTriggerListener>()?.OnPointerUp();

    private void OnClicked() => GetComponent<EventTriggerListener>()?.OnPointerClick();
}
