/*
 * Gives windows their shared life cycle: Awake fetches the canvas parts, UIManager.OpenWindow
 * calls Init once per instance and Open at each opening, and Close leaves the stack before
 * destroying or hiding the object. Subclasses fill in the hooks and override the properties that
 * set depth, mask and lifetime.
 */
using System.Diagnostics.CodeAnalysis;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// A window of the older stack: a scene-object component beside its <see cref="Canvas"/>.
/// By default a destroyable pop-up at depth 10 that dims what is beneath it.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The stack's established member names.")]
public abstract class Window : Component, IWindow
{
    public const float WideScreenAspect = 0.5625f;

    public Canvas? canvas;
    public CanvasScaler? canvasScaler;

    public Action<string>? closeWindowCallback { get; set; }

    public virtual int Depth => 10;

    public int OpenStatus
    {
        get => 0;
        set => Log.Warning($"Window {Name}: OpenStatus is not supported.");
    }

    public virtual bool IsDestroy => true;

    public bool IsActive => !IsDestroyed && GameObject.ActiveSelf;

    public virtual bool IsOpenMask => true;

    public virtual WindowType WindowType => WindowType.PopUp;

    /// <summary>
    /// Close passes this to RmoveWindow and UnloadPrefab, so it has to equal the name given to
    /// OpenWindow.
    /// </summary>
    public virtual string Name => GetType().Name;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        canvasScaler = GetComponent<CanvasScaler>();
        canvas?.worldCamera = UIManager.Instance.UICamera;
        if (canvasScaler is not null)
        {
            var screen = GameObject.Runtime.Screen;
            // The cast avoids integer division. A 1536 x 2048 screen gives 0.75 and matches the
            // height (1); 1080 x 2400 gives 0.45 and matches the width (0), as does exactly
            // 0.5625.
            canvasScaler.matchWidthOrHeight = (float)screen.Width / screen.Height > WideScreenAspect ? 1f : 0f;
        }
    }

    public void Init() => OnInit();

    public void Open()
    {
        // Activating first lets Canvas.OnEnable put a hidden view back in the layer before OnOpen
        // works on it.
        GameObject.SetActive(true);
        OnOpen();
    }

    public void Close()
    {
        UIManager.Instance.RmoveWindow(Name);
        if (IsDestroy)
        {
            GameObject.Destroy(GameObject);
            ResourceManager.Instance.UnloadPrefab(Name, true);
        }
        else
        {
            GameObject.SetActive(false);
        }

        OnClose();
        var callback = closeWindowCallback;
        // Cleared before the call, so it fires once and a new callback set while it runs is kept.
        closeWindowCallback = null;
        callback?.Invoke(Name);
    }

    public void SetSiblingIndex(int depth) => canvas?.sortingOrder = depth;

    /// <summary>Wires the button at <paramref name="path"/> of the canvas's view, with the close click sound.</summary>
    public GButton? AddButtonListener(string path, Action onClick)
    {
        var button = FGUIExt.GetComponet<GButton>(canvas?.view, path);
        if (button is null)
        {
            Log.Error($"Window {Name}: no button at {path}.");
            return null;
        }

        // Each call adds another handler, so buttons belong in OnInit; wired in OnOpen, a reused
        // window would run the action twice after its second opening.
        ButtonClickHelper.AddButtonListener(button, onClick);
        return button;
    }

    protected virtual void OnInit()
    {
    }

    protected virtual void OnOpen()
    {
    }

    protected virtual void OnClose()
    {
    }
}
