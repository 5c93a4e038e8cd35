using Varn.Engine;
using Varn.Engine.UI;
using Varn.Game.Tests.Sdk;
using Varn.Game.Tests.StartUp;

namespace Varn.Game.Tests.UI.Windows;

/// <summary>
/// A launch of the whole game on a fresh save, stopped at the main window (the first-play guide
/// open over it, or passed), with what the windows of this folder need: the host's analytics,
/// the audio output as the engine hands it sound, and taps on named buttons.
/// </summary>
internal sealed class WindowsWorld : IDisposable
{
    private readonly StartUpWorld.SaveFolder? m_OwnFolder;

    public WindowsWorld(bool passGuide = true, StartUpWorld.SaveFolder? folder = null, FakeHostSdk? host = null)
    {
        if (folder is null)
        {
            m_OwnFolder = new StartUpWorld.SaveFolder();
            folder = m_OwnFolder;
        }

        Game = new StartUpWorld(folder.Open(), GameWorld.DefaultNow, host);
        Game.RunUntilMain();
        if (passGuide)
        {
            Game.PassGuide();
        }
    }

    public StartUpWorld Game { get; }

    public GameData Data => GameData.Instance;

    public MainWindow Main => Game.Main!;

    public SilentAudioOutput Audio => (SilentAudioOutput)Game.World.Runtime.Audio;

    /// <summary>Analytics events as the host received them, with their parameters encoded as the host sees them.</summary>
    public List<string> Reports(string name) =>
        [.. Game.Host.Events.Where(e => e.StartsWith("Statics512 " + name + " ", StringComparison.Ordinal))];

    public static string Report(string name, string? ebk1, string? ebk2 = null) =>
        $"Statics512 {name} {(global::Sdk.SdkStaticsBean.Convert2StaticsString(ebk1, ebk2, null))}";

    public static T? Window<T>() where T : FWindow => FUIMgr.Instance.Get<T>() is { IsDisposed: false } w ? w : null;

    public static void Click(FWindow window, string path) => Button(window, path).FireClick();

    public static GButton Button(FWindow window, string path) =>
        FGUIExt.GetComponet<GButton>(window.contentPane, path) ?? throw new InvalidOperationException($"{window.Name} has no button {path}");

    public static string? Text(FWindow window, string path) => FGUIExt.GetComponet<GTextField>(window.contentPane, path)?.Text;

    public void Dispose()
    {
        Game.Dispose();
        m_OwnFolder?.Dispose();
    }
}
