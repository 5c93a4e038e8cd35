/*
 * Checks which rule pages the instructions window builds, where it scrolls on opening and what the
 * odds tables show. WindowHooks decides whether the prize pages exist and supplies prize names; a
 * test that needs them sets the hooks before it makes the world. Open asks for a page and runs
 * half a second before anything is measured, and itemDic then gives the built pages by rule index.
 * The hooks are static, so they are reset after each test.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn.Game.Tests.UI.Windows;

[Collection(WorldCollection.Name)]
public sealed class GameInstructionsWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards, so hooks set by one
    /// test do not reach the next.
    /// </summary>
    public void Dispose() => WindowHooks.Reset();

    /// <summary>
    /// Half a second of frames lets the page heights and the scroll position settle; positions read
    /// straight after opening might not be final.
    /// </summary>
    private static GameInstructionsWindow Open(WindowsWorld world, RuleIndex index)
    {
        var window = WinFty.OpenGameInstructionsWindow(index);
        world.Game.Headless.RunSeconds(0.5f);
        return window;
    }

    [Fact]
    public void With_the_prize_module_off_only_the_game_pages_exist_and_a_prize_page_asked_for_leaves_it_at_the_top()
    {
        using var world = new WindowsWorld();
        var window = Open(world, RuleIndex.REAL_SPIN);

        // The window remembers the page asked for even though it was not built; with no such page
        // to scroll to, the list stays at zero.
        Assert.Equal(RuleIndex.REAL_SPIN, window.initIndex);
        Assert.Equal([RuleIndex.GAME_COMMON, RuleIndex.GAME_SLOT], window.itemDic.Keys.Order());
        Assert.Equal(2, window.rulesList!.NumChildren);
        Assert.Equal(0f, window.scorllList!.ScrollY);
        // DisplayText is read here because the exchange rate is checked as shown, with its values
        // and colour tags filled in.
        var exchange = FGUIExt.GetComponet<GTextField>(window.itemDic[RuleIndex.GAME_COMMON], "text1")!.DisplayText;
        Assert.Contains("[color=#FF7E20]1[/color] gold", exchange, StringComparison.Ordinal);
        Assert.Contains("$0.001", exchange, StringComparison.Ordinal);

        WindowsWorld.Click(window, "closeBtn");
        Assert.Null(WindowsWorld.Window<GameInstructionsWindow>());
    }

    [Fact]
    public void The_help_button_opens_the_game_page_and_the_slot_page_can_be_asked_for()
    {
        using var world = new WindowsWorld();
        world.Main.btnHelp!.FireClick();
        var help = WindowsWorld.Window<GameInstructionsWindow>()!;
        Assert.Equal(RuleIndex.GAME_COMMON, help.initIndex);
        help.Close();

        var slot = Open(world, RuleIndex.GAME_SLOT);
        var page = slot.itemDic[RuleIndex.GAME_SLOT];
        Assert.True(page.Y > 0);
        // A page near the end cannot reach the top of the view, so the expected position is the
        // page's own Y or the furthest scroll, whichever is smaller.
        Assert.Equal(MathF.Min(page.Y, slot.scorllList!.MaxScrollY), slot.scorllList.ScrollY, 0.5f);

        // Asked for again while open: the pages are built anew, not added twice, and it still closes.
        var again = Open(world, RuleIndex.GAME_COMMON);
        Assert.Same(slot, again);
        Assert.Equal(2, again.rulesList!.NumChildren);
        Assert.Equal(0f, again.scorllList!.ScrollY);
        WindowsWorld.Click(again, "closeBtn");
        Assert.Null(WindowsWorld.Window<GameInstructionsWindow>());
    }

    [Fact]
    public void With_the_prize_module_on_its_pages_list_the_displayed_odds_by_prize_in_id_order()
    {
        WindowHooks.IsFunOpen = static () => true;
        // Prize 11 has no name: its row shows an empty name.
        WindowHooks.GetPrizeNames = static () => Enumerable.Range(1, 10).ToDictionary(id => id, id => "Prize " + id);
        using var world = new WindowsWorld();
        var window = Open(world, RuleIndex.REAL_SPIN);

        // The two game pages plus three prize pages.
        Assert.Equal(5, window.rulesList!.NumChildren);
        var spin = window.itemDic[RuleIndex.REAL_SPIN];
        var rows = FGUIExt.GetComponet<GList>(spin, "list")!;
        Assert.Equal(11, rows.NumChildren);
        // Reads one cell of the spin table by row and field name. Rows count from zero while prize
        // ids start at one, so row 10 is prize 11.
        string Cell(int row, string name) => FGUIExt.GetComponet<GTextField>((GComponent)rows.GetChildAt(row)!, name)!.Text;
        Assert.Equal(("Prize 1", "3.1%", "5.2%"), (Cell(0, "title1"), Cell(0, "title2"), Cell(0, "title3")));
        Assert.Equal(("", "23%", "21%"), (Cell(10, "title1"), Cell(10, "title2"), Cell(10, "title3")));
        // The first two rows take different colour pages, 1 and then 2.
        Assert.Equal("1", ((GComponent)rows.GetChildAt(0)!).GetController("color")!.SelectedPage);
        Assert.Equal("2", ((GComponent)rows.GetChildAt(1)!).GetController("color")!.SelectedPage);
        var bubbles = FGUIExt.GetComponet<GList>(window.itemDic[RuleIndex.REAL_BUBBLE], "list")!;
        Assert.Equal("1.7%", FGUIExt.GetComponet<GTextField>((GComponent)bubbles.GetChildAt(0)!, "title2")!.Text);
        // Every row shows on its page: the list and the page grew to hold them.
        Assert.True(rows.Height >= rows.ContentSize.Y - 0.5f);
        Assert.True(spin.Height >= rows.Y + rows.Height);
        // The last page is scrolled to as far as the scroll goes.
        Assert.Equal(MathF.Min(spin.Y, window.scorllList!.MaxScrollY), window.scorllList.ScrollY, 0.5f);
        Assert.True(window.scorllList.ScrollY > 0);
    }
}
