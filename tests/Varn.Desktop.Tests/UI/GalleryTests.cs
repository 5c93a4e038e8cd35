/*
 * Renders interface components to PNG files and judges them by counting pixels within a colour
 * range, so no reference picture is needed. xUnit builds a new instance per test case: the
 * constructor registers the fonts, the test renders into that instance's own folder, and Dispose
 * removes it. Tests of one collection do not run in parallel, which matters because component
 * extensions are registered through static calls.
 */
using SkiaSharp;
using Varn.Desktop.UI;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Desktop.Tests.UI;

[Collection(WorldCollection.Name)]
public sealed class GalleryTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "varn-gallery-" + Guid.NewGuid().ToString("N"));

    // The shipped fonts, so the pictures do not depend on the machine's own.
    public GalleryTests() => UiPreview.RegisterFonts();

    public void Dispose()
    {
        // The constructor only makes up the path, so a test that fails before rendering may leave
        // no folder to delete.
        if (Directory.Exists(m_Folder))
        {
            Directory.Delete(m_Folder, true);
        }
    }

    [Fact]
    public void EveryCommonComponentIsRenderedWithItsArtAndText()
    {
        using var host = new HeadlessHost();
        var files = UiGallery.RenderAll(m_Folder);
        Assert.Contains(Path.Combine(m_Folder, "Common_CmmTip.png"), files);
        Assert.Contains(Path.Combine(m_Folder, "Common_Hand.png"), files);
        Assert.Contains(Path.Combine(m_Folder, "Common_ico_gold.png"), files);

        // The gold coin is gold.
        using var coin = SKBitmap.Decode(Path.Combine(m_Folder, "Common_ico_gold.png"));
        Assert.True(Count(coin, p => p.Red > 230 && p.Green > 150 && p.Blue < 120) > 2000);

        // The hint hand: its white glove is drawn over the night-sky background.
        using var hand = SKBitmap.Decode(Path.Combine(m_Folder, "Common_Hand.png"));
        Assert.True(Count(hand, p => p.Red > 240 && p.Green > 240 && p.Blue > 240) > 1000);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void ToastShowsItsTextInsideTheGoldEdgedPill(float scale)
    {
        using var host = new HeadlessHost();
        UIPackage.AddPackage("FGUI/Common");
        // Must come before RenderItem, so that the component is built as ToastWithText.
        UIObjectFactory.SetPackageItemExtension("ui://Common/CmmTip", () => new ToastWithText());
        try
        {
            var path = Path.Combine(m_Folder, "tip.png");
            Assert.True(UiGallery.RenderItem("Common", "CmmTip", path, scale));
            using var tip = SKBitmap.Decode(path);
            // Only the 700 scales, not the margin: the width must be 740 to 760 at scale 1 and 390
            // to 410 at 0.5.
            Assert.InRange(tip.Width, (700 * scale) + 40, (700 * scale) + 60);
            var gold = Count(tip, p => p.Red > 230 && p.Green > 170 && p.Green < 220 && p.Blue < 100);
            var white = Count(tip, p => p.Red > 240 && p.Green > 240 && p.Blue > 240);
            // The limits shrink with the scale: 500 gold pixels become 250 at 0.5, and 150 white
            // ones become 75.
            Assert.True(gold > 500 * scale, $"gold edge pixels: {gold}");
            Assert.True(white > 150 * scale, $"text pixels: {white}");
        }
        finally
        {
            // Runs after a failed assertion too; otherwise the extension would stay registered for
            // later tests.
            UIObjectFactory.RemovePackageItemExtension("ui://Common/CmmTip");
        }
    }

    private sealed class ToastWithText : GComponent
    {
        /// <summary>
        /// RenderItem takes only names, a path and a scale, so the text has to be set while the
        /// component is being built.
        /// </summary>
        protected override void OnConstruct()
        {
            base.OnConstruct();
            ((GTextField)GetChild("text")!).Text = "Not enough gold!";
        }
    }

    private static int Count(SKBitmap bitmap, Func<SKColor, bool> match)
    {
        var n = 0;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                if (match(bitmap.GetPixel(x, y)))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
