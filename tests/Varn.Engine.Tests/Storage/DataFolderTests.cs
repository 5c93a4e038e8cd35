/*
 * Checks how the data folder is picked from arguments, environment and platform, and that the
 * result can hold a store. The table test passes Choose a platform name and two look-up functions,
 * so the machine's own settings play no part. The other test runs Resolve on a path below a
 * temporary folder and opens the real store there.
 */
using Varn.Engine;

namespace Varn.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    private const string Home = "/home/ann";
    private const string WindowsLocalAppData = "/Users/ann/AppData/Local";
    private const string LocalAppDataVariable = "/env/Local";

    /// <summary>
    /// The last flag wins, and a flag with a missing or empty value falls through to the variable.
    /// An empty variable counts as unset, a relative XDG path is passed over, and "/xdg" has an
    /// effect in the Linux rows but not in the MacOS or Windows ones.
    /// </summary>
    public static TheoryData<string[], string?, string?, string, string, string> Sources => new()
    {
        // args, VARN_DATA_DIR, XDG_DATA_HOME, platform, what GetFolderPath(LocalApplicationData) answers, expected
        { ["--data-dir", "/flag"], "/env", "/xdg", "Linux", WindowsLocalAppData, "/flag" },
        { ["--data-dir=/flag"], "/env", "/xdg", "Windows", WindowsLocalAppData, "/flag" },
        { ["--data-dir=/first", "--fullscreen", "--data-dir", "/last"], "/env", null, "Linux", WindowsLocalAppData, "/last" },
        { ["--data-dir"], "/env", "/xdg", "Linux", WindowsLocalAppData, "/env" },
        { ["--data-dir=", "--fullscreen"], "/env", "/xdg", "Linux", WindowsLocalAppData, "/env" },
        { [], "/env", "/xdg", "MacOS", WindowsLocalAppData, "/env" },
        { [], "", "/xdg", "Linux", WindowsLocalAppData, "/xdg/VarnDrop" },
        { [], null, null, "Linux", WindowsLocalAppData, Home + "/.local/share/VarnDrop" },
        { [], null, "relative/xdg", "Linux", WindowsLocalAppData, Home + "/.local/share/VarnDrop" },
        { [], null, "/xdg", "MacOS", WindowsLocalAppData, Home + "/Library/Application Support/VarnDrop" },
        { [], null, "/xdg", "Windows", WindowsLocalAppData, WindowsLocalAppData + "/VarnDrop" },
        { [], null, null, "Windows", "", LocalAppDataVariable + "/VarnDrop" },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void TheFlagBeatsTheVariableWhichBeatsThePlatformFolder(
        string[] args, string? varnDataDir, string? xdgDataHome, string platform, string localAppData, string expected)
    {
        var variables = new Dictionary<string, string?>
        {
            [DataFolder.EnvironmentVariable] = varnDataDir,
            ["XDG_DATA_HOME"] = xdgDataHome,
            ["HOME"] = Home,
            ["LOCALAPPDATA"] = LocalAppDataVariable,
        };
        // Other folders give an empty string, as GetFolderPath does for a folder that does not
        // exist. The last row uses the same answer to force the fallback to LOCALAPPDATA.
        string SpecialFolder(Environment.SpecialFolder folder) => folder switch
        {
            Environment.SpecialFolder.LocalApplicationData => localAppData,
            Environment.SpecialFolder.UserProfile => Home,
            _ => "",
        };

        var (folder, _) = DataFolder.Choose(args, name => variables.GetValueOrDefault(name), Enum.Parse<DataFolderPlatform>(platform), SpecialFolder);

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void ResolveCreatesTheFolderAndTheStoreOpensInIt()
    {
        using var temp = new StoreTestFolder();
        // Neither "deep" nor "saves" exists yet, so Resolve has to create the parent too.
        var wanted = Path.Combine(temp.Path, "deep", "saves");

        var folder = DataFolder.Resolve(["--data-dir", wanted]);

        Assert.Equal(wanted, folder);
        Assert.True(Directory.Exists(folder));
        using var store = Assert.IsType<SqliteKeyValueStore>(SqliteKeyValueStore.Open(folder));
        Assert.Equal(Path.Combine(wanted, SqliteKeyValueStore.FileName), store.FilePath);
    }
}
