using Varn.Engine.UI;

namespace Varn;

/// <summary>What closing does to a window.</summary>
public enum FWindowType
{
    /// <summary>Hidden on close and kept (the main window).</summary>
    NotDestory = 0,

    /// <summary>Destroyed on close; pauses the board while open.</summary>
    PopUp = 1,
}

/// <summary>
/// The base of every window of the game. The window is known by its class name; its content is a
/// component of a UI package (<see cref="Window.ContentPane"/>). The open callback runs once after
/// the window has been shown, the close callback when it is hidden.
/// </summary>
public class FWindow : Varn.Engine.UI.Window
{
    public object? userData;
    public Action? OpenCallback;
    public Action? CloseCallback;
    public GameData? gameData;

    public FWindow()
    {
        Name = GetType().Name;
    }

    /// <summary><see cref="FWindowType.PopUp"/> unless a window says otherwise (only the main window does).</summary>
    public virtual FWindowType windowType => FWindowType.PopUp;

    protected override void OnInit()
    {
        base.OnInit();
        gameData = GameData.Instance;
    }

    /// <summary>The window's content, the component its child paths start from.</summary>
    public GComponent contentPane => ContentPane ?? this;

    /// <summary>The name of the content's transition that plays on every showing (a pop-up's opening scale, for one).</summary>
    public const string ShowTransition = "show";

    protected override void DoShowAnimation()
    {
        ContentPane?.GetTransition(ShowTransition)?.Play();
        base.DoShowAnimation();
    }

    protected override void OnShown()
    {
        base.OnShown();
        var callback = OpenCallback;
        OpenCallback = null;
        callback?.Invoke();
    }

    protected override void OnHide()
    {
        base.OnHide();
        CloseCallback?.Invoke();
        Clear();
    }

    public virtual void Clear()
    {
        CloseCallback = null;
        userData = null;
        OpenCallback = null;
    }

    public void Close() => FUIMgr.Instance.CloseWindow(this);
}
