using System.Text;

namespace Varn.Engine.UI;

/// <summary>
/// An editable single- or multi-line text. It takes focus when touched; the host feeds typed
/// characters, pasted text and editing keys to the focused input through
/// <see cref="GRoot.InputChars"/>, <see cref="GRoot.Paste"/> and <see cref="GRoot.InputKey"/>.
/// <para>
/// The caret sits between characters; a selection runs from <see cref="SelectionAnchor"/> to the
/// caret. Arrows, Home and End move the caret and, with the extend flag (Shift), the selection's
/// free end; a press places the caret under the pointer and a drag selects. Typing, pasting,
/// backspace and delete replace the selection. A surrogate pair (an emoji) is always one step.
/// </para>
/// <para>
/// A single-line text longer than the box scrolls sideways so that the caret stays in view:
/// renderers add <see cref="DisplayOffsetX"/> to the laid-out positions and clip to the box.
/// </para>
/// <see cref="OnChanged"/> is raised after every change of the text.
/// </summary>
public sealed class GTextInput : GTextField
{
    /// <summary>Room kept at the right edge for the caret while scrolling.</summary>
    public const float CaretRoom = 6f;

    private int m_Caret;
    private int m_Anchor;
    private float m_ScrollX;
    private readonly MeasuredPrefix[] m_Widths = new MeasuredPrefix[4];
    private int m_NextWidth;
    private EventListener? m_OnChanged, m_OnFocusIn, m_OnFocusOut, m_OnSubmit, m_OnCancel;

    public GTextInput()
    {
        Touchable = true;
        UBBEnabled = false;
        AutoSize = AutoSizeType.None;
        SingleLine = true;
        OnTouchBegin.Add(OnPointerDown);
        OnTouchMove.Add(OnPointerDrag);
    }

    /// <summary>0 for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>Shown greyed while the text is empty.</summary>
    public string PromptText { get; set; } = "";

    public bool Editable { get; set; } = true;

    /// <summary>Characters allowed, as a set (empty: any printable character).</summary>
    public string Restrict { get; set; } = "";

    public bool Focused { get; internal set; }

    /// <summary>Caret position: the number of characters before it. Setting it drops the selection.</summary>
    public int CaretPosition
    {
        get => m_Caret;
        set => MoveCaret(value, false);
    }

    /// <summary>The fixed end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor => m_Anchor;

    public int SelectionStart => Math.Min(m_Anchor, m_Caret);

    public int SelectionLength => Math.Abs(m_Caret - m_Anchor);

    public bool HasSelection => m_Caret != m_Anchor;

    public string SelectedText => HasSelection ? Text.Substring(SelectionStart, SelectionLength) : "";

    public EventListener OnChanged => m_OnChanged ??= new EventListener(this, "onChanged");

    public EventListener OnFocusIn => m_OnFocusIn ??= new EventListener(this, "onFocusIn");

    public EventListener OnFocusOut => m_OnFocusOut ??= new EventListener(this, "onFocusOut");

    /// <summary>Enter was pressed.</summary>
    public EventListener OnSubmit => m_OnSubmit ??= new EventListener(this, "onSubmit");

    /// <summary>Escape was pressed.</summary>
    public EventListener OnCancel => m_OnCancel ??= new EventListener(this, "onCancel");

    public override string Text
    {
        get => base.Text;
        set
        {
            var clipped = Clip(value ?? "");
            base.Text = clipped;
            m_Caret = Math.Min(m_Caret, clipped.Length);
            m_Anchor = m_Caret;
            UpdateScroll();
        }
    }

    /// <summary>True while the prompt shows instead of the (empty) text.</summary>
    public bool ShowingPrompt => Text.Length == 0 && PromptText.Length > 0;

    /// <summary>
    /// The prompt replaces only what is displayed; Text stays empty, so the prompt is never counted
    /// against MaxLength or returned as input.
    /// </summary>
    protected override string DisplaySource => ShowingPrompt ? PromptText : Text;

    protected override bool ParseTags => false;

    public void RequestFocus() => Runtime.Current?.UI.SetFocus(this);

