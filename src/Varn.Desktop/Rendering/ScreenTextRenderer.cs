using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Varn.Engine;

namespace Varn.Desktop.Rendering;

/// <summary>
/// Draws every live <see cref="ScreenText"/>: positions and sizes are on the 1080 x 1920 design
/// canvas and mapped into the letterboxed viewport; glyphs are rasterised at the window's pixel
/// size and placed on whole pixels, so text stays crisp at any window size. The anchor is the
/// top edge of the text, at <see cref="ScreenText.AlignX"/> across its width. The outline is each
/// glyph's outline mask drawn in the outline colour under the fill (see <see cref="OutlineGlyphs"/>).
/// </summary>
public sealed class ScreenTextRenderer
{
    private readonly FontLibrary m_Fonts;
    private readonly List<ScreenText> m_Texts = [];

    public ScreenTextRenderer(FontLibrary fonts)
    {
        m_Fonts = fonts;
    }

    /// <summary>Texts drawn in the last frame (for tests and the frame log).</summary>
    public int DrawnCount { get; private set; }

    /// <summary>
    /// Set when an overlay draws the texts at the start of its own sprite batch (one draw call for
    /// both, the glyphs being on the pages the UI draws from); <see cref="Draw"/> then does nothing.
    /// </summary>
    public bool DrawnByOverlay { get; set; }

    public void Draw(Runtime runtime, SpriteBatch batch, Viewport viewport)
    {
        if (DrawnByOverlay)
        {
            return;
        }

        m_Texts.Clear();
        runtime.CollectLive(m_Texts);
        DrawnCount = 0;
        if (m_Texts.Count == 0)
        {
            return;
        }

        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        DrawInto(runtime, batch, viewport);
        batch.End();
    }

    /// <summary>Draws the texts into a sprite batch already begun (alpha blended, premultiplied).</summary>
    public void DrawInto(Runtime runtime, SpriteBatch batch, Viewport viewport)
    {
        m_Texts.Clear();
        runtime.CollectLive(m_Texts);
        DrawnCount = 0;
        var canvasScale = viewport.Width / (float)ScreenInfo.DesignWidth;
        foreach (var text in m_Texts)
        {
            if (DrawOne(text, batch, canvasScale))
            {
                DrawnCount++;
            }
        }

        m_Texts.Clear();
    }

    private bool DrawOne(ScreenText text, SpriteBatch batch, float canvasScale)
    {
        if (string.IsNullOrEmpty(text.Text) || text.Color.W <= 0f)
        {
            return false;
        }

        var system = m_Fonts.Get(text.Font);
        var (rasterSize, scale) = FontLibrary.SnapSize(text.Size * canvasScale);
        if (system is null || scale <= 0f)
        {
            return false;
        }

        var font = system.GetFont(rasterSize);
        var scaleVector = new Vector2(scale);
        var width = font.MeasureString(text.Text, scaleVector).X;
        var anchor = text.Position * canvasScale;
        var position = new Vector2(MathF.Round(anchor.X - (width * Math.Clamp(text.AlignX, 0f, 1f))), MathF.Round(anchor.Y));

        if (text.OutlineWidth > 0 && text.OutlineColor.W > 0f)
        {
            // The outline mask of each glyph, in the outline colour, under the glyphs.
            var radius = Math.Max(1f, MathF.Round(text.OutlineWidth * canvasScale));
            var amount = OutlineGlyphs.Amount(radius, scale, FontLibrary.ResolutionFactor);
            font.DrawText(batch, text.Text, position, text.OutlineColor.ToPremultipliedColor(), 0f, OutlineGlyphs.Origin(amount), scaleVector, effect: FontSystemEffect.Stroked, effectAmount: amount);
        }

        font.DrawText(batch, text.Text, position, text.Color.ToPremultipliedColor(), 0f, Vector2.Zero, scaleVector);
        return true;
    }
}
