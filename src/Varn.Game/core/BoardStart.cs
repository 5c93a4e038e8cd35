namespace Varn;

/// <summary>
/// Start-up's call into the board controller once the game scene is loaded. The board sets it
/// when its controller exists; until then start-up has nothing to start.
/// </summary>
public static class BoardStart
{
    private sealed class Holder(Action init)
    {
        public Action Init { get; } = init;
    }

    /// <summary>Sets what <see cref="Init"/> runs, for the running world.</summary>
    public static void Use(Action init) => Engine.InstanceRegistry.Set(new Holder(init));

    public static void Init()
    {
        if (Engine.InstanceRegistry.Get<Holder>() is { } holder)
        {
            holder.Init();
        }
        else
        {
            GameStart.Log("No board controller to initialise");
        }
    }
}
