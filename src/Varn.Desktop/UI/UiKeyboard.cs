using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;
using Varn.Desktop.Platform;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Desktop.UI;

/// <summary>
/// The keyboard of the focused UI text input.
/// <list type="bullet">
/// <item>Typed text comes from the window's text input (<see cref="VarnGame.TextInput"/>): the
/// characters the system's keyboard layout and input method commit, and backspace and Enter.</item>
/// <item>Arrows, Home, End, Delete and Escape come from the window's key-down events, one per press
/// and per system key repeat, so a quick press between two frames is not lost; Shift selects.
/// Escape is offered to the input (a window may close on it).</item>
/// <item>Ctrl (Cmd) with A selects all, with C and X copies and cuts to the system clipboard, with V
/// pastes from it.</item>
/// </list>
/// </summary>
public sealed class UiKeyboard : Component
{
    private static readonly Dictionary<Keys, UIKey> s_EditingKeys = new()
    {
        [Keys.Left] = UIKey.Left,
        [Keys.Right] = UIKey.Right,
        [Keys.Home] = UIKey.Home,
        [Keys.End] = UIKey.End,
        [Keys.Delete] = UIKey.Delete,
        [Keys.Escape] = UIKey.Escape,
    };

    /// <summary>Puts the keyboard feed on a persistent object and routes the window's typed text and keys to the UI.</summary>
    public static void Install(VarnGame game)
    {
        var host = new GameObject("UiKeyboard");
        GameObject.DontDestroyOnLoad(host);
        host.AddComponent<UiKeyboard>();
        game.TextInput += c =>
        {
            if (game.Runtime.UIIfCreated is { FocusedInput: not null } root)
            {
                Route(root, c);
            }
        };
        game.Window.KeyDown += (_, e) =>
        {
            if (game.Runtime.UIIfCreated is { FocusedInput: not null } root)
            {
                OnKeyDown(root, e.Key, Keyboard.GetState());
            }
        };
    }

    /// <summary>
    /// One character of the window's text input. The window also reports Delete, Escape and Tab
    /// here as control characters; those keys come as key-down events instead (Delete would
    /// otherwise delete twice), and the text input would drop them anyway.
    /// </summary>
    internal static void Route(GRoot root, char c)
    {
        switch (c)
        {
            case '\b':
                root.InputKey(UIKey.Backspace);
                break;
            case '\r' or '\n':
                root.InputKey(UIKey.Enter);
                break;
            default:
                if (!char.IsControl(c))
                {
                    root.InputChars([c]);
                }

                break;
        }
    }

    /// <summary>A key went down (or repeats) while an input has the focus; <paramref name="keys"/> gives the modifiers held with it.</summary>
    internal static void OnKeyDown(GRoot root, Keys key, KeyboardState keys)
    {
        var shift = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
        var command = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl) || keys.IsKeyDown(Keys.LeftWindows) || keys.IsKeyDown(Keys.RightWindows);
        if (s_EditingKeys.TryGetValue(key, out var uiKey))
        {
            root.InputKey(uiKey, shift);
            return;
        }

        if (!command)
        {
            return;
        }

        switch (key)
        {
            case Keys.A:
                root.InputKey(UIKey.SelectAll);
                break;
            case Keys.C when root.CopySelection() is { Length: > 0 } copied:
                Clipboard.Write(copied);
                break;
            case Keys.X when root.CopySelection() is { Length: > 0 } selected:
                if (Clipboard.Write(selected))
                {
                    root.CutSelection();
                }

                break;
            case Keys.V when Clipboard.Read() is { Length: > 0 } text:
                root.Paste(text);
                break;
        }
    }

    /// <summary>Shift held while the mouse presses in an input extends its selection.</summary>
    protected override void Update()
    {
        if (GameObject.Runtime.UIIfCreated is { } ui)
        {
            var keys = Keyboard.GetState();
            ui.ShiftHeld = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
        }
    }

    /// <summary>The system clipboard's text through SDL (the library the window already runs on).</summary>
    internal static class Clipboard
    {
        private static bool s_Loaded;
        private static nint s_GetText;
        private static nint s_SetText;
        private static nint s_Free;

        public static unsafe string? Read()
        {
            Load();
            if (s_GetText == 0 || s_Free == 0)
            {
                return null;
            }

            var pointer = ((delegate* unmanaged<nint>)s_GetText)();
            if (pointer == 0)
            {
                return null;
            }

            try
            {
                return Marshal.PtrToStringUTF8(pointer);
            }
            finally
            {
                ((delegate* unmanaged<nint, void>)s_Free)(pointer);
            }
        }

        /// <summary>Puts text on the clipboard; false (logged) when SDL refused or is missing.</summary>
        public static unsafe bool Write(string text)
        {
            Load();
            if (s_SetText == 0)
            {
                return false;
            }

            var utf8 = Marshal.StringToCoTaskMemUTF8(text);
            try
            {
                var result = ((delegate* unmanaged<nint, int>)s_SetText)(utf8);
                if (result != 0)
                {
                    Log.Warning("The clipboard refused the text.");
                }

                return result == 0;
            }
            finally
            {
                Marshal.FreeCoTaskMem(utf8);
            }
        }

        private static void Load()
        {
            if (s_Loaded)
            {
                return;
            }

            s_Loaded = true;
            if (SdlEvents.TryLoadSdl(out var library))
            {
                NativeLibrary.TryGetExport(library, "SDL_GetClipboardText", out s_GetText);
                NativeLibrary.TryGetExport(library, "SDL_SetClipboardText", out s_SetText);
                NativeLibrary.TryGetExport(library, "SDL_free", out s_Free);
            }
        }
    }
}
