using System.Numerics;

namespace Varn.Engine.UI;

/// <summary>
/// The root of the UI: the 1080 x 1920 design canvas, letterboxed into the window by the engine's
/// <see cref="ScreenInfo"/>. Once per frame it takes the pointer before the behaviours update
/// (touch begin, move, end and click events bubble from the topmost touchable object up to the
/// root; the wheel scrolls the list under the pointer) and, after the tweens, advances transitions,
/// movie clips and gliding lists. While the pointer is over a touchable object,
/// <see cref="PointerInput.IsOverUi"/> is true, so the board ignores it.
/// </summary>
public sealed class GRoot : GComponent
{
    private readonly Runtime m_Runtime;
    private readonly List<Transition> m_Transitions = [];
    private readonly List<GMovieClip> m_Clips = [];
    private readonly List<GList> m_Gliding = [];
    private GObject? m_PressTarget;
    private GButton? m_Hovered;
    private Vector2 m_LastHoverPos = new(float.NaN);
    private Vector2 m_LastPointer;
    private bool m_ClickCancelled;
    private float m_SoundVolume = 1f;

    internal GRoot(Runtime runtime)
    {
        m_Runtime = runtime;
        Name = "GRoot";
        SetSize(ScreenInfo.DesignWidth, ScreenInfo.DesignHeight);
        runtime.Pointer.OverUiProbe = IsScreenPointOverUi;
    }

    /// <summary>The current world's UI root.</summary>
    public static GRoot Instance => Runtime.Require().UI;

    /// <summary>Volume of every UI sound (button clicks, transition sounds), 0..1.</summary>
    public float SoundVolume
    {
        get => m_SoundVolume;
        set => m_SoundVolume = Math.Clamp(value, 0f, 1f);
    }

    public GTextInput? FocusedInput { get; private set; }

    /// <summary>The object the pointer went down on, while it is held.</summary>
    public GObject? PressedObject => m_PressTarget;

    /// <summary>Window pixels to root (design canvas) coordinates.</summary>
    public Vector2 ScreenToRoot(Vector2 screen) => m_Runtime.Screen.ScreenToCanvas(screen);

    public Vector2 RootToScreen(Vector2 root) => m_Runtime.Screen.CanvasToScreen(root);

    /// <summary>The topmost shown, touchable object at a root point, or null.</summary>
    public GObject? HitTestRoot(Vector2 rootPoint) => HitTest(rootPoint);

    public GObject? HitTestScreen(Vector2 screen) => HitTest(ScreenToRoot(screen));

    public bool IsScreenPointOverUi(Vector2 screen) => HitTestScreen(screen) is not null;

    public void ShowWindow(Window window)
    {
        AddChild(window);
        window.InternalShown();
    }

    internal void HideWindowImmediately(Window window)
    {
        if (window.Parent != this)
        {
            return;
        }

        RemoveChild(window);
        window.InternalHidden();
    }

    public void BringToFront(GObject obj)
    {
        if (obj.Parent == this)
        {
            SetChildIndex(obj, NumChildren - 1);
        }
    }

    /// <summary>Plays a package sound by URL at the UI volume times <paramref name="volumeScale"/>.</summary>
    public void PlaySound(string url, float volumeScale = 1f)
    {
        var item = UIPackage.GetItemByURL(url);
        if (item is null || item.Type != PackageItemType.Sound)
        {
            Log.Warning($"UI sound not found: {url}");
            return;
        }

        var clip = m_Runtime.Resources.Load<AudioClip>(item.File);
        if (clip is not null)
        {
            PlayOneShotSound(clip, volumeScale);
        }
    }

    public void PlayOneShotSound(AudioClip clip, float volumeScale = 1f)
    {
        var volume = m_SoundVolume * volumeScale;
        if (volume > 0f)
        {
            m_Runtime.Audio.PlayOneShot(clip, volume, 0f);
        }
    }

    // ----- text input (the host feeds what the window's text input delivers) -----

    public void SetFocus(GTextInput? input)
    {
        if (FocusedInput == input)
        {
            return;
        }

        var old = FocusedInput;
        FocusedInput = input;
        old?.NotifyFocus(false);
        input?.NotifyFocus(true);
    }

    /// <summary>Characters typed in the window (backspace arrives as '\b').</summary>
    public void InputChars(ReadOnlySpan<char> chars)
    {
        if (FocusedInput is { IsDisposed: false, OnStage: true } input)
        {
            input.ReceiveChars(chars);
        }
    }

    public void Paste(string text)
    {
        if (FocusedInput is { IsDisposed: false, OnStage: true } input)
        {
            input.Paste(text);
        }
    }

    /// <summary>An editing key for the focused input; false when no input took it (Escape with nobody listening, say).</summary>
    public bool InputKey(UIKey key, bool extend = false) =>
        FocusedInput is { IsDisposed: false, OnStage: true } input && input.ReceiveKey(key, extend);

    /// <summary>The focused input's selected text, for the host's clipboard; empty when there is none.</summary>
    public string CopySelection() => FocusedInput is { IsDisposed: false, OnStage: true } input ? input.SelectedText : "";

    /// <summary>The focused input's selected text, removed from it; empty when there is none.</summary>
    public string CutSelection() => FocusedInput is { IsDisposed: false, OnStage: true } input ? input.Cut() : "";

