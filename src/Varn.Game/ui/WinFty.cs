namespace Varn;

/// <summary>
/// One opening function per window of the game, with its package, component and arguments.
/// Each window adds its own here as it is built.
/// </summary>
public static class WinFty
{
}
