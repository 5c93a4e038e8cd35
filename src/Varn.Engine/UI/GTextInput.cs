/*
 * Keeps an editable string and a caret, and turns typed characters, pastes and keys into edits.
 * ReceiveChars, Paste and ReceiveKey hold back edits while Editable is false, then go through
 * Insert or the two delete methods, which write base.Text, move the caret where needed and call
 * the change listener last. Insert filters and limits the piece first. Setting Text from code
 * takes a shorter path: it clips the value and pulls the caret back, with no filter and no change
 * call of its own. The caret counts UTF-16 chars.
 */
namespace Varn.Engine.UI;

/// <summary>
/// An editable text. It takes focus when touched; the host feeds typed characters, pasted text and
/// editing keys to the focused input through <see cref="GRoot.InputChars"/>, <see cref="GRoot.Paste"/>
/// and <see cref="GRoot.InputKey"/>. <see cref="OnChanged"/> is raised after every change of the text.
/// </summary>
public sealed class GTextInput : GTextField
{
    private int m_Caret;
    /// <summary>
    /// Null until the matching property is first read, so the ?.Call() sites do nothing while
    /// nobody has asked for the listener.
    /// </summary>
    private EventListener? m_OnChanged, m_OnFocusIn, m_OnFocusOut, m_OnSubmit;

    public GTextInput()
    {
        Touchable = true;
        UBBEnabled = false;
        AutoSize = AutoSizeType.None;
        SingleLine = true;
    }

    /// <summary>0 for no limit.</summary>
    public int MaxLength { get; set; }

    /// <summary>Shown greyed while the text is empty.</summary>
    public string PromptText { get; set; } = "";

    public bool Editable { get; set; } = true;

    /// <summary>Characters allowed, as a set (empty: any printable character).</summary>
    public string Restrict { get; set; } = "";

    public bool Focused { get; internal set; }

    /// <summary>Caret position: the number of characters before it.</summary>
    public int CaretPosition
    {
        get => m_Caret;
        set => m_Caret = Math.Clamp(value, 0, Text.Length);
    }

    public EventListener OnChanged => m_OnChanged ??= new EventListener(this, "onChanged");

    public EventListener OnFocusIn => m_OnFocusIn ??= new EventListener(this, "onFocusIn");

    public EventListener OnFocusOut => m_OnFocusOut ??= new EventListener(this, "onFocusOut");

    /// <summary>Enter was pressed.</summary>
    public EventListener OnSubmit => m_OnSubmit ??= new EventListener(this, "onSubmit");

