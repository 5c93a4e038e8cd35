namespace Varn.Tools.TableGen;

/// <summary>A column as the table file's two header lines declare it.</summary>
public sealed record ColumnSchema(string Name, string Type);

/// <summary>
/// The shape of one table file: its name (the file name before the first "."), its file name and
/// its columns, read from line 1 (names) and line 2 (types: int, float, string or Lang).
/// The first column is the primary key.
/// </summary>
public sealed record TableSchema(string Name, string FileName, IReadOnlyList<ColumnSchema> Columns)
{
    public static readonly IReadOnlyList<string> CellTypes = ["int", "float", "string", "Lang"];

    private static readonly HashSet<string> s_KeyTypes = ["int", "float", "string"];

    private static readonly HashSet<string> s_ReservedWords =
    [
        "abstract", "as", "base", "bool", "break", "byte", "case", "catch", "char", "checked", "class", "const",
        "continue", "decimal", "default", "delegate", "do", "double", "else", "enum", "event", "explicit", "extern",
        "false", "finally", "fixed", "float", "for", "foreach", "goto", "if", "implicit", "in", "int", "interface",
        "internal", "is", "lock", "long", "namespace", "new", "null", "object", "operator", "out", "override",
        "params", "private", "protected", "public", "readonly", "ref", "return", "sbyte", "sealed", "short",
        "sizeof", "stackalloc", "static", "string", "struct", "switch", "this", "throw", "true", "try", "typeof",
        "uint", "ulong", "unchecked", "unsafe", "ushort", "using", "virtual", "void", "volatile", "while",
        // Names the generated classes use for their own members.
        "Reload", "Create", "FieldNames", "ParsePrimaryKey", "IntColumn", "GetInt",
    ];

    public ColumnSchema Key => Columns[0];

    /// <summary>Reads the two header lines of a table file; a file that cannot make a class is an error.</summary>
    public static TableSchema Read(string fileName, string text)
    {
        var name = fileName.Split('.')[0];
        if (!IsIdentifier(name))
        {
            throw new TableGenException($"{fileName}: the table name \"{name}\" is not a class name");
        }

        if (text.Length > 0 && text[0] == '\uFEFF')
        {
            text = text[1..];
        }

        var lines = SplitLines(text);
        if (lines.Count < 2)
        {
            throw new TableGenException($"{fileName}: needs a column-name line and a declaration line");
        }

        var names = lines[0].Split('\t');
        var types = lines[1].Split('\t');
        if (names.Length != types.Length)
        {
            throw new TableGenException($"{fileName}: {names.Length} column names but {types.Length} declared types");
        }

        var columns = new List<ColumnSchema>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < names.Length; i++)
        {
            var column = names[i];
            var type = types[i];
            if (!IsIdentifier(column) || s_ReservedWords.Contains(column))
            {
                throw new TableGenException($"{fileName}: column {i + 1} \"{column}\" cannot be a property name");
            }

            if (!seen.Add(column))
            {
                throw new TableGenException($"{fileName}: column \"{column}\" appears twice");
            }

            if (!CellTypes.Contains(type))
            {
                throw new TableGenException($"{fileName}: column \"{column}\" declares \"{type}\"; use int, float, string or Lang");
            }

            columns.Add(new ColumnSchema(column, type));
        }

        if (!s_KeyTypes.Contains(columns[0].Type))
        {
            throw new TableGenException($"{fileName}: the key column \"{columns[0].Name}\" must be int, float or string");
        }

        return new TableSchema(name, fileName, columns);
    }

    /// <summary>Lines as the game reads them: breaks are "\n", "\r\n" or "\r"; a final break adds no line.</summary>
    private static List<string> SplitLines(string text)
    {
        var lines = new List<string>();
        var start = 0;
        while (start < text.Length)
        {
            var end = text.IndexOfAny(['\r', '\n'], start);
            if (end < 0)
            {
                lines.Add(text[start..]);
                break;
            }

            lines.Add(text[start..end]);
            start = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
        }

        return lines;
    }

    private static bool IsIdentifier(string text) =>
        text.Length > 0
        && (char.IsAsciiLetter(text[0]) || text[0] == '_')
        && text.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');
}

public sealed class TableGenException : Exception
{
    public TableGenException()
    {
    }

    public TableGenException(string message)
        : base(message)
    {
    }

    public TableGenException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
