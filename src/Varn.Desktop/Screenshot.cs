using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Varn.Engine;

namespace Varn.Desktop;

/// <summary>Saves what the window shows as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>Reads the back buffer (call before the frame is presented) and writes it; false with a log line on failure.</summary>
    public static bool TrySave(GraphicsDevice device, string path)
    {
        var width = device.PresentationParameters.BackBufferWidth;
        var height = device.PresentationParameters.BackBufferHeight;
        try
        {
            var pixels = new Color[width * height];
            device.GetBackBufferData(new Rectangle(0, 0, width, height), pixels, 0, pixels.Length);
            // The window has no use for alpha; a blended surface may leave it below one.
            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i].A = 255;
            }

            using var texture = new Texture2D(device, width, height, false, SurfaceFormat.Color);
            texture.SetData(pixels);
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var file = File.Create(path))
            {
                texture.SaveAsPng(file, width, height);
            }

            Log.Info($"Screenshot saved: {path} ({width}x{height}).");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"The screenshot could not be saved to '{path}': {ex.Message}");
            return false;
        }
    }
}