    public void SelectAll()
    {
        m_Anchor = 0;
        m_Caret = Text.Length;
        UpdateScroll();
    }

    /// <summary>Selects <paramref name="length"/> characters from <paramref name="start"/>; the caret goes to the end.</summary>
    public void SetSelection(int start, int length)
    {
        m_Anchor = Math.Clamp(start, 0, Text.Length);
        m_Caret = Math.Clamp(start + length, 0, Text.Length);
        UpdateScroll();
    }

    /// <summary>Types characters at the caret: backspace ('\b') deletes before it, Enter submits, other control characters are ignored.</summary>
    public void ReceiveChars(ReadOnlySpan<char> chars)
    {
        if (!Editable)
        {
            return;
        }

        for (var i = 0; i < chars.Length; i++)
        {
            var c = chars[i];
            switch (c)
            {
                case '\b':
                    DeleteBack();
                    break;
                case '\r' or '\n':
                    if (SingleLine)
                    {
                        m_OnSubmit?.Call();
                    }
                    else
                    {
                        Insert("\n");
                    }

                    break;
                case '\u007F':
                    DeleteForward();
                    break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1]))
                    {
                        // A pair that arrives whole goes in whole (one change, never half an emoji).
                        Insert(new string(chars.Slice(i, 2)));
                        i++;
                    }
                    else if (!char.IsControl(c))
                    {
                        Insert(c.ToString());
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Inserts pasted text at the caret (over the selection). In a single-line input line breaks
    /// and tabs become spaces and the ends are trimmed; other control characters are dropped.
    /// </summary>
    public void Paste(string text)
    {
        if (!Editable || string.IsNullOrEmpty(text))
        {
            return;
        }

        var cleaned = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (c is '\r' or '\n' or '\t')
            {
                if (SingleLine)
                {
                    cleaned.Append(' ');
                }
                else if (c == '\n')
                {
                    cleaned.Append('\n');
                }
            }
            else if (!char.IsControl(c))
            {
                cleaned.Append(c);
            }
        }

        Insert(cleaned.ToString().Trim(SingleLine ? ' ' : '\0'));
    }

    /// <summary>The selected text, removed (for the host's clipboard); empty when nothing is selected.</summary>
    public string Cut()
    {
        var piece = SelectedText;
        if (piece.Length > 0 && Editable)
        {
            ReplaceSelection("");
        }

        return piece;
    }

    /// <summary>An editing key; <paramref name="extend"/> (Shift) moves the selection's free end instead of dropping it.</summary>
    public bool ReceiveKey(UIKey key, bool extend = false)
    {
        switch (key)
        {
            case UIKey.Left:
                MoveCaret(HasSelection && !extend ? SelectionStart : Step(m_Caret, -1), extend);
                return true;
            case UIKey.Right:
                MoveCaret(HasSelection && !extend ? SelectionStart + SelectionLength : Step(m_Caret, 1), extend);
                return true;
            case UIKey.Home:
                MoveCaret(0, extend);
                return true;
            case UIKey.End:
                MoveCaret(Text.Length, extend);
                return true;
            case UIKey.Backspace:
                if (Editable)
                {
                    DeleteBack();
                }

                return true;
            case UIKey.Delete:
                if (Editable)
                {
                    DeleteForward();
                }

                return true;
            case UIKey.Enter:
                ReceiveChars("\n");
                return true;
            case UIKey.SelectAll:
                SelectAll();
                return true;
            case UIKey.Escape:
                if (m_OnCancel is null || m_OnCancel.IsEmpty)
                {
                    return false;
                }

                m_OnCancel.Call();
                return true;
            default:
                return false;
        }
    }

    private void MoveCaret(int position, bool extend)
    {
        m_Caret = Math.Clamp(position, 0, Text.Length);
        if (m_Caret > 0 && m_Caret < Text.Length && char.IsLowSurrogate(Text[m_Caret]) && char.IsHighSurrogate(Text[m_Caret - 1]))
        {
            m_Caret--;
        }

        if (!extend)
        {
            m_Anchor = m_Caret;
        }

        UpdateScroll();
    }

