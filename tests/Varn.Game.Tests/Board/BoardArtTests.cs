/*
 * Compares the SVG files under the assets folder with what BoardArt generates, and checks that
 * each multiplier from the hole table or from BoardHooks has a label picture on disk.
 */
using Varn.ArtGen;
using Varn.Engine;

namespace Varn.Game.Tests.Board;

/// <summary>The board's committed art is what the art tool writes, and every label the holes can show has its picture.</summary>
public sealed class BoardArtTests
{
    private static readonly string s_Assets = ResourceStore.FindAssetsRoot();

    [Fact]
    public void TheCommittedArtIsWhatTheToolWrites()
    {
        foreach (var (path, svg) in BoardArt.All())
        {
            var file = Path.Combine(s_Assets, path);
            Assert.True(File.Exists(file), $"{path} is missing: run tools/ArtGen");
            // The comparison is exact, line endings included. Assert.True keeps the failure
            // message to the path instead of printing SVG text.
            Assert.True(File.ReadAllText(file) == svg, $"{path} differs from what tools/ArtGen writes");
        }
    }

    [Fact]
    public void EveryMultiplierOfTheHoleTablesHasALabelPicture()
    {
        // Skips the first two lines and reads the second tab-separated column as the multiplier.
        var table = File.ReadAllLines(Path.Combine(s_Assets, "Setting", "JackpotMultiple3.bytes")).Skip(2)
            .Select(line => int.Parse(line.Split('\t')[1], System.Globalization.CultureInfo.InvariantCulture));
        foreach (var multiple in table.Concat(BoardHooks.MultiplierValues).Distinct())
        {
            var texture = NumberMaterials.Get(multiple).Texture!;
            Assert.True(File.Exists(Path.Combine(s_Assets, texture + ".svg")), $"no label picture for x{multiple}");
        }
    }
}
