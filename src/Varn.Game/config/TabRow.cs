using System.Globalization;

namespace AppSettings;

/// <summary>
/// One data row as a row class reads it: its cells by position, with the table class, file and
/// line kept so that a cell that does not convert is reported where it stands.
/// </summary>
public readonly struct TabRow
{
    private readonly string[] m_Cells;

    public TabRow(string[] cells, int line, string tableClass, string file)
    {
        m_Cells = cells;
        Line = line;
        TableClass = tableClass;
        File = file;
    }

    public int Line { get; }

    public string TableClass { get; }

    public string File { get; }

    public int CellCount => m_Cells.Length;

    public string this[int column] => m_Cells[column];

    /// <summary>Fails with the first missing column when the row has fewer cells than the row class reads.</summary>
    public void RequireCells(IReadOnlyList<string> fieldNames)
    {
        if (m_Cells.Length < fieldNames.Count)
        {
            var missing = m_Cells.Length;
            throw SettingsLoadException.ShortRow(TableClass, File, Line, missing + 1, fieldNames[missing], m_Cells.Length, fieldNames.Count);
        }
    }

    /// <summary>An empty cell is 0; otherwise a decimal integer with an optional sign and surrounding white space.</summary>
    public int ReadInt(int column, string field)
    {
        var cell = m_Cells[column];
        if (cell.Length == 0)
        {
            return 0;
        }

        if (int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
        {
            return value;
        }

        throw SettingsLoadException.BadCell(TableClass, File, Line, column + 1, field, "int", cell);
    }

    /// <summary>
    /// An empty cell is 0; otherwise a decimal number ("." as the point, optional exponent and digit
    /// groups). Infinity and NaN are refused: no balance value is meant to be either.
    /// </summary>
    public float ReadFloat(int column, string field)
    {
        var cell = m_Cells[column];
        if (cell.Length == 0)
        {
            return 0f;
        }

        if (float.TryParse(cell, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out var value)
            && float.IsFinite(value))
        {
            return value;
        }

        throw SettingsLoadException.BadCell(TableClass, File, Line, column + 1, field, "float", cell);
    }

    /// <summary>The cell unchanged (not trimmed; a backslash-n pair stays as it is).</summary>
    public string ReadString(int column) => m_Cells[column];

    /// <summary>A localized-text cell: the id is read when the text is shown.</summary>
    public Lang ReadLang(int column) => new(m_Cells[column]);
}
