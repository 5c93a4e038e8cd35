/*
 * Keeps one live window per window class, keyed by class name, and ties each to the UI package its
 * content comes from. OpenWindow creates the window or reuses the one in the map, refreshes its
 * size, data and callbacks, shows it and then raises the event. CloseWindow disposes a pop-up and
 * gives its package reference back through FUIPackage, while other windows are only hidden and
 * stay in the map for the next opening.
 */
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Opens and closes windows by class. A window's package is loaded when the window is first
/// created and released when a pop-up closes; every opening raises "OpenWindow" and every
/// closing "CloseWindow" with the window's name.
/// </summary>
public sealed class FUIMgr : Singleton<FUIMgr>
{
    /// <summary>Window name to the package it was loaded from.</summary>
    public readonly Dictionary<string, string> m_UseWindowPackageDic = new(StringComparer.Ordinal);

    /// <summary>Window name to the window, for windows that exist.</summary>
    public readonly Dictionary<string, FWindow> m_OpenedWindowDic = new(StringComparer.Ordinal);

    public FUIMgr()
    {
        PopUpPause.Install();
    }

    public T OpenWindow<T>(string packageName, string componentName) where T : FWindow, new() =>
        OpenWindow<T>(packageName, componentName, null, null, null);

    /// <summary>
    /// An Action or a bare null as third argument binds here, not to the object overload; a
    /// delegate meant as user data needs the five-argument form.
    /// </summary>
    public T OpenWindow<T>(string packageName, string componentName, Action? closeCallback) where T : FWindow, new() =>
        OpenWindow<T>(packageName, componentName, null, closeCallback, null);

    public T OpenWindow<T>(string packageName, string componentName, object? userData) where T : FWindow, new() =>
        OpenWindow<T>(packageName, componentName, userData, null, null);

    public T OpenWindow<T>(string packageName, string componentName, object? userData, Action? closeCallback, Action? openCallback)
        where T : FWindow, new()
    {
        // The same name the FWindow constructor stores in Name, which lets CloseWindow(FWindow)
        // find this entry.
        var windowName = typeof(T).Name;
        var root = GRoot.Instance;
        if (!m_OpenedWindowDic.TryGetValue(windowName, out var existing) || existing.IsDisposed || existing is not T)
        {
            // Must come before CreateObject, which builds the pane from the loaded package.
            LoadPackage(windowName, packageName);
            var window = new T();
            var pane = UIPackage.CreateObject(packageName, componentName) as GComponent;
            if (pane is null)
            {
                // The window still opens (empty) so that its callers and callbacks run as usual.
                UiLog.Error($"Window {windowName}: component {componentName} of package {packageName} is missing.");
                pane = new GComponent();
                pane.SetSize(root.Width, root.Height);
            }

            window.ContentPane = pane;
            m_OpenedWindowDic[windowName] = window;
            existing = window;
        }

        var target = (T)existing;
        target.SetSize(root.Width, root.Height);
        // Dropped first so that reopening a kept window does not add the relation twice.
        target.RemoveRelation(root);
        target.AddRelation(root, RelationType.Size);
        // Set on every opening, because hiding a window clears all three, and before Show, because
        // OnShown consumes OpenCallback.
        target.userData = userData;
        target.OpenCallback = openCallback;
        target.CloseCallback = closeCallback;
        target.Show();
        EventManager.TriggerEvent(EventKey.OpenWindow, windowName);
        return target;
    }

    public void CloseWindow(FWindow window) => CloseWindow(window.Name);

    public void CloseWindow(string windowName)
    {
        if (!m_OpenedWindowDic.TryGetValue(windowName, out var window))
        {
            return;
        }

        if (window.windowType == FWindowType.PopUp)
        {
            // Out of the map before disposal, so lookups no longer find it; the package goes last,
            // after the content built from it.
            m_OpenedWindowDic.Remove(windowName);
            window.Dispose();
            UnloadPackage(windowName);
        }
        else
        {
            window.HideImmediately();
        }

        EventManager.TriggerEvent(EventKey.CloseWindow, windowName);
    }

    public FWindow? Get(string windowName) => m_OpenedWindowDic.GetValueOrDefault(windowName);

    public T? Get<T>() where T : FWindow => Get(typeof(T).Name) as T;

    /// <summary>
    /// A kept window stays in the map while hidden, so being present is not enough.
    /// </summary>
    public bool IsOpen(string windowName) => Get(windowName) is { IsShowing: true };

    public bool HasPopUpWindow()
    {
        foreach (var window in m_OpenedWindowDic.Values)
        {
            if (window.windowType == FWindowType.PopUp)
            {
                return true;
            }
        }

        return false;
    }

    public void LoadPackage(string windowName, string packageName)
    {
        FUIPackage.AddPackage(packageName, true);
        // Keeps the first package recorded for a name; UnloadPackage removes the entry, so a
        // repeated call releases nothing.
        m_UseWindowPackageDic.TryAdd(windowName, packageName);
    }

    public void UnloadPackage(string windowName)
    {
        if (m_UseWindowPackageDic.Remove(windowName, out var packageName))
        {
            FUIPackage.RemovePackage(packageName);
        }
    }
}