    /// <summary>The host's Shift key: a press in the focused input then extends its selection.</summary>
    public bool ShiftHeld { get; set; }

    // ----- pointer -----

    /// <summary>The press became a drag (a list scrolls): its release is not a click.</summary>
    public void CancelClick() => m_ClickCancelled = true;

    internal void ProcessInput()
    {
        var pointer = m_Runtime.Pointer;
        var pos = ScreenToRoot(pointer.Position);
        if (pointer.Wheel != 0)
        {
            for (var o = HitTest(pos); o is not null; o = o.Parent)
            {
                if (o is GList list && list.CanScroll)
                {
                    list.Wheel(pointer.Wheel);
                    break;
                }
            }
        }

        UpdateHover(pos);
        if (pointer.Down)
        {
            var target = HitTest(pos);
            m_PressTarget = target;
            m_ClickCancelled = false;
            m_LastPointer = pos;
            SetFocus(target as GTextInput);
            if (target is not null)
            {
                Bubble(target, "onTouchBegin", pos);
            }
        }

        if (m_PressTarget is not null && (pointer.Held || pointer.Up) && pos != m_LastPointer)
        {
            m_LastPointer = pos;
            if (!m_PressTarget.IsDisposed)
            {
                Bubble(m_PressTarget, "onTouchMove", pos);
            }
        }

        if (pointer.Up && m_PressTarget is not null)
        {
            var pressed = m_PressTarget;
            m_PressTarget = null;
            if (!pressed.IsDisposed)
            {
                Bubble(pressed, "onTouchEnd", pos);
            }

            if (!m_ClickCancelled && !pressed.IsDisposed)
            {
                var released = HitTest(pos);
                var common = CommonAncestor(pressed, released);
                if (common is not null && common is not GRoot)
                {
                    Bubble(common, "onClick", pos);
                }
            }
        }
    }

    /// <summary>The mouse resting on a button shows its "over" page (desktop only: a touch has no hover).</summary>
    private void UpdateHover(Vector2 pos)
    {
        if (pos == m_LastHoverPos && m_Hovered is not { IsDisposed: true })
        {
            return;
        }

        m_LastHoverPos = pos;
        GButton? button = null;
        for (var o = HitTest(pos); o is not null; o = o.Parent)
        {
            if (o is GButton b)
            {
                button = b;
                break;
            }
        }

        if (button == m_Hovered)
        {
            return;
        }

        m_Hovered?.SetHovered(false);
        m_Hovered = button;
        button?.SetHovered(true);
    }

    private static GObject? CommonAncestor(GObject a, GObject? b)
    {
        for (var x = b; x is not null; x = x.Parent)
        {
            if (x == a || (x is GComponent com && com.IsAncestorOf(a)))
            {
                return x;
            }
        }

        return null;
    }

    private static void Bubble(GObject target, string type, Vector2 pos)
    {
        var context = EventListener.Rent();
        context.Reset(type, target, null, pos);
        try
        {
            for (var o = target; o is not null && o is not GRoot; o = o.Parent)
            {
                if (o.IsDisposed)
                {
                    break;
                }

                var parent = o.Parent;
                var listener = o.GetListener(type);
                if (listener is not null && !listener.IsEmpty)
                {
                    context.Sender = o;
                    listener.Invoke(context);
                    if (context.IsPropagationStopped)
                    {
                        break;
                    }
                }

                if (type == "onClick" && parent is GList list && o.Parent == list)
                {
                    list.NotifyItemClicked(o);
                }
            }
        }
        finally
        {
            EventListener.Return(context);
        }
    }

    // ----- animation -----

    internal void AddTicking(Transition transition)
    {
        if (!m_Transitions.Contains(transition))
        {
            m_Transitions.Add(transition);
        }
    }

    internal void AddTicking(GMovieClip clip)
    {
        if (!m_Clips.Contains(clip))
        {
            m_Clips.Add(clip);
        }
    }

    internal void AddTicking(GList list)
    {
        if (!m_Gliding.Contains(list))
        {
            m_Gliding.Add(list);
        }
    }

    internal void Advance()
    {
        var scaled = m_Runtime.Time.FrameDeltaTime;
        var unscaled = m_Runtime.Time.UnscaledDeltaTime;

        // Lists may grow while iterating (a completion starts another transition): walk by index.
        var write = 0;
        for (var read = 0; read < m_Transitions.Count; read++)
        {
            var t = m_Transitions[read];
            t.Advance(scaled, unscaled);
            if (t.Playing && !t.Owner.IsDisposed)
            {
                m_Transitions[write++] = t;
            }
        }

        m_Transitions.RemoveRange(write, m_Transitions.Count - write);

        write = 0;
        for (var read = 0; read < m_Clips.Count; read++)
        {
            var clip = m_Clips[read];
            if (clip.Advance(unscaled))
            {
                m_Clips[write++] = clip;
            }
        }

        m_Clips.RemoveRange(write, m_Clips.Count - write);

        write = 0;
        for (var read = 0; read < m_Gliding.Count; read++)
        {
            var list = m_Gliding[read];
            if (list.Glide(unscaled))
            {
                m_Gliding[write++] = list;
            }
        }

        m_Gliding.RemoveRange(write, m_Gliding.Count - write);
    }

    public int TickingCount => m_Transitions.Count + m_Clips.Count + m_Gliding.Count;
}
