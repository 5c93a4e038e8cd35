using System.Runtime.InteropServices;
using Varn.Engine;

namespace Varn.Desktop.Platform;

/// <summary>One pointer event of the game's own window, in window pixels.</summary>
internal readonly record struct PointerEvent(PointerEventKind Kind, float X, float Y, float Wheel = 0);

internal enum PointerEventKind
{
    Move,
    Press,
    Release,
    Wheel,
}

/// <summary>
/// A watch on SDL's event queue (the library MonoGame's desktop window runs on). MonoGame reads
/// the mouse buttons from the desktop's global state once per frame, so clicks on other windows
/// counted and a click that went down and up between two frames was lost. The watch keeps every
/// pointer event of the game's own window, in order: mouse button 1, motion and wheel, and the
/// first finger of a touch screen (SDL's mouse events made from touches are left out, so a
/// touch counts once). Losing the focus ends a press. It also reads the window's minimised flag,
/// which MonoGame does not report. Without the library the host falls back to polling.
/// </summary>
internal static unsafe class SdlEvents
{
    private const uint WindowEvent = 0x200;
    private const uint MouseMotion = 0x400;
    private const uint MouseButtonDown = 0x401;
    private const uint MouseButtonUp = 0x402;
    private const uint MouseWheel = 0x403;
    private const uint FingerDown = 0x700;
    private const uint FingerUp = 0x701;
    private const uint FingerMotion = 0x702;
    private const byte WindowFocusGained = 12;
    private const byte WindowFocusLost = 13;
    private const byte WindowMinimizedEvent = 7;
    private const byte LeftButton = 1;
    private const uint TouchMouseId = 0xFFFFFFFF;
    private const uint WindowMinimized = 0x40;
    private const uint WindowHidden = 0x8;
    private const uint WheelFlipped = 1;
    private const int QueueCapacity = 512;

    private static readonly object s_Gate = new();
    private static readonly PointerEvent[] s_Queue = new PointerEvent[QueueCapacity];
    private static int s_Head;
    private static int s_Count;

    private static delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint, void> s_addEventWatch;
    private static delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint, void> s_delEventWatch;
    private static delegate* unmanaged<nint, uint> s_getWindowFlags;
    private static delegate* unmanaged<nint, uint> s_getWindowId;
    private static bool s_installed;
    private static uint s_windowId;
    private static int s_windowWidth = 1;
    private static int s_windowHeight = 1;
    private static bool s_focused = true;
    private static bool s_pressed;
    private static long s_finger = -1;

    public static bool IsInstalled => s_installed;

