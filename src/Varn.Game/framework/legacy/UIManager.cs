/*
 * Keeps the stack of older windows. OpenWindow builds a window from its prefab under the root, or
 * reuses the live one, then closes competing windows, opens it and raises the mask if it wants
 * one. CloseWindow only finds the window and calls its Close, which calls back into RmoveWindow to
 * leave the stack. windowDic serves lookup by name and windowList the scans, so a change to one
 * needs the same change in the other. The mask is a scene object plus a shape in LegacyLayer, and
 * both are switched together.
 */
using System.Diagnostics.CodeAnalysis;

namespace Varn;

/// <summary>How a window of the older stack behaves when it opens and closes.</summary>
public enum WindowType
{
    None = 0,
    Resident = 1,
    /// <summary>
    /// Opening one closes the other active OpenCloseOther and PopUp windows in the list; the
    /// remaining types stay open.
    /// </summary>
    OpenCloseOther = 2,
    PopUp = 3,
    Loading = 4,
}

/// <summary>A window of the older stack.</summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The stack's established member names.")]
public interface IWindow
{
    Action<string>? closeWindowCallback { get; set; }

    int Depth { get; }

    int OpenStatus { get; set; }

    bool IsDestroy { get; }

    bool IsActive { get; }

    bool IsOpenMask { get; }

    WindowType WindowType { get; }

    string Name { get; }

    void Init();

    void Open();

    void Close();

    void SetSiblingIndex(int depth);
}

/// <summary>
/// The older window stack: windows are scene-object templates of the resource cache with a
/// <see cref="Canvas"/>, opened under "UIRoot", kept in opening order, with a shared dim mask.
/// No window of the game uses it; it stays for tools and windows built the old way.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The stack's established member names.")]
public sealed class UIManager : Singleton<UIManager>
{
    public const string UIRootName = "UIRoot";
    public const string UICameraName = "UICamera";
    public const string MaskName = "Mask";
    public const float MaskCloseDelay = 0.05f;

    public readonly GameObject uiRoot;
    public readonly Camera? uiCamera;
    public readonly GameObject mask;
    public readonly Dictionary<string, IWindow> windowDic = new(StringComparer.Ordinal);
    /// <summary>
    /// A window is appended when it is created, so reopening a kept one leaves it at its old place.
    /// </summary>
    public readonly List<IWindow> windowList = [];

    public UIManager()
    {
        uiRoot = GameObject.Find(UIRootName) ?? CreateRoot();
        // The board's camera stays the main camera: the stack never makes a camera of its own.
        uiCamera = GameObject.Find(UICameraName)?.GetComponent<Camera>();
        // uiRoot has to be set first, because a mask not found in the scene is created under it.
        mask = GameObject.Find(UIRootName + "/" + MaskName) ?? new GameObject(MaskName, uiRoot.Transform);
        mask.SetActive(false);
        LegacyLayer.SetMaskVisible(false);
    }

    public Camera? UICamera => uiCamera;

    private static GameObject CreateRoot()
    {
        var root = new GameObject(UIRootName);
        GameObject.DontDestroyOnLoad(root);
        return root;
    }

