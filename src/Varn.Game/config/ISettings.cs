namespace AppSettings;

/// <summary>What every table class offers to the code that handles all tables at once.</summary>
public interface ISettings
{
    /// <summary>Rows in the table; reading it loads nothing.</summary>
    int Count { get; }

    /// <summary>Completed loads of the table; 0 means it was never loaded.</summary>
    int LoadCount { get; }

    /// <summary>Reloads the table from its file, updating rows in place and keeping rows whose keys vanished.</summary>
    void ReloadAll();

    /// <summary>Loads the table on first use (repeated keys are errors); later calls do nothing.</summary>
    void EnsureLoaded();
}

/// <summary>Any generated row class.</summary>
public interface ISettingRow
{
    /// <summary>Sets every field from its cell, in column order.</summary>
    void Reload(TabRow row);
}

/// <summary>The static side of a generated row class, which the shared table code calls.</summary>
public interface ISettingRow<TSelf, TKey> : ISettingRow
    where TSelf : class, ISettingRow<TSelf, TKey>
{
    /// <summary>The row class's fields in column order (the first is the key).</summary>
    static abstract IReadOnlyList<string> FieldNames { get; }

    /// <summary>The first cell converted by the key field's type.</summary>
    static abstract TKey ParsePrimaryKey(TabRow row);

    static abstract TSelf Create(TabRow row);
}
