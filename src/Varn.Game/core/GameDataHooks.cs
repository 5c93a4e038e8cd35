using System.Diagnostics.CodeAnalysis;

namespace Varn;

/// <summary>
/// What the game-data service asks of the windows: the member is named after the call it stands
/// for. Tests set it to observe the call and <see cref="Reset"/> afterwards.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Members keep the names of the calls they stand for.")]
public static class GameDataHooks
{
    static GameDataHooks() => Reset();

    /// <summary><c>WinFty.OpenEvaluateWindow(source)</c>: opens the rating window (source 1 mystery reward, 2 dollar threshold).</summary>
    public static Action<int> OpenEvaluateWindow { get; set; } = null!;

    /// <summary>Back to the defaults (tests, or a host that starts a new game).</summary>
    public static void Reset()
    {
        OpenEvaluateWindow = static source => WinFty.OpenEvaluateWindow(source);
    }
}
