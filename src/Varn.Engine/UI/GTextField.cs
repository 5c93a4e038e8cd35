using System.Globalization;

namespace Varn.Engine.UI;

public enum AutoSizeType
{
    /// <summary>Fixed box; lines wrap at its width.</summary>
    None,

    /// <summary>The box takes the text's width and height (one line per "\n").</summary>
    Both,

    /// <summary>Fixed width, lines wrap, the height follows.</summary>
    Height,

    /// <summary>Fixed box; the text is drawn smaller when it would not fit.</summary>
    Shrink,
}

/// <summary>
/// A text: font, size, colour, alignment and outline, "[color=#RRGGBB]...[/color]" tags (with
/// <see cref="UBBEnabled"/>), template variables "{name=default}" (once <see cref="SetVar"/> is
/// used) and line breaks. Layout is measured through <see cref="UIConfig.FontMetrics"/>.
/// </summary>
public class GTextField : GObject
{
    private string m_Text = "";
    private List<TextLine>? m_Lines;

    // The last layout's lines, filled again by the next layout so a changing text makes no new lines.
    private List<TextLine>? m_LineStore;
    private Dictionary<string, string>? m_Vars;
    private AutoSizeType m_AutoSize = AutoSizeType.Both;
    private bool m_UpdatingSize;

    public GTextField()
    {
        Touchable = false;
    }

    public TextFormat TextFormat { get; private set; } = new();

    /// <summary>The text as set (tags and template markers included).</summary>
    public virtual string Text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (m_Text == value)
            {
                return;
            }

            m_Text = value;
            Invalidate();
        }
    }

    /// <summary>Sets the text from characters; a string is made only when they differ from the text shown, so a counter set every frame makes no garbage while it stands still.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (!text.SequenceEqual(m_Text))
        {
            Text = text.ToString();
        }
    }

    /// <summary>Parse colour tags.</summary>
    public bool UBBEnabled { get; set; } = true;

    public bool SingleLine { get; set; }

    public AutoSizeType AutoSize
    {
        get => m_AutoSize;
        set
        {
            m_AutoSize = value;
            Invalidate();
        }
    }

    public UIColor Color
    {
        get => TextFormat.Color;
        set
        {
            TextFormat.Color = value;
            Invalidate();
        }
    }

    public float FontSize
    {
        get => TextFormat.Size;
        set
        {
            TextFormat.Size = value;
            Invalidate();
        }
    }

    public AlignType Align
    {
        get => TextFormat.Align;
        set
        {
            TextFormat.Align = value;
            Invalidate();
        }
    }

    public VertAlignType VerticalAlign
    {
        get => TextFormat.VerticalAlign;
        set => TextFormat.VerticalAlign = value;
    }

    public void SetFormat(TextFormat format)
    {
        TextFormat = format.Clone();
        Invalidate();
    }

    /// <summary>Sets a template variable; call <see cref="FlushVars"/> to show the result.</summary>
    public GTextField SetVar(string name, string value)
    {
        (m_Vars ??= new Dictionary<string, string>(StringComparer.Ordinal))[name] = value;
        return this;
    }

    public GTextField SetVar(string name, float value) => SetVar(name, value.ToString(CultureInfo.InvariantCulture));

    public void FlushVars() => Invalidate();

    public IReadOnlyDictionary<string, string>? TemplateVars => m_Vars;

    /// <summary>The text as shown: variables filled in, tags still present.</summary>
    public string DisplayText => m_Vars is null ? DisplaySource : TextLayout.ApplyTemplate(DisplaySource, m_Vars);

    /// <summary>What is laid out before variables (an input shows its prompt here when empty).</summary>
    protected virtual string DisplaySource => m_Text;

    protected virtual bool ParseTags => UBBEnabled;

    /// <summary>The laid-out lines (recomputed after any change).</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            if (m_Lines is null)
            {
                Relayout();
            }

            return m_Lines!;
        }
    }

    public float TextWidth
    {
        get
        {
            var lines = Lines;
            var w = 0f;
            for (var i = 0; i < lines.Count; i++)
            {
                w = MathF.Max(w, lines[i].Width);
            }

            return w;
        }
    }

    public float TextHeight
    {
        get
        {
            var lines = Lines;
            return lines.Count == 0 ? 0 : lines[^1].Y + lines[^1].Height;
        }
    }

    /// <summary>The scale the text is drawn at (below 1 when <see cref="AutoSizeType.Shrink"/> had to shrink it).</summary>
    public float ShrinkScale { get; private set; } = 1f;

    protected void Invalidate()
    {
        m_Lines = null;
        if (m_AutoSize is AutoSizeType.Both or AutoSizeType.Height)
        {
            Relayout();
        }
    }

    protected override void OnSizeChanged()
    {
        if (!m_UpdatingSize)
        {
            m_Lines = null;
        }
    }

    private void Relayout()
    {
        var metrics = UIConfig.FontMetrics;
        var text = DisplayText;
        if (SingleLine)
        {
            text = text.Replace('\n', ' ');
        }

        var wrap = m_AutoSize is AutoSizeType.Both || SingleLine ? 0f : Width;
        var alignWidth = m_AutoSize == AutoSizeType.Both ? 0f : Width;
        m_Lines = m_LineStore = TextLayout.LayoutLines(text, TextFormat, ParseTags, wrap, metrics, m_LineStore);
        if (m_AutoSize == AutoSizeType.Both)
        {
            // Centred or right-aligned text in an auto-sized box aligns to its own width.
            alignWidth = 0f;
            foreach (var line in m_Lines)
            {
                alignWidth = MathF.Max(alignWidth, line.Width);
            }
        }

        TextLayout.Align(m_Lines, TextFormat, alignWidth);

        var textHeight = m_Lines.Count == 0 ? 0 : m_Lines[^1].Y + m_Lines[^1].Height;
        var textWidth = 0f;
        foreach (var line in m_Lines)
        {
            textWidth = MathF.Max(textWidth, line.Width);
        }

        ShrinkScale = 1f;
        if (m_AutoSize == AutoSizeType.Shrink && textWidth > 0 && textHeight > 0)
        {
            ShrinkScale = MathF.Min(1f, MathF.Min(Width / textWidth, Height / textHeight));
        }

        m_UpdatingSize = true;
        try
        {
            if (m_AutoSize == AutoSizeType.Both)
            {
                SetSize(MathF.Ceiling(textWidth), MathF.Ceiling(textHeight));
            }
            else if (m_AutoSize == AutoSizeType.Height)
            {
                SetSize(Width, MathF.Ceiling(textHeight));
            }
        }
        finally
        {
            m_UpdatingSize = false;
        }
    }

    /// <summary>Vertical offset of the first line inside the box for the vertical alignment.</summary>
    public float TextOffsetY => TextFormat.VerticalAlign switch
    {
        VertAlignType.Middle => (Height - (TextHeight * ShrinkScale)) / 2f,
        VertAlignType.Bottom => Height - (TextHeight * ShrinkScale),
        _ => 0f,
    };
}
