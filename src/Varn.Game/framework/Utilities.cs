using System.Numerics;

namespace Varn;

public static class TransformUtil
{
    /// <summary>The <typeparamref name="T"/> of the descendant at a slash-separated path, or null when either is missing.</summary>
    public static T? GetComponent<T>(Transform transform, string path) where T : class =>
        transform.Find(path)?.GameObject.GetComponent<T>();

    public static T? GetComponent<T>(Component component, string path) where T : class =>
        GetComponent<T>(component.Transform, path);

    /// <summary>Puts <paramref name="transform"/> under <paramref name="parent"/> at its origin, at scale one.</summary>
    public static void Reset(Transform transform, Transform? parent)
    {
        transform.SetParent(parent);
        transform.LocalPosition = Vector3.Zero;
        transform.LocalScale = Vector3.One;
    }
}

public static class UITool
{
    /// <summary>The pointer is over a touchable UI element.</summary>
    public static bool IsTouchedUI() => Input.IsPointerOverUi;

    /// <summary>A world point as the main camera shows it, in design-canvas units (1080 x 1920, origin top-left).</summary>
    public static Vector2 WorldToCanvasPoint(Vector3 worldPoint) => WorldToCanvasPoint(new RectF(0, 0, ScreenInfo.DesignWidth, ScreenInfo.DesignHeight), worldPoint);

    /// <summary>A world point as the main camera shows it, relative to a canvas placed at <paramref name="canvas"/> on the design canvas.</summary>
    public static Vector2 WorldToCanvasPoint(RectF canvas, Vector3 worldPoint)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            Log.Warning("UITool.WorldToCanvasPoint: no camera is live.");
            return Vector2.Zero;
        }

        var screen = camera.WorldToScreenPoint(worldPoint);
        var design = camera.GameObject.Runtime.Screen.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        return design - new Vector2(canvas.X, canvas.Y);
    }
}

/// <summary>Platform names and paths of the asset-bundle loader.</summary>
public static class Utility
{
    public const string ResourcePath = "Assets/BuildResources/";
    public const string AssetBundleEx = ".ab";
    public const string AssetBundleDir = "AssetBundles";

    /// <summary>The packaged assets folder of the Android application.</summary>
    public static string AssetBundleOutPutPath => "jar:file://" + ApplicationDataPath + "!/assets";

    /// <summary>The folder the program runs from.</summary>
    public static string ApplicationDataPath => AppContext.BaseDirectory.TrimEnd('/', '\\');

    /// <summary>
    /// The platform whose bundles to load. Desktops other than the Mac (Windows, Linux) share the
    /// "Windows" bundles.
    /// </summary>
    public static string BuildPlatformName =>
        OperatingSystem.IsAndroid() ? "Android"
        : OperatingSystem.IsIOS() ? "iOS"
        : OperatingSystem.IsMacOS() ? "MacOS"
        : "Windows";

    public static string GetFileProtocol() => OperatingSystem.IsWindows() ? "file:///" : "file://";
}
