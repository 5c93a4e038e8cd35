namespace Varn.Engine;

/// <summary>The operating systems whose data folder conventions differ.</summary>
internal enum DataFolderPlatform
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Finds the folder that keeps the player's saved data, in this order:
/// <list type="number">
/// <item>the command-line flag <c>--data-dir &lt;path&gt;</c> or <c>--data-dir=&lt;path&gt;</c> (the last one given wins);</item>
/// <item>the environment variable <c>VARN_DATA_DIR</c>;</item>
/// <item>the platform's folder for application data, plus "VarnDrop": <c>$XDG_DATA_HOME</c> or
/// <c>~/.local/share</c> on Linux, <c>%LOCALAPPDATA%</c> on Windows,
/// <c>~/Library/Application Support</c> on macOS.</item>
/// </list>
/// </summary>
public static class DataFolder
{
    public const string Flag = "--data-dir";
    public const string EnvironmentVariable = "VARN_DATA_DIR";
    public const string AppFolderName = "VarnDrop";

    /// <summary>
    /// Resolves the data folder for this process and creates it. Never throws: a folder that cannot
    /// be created is still returned, and <see cref="SqliteKeyValueStore.Open"/> reports it and keeps
    /// the game running without saving.
    /// </summary>
    public static string Resolve(IReadOnlyList<string> args)
    {
        var (folder, source) = Choose(args, Environment.GetEnvironmentVariable, CurrentPlatform(),
            special => Environment.GetFolderPath(special, Environment.SpecialFolderOption.Create));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Reported once, by the store that fails to open in it.
        }

        Log.Info($"Saved data folder: {folder} (from {source})");
        return folder;
    }

    /// <summary>Picks the folder without touching the disk; the sources are passed in so that every rule can be tested.</summary>
    internal static (string Folder, string Source) Choose(
        IReadOnlyList<string> args,
        Func<string, string?> getVariable,
        DataFolderPlatform platform,
        Func<Environment.SpecialFolder, string> getSpecialFolder)
    {
        var fromFlag = FindFlag(args);
        if (fromFlag is not null)
        {
            return (Path.GetFullPath(fromFlag), Flag);
        }

        var fromVariable = getVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable))
        {
            return (Path.GetFullPath(fromVariable), EnvironmentVariable);
        }

        var platformFolder = platform switch
        {
            DataFolderPlatform.Windows => WindowsLocalAppData(getVariable, getSpecialFolder),
            DataFolderPlatform.MacOS => Under(Home(getVariable, getSpecialFolder), "Library", "Application Support"),
            _ => XdgDataHome(getVariable, getSpecialFolder),
        };
        if (platformFolder is not null)
        {
            return (Path.Combine(platformFolder, AppFolderName), "the platform's data folder");
        }

        // No home and no application data folder (a stripped-down service account): keep the
        // saves beside the program rather than nowhere.
        Log.Warning("Found no home or application data folder; saving beside the program.");
        return (Path.Combine(AppContext.BaseDirectory, AppFolderName), "the program's folder");
    }

    private static string? FindFlag(IReadOnlyList<string> args)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? value;
            if (arg == Flag)
            {
                value = i + 1 < args.Count ? args[++i] : null;
            }
            else if (arg.StartsWith(Flag + "=", StringComparison.Ordinal))
            {
                value = arg[(Flag.Length + 1)..];
            }
            else
            {
                continue;
            }

            if (string.IsNullOrWhiteSpace(value))
            {
                Log.Warning($"Ignored {Flag} without a folder after it.");
                continue;
            }

            found = value;
        }

        return found;
    }

    private static string? XdgDataHome(Func<string, string?> getVariable, Func<Environment.SpecialFolder, string> getSpecialFolder)
    {
        // The XDG base directory rules say a relative path in these variables is invalid and ignored.
        var xdg = getVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return xdg;
        }

        return Under(Home(getVariable, getSpecialFolder), ".local", "share");
    }

    private static string? WindowsLocalAppData(Func<string, string?> getVariable, Func<Environment.SpecialFolder, string> getSpecialFolder)
    {
        // GetFolderPath answers "" when it cannot find or create the folder.
        var local = getSpecialFolder(Environment.SpecialFolder.LocalApplicationData);
        if (!string.IsNullOrWhiteSpace(local))
        {
            return local;
        }

        var variable = getVariable("LOCALAPPDATA");
        return string.IsNullOrWhiteSpace(variable) ? null : variable;
    }

    private static string? Home(Func<string, string?> getVariable, Func<Environment.SpecialFolder, string> getSpecialFolder)
    {
        var home = getVariable("HOME");
        if (string.IsNullOrWhiteSpace(home))
        {
            home = getSpecialFolder(Environment.SpecialFolder.UserProfile);
        }

        return string.IsNullOrWhiteSpace(home) ? null : home;
    }

    private static string? Under(string? root, params string[] parts) =>
        root is null ? null : Path.Combine([root, .. parts]);

    private static DataFolderPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? DataFolderPlatform.Windows
        : OperatingSystem.IsMacOS() ? DataFolderPlatform.MacOS
        : DataFolderPlatform.Linux;
}
