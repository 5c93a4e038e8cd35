using Varn.Engine;
using Varn.Engine.UI;
using Window = Varn.Window;

namespace Varn.Desktop.UI;

/// <summary>The host's UI commands: one component shown on its own (--preview) and the PNG gallery (--gallery).</summary>
public static class UiPreview
{
    /// <summary>The shipped fonts under the names the UI packages use.</summary>
    public static void RegisterFonts()
    {
        if (!FontRegistry.IsRegistered("Bold"))
        {
            FontRegistry.Register("Bold", "Font/Comfortaa-Bold");
        }

        if (!FontRegistry.IsRegistered("Regular"))
        {
            FontRegistry.Register("Regular", "Font/Comfortaa-Regular");
        }

        FontRegistry.DefaultFont = "Regular";
    }

    /// <summary>Shows "Package/Item" centred on the UI root; false (logged) when it does not exist.</summary>
    public static bool Show(Runtime runtime, string packageAndItem)
    {
        var slash = packageAndItem.IndexOf('/', StringComparison.Ordinal);
        var packageName = packageAndItem[..slash];
        var itemName = packageAndItem[(slash + 1)..];
        if (packageName == ModelPreview.PackageName)
        {
            return ModelPreview.Show(runtime, itemName);
        }

        UIPackage.AddPackage("FGUI/Common");
        PrizeModels.Register(runtime.Resources);
        if (packageName == LegacyPackage)
        {
            return ShowLegacyWindow(itemName);
        }

        if (UIPackage.AddPackage("FGUI/" + packageName) is null || UIPackage.CreateObject(packageName, itemName) is not { } obj)
        {
            Log.Error($"Preview: nothing at ui://{packageAndItem}.");
            return false;
        }

        runtime.UI.AddChild(obj);
        obj.Center();
        // A form shown on its own takes typing at once, as its window would.
        if (obj is GComponent com && FirstInput(com) is { } input)
        {
            input.RequestFocus();
        }

        Log.Info($"Preview: ui://{packageAndItem} ({obj.Width} x {obj.Height}).");
        return true;
    }

    /// <summary>"Legacy/Name" previews a window of the older stack, loaded from its bundle.</summary>
    public const string LegacyPackage = "Legacy";

    private static bool ShowLegacyWindow(string windowName)
    {
        if (!AssetBundleManager.Instance.Initialize() || UIManager.Instance.OpenWindow<Window>(windowName) is null)
        {
            Log.Error($"Preview: no legacy window {windowName}.");
            return false;
        }

        Log.Info($"Preview: legacy window {windowName}.");
        return true;
    }

    private static GTextInput? FirstInput(GComponent com)
    {
        foreach (var child in com.Children)
        {
            if (child is GTextInput input)
            {
                return input;
            }

            if (child is GComponent inner && FirstInput(inner) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Renders every package item to PNG files in <paramref name="folder"/> in a world of its own.</summary>
    public static bool RenderGallery(string folder)
    {
        RegisterFonts();
        using var runtime = new Runtime();
        PrizeModels.Register(runtime.Resources);
        var files = UiGallery.RenderAll(folder);
        foreach (var file in files)
        {
            Console.WriteLine(file);
        }

        Log.Info($"Gallery: {files.Count} pictures in {Path.GetFullPath(folder)}.");
        return files.Count > 0;
    }
}
