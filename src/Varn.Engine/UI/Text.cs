using System.Globalization;
using System.Text;

namespace Varn.Engine.UI;

/// <summary>Measures text for layout. The desktop host plugs in its real fonts; headless uses <see cref="SimpleFontMetrics"/>.</summary>
public interface IFontMetrics
{
    /// <summary>Width of a run of text in design units at a font size (design units too).</summary>
    float MeasureWidth(string font, float size, ReadOnlySpan<char> text);

    /// <summary>Distance between two baselines at a size.</summary>
    float LineHeight(string font, float size);
}

/// <summary>Approximate metrics for headless runs: Latin glyphs about half an em, wide (CJK) glyphs a full em.</summary>
public sealed class SimpleFontMetrics : IFontMetrics
{
    public static readonly SimpleFontMetrics Instance = new();

    public float MeasureWidth(string font, float size, ReadOnlySpan<char> text)
    {
        var width = 0f;
        foreach (var c in text)
        {
            width += c switch
            {
                ' ' => 0.3f,
                >= '\u2E80' => 1f,
                >= 'A' and <= 'Z' => 0.62f,
                '.' or ',' or ':' or ';' or '!' or 'i' or 'l' or '\'' or '|' => 0.28f,
                _ => 0.52f,
            } * size;
        }

        return width;
    }

    public float LineHeight(string font, float size) => size * 1.25f;
}

/// <summary>Fonts known by name (the game registers its fonts at start-up); the host loads their files.</summary>
public static class FontRegistry
{
    private static readonly Dictionary<string, string> s_Fonts = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The font used when a text names none or an unknown one.</summary>
    public static string DefaultFont { get; set; } = "Regular";

    /// <summary>Registers a font name for a resource path under assets/ ("Font/Nunito-Bold").</summary>
    public static void Register(string name, string resourcePath) => s_Fonts[name] = resourcePath;

    public static bool IsRegistered(string name) => s_Fonts.ContainsKey(name);

    public static string? GetPath(string name) => s_Fonts.GetValueOrDefault(name);

    public static IReadOnlyDictionary<string, string> All => s_Fonts;

    /// <summary>The name a text should be drawn with: its own when registered, otherwise the default.</summary>
    public static string Resolve(string? name) =>
        !string.IsNullOrEmpty(name) && (s_Fonts.Count == 0 || s_Fonts.ContainsKey(name)) ? name : DefaultFont;
}

/// <summary>How a text looks.</summary>
public sealed class TextFormat
{
    public string Font { get; set; } = "";

    public float Size { get; set; } = 40f;

    public UIColor Color { get; set; } = UIColor.White;

    public AlignType Align { get; set; } = AlignType.Left;

    public VertAlignType VerticalAlign { get; set; } = VertAlignType.Top;

    /// <summary>Extra space between lines.</summary>
    public float LineSpacing { get; set; }

    public UIColor OutlineColor { get; set; } = UIColor.Black;

    /// <summary>Outline thickness in design units; 0 draws none.</summary>
    public float OutlineSize { get; set; }

    public TextFormat Clone() => (TextFormat)MemberwiseClone();
}

/// <summary>A piece of a laid-out line in one colour.</summary>
public readonly record struct TextRun(string Text, UIColor Color, float X, float Width);

/// <summary>A laid-out line: runs left to right, placed at <see cref="Y"/> (top of the line).</summary>
public sealed class TextLine
{
    public List<TextRun> Runs { get; } = [];

    public float Width { get; set; }

    public float Y { get; set; }

    public float Height { get; set; }

    internal void Reset(float height)
    {
        Runs.Clear();
        Width = 0;
        Y = 0;
        Height = height;
    }

    public string Text
    {
        get
        {
            var sb = new StringBuilder();
            foreach (var run in Runs)
            {
                sb.Append(run.Text);
            }

            return sb.ToString();
        }
    }
}