    /// <summary>
    /// Null becomes empty and MaxLength applies, but Restrict does not. The caret keeps its place
    /// unless the new text is shorter: caret 5 with new text "abc" becomes 3.
    /// </summary>
    public override string Text
    {
        get => base.Text;
        set
        {
            var clipped = Clip(value ?? "");
            base.Text = clipped;
            m_Caret = Math.Min(m_Caret, clipped.Length);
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

    /// <summary>Types characters at the caret: backspace ('\b') deletes before it, Enter submits, other control characters are ignored.</summary>
    public void ReceiveChars(ReadOnlySpan<char> chars)
    {
        // Editable gates submitting as well as editing, because ReceiveKey sends Enter through
        // here.
        if (!Editable)
        {
            return;
        }

        foreach (var c in chars)
        {
            switch (c)
            {
                case '\b':
                    DeleteBeforeCaret();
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
                    DeleteAfterCaret();
                    break;
                default:
                    if (!char.IsControl(c))
                    {
                        // Each character is a separate insert, so three accepted characters call
                        // the change listener three times.
                        Insert(c.ToString());
                    }

                    break;
            }
        }
    }

    /// <summary>Inserts pasted text at the caret; line breaks become spaces in a single-line input.</summary>
    public void Paste(string text)
    {
        if (!Editable || string.IsNullOrEmpty(text))
        {
            return;
        }

        // Control characters are dropped. Pasting "a\r\nb" gives "a", two spaces, "b" in a
        // single-line input, and "a\nb" otherwise, where '\r' and tabs vanish.
        var cleaned = new System.Text.StringBuilder(text.Length);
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

        // One insert for the whole paste, so one change call. '\0' was already dropped above as a
        // control character, so the multi-line trim removes nothing and outer spaces survive
        // there.
        Insert(cleaned.ToString().Trim(SingleLine ? ' ' : '\0'));
    }

    /// <summary>
    /// Caret keys work even when Editable is false. They can step past either end because the
    /// CaretPosition setter clamps: Left at 0 stays at 0.
    /// </summary>
    public void ReceiveKey(UIKey key)
    {
        switch (key)
        {
            case UIKey.Left:
                CaretPosition = m_Caret - 1;
                break;
            case UIKey.Right:
                CaretPosition = m_Caret + 1;
                break;
            case UIKey.Home:
                CaretPosition = 0;
                break;
            case UIKey.End:
                CaretPosition = Text.Length;
                break;
            case UIKey.Backspace:
                if (Editable)
                {
                    DeleteBeforeCaret();
                }

                break;
            case UIKey.Delete:
                if (Editable)
                {
                    DeleteAfterCaret();
                }

                break;
            case UIKey.Enter:
                ReceiveChars("\n");
                break;
        }
    }

    /// <summary>
    /// Shared by typing and pasting. A piece that ends up empty after the filter and the limit
    /// changes nothing and calls no listener.
    /// </summary>
    private void Insert(string piece)
    {
        piece = Filter(piece);
        if (MaxLength > 0)
        {
            // Filtering comes first so that rejected characters use up no room. With MaxLength 5
            // and text "abcd", pasting "xyz" leaves room 1 and inserts "x".
            var room = MaxLength - Text.Length;
            if (room <= 0)
            {
                return;
            }

            if (piece.Length > room)
            {
                piece = piece[..room];
            }
        }

        if (piece.Length == 0)
        {
            return;
        }

        var caret = Math.Clamp(m_Caret, 0, Text.Length);
        // Writes base.Text because the piece is already cut to fit; the caret is set before the
        // listener runs, so a handler sees both in step.
        base.Text = Text.Insert(caret, piece);
        m_Caret = caret + piece.Length;
        m_OnChanged?.Call();
    }

    /// <summary>
    /// Removes one or two chars and moves the caret back by as many. With "a" plus an emoji stored
    /// as a surrogate pair, caret 3 goes to 1 and "a" remains.
    /// </summary>
    private void DeleteBeforeCaret()
    {
        if (m_Caret <= 0 || Text.Length == 0)
        {
            return;
        }

        var caret = Math.Min(m_Caret, Text.Length);
        // A surrogate pair goes as one character.
        var count = caret >= 2 && char.IsLowSurrogate(Text[caret - 1]) && char.IsHighSurrogate(Text[caret - 2]) ? 2 : 1;
        base.Text = Text.Remove(caret - count, count);
        m_Caret = caret - count;
        m_OnChanged?.Call();
    }

    /// <summary>
    /// The caret stays put, since the text after it closes up; at the end of the text nothing
    /// happens.
    /// </summary>
    private void DeleteAfterCaret()
    {
        if (m_Caret >= Text.Length)
        {
            return;
        }

        // The length test keeps the count at 1 when the caret is before the last char, where
        // removing two would throw.
        var count = m_Caret + 1 < Text.Length && char.IsHighSurrogate(Text[m_Caret]) ? 2 : 1;
        base.Text = Text.Remove(m_Caret, count);
        m_OnChanged?.Call();
    }

    /// <summary>
    /// An empty Restrict lets the piece through whole. Matching is ordinal, so "abc" rejects 'A',
    /// and line breaks or spaces must be in the set to pass.
    /// </summary>
    private string Filter(string piece)
    {
        if (Restrict.Length == 0)
        {
            return piece;
        }

        var sb = new System.Text.StringBuilder(piece.Length);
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

    /// <summary>
    /// State is updated before the listeners run, so a handler reads the new Focused value. Gaining
    /// focus puts the caret at the end; losing it leaves the caret alone.
    /// </summary>
    internal void NotifyFocus(bool focused)
    {
        Focused = focused;
        if (focused)
        {
            m_Caret = Text.Length;
            m_OnFocusIn?.Call();
        }
        else
        {
            m_OnFocusOut?.Call();
        }
    }

    /// <summary>X of the caret inside the box (for drawing it).</summary>
    public float CaretX
    {
        get
        {
            // Measures with the resolved font name, as the layout does, so that the caret lines up
            // with the drawn glyphs.
            var font = FontRegistry.Resolve(TextFormat.Font);
            var width = UIConfig.FontMetrics.MeasureWidth(font, TextFormat.Size, Text.AsSpan(0, Math.Min(m_Caret, Text.Length)));
            var lines = Lines;
            // The first run's X already includes the alignment shift. While the prompt shows, that
            // run is the prompt's, so the start comes from the alignment instead: centred in a
            // width of 200, the caret is at 100.
            var start = lines.Count > 0 && lines[0].Runs.Count > 0 && !ShowingPrompt ? lines[0].Runs[0].X : TextFormat.Align switch
            {
                AlignType.Center => Width / 2f,
                AlignType.Right => Width,
                _ => 0f,
            };
            return start + width;
        }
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
}
