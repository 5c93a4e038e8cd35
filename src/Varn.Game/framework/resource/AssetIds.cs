using System.Runtime.CompilerServices;

namespace Varn;

/// <summary>
/// A stable number per object, handed out on first ask: the cache finds the item of a released
/// asset or instance by it, as the engine's instance id would.
/// </summary>
public static class AssetIds
{
    private static readonly ConditionalWeakTable<object, StrongBox<int>> s_Ids = [];
    private static int s_Next;

    public static int Of(object obj) => s_Ids.GetValue(obj, static _ => new StrongBox<int>(Interlocked.Increment(ref s_Next))).Value;
}
