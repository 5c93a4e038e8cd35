namespace AppSettings;

/// <summary>
/// A table file that cannot be loaded. The message names the table class and the file, and where
/// it can, the line and the column; the game does not start on half its balance data.
/// </summary>
public sealed class SettingsLoadException : Exception
{
    public SettingsLoadException()
    {
        TableClass = "";
        File = "";
    }

    public SettingsLoadException(string message)
        : base(message)
    {
        TableClass = "";
        File = "";
    }

    public SettingsLoadException(string message, Exception innerException)
        : base(message, innerException)
    {
        TableClass = "";
        File = "";
    }

    internal SettingsLoadException(string message, string tableClass, string file, int? line = null, string? column = null)
        : base(message)
    {
        TableClass = tableClass;
        File = file;
        Line = line;
        Column = column;
    }

    /// <summary>The table class's short name, such as "BallWeight1Settings".</summary>
    public string TableClass { get; }

    /// <summary>The file name as the table lists it, such as "BallWeight1.bytes".</summary>
    public string File { get; }

    /// <summary>The 1-based line of the file, when the error belongs to one line.</summary>
    public int? Line { get; }

    /// <summary>The field (column) name, when the error belongs to one cell.</summary>
    public string? Column { get; }

    internal static SettingsLoadException MissingFile(string tableClass, string file, string resourcePath) =>
        new($"MissingFile, Class: {tableClass}, File: {file}, Resource: {resourcePath}", tableClass, file);

    internal static SettingsLoadException MissingDeclarationLine(string tableClass, string file) =>
        new($"MissingDeclarationLine, Class: {tableClass}, File: {file}, Line: 2", tableClass, file, 2);

    internal static SettingsLoadException DuplicateKey(string tableClass, string file, string key, int line, string keyField) =>
        new($"DuplicateKey, Class: {tableClass}, File: {file}, Key: {key}", tableClass, file, line, keyField);

    internal static SettingsLoadException ShortRow(string tableClass, string file, int line, int column, string field, int cellCount, int fieldCount) =>
        new($"ShortRow, Class: {tableClass}, File: {file}, Line: {line}, Column: {column} ({field}), Cells: {cellCount}, Expected: {fieldCount}",
            tableClass, file, line, field);

    internal static SettingsLoadException BadCell(string tableClass, string file, int line, int column, string field, string type, string cell) =>
        new($"BadCell, Class: {tableClass}, File: {file}, Line: {line}, Column: {column} ({field}), Type: {type}, Cell: \"{Printable(cell)}\"",
            tableClass, file, line, field);

    internal static SettingsLoadException Catalogue(string tableClass, string file, int? line, string? field, string reason)
    {
        var where = line is null ? "" : $", Line: {line}";
        where += field is null ? "" : $", Column: {field}";
        return new($"Catalogue, Class: {tableClass}, File: {file}{where}, {reason}", tableClass, file, line, field);
    }

    /// <summary>Keeps a damaged cell readable in one log line: control characters are escaped, long cells cut.</summary>
    private static string Printable(string cell)
    {
        const int MaxLength = 60;
        var builder = new System.Text.StringBuilder(Math.Min(cell.Length, MaxLength) + 8);
        foreach (var c in cell)
        {
            if (builder.Length >= MaxLength)
            {
                builder.Append('…');
                break;
            }

            if (char.IsControl(c) || c == '"')
            {
                builder.Append(System.Globalization.CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
            }
            else
            {
                builder.Append(c);
            }
        }

        return builder.ToString();
    }
}
