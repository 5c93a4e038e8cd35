using System.Diagnostics.CodeAnalysis;

namespace Varn;

/// <summary>
/// What the game-data service needs from start-up and the window manager, which come later. Each
/// member is named after the call it stands for; the owner of that call sets it at start-up.
/// Until then the defaults keep the game running quietly: network time may be used, debug lines
/// go to the engine log, and the rating window does not open. Tests set members to observe the
/// calls and <see cref="Reset"/> afterwards.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Members keep the names of the calls they stand for.")]
public static class GameDataHooks
{
    static GameDataHooks() => Reset();

    /// <summary><c>GameStart.openSeverTime</c>: network time may be used at all (true).</summary>
    public static Func<bool> openSeverTime { get; set; } = null!;

    /// <summary><c>WinFty.OpenEvaluateWindow(source)</c>: opens the rating window (source 1 mystery reward, 2 dollar threshold).</summary>
    public static Action<int> OpenEvaluateWindow { get; set; } = null!;

    /// <summary><c>GameStart.Log(message, tag)</c>: a debug line "tag: message".</summary>
    public static Action<object, string> Log { get; set; } = null!;

    /// <summary>Back to the defaults (tests, or a host that starts a new game).</summary>
    public static void Reset()
    {
        openSeverTime = static () => true;
        OpenEvaluateWindow = static _ => { };
        Log = static (message, tag) => Engine.Log.Info(tag + ": " + message);
    }
}
