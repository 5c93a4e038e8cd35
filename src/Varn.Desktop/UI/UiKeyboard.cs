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
/// characters the system's keyboard layout and input method commit, and backspace and Enter with
/// the system's key repeat.</item>
/// <item>Arrows, Home, End and Delete are read from the keyboard, with Shift to select and a
/// repeat of our own while held; Escape is offered to the input (a window may close on it).</item>
/// <item>Ctrl (Cmd) with A selects all, with C and X copies and cuts to the system clipboard, with V
/// pastes from it.</item>
/// </list>
/// </summary>
public sealed class UiKeyboard : Component
{
    /// <summary>A held editing key repeats after this delay, then at this interval (unscaled seconds).</summary>
    public const float RepeatDelay = 0.45f;
    public const float RepeatInterval = 0.04f;

    private static readonly (Keys Key, UIKey UiKey)[] s_EditingKeys =
    [
        (Keys.Left, UIKey.Left), (Keys.Right, UIKey.Right), (Keys.Home, UIKey.Home), (Keys.End, UIKey.End), (Keys.Delete, UIKey.Delete),
        (Keys.Escape, UIKey.Escape),
    ];

    private readonly float[] m_HeldFor = new float[s_EditingKeys.Length];
    private KeyboardState m_Last;

    /// <summary>Puts the keyboard feed on a persistent object and routes the window's typed text to the UI.</summary>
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
    }

    /// <summary>
    /// One character of the window's text input. The window also reports Delete, Escape and Tab
    /// here as control characters; those keys are read from the keyboard instead (Delete would
    /// otherwise delete twice), and the text input would drop them anyway.
    /// </summary>
    private static void Route(GRoot root, char c)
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

    protected override void Update()
    {
        var keys = Keyboard.GetState();
        var last = m_Last;
        m_Last = keys;
        if (GameObject.Runtime.UIIfCreated is not { } ui)
        {
            return;
        }

        var shift = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
        ui.ShiftHeld = shift;
        if (ui.FocusedInput is null)
        {
            Array.Clear(m_HeldFor);
            return;
        }

        var command = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl) || keys.IsKeyDown(Keys.LeftWindows) || keys.IsKeyDown(Keys.RightWindows);
        var dt = GameObject.Runtime.Time.UnscaledDeltaTime;
        for (var i = 0; i < s_EditingKeys.Length; i++)
        {
            var (key, uiKey) = s_EditingKeys[i];
            if (!keys.IsKeyDown(key))
            {
                m_HeldFor[i] = 0f;
                continue;
            }

            if (!last.IsKeyDown(key))
            {
                m_HeldFor[i] = 0f;
                ui.InputKey(uiKey, shift);
                continue;
            }

            if (uiKey == UIKey.Escape)
            {
                continue;
            }

            var before = m_HeldFor[i];
            m_HeldFor[i] += dt;
            if (m_HeldFor[i] >= RepeatDelay && Repeats(before, m_HeldFor[i]) is var count and > 0)
            {
                for (var r = 0; r < count && ui.FocusedInput is not null; r++)
                {
                    ui.InputKey(uiKey, shift);
                }
            }
        }

        if (!command || ui.FocusedInput is null)
        {
            return;
        }

        if (Pressed(keys, last, Keys.A))
        {
            ui.InputKey(UIKey.SelectAll);
        }
        else if (Pressed(keys, last, Keys.C) && ui.CopySelection() is { Length: > 0 } copied)
        {
            Clipboard.Write(copied);
        }
        else if (Pressed(keys, last, Keys.X) && ui.CopySelection() is { Length: > 0 } selected)
        {
            if (Clipboard.Write(selected))
            {
                ui.CutSelection();
            }
        }
        else if (Pressed(keys, last, Keys.V) && Clipboard.Read() is { Length: > 0 } text)
        {
            ui.Paste(text);
        }
    }

    private static bool Pressed(KeyboardState keys, KeyboardState last, Keys key) => keys.IsKeyDown(key) && !last.IsKeyDown(key);

    /// <summary>How many repeat ticks fall between two held times (a slow frame may hold several).</summary>
    private static int Repeats(float before, float after)
    {
        var ticksBefore = before < RepeatDelay ? -1 : (int)MathF.Floor((before - RepeatDelay) / RepeatInterval);
        var ticksAfter = (int)MathF.Floor((after - RepeatDelay) / RepeatInterval);
        return Math.Min(8, ticksAfter - ticksBefore);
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
