/*
 * Guards the slot machine's assets against drifting from the code that uses them. One test
 * regenerates the art in memory and compares it with the files on disk; the others load the UI
 * packages in a GameWorld and look up the children and icons by name.
 */
using Varn.ArtGen;
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Game.Tests.Slot;

/// <summary>The slot machine's art is what the art tool writes, and its windows' packages hold what the windows look for.</summary>
[Collection(WorldCollection.Name)]
public sealed class SlotAssetTests
{
    private static readonly string s_Assets = ResourceStore.FindAssetsRoot();

    [Fact]
    public void The_committed_slot_art_is_what_the_tool_writes_and_every_symbol_has_its_picture()
    {
        // Keyed by path, so two pictures generated for the same path would throw here.
        var art = SlotArt.All().ToDictionary(a => a.Path, a => a.Svg);
        foreach (var (path, svg) in art)
        {
            var file = Path.Combine(s_Assets, path);
            Assert.True(File.Exists(file), $"{path} is missing: run tools/ArtGen");
            // The text is compared exactly, so even a changed line ending counts as a difference.
            Assert.True(File.ReadAllText(file) == svg, $"{path} differs from what tools/ArtGen writes");
        }

        // None has no picture and no place on the strip. Any symbol added to the enum needs both,
        // or this loop fails.
        foreach (var symbol in Enum.GetValues<SlotMathcineItemType>().Where(s => s != SlotMathcineItemType.None))
        {
            Assert.Contains(SlotMachineView.SymbolTexture((int)symbol) + ".svg", art.Keys);
            Assert.Contains((int)symbol, SlotMachineView.StripOrder);
        }
    }

    [Theory]
    [InlineData("SlotMachine", "BallRewardWindow", new[] { "count", "loader" })]
    [InlineData("SlotMachine", "MysteryRewardWindow", new[] { "title/name", "btnAd/btnName", "btnNoThanks/btnName", "modelRoot", "btnClose" })]
    [InlineData("SlotMachine", "OnceAgainWindow", new[] { "title/name", "des", "btnAd/name", "btnNoThanks/btnName", "btnClose" })]
    [InlineData("SlotExplain", "SlotExplainWindow", new[] { "des1", "des2", "des3", "title/name", "btnClose" })]
    public void Each_window_finds_every_child_it_uses(string package, string component, string[] paths)
    {
        using var world = new GameWorld();
        Assert.NotNull(UIPackage.AddPackage("FGUI/" + package));
        // Subclasses of GComponent are accepted, because a component may be created as a more
        // specific type.
        var pane = Assert.IsType<GComponent>(UIPackage.CreateObject(package, component), exactMatch: false);
        Assert.Equal(1080, pane.Width);
        Assert.NotNull(pane.GetTransition(FWindow.ShowTransition));
        foreach (var path in paths)
        {
            // A slash in the path steps down a level: "btnAd/btnName" is the child btnName inside
            // btnAd.
            Assert.NotNull(FGUIExt.GetComponet<GObject>(pane, path));
        }

        // Loading may report a problem in the log without throwing, so errors and warnings also
        // fail the test.
        Assert.Empty(world.Lines(LogLevel.Error, ""));
        Assert.Empty(world.Lines(LogLevel.Warning, ""));
    }

    [Fact]
    public void The_ball_icons_the_slot_machine_names_are_in_its_package()
    {
        using var world = new GameWorld();
        // The package has to be added first, since the icon URLs are looked up among loaded
        // packages.
        UIPackage.AddPackage("FGUI/SlotMachine");
        Assert.NotNull(UIPackage.GetItemByURL(SlotMachineMgr.GoldBallIcon));
        Assert.NotNull(UIPackage.GetItemByURL(SlotMachineMgr.DollarBallIcon));
    }
}
