using Varn;

namespace AppSettings;

/// <summary>
/// Turns a table file name into its parsed text: "BallWeight1.bytes" is the resource
/// "Setting/BallWeight1". Each load reads the file again, so an explicit reload sees an edited table.
/// </summary>
public sealed class SettingsLoader : Singleton<SettingsLoader>
{
    /// <summary>The resource folder of the table files.</summary>
    public const string FolderName = "Setting";

    private readonly Dictionary<string, TabFile> m_Cache = new(StringComparer.Ordinal);

    /// <summary>The resource path of a table file: the folder, "/", and the name cut at its first ".".</summary>
    public static string ResourcePathOf(string fileName) => FolderName + "/" + StringUtil.WithoutExtension(fileName);

    /// <summary>
    /// The parsed text of a table file, or null when the file is missing. Without the cache the file
    /// is read and parsed again and the parse replaces any cached one.
    /// </summary>
    public TabFile? Load(string fileName, bool useCache = false)
    {
        if (useCache && m_Cache.TryGetValue(fileName, out var cached))
        {
            return cached;
        }

        var resources = Varn.Engine.Runtime.Require().Resources;
        var path = ResourcePathOf(fileName);

        // The resource store keeps what it loaded; tables keep their own rows, so the text is dropped at once.
        resources.Unload(path);
        var asset = resources.Load<Varn.Engine.TextAsset>(path);
        resources.Unload(path);
        if (asset is null)
        {
            return null;
        }

        var parsed = TabFile.Parse(asset.Text);
        m_Cache[fileName] = parsed;
        return parsed;
    }

    /// <summary>Forgets the cached parse of a file once its table has taken the rows.</summary>
    public void Release(string fileName) => m_Cache.Remove(fileName);

    /// <summary>
    /// Loads every table that is not loaded yet and checks that the tables hold what the game
    /// reads from them. Start-up calls this before the first frame: a table that fails stops the
    /// game with the <see cref="SettingsLoadException"/>'s message instead of running on half the data.
    /// </summary>
    public static void LoadAll()
    {
        foreach (var table in SettingsManager.SettingsList)
        {
            table.EnsureLoaded();
        }

        SettingsCatalogue.Check();
    }
}
