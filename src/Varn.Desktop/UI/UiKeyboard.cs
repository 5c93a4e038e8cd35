using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;
using Varn.Desktop.Platform;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Desktop.UI;

/// <summary>
/// The keyboard of the focused UI text input.
/// <list type="bullet">
/// <item>Typed text is what the system's keyboard layout and input method commit, emoji included
/// (<see cref="SdlTextEvents"/>; MonoGame's own text events when SDL is out of reach).</item>
/// <item>Keys come one per press and per system key repeat, in order with the text, so a quick
/// press between two frames is not lost: arrows, Home and End (with Shift to select), Backspace,
/// Delete, Enter, and Escape, which is offered to the input (a window may close on it).</item>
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

    private (int X, int Y, int Width, int Height) m_InputRect;

    /// <summary>
    /// Puts the keyboard feed on a persistent object. With SDL's event watch the fields take its
    /// text and keys in the order they came; without it, MonoGame's text and key events.
    /// </summary>
    public static void Install(VarnGame game)
    {
        var host = new GameObject("UiKeyboard");
        GameObject.DontDestroyOnLoad(host);
        host.AddComponent<UiKeyboard>();
        if (SdlTextEvents.TryInstall())
        {
            return;
        }

        Log.Warning("SDL's keyboard events are out of reach: text fields take MonoGame's text events (no emoji).");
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

    /// <summary>What the keyboard did since the last frame goes to the focused field; Shift held extends a mouse selection.</summary>
    protected override void Update()
    {
        if (GameObject.Runtime.UIIfCreated is not { } ui)
        {
            SdlTextEvents.Clear();
            return;
        }

        var keys = Keyboard.GetState();
        ui.ShiftHeld = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
        if (!SdlTextEvents.IsInstalled)
        {
            return;
        }

        while (SdlTextEvents.TryTake(out var entry))
        {
            if (ui.FocusedInput is not null)
            {
                Apply(ui, entry);
            }
        }

        if (ui.FocusedInput is { } input)
        {
            TellInputMethod(input);
        }
    }

    /// <summary>One entry of SDL's keyboard queue.</summary>
    internal static void Apply(GRoot root, SdlTextEvents.Entry entry)
    {
        if (entry.Text is { } text)
        {
            root.InputChars(text);
            return;
        }

        var shift = (entry.Modifiers & SdlTextEvents.Modifiers.Shift) != 0;
        var command = (entry.Modifiers & SdlTextEvents.Modifiers.Command) != 0;
        switch (entry.Key)
        {
            case SdlTextEvents.Key.Left:
                root.InputKey(UIKey.Left, shift);
                break;
            case SdlTextEvents.Key.Right:
                root.InputKey(UIKey.Right, shift);
                break;
            case SdlTextEvents.Key.Home:
                root.InputKey(UIKey.Home, shift);
                break;
            case SdlTextEvents.Key.End:
                root.InputKey(UIKey.End, shift);
                break;
            case SdlTextEvents.Key.Delete:
                root.InputKey(UIKey.Delete);
                break;
            case SdlTextEvents.Key.Backspace:
                root.InputKey(UIKey.Backspace);
                break;
            case SdlTextEvents.Key.Enter:
                root.InputKey(UIKey.Enter);
                break;
            case SdlTextEvents.Key.Escape:
                root.InputKey(UIKey.Escape);
                break;
            case SdlTextEvents.Key.A when command:
                OnKeyDown(root, Keys.A, new KeyboardState(Keys.LeftControl));
                break;
            case SdlTextEvents.Key.C when command:
                OnKeyDown(root, Keys.C, new KeyboardState(Keys.LeftControl));
                break;
            case SdlTextEvents.Key.V when command:
                OnKeyDown(root, Keys.V, new KeyboardState(Keys.LeftControl));
                break;
            case SdlTextEvents.Key.X when command:
                OnKeyDown(root, Keys.X, new KeyboardState(Keys.LeftControl));
                break;
        }
    }

    /// <summary>The input method's candidate list opens under the field; told again only when the field moves.</summary>
    private void TellInputMethod(GTextInput input)
    {
        var topLeft = input.LocalToGlobal(System.Numerics.Vector2.Zero);
        var bottomRight = input.LocalToGlobal(new System.Numerics.Vector2(input.Width, input.Height));
        var rect = ((int)topLeft.X, (int)topLeft.Y, (int)(bottomRight.X - topLeft.X), (int)(bottomRight.Y - topLeft.Y));
        if (rect != m_InputRect)
        {
            m_InputRect = rect;
            SdlTextEvents.SetInputRect(rect.Item1, rect.Item2, rect.Item3, rect.Item4);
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