/// <summary>Parses the colour tags and lays text out in lines.</summary>
public static class TextLayout
{
    private readonly record struct Span(string Text, UIColor Color);

    [ThreadStatic]
    private static List<Span>? t_Spans;

    /// <summary>Replaces "{name}" and "{name=default}" by the variables' values (unknown names keep their default, or vanish).</summary>
    public static string ApplyTemplate(string text, IReadOnlyDictionary<string, string> vars)
    {
        var sb = new StringBuilder(text.Length);
        var i = 0;
        while (i < text.Length)
        {
            var open = text.IndexOf('{', i);
            if (open < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }

            var close = text.IndexOf('}', open + 1);
            if (close < 0)
            {
                sb.Append(text, i, text.Length - i);
                break;
            }

            sb.Append(text, i, open - i);
            var body = text.AsSpan(open + 1, close - open - 1);
            var eq = body.IndexOf('=');
            var name = (eq < 0 ? body : body[..eq]).ToString();
            if (vars.TryGetValue(name, out var value))
            {
                sb.Append(value);
            }
            else if (eq >= 0)
            {
                sb.Append(body[(eq + 1)..]);
            }

            i = close + 1;
        }

        return sb.ToString();
    }

    /// <summary>Splits "[color=#RRGGBB]...[/color]" (nestable) into coloured spans; other text keeps the base colour.</summary>
    private static List<Span> ParseColorTags(string text, UIColor baseColor, bool ubb)
    {
        // Texts are laid out again whenever they change (a counter, a countdown): the span list is
        // reused, and text without tags is one span of the string itself. Callers read the list
        // before the next layout.
        var spans = t_Spans ??= [];
        spans.Clear();
        if (!ubb || !text.Contains('['))
        {
            spans.Add(new Span(text, baseColor));
            return spans;
        }

        var colors = new Stack<UIColor>();
        var current = baseColor;
        var sb = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[')
            {
                var close = text.IndexOf(']', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase)
                        && UIColor.TryParse(tag[6..], out var color))
                    {
                        Flush();
                        colors.Push(current);
                        current = color;
                        i = close + 1;
                        continue;
                    }

                    if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
                    {
                        Flush();
                        current = colors.Count > 0 ? colors.Pop() : baseColor;
                        i = close + 1;
                        continue;
                    }
                }
            }

