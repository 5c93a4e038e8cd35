using Varn.Engine;
using Varn.Engine.UI;
using Varn.Game.Tests.Sdk;
using Varn.Game.Tests.StartUp;

namespace Varn.Game.Tests.Redeem;

/// <summary>The game launched to its main window with the cash entries switched on, over a save in a temporary folder.</summary>
internal sealed class RedeemWorld : IDisposable
{
    private readonly StartUpWorld.SaveFolder m_Folder = new();

    public RedeemWorld()
    {
        var host = new FakeHostSdk { NtpKnown = true, NtpFollowsClock = true, LoadingReady = true };
        host.AbContent["eid"] = "{\"lucky_gold_switch\":1}";
        Game = new StartUpWorld(m_Folder.Open(), GameWorld.DefaultNow, host, run: false);
        Game.Launch();
        Game.RunUntilMain();
        Game.Headless.RunSeconds(0.5f);
    }

    public StartUpWorld Game { get; }

    public GameData Data => GameData.Instance;

    public FakeHostSdk Host => Game.Host;

    public GRoot UI => Game.World.Runtime.UI;

    public T? Window<T>() where T : FWindow => FUIMgr.Instance.Get<T>() is { IsDisposed: false, IsShowing: true } w ? w : null;

    /// <summary>Lets the window animations and toasts run a little.</summary>
    public void Settle() => Game.Headless.RunSeconds(0.4f);

    /// <summary>Whether a floating message with exactly this text is on screen.</summary>
    public bool ToastShows(string text) => Texts(UI).Any(t => t.Visible && t.Text == text);

    public static IEnumerable<GTextField> Texts(GComponent com)
    {
        foreach (var child in com.Children)
        {
            if (child is GTextField text)
            {
                yield return text;
            }
            else if (child is GComponent inner)
            {
                foreach (var t in Texts(inner))
                {
                    yield return t;
                }
            }
        }
    }

    /// <summary>The save record as the file on disk holds it now, read through a second connection (nothing is flushed for it).</summary>
    public SaveData StoredSave()
    {
        using var store = SqliteKeyValueStore.Open(m_Folder.Path);
        var text = store.GetString(SaveData.KEY);
        Assert.False(string.IsNullOrEmpty(text), "No save record in the file.");
        return SaveData.FromStoredText(text!);
    }

    public void Dispose()
    {
        Game.Dispose();
        m_Folder.Dispose();
    }
}
