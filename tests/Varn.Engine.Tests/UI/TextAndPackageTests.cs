/*
 * Exercises text layout (colour runs, template variables, wrapping, reuse of lines) and the
 * loading of UI packages, from well-formed ones to damaged and self-referencing ones, along with
 * class bindings, loaders and button sounds. Every test starts a HeadlessHost first, then sets
 * text or loads a package and checks the resulting lines or objects. Packages and factory bindings
 * are registered through static calls, so a package must be added before its objects are created,
 * and a binding must be removed afterwards.
 */
using System.Numerics;
using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

/// <summary>
/// Tests that share an xUnit collection do not run in parallel with each other, which matters
/// because package registration here is static.
/// </summary>
[Collection(WorldCollection.Name)]
public sealed class TextAndPackageTests
{
    [Fact]
    public void ColourTagsSplitTheTextIntoRuns()
    {
        using var host = new HeadlessHost();
        var text = new GTextField { Text = "[color=#FF7E20]12[/color]/[color=#804820]30[/color]" };

        var runs = text.Lines.Single().Runs;
        Assert.Equal(["12", "/", "30"], runs.Select(r => r.Text));
        Assert.Equal(UIColor.FromRgb(0xFF7E20), runs[0].Color);
        Assert.Equal(UIColor.White, runs[1].Color);
        Assert.Equal(UIColor.FromRgb(0x804820), runs[2].Color);
        // Runs carry their own X within the line, so a later run must start no earlier than the
        // end of the one before it.
        Assert.True(runs[1].X >= runs[0].X + runs[0].Width);

        // Without colour tags enabled, or with a broken tag, the text is shown as written.
        text.UBBEnabled = false;
        text.Text = "[color=#FF7E20]x[/color]";
        Assert.Equal("[color=#FF7E20]x[/color]", text.Lines.Single().Text);
        text.UBBEnabled = true;
        // The tags are enabled again here, so only the unreadable colour name can keep this tag in
        // the shown text.
        text.Text = "[color=oops]x";
        Assert.Equal("[color=oops]x", text.Lines.Single().Text);
    }

    [Fact]
    public void AChangingCounterIsLaidOutAgainWithoutGarbageAndShowsTheNewText()
    {
        using var host = new HeadlessHost();
        var counter = new GTextField { Align = AlignType.Center, Text = "0" };
        string[] values = ["12", "1.5K", "2\nlines", "[color=#FF7E20]9[/color]", "7"];
        // The loop ends on "7", so setting "12" in the measured part is a real change of text and
        // not a repeat that could be skipped.
        foreach (var value in values)
        {
            counter.Text = value; // warm-up: lines enough for every value
        }

        // The count covers this thread only, so allocations made by tests on other threads cannot
        // disturb the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        counter.Text = "12";
        counter.Text = "1.5K";
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);

        // Reused lines carry nothing over from the text before.
        counter.Text = "2\nlines";
        counter.Text = "7";
        var line = Assert.Single(counter.Lines);
        Assert.Equal("7", line.Text);
        Assert.Equal(0f, line.Y);
        // The counter sizes itself to its text, so its width must shrink back to the single short
        // line after the two-line value.
        Assert.Equal(line.Width, counter.Width, 0.5f);