    /// <summary>Starts keeping the pointer events of <paramref name="sdlWindow"/>; false when SDL could not be reached.</summary>
    public static bool TryInstall(nint sdlWindow)
    {
        if (s_installed)
        {
            return true;
        }

        if (!TryLoadSdl(out var library))
        {
            return false;
        }

        if (!NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add)
            || !NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out var del)
            || !NativeLibrary.TryGetExport(library, "SDL_GetWindowID", out var id))
        {
            Log.Warning("SDL has no event watch: the pointer is polled, and quick clicks between frames may be missed.");
            return false;
        }

        if (NativeLibrary.TryGetExport(library, "SDL_GetWindowFlags", out var flags))
        {
            s_getWindowFlags = (delegate* unmanaged<nint, uint>)flags;
        }

        s_getWindowId = (delegate* unmanaged<nint, uint>)id;
        s_windowId = sdlWindow == 0 ? 0 : s_getWindowId(sdlWindow);
        s_addEventWatch = (delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint, void>)add;
        s_delEventWatch = (delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint, void>)del;
        s_addEventWatch(&OnEvent, 0);
        s_installed = true;
        return true;
    }

    public static void Uninstall()
    {
        if (!s_installed)
        {
            return;
        }

        s_delEventWatch(&OnEvent, 0);
        s_installed = false;
    }

    /// <summary>The window's size in pixels, to place touches (SDL gives them as fractions of the window).</summary>
    public static void SetWindowSize(int width, int height)
    {
        Volatile.Write(ref s_windowWidth, Math.Max(1, width));
        Volatile.Write(ref s_windowHeight, Math.Max(1, height));
    }

    /// <summary>Takes the oldest waiting event; false when none waits.</summary>
    public static bool TryTake(out PointerEvent pointerEvent)
    {
        lock (s_Gate)
        {
            if (s_Count == 0)
            {
                pointerEvent = default;
                return false;
            }

            pointerEvent = s_Queue[s_Head];
            s_Head = (s_Head + 1) % QueueCapacity;
            s_Count--;
            return true;
        }
    }

    /// <summary>Whether the SDL window is minimised or hidden (off every screen); null when that cannot be read.</summary>
    public static bool? IsMinimized(nint sdlWindow)
    {
        if (s_getWindowFlags == null || sdlWindow == 0)
        {
            return null;
        }

        return (s_getWindowFlags(sdlWindow) & (WindowMinimized | WindowHidden)) != 0;
    }

    /// <summary>Keeps an event; a full queue (a frozen game) drops the oldest motion rather than a press or release.</summary>
    private static void Enqueue(PointerEvent pointerEvent)
    {
        lock (s_Gate)
        {
            if (s_Count == QueueCapacity)
            {
                s_Head = (s_Head + 1) % QueueCapacity;
                s_Count--;
            }

            s_Queue[(s_Head + s_Count) % QueueCapacity] = pointerEvent;
            s_Count++;
        }
    }

    [UnmanagedCallersOnly]
    private static int OnEvent(nint userData, byte* sdlEvent)
    {
        var type = *(uint*)sdlEvent;
        switch (type)
        {
            case WindowEvent when Ours(*(uint*)(sdlEvent + 8)):
                OnWindowEvent(sdlEvent[12]);
                break;
            case MouseButtonDown or MouseButtonUp when Ours(*(uint*)(sdlEvent + 8)) && *(uint*)(sdlEvent + 12) != TouchMouseId && sdlEvent[16] == LeftButton:
                // SDL_MouseButtonEvent: type, timestamp, windowID, which, button, state, clicks, padding, x, y.
                OnButton(type == MouseButtonDown, *(int*)(sdlEvent + 20), *(int*)(sdlEvent + 24));
                break;
            case MouseMotion when Ours(*(uint*)(sdlEvent + 8)) && *(uint*)(sdlEvent + 12) != TouchMouseId:
                Enqueue(new PointerEvent(PointerEventKind.Move, *(int*)(sdlEvent + 20), *(int*)(sdlEvent + 24)));
                break;
            case MouseWheel when Ours(*(uint*)(sdlEvent + 8)) && *(uint*)(sdlEvent + 12) != TouchMouseId:
                var steps = (float)*(int*)(sdlEvent + 20);
                Enqueue(new PointerEvent(PointerEventKind.Wheel, 0, 0, *(uint*)(sdlEvent + 24) == WheelFlipped ? -steps : steps));
                break;
            case FingerDown or FingerUp or FingerMotion:
                // SDL_TouchFingerEvent: type, timestamp, touchId (8), fingerId (8), x, y (fractions), dx, dy, pressure, windowID.
                var window = *(uint*)(sdlEvent + 44);
                if (window == 0 || Ours(window))
                {
                    OnFinger(type, *(long*)(sdlEvent + 16), *(float*)(sdlEvent + 24), *(float*)(sdlEvent + 28));
                }

                break;
        }

        return 1;
    }

    private static bool Ours(uint windowId) => s_windowId == 0 || windowId == s_windowId;

    private static void OnWindowEvent(byte windowEvent)
    {
        switch (windowEvent)
        {
            case WindowFocusGained:
                s_focused = true;
                break;
            case WindowFocusLost or WindowMinimizedEvent:
                s_focused = windowEvent != WindowFocusLost && s_focused;
                if (s_pressed)
                {
                    // The press the player began here ends where the game can still see it.
                    s_pressed = false;
                    s_finger = -1;
                    Enqueue(new PointerEvent(PointerEventKind.Release, float.NaN, float.NaN));
                }

                break;
        }
    }

    private static void OnButton(bool down, int x, int y)
    {
        if (down)
        {
            if (!s_focused || s_pressed)
            {
                return;
            }

            s_pressed = true;
            Enqueue(new PointerEvent(PointerEventKind.Press, x, y));
        }
        else if (s_pressed && s_finger < 0)
        {
            s_pressed = false;
            Enqueue(new PointerEvent(PointerEventKind.Release, x, y));
        }
    }

    private static void OnFinger(uint type, long finger, float fx, float fy)
    {
        var x = fx * Volatile.Read(ref s_windowWidth);
        var y = fy * Volatile.Read(ref s_windowHeight);
        switch (type)
        {
            case FingerDown when !s_pressed && s_focused:
                s_pressed = true;
                s_finger = finger;
                Enqueue(new PointerEvent(PointerEventKind.Press, x, y));
                break;
            case FingerMotion when finger == s_finger:
                Enqueue(new PointerEvent(PointerEventKind.Move, x, y));
                break;
            case FingerUp when finger == s_finger:
                s_pressed = false;
                s_finger = -1;
                Enqueue(new PointerEvent(PointerEventKind.Release, x, y));
                break;
        }
    }

    internal static bool TryLoadSdl(out nint library)
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var rid = $"{(OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux")}-{RuntimeInformation.ProcessArchitecture.ToString().ToLowerInvariant()}";
        foreach (var name in names)
        {
            // MonoGame has loaded its copy from beside the program; loading the same path shares it.
            string[] candidates =
            [
                Path.Combine(AppContext.BaseDirectory, name),
                Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name),
                name,
            ];
            foreach (var candidate in candidates)
            {
                if (NativeLibrary.TryLoad(candidate, out library))
                {
                    return true;
                }
            }
        }

        Log.Warning("SDL could not be loaded: the pointer is polled, and quick clicks between frames may be missed.");
        library = 0;
        return false;
    }
}