    /// <summary>The next caret stop from <paramref name="from"/> in <paramref name="direction"/>, a surrogate pair as one.</summary>
    private int Step(int from, int direction)
    {
        var text = Text;
        var to = Math.Clamp(from + direction, 0, text.Length);
        if (direction < 0 && to > 0 && char.IsLowSurrogate(text[to]) && char.IsHighSurrogate(text[to - 1]))
        {
            to--;
        }
        else if (direction > 0 && to < text.Length && char.IsLowSurrogate(text[to]) && char.IsHighSurrogate(text[to - 1]))
        {
            to++;
        }

        return to;
    }

    private void Insert(string piece)
    {
        piece = Filter(piece);
        if (MaxLength > 0)
        {
            var room = MaxLength - (Text.Length - SelectionLength);
            if (room <= 0)
            {
                return;
            }

            if (piece.Length > room)
            {
                // Never cut a surrogate pair in half.
                var cut = room;
                if (char.IsHighSurrogate(piece[cut - 1]))
                {
                    cut--;
                }

                piece = piece[..cut];
            }
        }

        if (piece.Length == 0)
        {
            return;
        }

        ReplaceSelection(piece);
    }

    private void ReplaceSelection(string piece)
    {
        var start = Math.Clamp(SelectionStart, 0, Text.Length);
        var length = Math.Min(SelectionLength, Text.Length - start);
        base.Text = Text.Remove(start, length).Insert(start, piece);
        m_Caret = m_Anchor = start + piece.Length;
        UpdateScroll();
        m_OnChanged?.Call();
    }

    private void DeleteBack()
    {
        if (HasSelection)
        {
            ReplaceSelection("");
            return;
        }

        if (m_Caret <= 0 || Text.Length == 0)
        {
            return;
        }

        m_Anchor = Step(Math.Min(m_Caret, Text.Length), -1);
        ReplaceSelection("");
    }

    private void DeleteForward()
    {
        if (HasSelection)
        {
            ReplaceSelection("");
            return;
        }

        if (m_Caret >= Text.Length)
        {
            return;
        }

        m_Anchor = Step(m_Caret, 1);
        ReplaceSelection("");
    }

    private string Filter(string piece)
    {
        if (Restrict.Length == 0)
        {
            return piece;
        }

        var sb = new StringBuilder(piece.Length);
        foreach (var c in piece)
        {
            if (Restrict.Contains(c, StringComparison.Ordinal))
            {
                sb.Append(c);
            }
        }

        return sb.ToString();
    }

    private string Clip(string value) => MaxLength > 0 && value.Length > MaxLength ? value[..MaxLength] : value;

    internal void NotifyFocus(bool focused)
    {
        Focused = focused;
        if (focused)
        {
            m_Caret = m_Anchor = Text.Length;
            UpdateScroll();
            m_OnFocusIn?.Call();
        }
        else
        {
            m_Anchor = m_Caret;
            m_OnFocusOut?.Call();
        }
    }

    // ----- pointer -----

    private void OnPointerDown(EventContext context)
    {
        var extend = Runtime.Current?.UIIfCreated?.ShiftHeld ?? false;
        MoveCaret(IndexAtX(RootToLocal(context.Position).X), extend && Focused);
    }

    private void OnPointerDrag(EventContext context) => MoveCaret(IndexAtX(RootToLocal(context.Position).X), true);

    // ----- geometry (box coordinates, as drawn) -----

    /// <summary>Added to every laid-out x when the text is drawn: 0 unless a long single line is scrolled.</summary>
    public float DisplayOffsetX => Scrolls ? -LayoutStartX - m_ScrollX : 0f;

    /// <summary>How far a long single line is scrolled (0 at its start).</summary>
    public float ScrollX => Scrolls ? m_ScrollX : 0f;

    /// <summary>X of the caret inside the box (for drawing it).</summary>
    public float CaretX => XOfIndex(m_Caret);