    public T? OpenWindow<T>(string? name, Action<T>? openWindowCallback = null, Action<string>? closeWindowCallback = null) where T : Component, IWindow
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("打开window名字为null");
            return null;
        }

        // A live window of type T is reused. IsDestroyed says the component is gone, whereas
        // IsDestroy says whether Close destroys it.
        if (!windowDic.TryGetValue(name, out var existing) || existing is not T window || window.IsDestroyed)
        {
            var prefab = ResourceManager.Instance.LoadPrefab(name);
            if (prefab is null)
            {
                Log.Error($"UIManager: the window {name} has no template.");
                return null;
            }

            var instance = prefab.Instantiate(uiRoot.Transform);
            instance.Name = name;
            instance.Transform.LocalScale = System.Numerics.Vector3.One;
            instance.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            var found = instance.GetComponent<T>();
            if (found is null)
            {
                // Nothing is registered yet, so destroying the instance and unloading the prefab
                // undoes the whole attempt.
                Log.Error($"UIManager: the template {name} has no {typeof(T).Name}.");
                GameObject.Destroy(instance);
                ResourceManager.Instance.UnloadPrefab(name, true);
                return null;
            }

            window = found;
            window.closeWindowCallback = closeWindowCallback;
            window.Init();
            window.SetSiblingIndex(window.Depth);
            // The key is the requested name, but Close looks the window up by its own Name. The
            // two must match, or RmoveWindow returns null and the entry stays.
            windowDic[name] = window;
            windowList.Add(window);
        }
        else if (closeWindowCallback is not null)
        {
            // Close clears the callback, so it has to be passed again for each opening; passing
            // null leaves one that is still pending in place.
            window.closeWindowCallback = closeWindowCallback;
        }

        CloseOtherWindows(window);
        window.Open();
        openWindowCallback?.Invoke(window);
        if (window.IsOpenMask)
        {
            OpenMask();
        }

        EventManager.TriggerEvent(EventKey.OpenWindow, window.Name);
        return window;
    }

    public void CloseWindow(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("关闭的窗口名字为null");
            return;
        }

        // An unknown name does nothing. Leaving the stack happens inside Close, through
        // RmoveWindow.
        windowDic.GetValueOrDefault(name)?.Close();
    }

    /// <summary>Takes a closing window out of the stack (the window's own Close calls this).</summary>
    public IWindow? RmoveWindow(string name)
    {
        if (!windowDic.TryGetValue(name, out var window))
        {
            return null;
        }

        // Removal comes before the mask check, because Close calls this while its object is still
        // active and a destroyable window would otherwise count as still using the mask.
        if (window.IsDestroy)
        {
            windowDic.Remove(name);
            windowList.Remove(window);
        }

        if (window.IsOpenMask)
        {
            CloseMask();
        }

        EventManager.TriggerEvent(EventKey.CloseWindow, window.WindowType);
        return window;
    }

    public bool IsOpen(string name) => windowDic.TryGetValue(name, out var window) && window.IsActive;

    public IWindow? Get(string name) => windowDic.GetValueOrDefault(name);

    public T? Get<T>(string name) where T : class, IWindow => Get(name) as T;

    public bool HasPopUpWindow()
    {
        foreach (var window in windowList)
        {
            if (window.IsActive && window.WindowType == WindowType.PopUp)
            {
                return true;
            }
        }

        return false;
    }

    public void OpenMask()
    {
        mask.SetActive(true);
        LegacyLayer.SetMaskVisible(true);
    }

    /// <summary>Hides the mask a moment later, when no open window still uses it.</summary>
    public void CloseMask()
    {
        if (AnyMaskedWindowOpen())
        {
            return;
        }

        ITimer? timer = null;
        // The delay bridges a change of windows: if a masked window opens 0.02 s after the last
        // one closed, the second check at 0.05 s finds it and the mask stays up. The timer runs
        // unscaled, so it also ends while the time scale is 0.
        timer = TimerManager.CreateOnceTimer(MaskCloseDelay, () =>
        {
            TimerManager.ReleaseTimer(timer);
            if (!AnyMaskedWindowOpen())
            {
                mask.SetActive(false);
                LegacyLayer.SetMaskVisible(false);
            }
        }).SetUpdate(UpdateType.Normal, true);
        timer.Start();
    }

    public bool IsMaskShown => mask.ActiveSelf;

    public void Clear()
    {
    }

    private bool AnyMaskedWindowOpen()
    {
        foreach (var window in windowList)
        {
            if (window.IsActive && window.IsOpenMask)
            {
                return true;
            }
        }

        return false;
    }

    private void CloseOtherWindows(IWindow opening)
    {
        if (opening.WindowType != WindowType.OpenCloseOther)
        {
            return;
        }

        // Runs backwards because Close can remove the current entry through RmoveWindow, which
        // shifts only the entries after it. With a PopUp, a Resident and the opening window in the
        // list, the last two are skipped and the PopUp is closed.
        for (var i = windowList.Count - 1; i >= 0; i--)
        {
            var window = windowList[i];
            if (ReferenceEquals(window, opening) || window.WindowType is not (WindowType.OpenCloseOther or WindowType.PopUp))
            {
                continue;
            }

            if (window.IsActive)
            {
                window.Close();
            }

            // RmoveWindow has usually taken a closed window out already; removing it again has no
            // effect.
            if (window.IsDestroy)
            {
                windowList.Remove(window);
                windowDic.Remove(window.Name);
            }
        }
    }
}
