namespace Varn;

/// <summary>
/// Where the window manager announces "OpenWindow" and "CloseWindow" (payload: the window's
/// name) until the game's string-keyed event bus is wired in; then <see cref="Raise"/> becomes
/// a call of the bus's Trigger and this class goes. Handlers live in the current world.
/// </summary>
internal static class WindowEvents
{
    public const string OpenWindow = "OpenWindow";
    public const string CloseWindow = "CloseWindow";

    private sealed class Handlers
    {
        public Dictionary<string, List<Action<object?>>> ByKey { get; } = new(StringComparer.Ordinal);
    }

    private static Handlers Current
    {
        get
        {
            var handlers = InstanceRegistry.Get<Handlers>();
            if (handlers is null)
            {
                handlers = new Handlers();
                InstanceRegistry.Set(handlers);
            }

            return handlers;
        }
    }

    public static void Add(string key, Action<object?> handler)
    {
        if (!Current.ByKey.TryGetValue(key, out var list))
        {
            list = [];
            Current.ByKey[key] = list;
        }

        if (!list.Contains(handler))
        {
            list.Add(handler);
        }
    }

    public static void Remove(string key, Action<object?> handler)
    {
        if (Current.ByKey.TryGetValue(key, out var list))
        {
            list.Remove(handler);
        }
    }

    public static void Raise(string key, object? payload)
    {
        if (!Current.ByKey.TryGetValue(key, out var list))
        {
            return;
        }

        // Walk by index over the current length: a handler added meanwhile runs too.
        for (var i = 0; i < list.Count; i++)
        {
            list[i](payload);
        }
    }
}

/// <summary>
/// Holds the board's time scale at 0 while a pop-up window is open: an opened pop-up stops
/// scaled time, closing the last one starts it again. The board controller takes this over
/// (together with its looping sound) when it is built.
/// </summary>
internal static class PopUpPause
{
    private sealed class Installed
    {
    }

    public static void Install()
    {
        if (InstanceRegistry.Get<Installed>() is not null)
        {
            return;
        }

        InstanceRegistry.Set(new Installed());
        WindowEvents.Add(WindowEvents.OpenWindow, OnOpenWindow);
        WindowEvents.Add(WindowEvents.CloseWindow, OnCloseWindow);
    }

    private static void OnOpenWindow(object? payload)
    {
        if (payload is string name && FUIMgr.Instance.Get(name)?.windowType == FWindowType.PopUp)
        {
            Time.TimeScale = 0f;
        }
    }

    private static void OnCloseWindow(object? payload)
    {
        if (!FUIMgr.Instance.HasPopUpWindow())
        {
            Time.TimeScale = 1f;
        }
    }
}

/// <summary>Error lines of the UI layer, tagged as the game's log lines are.</summary>
internal static class UiLog
{
    public const string Tag = "varn";

    public static void Error(string message) => Log.Error(Tag + ": " + message);

    public static void Info(string message) => Log.Info(Tag + ": " + message);
}
