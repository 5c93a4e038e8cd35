using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Input;
using Varn.Desktop.Platform;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Desktop.UI;

/// <summary>
/// Editing keys and paste for the focused UI text input: arrows, Home, End and Delete from the
/// keyboard, Ctrl+V (Cmd+V) from the system clipboard. Typed characters, backspace and Enter come
/// from the window's text input instead (<see cref="VarnGame.TextInput"/>).
/// </summary>
public sealed class UiKeyboard : Component
{
    private static readonly (Keys Key, UIKey UiKey)[] s_EditingKeys =
    [
        (Keys.Left, UIKey.Left), (Keys.Right, UIKey.Right), (Keys.Home, UIKey.Home), (Keys.End, UIKey.End), (Keys.Delete, UIKey.Delete),
    ];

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
                root.InputChars([c]);
            }
        };
    }

    protected override void Update()
    {
        var keys = Keyboard.GetState();
        var last = m_Last;
        m_Last = keys;
        if (GameObject.Runtime.UIIfCreated is not { FocusedInput: not null } root)
        {
            return;
        }

        foreach (var (key, uiKey) in s_EditingKeys)
        {
            if (keys.IsKeyDown(key) && !last.IsKeyDown(key))
            {
                root.InputKey(uiKey);
            }
        }

        var command = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl) || keys.IsKeyDown(Keys.LeftWindows) || keys.IsKeyDown(Keys.RightWindows);
        if (command && keys.IsKeyDown(Keys.V) && !last.IsKeyDown(Keys.V) && Clipboard.Read() is { Length: > 0 } text)
        {
            root.Paste(text);
        }
    }

    /// <summary>The system clipboard's text through SDL (the library the window already runs on).</summary>
    private static class Clipboard
    {
        private static bool s_Loaded;
        private static nint s_GetText;
        private static nint s_Free;

        public static unsafe string? Read()
        {
            if (!s_Loaded)
            {
                s_Loaded = true;
                if (SdlEvents.TryLoadSdl(out var library))
                {
                    NativeLibrary.TryGetExport(library, "SDL_GetClipboardText", out s_GetText);
                    NativeLibrary.TryGetExport(library, "SDL_free", out s_Free);
                }
            }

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
    }
}