        // Counters set from characters make a string only when the text changes.
        var shown = counter.Text;
        counter.SetText("7");
        Assert.Same(shown, counter.Text);
        counter.SetText("8");
        Assert.Equal("8", counter.Lines.Single().Text);
    }

    [Fact]
    public void TemplateVariablesAndLineBreaksAndWrapping()
    {
        using var host = new HeadlessHost();
        // Braces are plain text until the text uses variables (format strings stay as written).
        var text = new GTextField { Text = "{count=0} balls\nleft {0}" };
        Assert.Equal(["{count=0} balls", "left {0}"], text.Lines.Select(l => l.Text));

        // Setting any variable turns templates on, even one the text does not mention. {count=0}
        // then shows its default 0, and {0}, which has neither value nor default, becomes empty,
        // leaving "left " with its trailing space.
        text.SetVar("other", "1").FlushVars();
        Assert.Equal(["0 balls", "left "], text.Lines.Select(l => l.Text));
        text.SetVar("count", "50").FlushVars();
        Assert.Equal("50 balls", text.Lines[0].Text);
        Assert.True(text.Height >= text.Lines[1].Y + text.Lines[1].Height);

        var wrapped = new GTextField { AutoSize = AutoSizeType.Height, Width = 200, Text = "one two three four five six" };
        Assert.True(wrapped.Lines.Count > 1);
        // The extra 0.01 allows for float rounding when the widths are summed.
        Assert.All(wrapped.Lines, l => Assert.True(l.Width <= 200.01f));
        // Joining with single spaces gives back the input only if each break replaced one space
        // and no word was lost or cut in two.
        Assert.Equal("one two three four five six", string.Join(" ", wrapped.Lines.Select(l => l.Text)));

        // A coloured number that does not fit at the end of a line moves whole to the next one (it was cut "$0.0|01").
        var number = new GTextField { AutoSize = AutoSizeType.Height, Width = 300, Text = "a ball is worth [color=#FF7E20]$0.001[/color] or more" };
        Assert.Contains(number.Lines, l => l.Text.Contains("$0.001", StringComparison.Ordinal));
        Assert.All(number.Lines, l => Assert.True(l.Width <= 300.01f));
    }

    [Fact]
    public void CommonPackageLoadsFromItsFileWithEveryItem()
    {
        using var host = new HeadlessHost();
        var common = UIPackage.AddPackage("FGUI/Common");
        Assert.NotNull(common);
        // Adding a package a second time must hand back the one already loaded, not build another.
        Assert.Same(common, UIPackage.AddPackage("FGUI/Common"));

        foreach (var icon in new[] { "ico_gold", "ico_usd", "ico_ball_nub" })
        {
            var item = UIPackage.GetItemByURL("ui://Common/" + icon);
            Assert.NotNull(item);
            Assert.Equal(PackageItemType.Image, item.Type);
            Assert.Equal(new Vector2(96, 96), new Vector2(item.Width, item.Height));
            Assert.NotNull(host.Runtime.Resources.ResolveFile(item.File, [".svg"]));
        }

        var tip = (GComponent)UIPackage.CreateObject("Common", "CmmTip")!;
        Assert.IsType<GTextField>(tip.GetChild("text"));
        var hand = (GComponent)UIPackage.CreateObject("Common", "Hand")!;
        // Nothing here calls Play, so the transition must have started by itself when the
        // component was created.
        Assert.True(hand.GetTransition("t0")!.Playing);
        Assert.Equal("ui://Common/CmmTip", tip.ResourceURL);
    }

    /// <summary>
    /// The first case cannot be parsed at all; the second is valid JSON whose root is an array
    /// instead of an object. Both must log exactly one error and leave no package registered.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void DamagedPackageLogsAndLoadsNothing(string json)
    {
        using var host = new HeadlessHost();
        var errors = new List<string>();
        using var _ = Log.Listen((level, line) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(line);
            }
        });

        Assert.Null(UIPackage.AddPackageFromText("Broken", json));
        Assert.Null(UIPackage.GetByName("Broken"));
        Assert.Single(errors);
        Assert.Null(UIPackage.CreateObject("Broken", "X"));
    }

    [Fact]
    public void DamagedElementsAreSkippedAndTheRestIsBuilt()
    {
        using var host = new HeadlessHost();
        // Three of the four children cannot be built: an unknown type, a component whose source
        // does not exist, and a bare number. Only "c" remains, since a bad attribute does not cost
        // an element its place.
        UIPackage.AddPackageFromText("Odd", """
        { "components": { "W": { "width": "wide", "children": [
            { "type": "sparkle", "name": "a" },
            { "type": "component", "name": "b", "src": "Missing" },
            7,
            { "type": "text", "name": "c", "text": "ok", "size": "big" } ] } } }
        """);
        var w = (GComponent)UIPackage.CreateObject("Odd", "W")!;
        // Values of the wrong kind fall back instead of failing: the width "wide" becomes 0 and
        // the size "big" becomes 40.
        Assert.Equal(0f, w.Width);
        Assert.Equal(["c"], w.Children.Select(c => c.Name));
        Assert.Equal(40f, w.GetChild("c")!.AsTextField!.FontSize);
    }

    [Fact]
    public void AComponentThatContainsItselfStopsWithAnErrorLine()
    {
        using var host = new HeadlessHost();
        var errors = 0;
        using var _ = Log.Listen((level, _) => errors += level == LogLevel.Error ? 1 : 0);
        // A has itself as its child, so building it without a guard would recurse until the stack
        // ran out. The outer object must still be returned, with the error logged.
        UIPackage.AddPackageFromText("Loop", """
        { "components": { "A": { "children": [ { "type": "component", "name": "again", "src": "A" } ] } } }
        """);

        Assert.NotNull(UIPackage.CreateObject("Loop", "A"));
        Assert.True(errors >= 1);
    }

    /// <summary>
    /// Records that OnConstruct ran, which shows that an object made by a bound factory goes
    /// through the same construction as a built-in one.
    /// </summary>
    private sealed class PrizeCell : GComponent
    {
        public bool Constructed { get; private set; }

        protected override void OnConstruct() => Constructed = true;
    }

    [Fact]
    public void PackageItemsCanBeBoundToOwnClassesAndLoadersShowComponents()
    {
        using var host = new HeadlessHost();
        SamplePackage.Load();
        // The binding is looked up when an object is created, so it has to be in place before the
        // calls below, both the direct one and the one made through the loader.
        UIObjectFactory.SetPackageItemExtension("ui://Sample/Row", () => new PrizeCell());
        try
        {
            var cell = Assert.IsType<PrizeCell>(UIPackage.CreateObjectFromURL("ui://Sample/Row"));
            Assert.True(cell.Constructed);
            Assert.NotNull(cell.GetChild("label"));

            var loader = new GLoader { Width = 400, Height = 50, Url = "ui://Sample/Row" };
            Assert.IsType<PrizeCell>(loader.Component);
            // The content is 200 wide in a loader of 400 and is centred: (400 - 200) / 2 = 100.
            Assert.Equal(new RectF(100, 0, 200, 50), loader.ContentRect);

            loader.Url = "ui://Sample/dot";
            // Pointing the loader at an image must drop the component it showed before, so the two
            // kinds of content are never held together.
            Assert.Null(loader.Component);
            Assert.Equal("dot", loader.Image!.Name);
        }
        finally
        {
            // The binding is static and would outlive this test, handing PrizeCell to any later
            // test that creates a Row.
            UIObjectFactory.RemovePackageItemExtension("ui://Sample/Row");
        }
    }

    [Fact]
    public void ButtonClicksPlayTheirSoundAtTheUiVolume()
    {
        using var host = new HeadlessHost();
        // The click sound lives in Common while the button comes from Sample, so both packages
        // have to be loaded for the sound's URL to resolve.
        UIPackage.AddPackage("FGUI/Common");
        SamplePackage.Load();
        var audio = (SilentAudioOutput)host.Runtime.Audio;
        var button = (GButton)UIPackage.CreateObject("Sample", "Button")!;
        button.Sound = "ui://Common/click";

        button.FireClick();
        Assert.Equal(["Sound/Common"], audio.Played);

        // At volume 0 nothing plays; a missing sound is a log line, not a crash.
        host.Runtime.UI.SoundVolume = 0;
        button.FireClick();
        // The volume goes back up so that the silence of the next two attempts comes from the
        // missing and the empty sound, not from muting.
        host.Runtime.UI.SoundVolume = 1;
        host.Runtime.UI.PlaySound("ui://Common/nothing");
        button.Sound = "";
        button.FireClick();
        // The one entry is from the first click; none of the three later attempts added to it.
        Assert.Single(audio.Played);
    }
}
