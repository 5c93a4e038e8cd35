using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Varn.Engine;

namespace Varn.Desktop.Platform;

/// <summary>
/// The keyboard as SDL reports it, for text fields: committed text (what the keyboard layout and
/// the input method produce, UTF-8, emoji included; MonoGame's own text event drops characters
/// beyond the basic plane) and key presses with their repeats and modifiers, in the order they
/// happened. A watch on SDL's event queue collects them; the game takes them once a frame.
/// </summary>
internal static unsafe class SdlTextEvents
{
    private const uint KeyDownEvent = 0x300;
    private const uint TextInputEvent = 0x303;
    private const int TextOffset = 12;
    private const int TextCapacity = 32;

    private static readonly ConcurrentQueue<Entry> s_Queue = new();
    private static delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint, void> s_delEventWatch;
    private static delegate* unmanaged<int*, void> s_setTextInputRect;
    private static bool s_installed;

    /// <summary>SDL key codes of the keys a text field uses.</summary>
    public enum Key
    {
        None,
        Left,
        Right,
        Home,
        End,
        Delete,
        Backspace,
        Enter,
        Escape,
        A,
        C,
        V,
        X,
    }

    [Flags]
    public enum Modifiers
    {
        None = 0,
        Shift = 1,
        Command = 2,
    }

    /// <summary>One thing the keyboard did: a text (Key None) or a key press.</summary>
    public readonly record struct Entry(string? Text, Key Key, Modifiers Modifiers);

    public static bool IsInstalled => s_installed;

    /// <summary>Starts collecting; false when SDL or its event watch could not be reached.</summary>
    public static bool TryInstall()
    {
        if (s_installed)
        {
            return true;
        }

        if (!SdlEvents.TryLoadSdl(out var library)
            || !NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var add)
            || !NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out var del))
        {
            return false;
        }

        if (NativeLibrary.TryGetExport(library, "SDL_SetTextInputRect", out var rect))
        {
            s_setTextInputRect = (delegate* unmanaged<int*, void>)rect;
        }

        s_delEventWatch = (delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint, void>)del;
        ((delegate* unmanaged<delegate* unmanaged<nint, byte*, int>, nint, void>)add)(&OnEvent, 0);
        s_installed = true;
        return true;
    }

    public static void Uninstall()
    {
        if (s_installed)
        {
            s_delEventWatch(&OnEvent, 0);
            s_installed = false;
        }
    }

    public static bool TryTake(out Entry entry) => s_Queue.TryDequeue(out entry);

    /// <summary>Drops what was collected (nobody types into a field now).</summary>
    public static void Clear() => s_Queue.Clear();

    /// <summary>Tells the input method where the field is (window pixels), so its candidate list opens beside it.</summary>
    public static void SetInputRect(int x, int y, int width, int height)
    {
        if (s_setTextInputRect == null)
        {
            return;
        }

        var rect = stackalloc int[4] { x, y, width, height };
        s_setTextInputRect(rect);
    }

    [UnmanagedCallersOnly]
    private static int OnEvent(nint userData, byte* sdlEvent)
    {
        try
        {
            var type = *(uint*)sdlEvent;
            if (type == TextInputEvent)
            {
                var text = sdlEvent + TextOffset;
                var length = 0;
                while (length < TextCapacity && text[length] != 0)
                {
                    length++;
                }

                if (length > 0)
                {
                    s_Queue.Enqueue(new Entry(Encoding.UTF8.GetString(text, length), Key.None, Modifiers.None));
                }
            }
            else if (type == KeyDownEvent)
            {
                // SDL_KeyboardEvent: type, timestamp, windowID, state/repeat/padding, then the key's scancode, sym and mod.
                var sym = *(int*)(sdlEvent + 20);
                var mod = *(ushort*)(sdlEvent + 24);
                var key = KeyOf(sym);
                if (key != Key.None)
                {
                    var modifiers = ((mod & 0x0003) != 0 ? Modifiers.Shift : Modifiers.None) | ((mod & 0x0CC0) != 0 ? Modifiers.Command : Modifiers.None);
                    s_Queue.Enqueue(new Entry(null, key, modifiers));
                }
            }
        }
        catch (Exception ex)
        {
            // Nothing may escape into SDL's native frame.
            Log.Error("Keyboard event could not be read: " + ex.Message);
        }

        return 1;
    }

    private static Key KeyOf(int sym) => sym switch
    {
        0x40000050 => Key.Left,
        0x4000004F => Key.Right,
        0x4000004A => Key.Home,
        0x4000004D => Key.End,
        0x7F => Key.Delete,
        0x08 => Key.Backspace,
        0x0D or 0x40000058 => Key.Enter,
        0x1B => Key.Escape,
        'a' => Key.A,
        'c' => Key.C,
        'v' => Key.V,
        'x' => Key.X,
        _ => Key.None,
    };
}
