/*
 * Checks the collection window against a running game in a RedeemWorld: what each tab draws from
 * the owned mystery items, and how the tab highlight and progress follow. Each test first puts
 * items into the game data, then opens the window by the archive button or through WinFty, and
 * reads its controls directly. Clicks act through the simulated UI, so Settle has to run before
 * the results are read. The window gets its contents from the shared game data, which outlives it.
 */
using Varn.Engine.UI;

namespace Varn.Game.Tests.Redeem;

[Collection(WorldCollection.Name)]
public sealed class CollectWindowTests
{
    /// <summary>
    /// The list holds one cell per collectable id in id order, so the cell at index i shows id i +
    /// 1.
    /// </summary>
    private static List<CollectItem> Cells(CollectWindow window) => window.list!;

    [Fact]
    public void The_archive_button_opens_the_doll_tab_with_the_owned_dolls_revealed_and_the_rest_hidden()
    {
        using var world = new RedeemWorld();
        // For dolls the second argument is a count and the third the doll's id. These two calls
        // give three of doll 1 and one of doll 5.
        world.Data.UpdateMysteryItem((int)MysteryItemType.Doll, 3, 1);
        world.Data.UpdateMysteryItem((int)MysteryItemType.Doll, 1, 5);
        var target = new RedeemCfg(RedeemType.Doll).target;

        world.Game.Main!.btnArchive!.FireClick();
        world.Settle();
        var collect = world.Window<CollectWindow>()!;

        Assert.Equal(CollectWindow.TabDoll, collect.controller!.SelectedIndex);
        Assert.Equal(LocalizationCfg.GetValue(71), collect.title!.Text);
        var cells = Cells(collect);
        Assert.Equal(GameData.MaxDollId, cells.Count);
        Assert.Equal(GameData.MaxDollId, collect.sView!.NumChildren);
        Assert.Equal([1, 5], cells.Select((c, i) => (c, id: i + 1)).Where(x => x.c.Owned).Select(x => x.id));
        Assert.Equal("ui://Collection/c1", cells[0].iconLoader!.Url);
        Assert.Equal("ui://Collection/c5", cells[4].iconLoader!.Url);
        // A cell that is not owned keeps an empty icon address, while its background is loaded all
        // the same, as cell 16 shows below with c17.
        Assert.All(cells.Where(c => !c.Owned), c => Assert.Equal("", c.iconLoader!.Url));
        Assert.Equal("ui://Collection/c17", cells[16].bgLoader!.Url);
        Assert.Equal(1, cells[0].Com!.GetController("c1")!.SelectedIndex);
        Assert.Equal(0, cells[1].Com!.GetController("c1")!.SelectedIndex);
        // Progress counts different dolls, not pieces: four were given but only ids 1 and 5 are
        // owned, hence 2.
        Assert.Equal($"[color=#FF7E20]2[/color]/[color=#804820]{target}[/color]", collect.progress!.Text);
        Assert.Equal(2.0 / target * 100, collect.progressBar!.Value, 6);
        Assert.Equal("ui://Redeem/icon_doll", collect.iconLoadr!.Url);
    }

    [Fact]
    public void Tapping_the_tabs_draws_the_dinosaurs_and_the_counted_items_and_the_highlight_follows()
    {
        using var world = new RedeemWorld();
        world.Data.UpdateMysteryItem((int)MysteryItemType.Dinosaur, 1, 26);
        world.Data.UpdateMysteryItem((int)MysteryItemType.Amazon, 7, 0);
        world.Data.UpdateMysteryItem((int)MysteryItemType.PhoneChip, 12, 0);
        var collect = WinFty.OpenCollectWindow(CollectWindow.TabDoll);
        world.Settle();
        var tabBar = (GComponent)collect.contentPane.GetChildByPath("select/select")!;
        GButton Tab(int i) => (GButton)tabBar.GetChild("tab" + i)!;

        Tab(3).FireClick();
        world.Settle();
        Assert.Equal(CollectWindow.TabDinosaur, collect.selectCtrl!.SelectedIndex);
        Assert.Equal(GameData.MaxDinosaurId, collect.list!.Count);
        Assert.Equal(GameData.MaxDinosaurId, collect.sView!.NumChildren);
        Assert.Equal([26], collect.list.Select((c, i) => (c, id: i + 1)).Where(x => x.c.Owned).Select(x => x.id));
        Assert.Equal("ui://Collection/din26", collect.list[25].iconLoader!.Url);
        Assert.Equal($"[color=#FF7E20]1[/color]/[color=#804820]{new RedeemCfg(RedeemType.Dinosaur).target}[/color]", collect.progress!.Text);
        var highlight = tabBar.GetChild("n14")!;
        // The highlight must have come to rest on the position its gear stores for page 3, so this
        // holds only once Settle has let any movement finish.
        Assert.Equal(highlight.GearXY!.GetValue("3"), highlight.XY);

        Tab(0).FireClick();
        world.Settle();
        Assert.Equal("x7", collect.count!.Text);
        Assert.Equal("ui://Collection/img_card", collect.bigIconLoader!.Url);
        Assert.Equal($"[color=#FF7E20]7[/color]/[color=#804820]{new RedeemCfg(RedeemType.Amazon).target}[/color]", collect.progress!.Text);
        Assert.Equal("ui://Redeem/icon_card", collect.iconLoadr!.Url);

        Tab(1).FireClick();
        world.Settle();
        Assert.Equal("x12", collect.count.Text);
        Assert.Equal("ui://Collection/img_iphone 11 pro", collect.bigIconLoader.Url);

        Tab(2).FireClick();
        world.Settle();
        // Coming back from the dinosaur tab must replace its cells, not add to them, so both the
        // list and the view have to match the doll count again.
        Assert.Equal(GameData.MaxDollId, collect.list.Count);
        Assert.Equal(GameData.MaxDollId, collect.sView.NumChildren);
        Assert.DoesNotContain(collect.list, c => c.Owned);

        FGUIExt.GetComponet<GButton>(collect.contentPane, "btnClose")!.FireClick();
        world.Settle();
        Assert.True(collect.IsDisposed);
        Assert.Null(world.Window<CollectWindow>());
        var again = WinFty.OpenCollectWindow(CollectWindow.TabAmazon);
        world.Settle();
        // The first window is disposed by now, so the new one can only take the 7 from the game
        // data.
        Assert.Equal("x7", again.count!.Text);
    }
}
