using Varn.Engine;

namespace Varn.Game.Tests.Config;

/// <summary>Small table texts and paths shared by the table tests.</summary>
internal static class TableFixtures
{
    public const string BallWeightHeader = "id\tdollar\tballWeight\tmysteryweight\nint\tfloat\tint\tint\n";

    public const string RewardRatioHeader = "progress\tweight0\tweight1\tweight2\tweight3\tweight4\nfloat\tint\tint\tint\tint\tint\n";

    /// <summary>The folder of the shipped table files (copied beside the test binaries).</summary>
    public static string SettingFolder => Path.Combine(ResourceStore.FindAssetsRoot(), "Setting");

    /// <summary>The repository root, found from the test binaries' folder.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "VarnDrop.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException("The tests run outside the repository.");
        }
    }
}

/// <summary>
/// A fresh world (runtime) for one test, with the engine's log lines collected rather than
/// printed. Tests that use it belong to the world collection.
/// </summary>
internal sealed class TestWorld : IDisposable
{
    private readonly IDisposable m_Listener;
    private readonly bool m_WasWritingToConsole;

    public TestWorld(RuntimeOptions? options = null)
    {
        m_WasWritingToConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        m_Listener = Log.Listen((_, line) =>
        {
            lock (Lines)
            {
                Lines.Add(line);
            }
        });
        Host = new HeadlessHost(options ?? new RuntimeOptions { RethrowBehaviourExceptions = true, Seed = 1234 });
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public List<string> Lines { get; } = [];

    public void Dispose()
    {
        Host.Dispose();
        m_Listener.Dispose();
        Log.WriteToConsole = m_WasWritingToConsole;
    }
}
