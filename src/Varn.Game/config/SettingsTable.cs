using System.Globalization;

namespace AppSettings;

/// <summary>
/// The behaviour shared by every table class: the single table object of the running world, a
/// load on first use, lookup by primary key and iteration in file order. A generated class only
/// names its file and its row class.
/// </summary>
/// <remarks>
/// A load is all or nothing: the file is parsed and every row converted before the table changes,
/// so a table that failed to load stays empty and unloaded, and the next use tries again.
/// </remarks>
public abstract class SettingsTable<TSelf, TKey, TRow> : ISettings
    where TSelf : SettingsTable<TSelf, TKey, TRow>, new()
    where TKey : notnull
    where TRow : class, ISettingRow<TRow, TKey>
{
    private static TSelf? s_Instance;
    private static int s_Generation;

    private Action? m_OnReload;
    private int m_ReloadCount;

    /// <summary>Rows by key; iterating it yields the rows in the order their keys were first loaded (file order).</summary>
    internal readonly OrderedDictionary<TKey, TRow> _dict = new();

    /// <summary>The file names that make up the table (every table has one).</summary>
    protected abstract IReadOnlyList<string> FilePaths { get; }

    /// <summary>The table object of the running world, created empty on first touch (creating it loads nothing).</summary>
    internal static TSelf _instance
    {
        get
        {
            // A new world (runtime) starts with fresh tables, like every other singleton of the game.
            if (s_Instance is null || s_Generation != Varn.Engine.InstanceRegistry.Generation)
            {
                s_Instance = Varn.Engine.InstanceRegistry.Get<TSelf>();
                if (s_Instance is null)
                {
                    s_Instance = new TSelf();
                    Varn.Engine.InstanceRegistry.Set(s_Instance);
                }

                s_Generation = Varn.Engine.InstanceRegistry.Generation;
            }

            return s_Instance;
        }
    }

    /// <summary>Optional action run after every load (the game sets none).</summary>
    public static Action? OnReload
    {
        get => _instance.m_OnReload;
        set => _instance.m_OnReload = value;
    }

    /// <summary>Completed loads; 0 means never loaded.</summary>
    public static int ReloadCount => _instance.m_ReloadCount;

    /// <summary>The rows in file order, for draws that walk a table without allocating.</summary>
    public static IReadOnlyList<TRow> Rows => GetInstance()._dict.Values;

    public int Count => _dict.Count;

    int ISettings.LoadCount => m_ReloadCount;

    /// <summary>The table, loaded on first use with repeated keys treated as errors.</summary>
    public static TSelf GetInstance()
    {
        var instance = _instance;
        if (instance.m_ReloadCount == 0)
        {
            instance._ReloadAll(true, null);
        }

        return instance;
    }

    /// <summary>The row with that key, or null.</summary>
    public static TRow? Get(TKey primaryKey) =>
        GetInstance()._dict.TryGetValue(primaryKey, out var row) ? row : null;

    /// <summary>Every row in file order, yielded lazily.</summary>
    public static IEnumerable<TRow> GetAll()
    {
        foreach (var row in GetInstance()._dict.Values)
        {
            yield return row;
        }
    }

    public static IEnumerator<TRow> GetEnumerator() => GetAll().GetEnumerator();

    public void EnsureLoaded()
    {
        if (m_ReloadCount == 0)
        {
            _ReloadAll(true, null);
        }
    }

    public void ReloadAll() => _ReloadAll(false, null);

    /// <summary>Loads the given text in place of the file.</summary>
    public void ReloadAllWithString(string context) => _ReloadAll(false, context);

    public void _ReloadAll(bool throwWhenDuplicatePrimaryKey, string? customContent)
    {
        var tableClass = GetType().Name;
        var staged = new OrderedDictionary<TKey, (TRow Row, TabRow Cells)>();
        foreach (var file in FilePaths)
        {
            var parsed = customContent is not null ? TabFile.Parse(customContent) : ReadFile(tableClass, file);
            StageRows(parsed, tableClass, file, throwWhenDuplicatePrimaryKey, staged);
            if (customContent is null)
            {
                SettingsLoader.Instance.Release(file);
            }
        }

        foreach (var (key, (row, cells)) in staged)
        {
            if (_dict.TryGetValue(key, out var existing))
            {
                existing.Reload(cells);
            }
            else
            {
                _dict.Add(key, row);
            }
        }

        m_OnReload?.Invoke();
        m_ReloadCount++;
        Varn.Engine.Log.Info($"Reload settings: {GetType().FullName}, Row Count: {Count}, Reload Count: {m_ReloadCount}");
    }

    private static TabFile ReadFile(string tableClass, string file) =>
        SettingsLoader.Instance.Load(file, useCache: false)
        ?? throw SettingsLoadException.MissingFile(tableClass, file, SettingsLoader.ResourcePathOf(file));

    private void StageRows(TabFile parsed, string tableClass, string file, bool throwWhenDuplicate, OrderedDictionary<TKey, (TRow, TabRow)> staged)
    {
        if (parsed.LacksDeclarationLine)
        {
            throw SettingsLoadException.MissingDeclarationLine(tableClass, file);
        }

        var keyField = TRow.FieldNames[0];
        var firstCells = new HashSet<string>(StringComparer.Ordinal);
        foreach (var raw in parsed.Rows)
        {
            var cells = new TabRow(raw.Cells, raw.Line, tableClass, file);
            cells.RequireCells(TRow.FieldNames);
            var key = TRow.ParsePrimaryKey(cells);

            // The same first-cell text twice is an error in every load; two texts that give one key
            // ("1" and "01") only in the first load, while an explicit reload lets the later row win.
            var repeatedText = !firstCells.Add(cells[0]);
            var repeatedKey = staged.ContainsKey(key) || (throwWhenDuplicate && _dict.ContainsKey(key));
            if (repeatedText || (repeatedKey && throwWhenDuplicate))
            {
                throw SettingsLoadException.DuplicateKey(tableClass, file, FormatKey(key), raw.Line, keyField);
            }

            staged[key] = (TRow.Create(cells), cells);
        }
    }

    private static string FormatKey(TKey key) => Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
}
