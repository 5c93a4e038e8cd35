using Microsoft.Xna.Framework.Graphics;

namespace Varn.Desktop.Rendering;

/// <summary>
/// Something drawn over the scene and its texts each frame, such as the UI. Overlays draw in the
/// order they were added to the game. The viewport is the letterboxed 9:16 area (already set on
/// the device); one design-canvas unit is <c>viewport.Width / 1080</c> window pixels. The sprite
/// batch is shared and not begun: begin and end it as the overlay needs.
/// </summary>
public interface IOverlayRenderer
{
    void Draw(GraphicsDevice device, SpriteBatch spriteBatch, Viewport viewport);

    /// <summary>
    /// Called each frame before anything is drawn to the back buffer: the place to render into
    /// targets of the overlay's own (switching targets later would discard the back buffer).
    /// </summary>
    void Prepare(GraphicsDevice device, Viewport viewport)
    {
    }
}