            sb.Append(text[i]);
            i++;
        }

        Flush();
        return spans;

        void Flush()
        {
            if (sb.Length > 0)
            {
                spans.Add(new Span(sb.ToString(), current));
                sb.Clear();
            }
        }
    }

    /// <summary>The text without its colour tags.</summary>
    public static string StripTags(string text)
    {
        var sb = new StringBuilder();
        foreach (var span in ParseColorTags(text, UIColor.White, true))
        {
            sb.Append(span.Text);
        }

        return sb.ToString();
    }

    /// <summary>
    /// Lays text out: breaks at "\n", and when <paramref name="wrapWidth"/> is positive also at
    /// spaces (or inside a word too long for a line). Lines are aligned within <paramref name="alignWidth"/>.
    /// </summary>
    public static List<TextLine> Layout(string text, TextFormat format, bool ubb, float wrapWidth, float alignWidth, IFontMetrics metrics)
    {
        var lines = LayoutLines(text, format, ubb, wrapWidth, metrics);
        Align(lines, format, alignWidth);
        return lines;
    }

    /// <summary>Places the lines one under the other and aligns each within <paramref name="alignWidth"/> (lines from <see cref="LayoutLines"/>, placed at the left).</summary>
    public static void Align(List<TextLine> lines, TextFormat format, float alignWidth)
    {
        var y = 0f;
        foreach (var l in lines)
        {
            l.Y = y;
            y += l.Height + format.LineSpacing;
            var shift = format.Align switch
            {
                AlignType.Center => (alignWidth - l.Width) / 2f,
                AlignType.Right => alignWidth - l.Width,
                _ => 0f,
            };
            if (shift != 0)
            {
                for (var r = 0; r < l.Runs.Count; r++)
                {
                    l.Runs[r] = l.Runs[r] with { X = l.Runs[r].X + shift };
                }
            }
        }
    }

    /// <summary>
    /// The lines of a text placed at the left, before <see cref="Align"/>. With <paramref name="reuse"/>
    /// (the lines of the text's previous layout) the list and its lines are filled again instead of made anew.
    /// </summary>
    public static List<TextLine> LayoutLines(string text, TextFormat format, bool ubb, float wrapWidth, IFontMetrics metrics, List<TextLine>? reuse = null)
    {
        var font = FontRegistry.Resolve(format.Font);
        var lineHeight = metrics.LineHeight(font, format.Size);
        var lines = reuse ?? [];
        var spare = lines.Count;
        var used = 0;
        var line = NewLine();
        var source = "";
        foreach (var span in ParseColorTags(text.Replace("\r\n", "\n", StringComparison.Ordinal), format.Color, ubb))
        {
            var segmentStart = 0;
            var s = span.Text;
            source = s;
            for (var i = 0; i <= s.Length; i++)
            {
                if (i < s.Length && s[i] != '\n')
                {
                    continue;
                }

                AddWrapped(s.AsSpan(segmentStart, i - segmentStart), span.Color);
                if (i < s.Length)
                {
                    line = NewLine();
                }

                segmentStart = i + 1;
            }
        }

        if (used < spare)
        {
            lines.RemoveRange(used, spare - used);
        }

        return lines;

        TextLine NewLine()
        {
            TextLine next;
            if (used < spare)
            {
                next = lines[used];
                next.Reset(lineHeight);
            }
            else
            {
                next = new TextLine { Height = lineHeight };
                lines.Add(next);
            }

            used++;
            return next;
        }

        void AddWrapped(ReadOnlySpan<char> piece, UIColor color)
        {
            while (piece.Length > 0)
            {
                var width = metrics.MeasureWidth(font, format.Size, piece);
                if (wrapWidth <= 0 || line.Width + width <= wrapWidth + 0.01f)
                {
                    AddRun(piece, color, width);
                    return;
                }

                // Longest prefix that fits, preferring a break after a space.
                var fit = 0;
                var lastSpace = -1;
                for (var n = 1; n <= piece.Length; n++)
                {
                    if (line.Width + metrics.MeasureWidth(font, format.Size, piece[..n]) > wrapWidth + 0.01f)
                    {
                        break;
                    }

                    fit = n;
                    if (piece[n - 1] == ' ')
                    {
                        lastSpace = n;
                    }
                }

                var take = lastSpace > 0 ? lastSpace : fit;
                if (lastSpace <= 0 && line.Runs.Count > 0)
                {
                    // A word that does not fit after what the line holds (a coloured number, say) moves
                    // whole to the next line; only a word wider than a whole line is cut.
                    line = NewLine();
                    continue;
                }

                if (take == 0)
                {
                    if (line.Runs.Count > 0)
                    {
                        line = NewLine();
                        continue;
                    }

                    take = 1; // a single glyph wider than the line still goes somewhere
                }

                var head = piece[..take];
                AddRun(head.TrimEnd(' '), color, metrics.MeasureWidth(font, format.Size, head.TrimEnd(' ')));
                piece = piece[take..].TrimStart(' ');
                if (piece.Length > 0)
                {
                    line = NewLine();
                }
            }
        }

        void AddRun(ReadOnlySpan<char> piece, UIColor color, float width)
        {
            if (piece.Length == 0)
            {
                return;
            }

            // A run that is its whole span (the usual one-line text) keeps the span's string.
            var runText = piece.Length == source.Length ? source : piece.ToString();
            line.Runs.Add(new TextRun(runText, color, line.Width, width));
            line.Width += width;
        }
    }

    internal static string Invariant(float value) => value.ToString(CultureInfo.InvariantCulture);
}
