using System.Numerics;

namespace Varn;

/// <summary>A picture whose drawn size can be set: a full-screen background of a window.</summary>
public interface IAdaptableImage
{
    /// <summary>The picture's own width in pixels.</summary>
    float PreferredWidth { get; }

    /// <summary>The picture's own height in pixels.</summary>
    float PreferredHeight { get; }

    void SetSize(float width, float height);
}

/// <summary>
/// Sizes the background image on its object, when created, so that it always covers the
/// reference canvas whatever the screen's shape. The screen is the portrait viewport the game
/// draws into (on the desktop the window letterboxes it).
/// </summary>
public sealed class ImageAdapter : Component
{
    /// <summary>The UI's reference width.</summary>
    public int baseWidth = 750;

    /// <summary>
    /// The covering size of an image on a screen: as wide as the reference when the image is
    /// narrower than the screen, otherwise as tall as the screen is in reference units.
    /// </summary>
    public static Vector2 CoverSize(float imageWidth, float imageHeight, int screenWidth, int screenHeight, int baseWidth)
    {
        var imageAspect = imageWidth / imageHeight;
        var screenAspect = screenWidth / (float)screenHeight;
        if (imageAspect <= screenAspect)
        {
            return new Vector2(baseWidth, baseWidth / imageAspect);
        }

        // Whole units, as the screen is measured in whole pixels.
        var height = screenHeight * baseWidth / screenWidth;
        return new Vector2(imageAspect * height, height);
    }

    protected override void Awake() => Adapt();

    public void Adapt()
    {
        var image = GetComponent<IAdaptableImage>();
        if (image is null || !(image.PreferredWidth > 0) || !(image.PreferredHeight > 0))
        {
            Log.Warning($"ImageAdapter: '{GameObject.Name}' has no image with a size to adapt.");
            return;
        }

        var viewport = GameObject.Runtime.Screen.Viewport;
        var size = CoverSize(image.PreferredWidth, image.PreferredHeight, Math.Max(1, (int)viewport.Width), Math.Max(1, (int)viewport.Height), baseWidth);
        image.SetSize(size.X, size.Y);
    }
}

/// <summary>
/// Widens the camera on its object, at start, on screens narrower than 9:16, so that the
/// reference width stays visible; wider screens are left as they are.
/// </summary>
public sealed class CameraAdapter : Component
{
    public int baseWidth = 1080;
    public int baseHeight = 1920;

    /// <summary>
    /// The adapted size (orthographic size or field of view) for a screen aspect (width / height).
    /// </summary>
    public static float AdaptedSize(float size, float screenAspect, int baseWidth, int baseHeight)
    {
        var wanted = 2f * size * (baseWidth / (float)baseHeight);
        return 2f * size * screenAspect < wanted ? wanted / (2f * screenAspect) : size;
    }

    protected override void Start()
    {
        var camera = GetComponent<Camera>();
        if (camera is null)
        {
            Log.Warning($"CameraAdapter: '{GameObject.Name}' has no camera.");
            return;
        }

        var viewport = GameObject.Runtime.Screen.Viewport;
        camera.FieldOfView = AdaptedSize(camera.FieldOfView, viewport.Width / viewport.Height, baseWidth, baseHeight);
    }
}

/// <summary>
/// Keeps a panel inside the screen's safe area. The desktop has no notch (the safe area is the
/// whole viewport), so it does nothing at start and nothing calls <see cref="Refresh"/> yet.
/// </summary>
public sealed class FitSafeArea : Component
{
    private RectF _safeArea;
    private RectF _lastSafeArea;
    private Transform? _panel;

    public Transform? Panel
    {
        get => _panel;
        set => _panel = value;
    }

    /// <summary>Reads the safe area; true when it changed since the last call.</summary>
    public bool Refresh()
    {
        _safeArea = GameObject.Runtime.Screen.SafeArea;
        if (_safeArea == _lastSafeArea)
        {
            return false;
        }

        _lastSafeArea = _safeArea;
        return true;
    }
}
