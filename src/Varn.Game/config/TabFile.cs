namespace AppSettings;

/// <summary>
/// One table file split into its lines and cells: line 1 names the columns, line 2 declares their
/// types, every further line is a data row. Nothing here converts cells; the table classes do.
/// </summary>
public sealed class TabFile
{
    /// <summary>The only cell separator of the format.</summary>
    public const char CellSeparator = '\t';

    private TabFile(string[]? columnNames, string[]? declarations, List<RawRow> rows)
    {
        ColumnNames = columnNames;
        Declarations = declarations;
        Rows = rows;
    }

    /// <summary>The cells of line 1, or null for an empty text.</summary>
    public string[]? ColumnNames { get; }

    /// <summary>The cells of line 2 (the column types), or null when the text has no such line.</summary>
    public string[]? Declarations { get; }

    /// <summary>An empty text: no header and no rows, which is not an error.</summary>
    public bool IsEmpty => ColumnNames is null;

    /// <summary>A column-name line without a declaration line, which no table accepts.</summary>
    public bool LacksDeclarationLine => ColumnNames is not null && Declarations is null;

    public IReadOnlyList<RawRow> Rows { get; }

    /// <summary>
    /// Splits a table text. Lines end at "\n", "\r\n" or "\r"; one line break after the last line is
    /// optional and adds no row; cells are split at every tab with empty cells kept.
    /// </summary>
    public static TabFile Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string[]? names = null;
        string[]? declarations = null;
        var rows = new List<RawRow>();
        var lineNumber = 0;
        var start = 0;
        while (start < text.Length)
        {
            var end = text.AsSpan(start).IndexOfAny('\r', '\n');
            var lineEnd = end < 0 ? text.Length : start + end;
            var cells = text[start..lineEnd].Split(CellSeparator);
            lineNumber++;
            if (lineNumber == 1)
            {
                names = cells;
            }
            else if (lineNumber == 2)
            {
                declarations = cells;
            }
            else
            {
                rows.Add(new RawRow(cells, lineNumber));
            }

            if (end < 0)
            {
                break;
            }

            start = lineEnd + (text[lineEnd] == '\r' && lineEnd + 1 < text.Length && text[lineEnd + 1] == '\n' ? 2 : 1);
        }

        return new TabFile(names, declarations, rows);
    }
}

/// <summary>The cells of one data line and its line number in the file (1-based).</summary>
public readonly record struct RawRow(string[] Cells, int Line);