    /// <summary>X inside the box of the gap before character <paramref name="index"/>, as drawn.</summary>
    public float XOfIndex(int index)
    {
        if (ShowingPrompt || Text.Length == 0)
        {
            return TextFormat.Align switch
            {
                AlignType.Center => Width / 2f,
                AlignType.Right => Width - CaretRoom,
                _ => 0f,
            };
        }

        return LayoutStartX + PrefixWidth(Math.Clamp(index, 0, Text.Length)) + DisplayOffsetX;
    }

    /// <summary>The caret stop nearest to <paramref name="x"/> (box coordinates).</summary>
    public int IndexAtX(float x)
    {
        var text = Text;
        if (ShowingPrompt || text.Length == 0)
        {
            return 0;
        }

        var target = x - LayoutStartX - DisplayOffsetX;
        if (target <= 0)
        {
            return 0;
        }

        // Prefix widths grow with the index: a binary search measures a long text only a few times.
        int low = 0, high = text.Length;
        while (low < high)
        {
            var mid = (low + high + 1) / 2;
            if (PrefixWidth(mid) <= target)
            {
                low = mid;
            }
            else
            {
                high = mid - 1;
            }
        }

        var index = low;
        if (index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1]))
        {
            index--;
        }

        if (index < text.Length)
        {
            var next = Step(index, 1);
            if (target - PrefixWidth(index) > PrefixWidth(next) - target)
            {
                index = next;
            }
        }

        return index;
    }

    /// <summary>The text is wider than the box: it scrolls, and is drawn clipped to the box.</summary>
    public bool Overflows => Scrolls;

    private bool Scrolls => SingleLine && !ShowingPrompt && Text.Length > 0 && FullWidth > Width - CaretRoom;

    private float FullWidth => PrefixWidth(Text.Length);

    private float LayoutStartX
    {
        get
        {
            var lines = Lines;
            return lines.Count > 0 && lines[0].Runs.Count > 0 ? lines[0].Runs[0].X : 0f;
        }
    }

    private float PrefixWidth(int length)
    {
        var text = Text;
        length = Math.Min(length, text.Length);
        var size = TextFormat.Size;
        var metrics = UIConfig.FontMetrics;
        for (var i = 0; i < m_Widths.Length; i++)
        {
            ref var cached = ref m_Widths[i];
            if (ReferenceEquals(cached.Text, text) && cached.Length == length && cached.Size == size && ReferenceEquals(cached.Metrics, metrics) && cached.Font == TextFormat.Font)
            {
                return cached.Width;
            }
        }

        // The caret, the selection's ends and the whole width are asked for every frame the field
        // is drawn; measuring may make garbage, so the last few answers are kept.
        var width = metrics.MeasureWidth(FontRegistry.Resolve(TextFormat.Font), size, text.AsSpan(0, length));
        m_Widths[m_NextWidth] = new MeasuredPrefix(text, length, size, TextFormat.Font, metrics, width);
        m_NextWidth = (m_NextWidth + 1) % m_Widths.Length;
        return width;
    }

    private readonly record struct MeasuredPrefix(string? Text, int Length, float Size, string? Font, IFontMetrics? Metrics, float Width);

    /// <summary>Keeps the caret inside the box: the view moves only as far as needed.</summary>
    private void UpdateScroll()
    {
        if (!SingleLine || Text.Length == 0)
        {
            m_ScrollX = 0f;
            return;
        }

        var visible = MathF.Max(1f, Width - CaretRoom);
        var full = FullWidth;
        if (full <= visible)
        {
            m_ScrollX = 0f;
            return;
        }

        var caret = PrefixWidth(m_Caret);
        if (caret - m_ScrollX > visible)
        {
            m_ScrollX = caret - visible;
        }
        else if (caret < m_ScrollX)
        {
            m_ScrollX = caret;
        }

        m_ScrollX = Math.Clamp(m_ScrollX, 0f, full - visible);
    }
}

public enum UIKey
{
    Left,
    Right,
    Home,
    End,
    Backspace,
    Delete,
    Enter,
    SelectAll,
    Escape,
}
