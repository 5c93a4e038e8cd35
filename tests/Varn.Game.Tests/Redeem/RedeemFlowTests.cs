/*
 * Plays the cash redeem flow from the main window to the stored record: offers, address entry,
 * submission, record list and help. Each test starts its own RedeemWorld, sets the balance it
 * needs in the game data and then drives the windows by clicks, keys and pasted text. The private
 * helpers open the redeem window, go on to the submit window for one offer and type into the
 * focused field. Results are read from three places: the window controls, the game data with the
 * save file behind it, and the calls the fake host has logged.
 */
using Varn.Engine.UI;

namespace Varn.Game.Tests.Redeem;

[Collection(WorldCollection.Name)]
public sealed class RedeemFlowTests
{
    private const string Address = "Player.One@mail.example.online";

    private static RedeemWindow OpenRedeem(RedeemWorld world)
    {
        world.Game.Main!.btnDollar!.FireClick();
        world.Settle();
        var window = world.Window<RedeemWindow>();
        Assert.NotNull(window);
        return window;
    }

    /// <summary>
    /// Offer ids start at 1 while the items list starts at 0. A phone offer opens the submit window
    /// from its own button, the others from a click on the whole item. The offer's amount must
    /// already be reached, otherwise no submit window appears and the assertion here fails.
    /// </summary>
    private static SubmitWindow OpenSubmitFor(RedeemWorld world, RedeemWindow redeem, int offerId)
    {
        var item = redeem.items[offerId - 1];
        if (item is PhoneItem phone)
        {
            phone.btnGet!.FireClick();
        }
        else
        {
            item.com.OnClick.Call();
        }

        world.Settle();
        var submit = world.Window<SubmitWindow>();
        Assert.NotNull(submit);
        return submit;
    }

    /// <summary>
    /// Characters go to whichever input has the focus, so the submit window must be open. The
    /// single frame lets the field react before the caller looks at it.
    /// </summary>
    private static void Type(RedeemWorld world, string text)
    {
        world.UI.InputChars(text);
        world.Game.Headless.Frame();
    }

    [Fact]
    public void The_redeem_window_shows_every_offer_with_its_progress_and_marks_the_reached_ones()
    {
        using var world = new RedeemWorld();
        Assert.Equal(GameCfg.GAME_VERSION_100, GameCfg.configSwitch); // a player who came by an update: the first redeem table
        // The label rounds to three decimals, so 12.3456 is shown as 12.346, while the bar below
        // is computed from the unrounded amount.
        world.Data.Dollar = 12.3456f;
        // 45 chips are exactly the price of the phone offer, so this checks that reaching the
        // amount, not passing it, marks the offer.
        world.Data.UpdateMysteryItem((int)MysteryItemType.PhoneChip, 45, 0);

        var redeem = OpenRedeem(world);

        Assert.Equal(LocalizationCfg.GetValue(35), redeem.title!.Text);
        Assert.Equal(RedeemWindow.OfferCount, redeem.items.Count);
        Assert.IsType<PhoneItem>(redeem.items[6]);
        var dollar = redeem.items[0];
        Assert.Equal("[color=#FF7E20]12.346[/color]/[color=#804820]30[/color]", dollar.progress!.Text);
        // Dollar is a float, so the percentage is compared to three decimals only.
        Assert.Equal(12.3456 / 30 * 100, dollar.progressBar!.Value, 3);
        Assert.False(dollar.tips!.Visible);
        Assert.Equal("30", dollar.money!.Text);
        Assert.Equal("ui://Redeem/icon_dollar", dollar.iconLoader!.Url);
        Assert.Equal("[color=#FF7E20]0[/color]/[color=#804820]1000K[/color]", redeem.items[2].progress!.Text);

        var phone = (PhoneItem)redeem.items[6];
        Assert.True(phone.tips!.Visible);
        Assert.Equal(1, phone.controller!.SelectedIndex);
        Assert.Contains(world.Host.Calls, c => c.StartsWith("Statics512 s_redeem", StringComparison.Ordinal));
    }

    [Fact]
    public void Offers_not_yet_reached_explain_themselves_or_open_the_collection_and_report_their_kind()
    {
        using var world = new RedeemWorld();
        var redeem = OpenRedeem(world);

        redeem.items[2].com.OnClick.Call(); // gold
        redeem.items[0].com.OnClick.Call(); // dollars
        redeem.items[3].com.OnClick.Call(); // gift cards
        // No frame has run since the three clicks, so the messages must be on screen together and
        // at once.
        Assert.True(world.ToastShows(LocalizationCfg.GetValue(16)));
        Assert.True(world.ToastShows(LocalizationCfg.GetValue(13)));
        Assert.True(world.ToastShows(LocalizationCfg.GetValue(44)));

        var phone = (PhoneItem)redeem.items[6];
        // A tap on the phone item itself must do nothing while the offer is out of reach. The
        // number of host calls is taken before the tap to prove that nothing was reported.
        var before = world.Host.Calls.Count;
        phone.com.OnClick.Call();
        Assert.Equal(before, world.Host.Calls.Count);
        Assert.Equal(0, phone.controller!.SelectedIndex);
        phone.btnCant!.FireClick();
        Assert.True(world.ToastShows(LocalizationCfg.GetValue(45)));
        Assert.Null(world.Window<SubmitWindow>());

        redeem.items[5].com.OnClick.Call(); // dinosaurs
        // Runs a single frame instead of Settle, because the highlight has to stand on its tab
        // from the start; a longer wait would hide a slide into place.
        world.Game.Headless.Frame();
        var collect = world.Window<CollectWindow>();
        Assert.NotNull(collect);
        Assert.Equal(CollectWindow.TabDinosaur, collect.controller!.SelectedIndex);
        Assert.Equal(CollectWindow.TabDinosaur, collect.selectCtrl!.SelectedIndex);
        var highlight = collect.contentPane.GetChildByPath("select/select/n14")!;
        Assert.False(highlight.GearXY!.IsTweening);
        Assert.Equal(highlight.GearXY.GetValue("3"), highlight.XY);

        // Kind codes: gold 1, dollars 2, gift cards 3, phone 4, dinosaurs 5; none reached.
        var reported = world.Host.Calls.Where(c => c.StartsWith("Statics512 c_redeem", StringComparison.Ordinal)).ToList();
        // The reports come in click order, one for each offer tried. The phone appears once
        // although it was touched twice, since only its button reports.
        Assert.Equal(
            ["eb_key1,1#eb_key2,0", "eb_key1,2#eb_key2,0", "eb_key1,3#eb_key2,0", "eb_key1,4#eb_key2,0", "eb_key1,5#eb_key2,0"],
            reported.Select(c => c["Statics512 c_redeem ".Length..].TrimEnd('#')));

        // By type: Gold, Dollar, Amazon, PhoneChip, Dinosaur, Doll, Seven.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], new[] { 1, 2, 3, 6, 5, 4, 7 }.Select(t => RedeemItem.KindCode(t)!.Value));
        // A type outside 1 to 7 has no kind code and gives null instead of an exception.
        Assert.Null(RedeemItem.KindCode(8));
    }

    [Fact]
    public void A_typed_address_is_submitted_with_Enter_stored_exactly_deducted_and_written_to_the_file_at_once()
    {
        using var world = new RedeemWorld();
        world.Data.Dollar = 150f;
        var redeem = OpenRedeem(world);
        var submit = OpenSubmitFor(world, redeem, 1);
        var redrawn = false;
        // The handler proves that the submit window raises its success event, apart from the
        // redrawn label checked further down.
        submit.submitSuccess += () => redrawn = true;

        Assert.False(submit.btnSubmit!.Enabled);
        // The field already has the focus when the window opens, so the player can type without
        // tapping it first.
        Assert.Same(submit.textInput, world.UI.FocusedInput);
        // Without its last three letters the address ends in .onl, which already passes. The
        // button therefore turns on before typing is finished and must stay on after the rest is
        // added.
        Type(world, Address[..^3]);
        Assert.True(submit.btnSubmit.Enabled, "a four-letter ending is an address too");
        Type(world, "ine");
        Assert.True(submit.btnSubmit.Enabled);
        Assert.Equal(SubmitWindow.StateValid, submit.fieldState!.SelectedIndex);

        world.UI.InputKey(UIKey.Enter);
        world.Settle();

        Assert.Null(world.Window<SubmitWindow>());
        Assert.NotNull(world.Window<SubmitSuccessWindow>());
        Assert.True(redrawn);
        Assert.Equal([new RedeemRecord(1, Address)], world.Data.RedeemRecordList);
        // Offer 1 costs 30 dollars: 150 - 30 = 120.
        Assert.Equal(120f, world.Data.Dollar);
        Assert.Equal("[color=#FF7E20]120[/color]/[color=#804820]30[/color]", redeem.items[0].progress!.Text);

        // No later save: what the file holds now is what a power cut would leave.
        var stored = world.StoredSave();
        // Nothing in this test asks for a save, so the record and the lower balance can be in the
        // file only if submitting wrote them.
        Assert.Equal([new RedeemRecord(1, Address)], stored.redeemRecordList);
        Assert.Equal(120f, stored.dollar);
        Assert.Contains(world.Host.Calls, c => c.StartsWith("Statics512 s_redeem_sus", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_network_the_submission_is_refused_and_nothing_is_stored_or_deducted()
    {
        using var world = new RedeemWorld();
        world.Data.UpdateMysteryItem((int)MysteryItemType.PhoneChip, 50, 0);
        var redeem = OpenRedeem(world);
        var submit = OpenSubmitFor(world, redeem, 7);
        Type(world, Address);
        // The network is cut only after a valid address is typed, so the refusal can come from
        // nothing but the missing connection.
        world.Game.World.Runtime.NetworkReachable = false;

        submit.btnSubmit!.FireClick();
        world.Settle();

        Assert.True(world.ToastShows(LocalizationCfg.GetValue(76)));
        // The same window stays open with its text, which lets the second attempt below succeed
        // without typing again.
        Assert.Same(submit, world.Window<SubmitWindow>());
        Assert.Empty(world.Data.RedeemRecordList);
        Assert.Equal(50, world.Data.PhoneChip);
        Assert.Empty(world.StoredSave().redeemRecordList);

        world.Game.World.Runtime.NetworkReachable = true;
        submit.btnSubmit.FireClick();
        world.Settle();
        Assert.Equal([new RedeemRecord(7, Address)], world.Data.RedeemRecordList);
        // The phone offer takes 45 chips: 50 - 45 = 5. That is below its price, so the item falls
        // back to page 0.
        Assert.Equal(5, world.Data.PhoneChip);
        Assert.Equal(0, ((PhoneItem)redeem.items[6]).controller!.SelectedIndex);
    }

    [Fact]
    public void Submitting_twice_stores_two_records_while_the_amount_allows_and_a_double_Enter_counts_once()
    {
        using var world = new RedeemWorld();
        world.Data.Dollar = 70f;
        var redeem = OpenRedeem(world);

        var first = OpenSubmitFor(world, redeem, 1);
        Type(world, "one@example.com");
        // Two line breaks in one input stand for a double Enter. The first submits, and the second
        // must not store another record or charge again.
        world.UI.InputChars("\n\n");
        world.Settle();
        // The success window is closed before the next round, so that the item can be used again
        // from the redeem window.
        FUIMgr.Instance.CloseWindow(nameof(SubmitSuccessWindow));
        Assert.True(first.IsDisposed);
        Assert.Single(world.Data.RedeemRecordList);

        OpenSubmitFor(world, redeem, 1);
        Type(world, "two@example.com");
        world.UI.InputKey(UIKey.Enter);
        world.Settle();
        FUIMgr.Instance.CloseWindow(nameof(SubmitSuccessWindow));

        Assert.Equal([new RedeemRecord(1, "one@example.com"), new RedeemRecord(1, "two@example.com")], world.Data.RedeemRecordList);
        // Two submissions at 30 each leave 70 - 60 = 10. That no longer covers the offer, so the
        // next click gives a message instead of the submit window.
        Assert.Equal(10f, world.Data.Dollar);
        redeem.items[0].com.OnClick.Call();
        world.Settle();
        Assert.Null(world.Window<SubmitWindow>());
        Assert.True(world.ToastShows(LocalizationCfg.GetValue(13)));
    }

    [Fact]
    public void Bad_input_keeps_the_button_off_says_so_in_the_field_and_loses_nothing()
    {
        using var world = new RedeemWorld();
        world.Data.Dollar = 150f;
        var redeem = OpenRedeem(world);
        var submit = OpenSubmitFor(world, redeem, 1);
        var field = submit.textInput!;

        // Checks text, field state and button together, since the button may be enabled only in
        // the valid state.
        void Expect(string text, int state)
        {
            Assert.Equal(text, field.Text);
            Assert.Equal(state, submit.fieldState!.SelectedIndex);
            Assert.Equal(state == SubmitWindow.StateValid, submit.btnSubmit!.Enabled);
        }

        Expect("", SubmitWindow.StateEmpty);
        // Typed spaces are kept and count as invalid input, not as an empty field.
        Type(world, "   ");
        Expect("   ", SubmitWindow.StateInvalid);
        world.UI.InputKey(UIKey.SelectAll);
        // Pasting over the selection replaces it. Line breaks and spaces around the pasted address
        // are dropped, so a sloppy copy still gives a valid one.
        world.UI.Paste("\r\n  me@example.com\r\n");
        Expect("me@example.com", SubmitWindow.StateValid);
        world.UI.InputKey(UIKey.SelectAll);
        // A line break inside the text becomes a space instead of vanishing. The two halves are
        // not joined into an address the player never wrote.
        world.UI.Paste("me@exa\nmple.com");
        Expect("me@exa mple.com", SubmitWindow.StateInvalid);
        world.UI.InputKey(UIKey.SelectAll);
        // Other control characters are removed without a trace, so what remains here is a valid
        // address.
        world.UI.Paste("me\u0007@exam\u001bple.com");
        Expect("me@example.com", SubmitWindow.StateValid);
        world.UI.InputKey(UIKey.SelectAll);
        // Cyrillic letters are fine before the last dot, but not in the ending, as the .com
        // variant below shows.
        world.UI.Paste("ме@пример.рф");
        Expect("ме@пример.рф", SubmitWindow.StateInvalid);
        world.UI.InputKey(UIKey.SelectAll);
        world.UI.Paste("ме@пример.com😀");
        Expect("ме@пример.com😀", SubmitWindow.StateInvalid);
        // The emoji takes two UTF-16 units, and one Backspace must remove both. Half of it left
        // behind would keep the field invalid.
        world.UI.InputKey(UIKey.Backspace);
        Expect("ме@пример.com", SubmitWindow.StateValid);

        var huge = new string('a', 10_000) + "@example.com";
        world.UI.InputKey(UIKey.SelectAll);
        world.UI.Paste(huge);
        // The text of 10,012 characters must stay whole in the field and be refused for its
        // length, not cut down to something that might pass.
        Expect(huge, SubmitWindow.StateInvalid);
        Assert.True(field.ScrollX > 0, "a long text scrolls to keep the caret in view");

        world.UI.InputKey(UIKey.Enter);
        // Enter and this direct call both go round the disabled button, so the submit code has to
        // check the address itself.
        submit.OnClickSubmit();
        world.Settle();
        Assert.Same(submit, world.Window<SubmitWindow>());
        Assert.Empty(world.Data.RedeemRecordList);
        Assert.Equal(150f, world.Data.Dollar);

        // Escape closes only the top window; the redeem window under it stays, and no dollars are
        // taken.
        world.UI.InputKey(UIKey.Escape);
        world.Settle();
        Assert.Null(world.Window<SubmitWindow>());
        Assert.NotNull(world.Window<RedeemWindow>());
        Assert.Equal(150f, world.Data.Dollar);
    }

    [Fact]
    public void The_record_window_says_when_it_is_empty_and_lists_every_record_in_order()
    {
        using var world = new RedeemWorld();
        var redeem = OpenRedeem(world);
        FGUIExt.GetComponet<GButton>(redeem.contentPane, "btnRecord")!.FireClick();
        world.Settle();
        var records = world.Window<RedeemRecordWindow>()!;
        Assert.Equal(0, records.controller!.SelectedIndex);
        Assert.Equal(LocalizationCfg.GetValue(67), records.tips!.Text);
        Assert.Equal(0, records.sView!.NumChildren);
        // The empty window is closed first, so that the next opening draws its rows from the
        // records saved below.
        records.Close();

        for (var i = 0; i < 30; i++)
        {
            // Even indexes save offer 7 and odd ones offer 3, so row 0 shows $999 and row 1 shows
            // $10. Rows keep the order of saving, which puts p29 last.
            world.Data.SaveRedeemRecord(i % 2 == 0 ? 7 : 3, $"p{i}@example.com");
        }

        records = WinFty.OpenRedeemRecordWindow();
        world.Settle();
        Assert.Equal(1, records.controller!.SelectedIndex);
        var rows = records.sView!.Children.Cast<GComponent>().ToList();
        Assert.Equal(30, rows.Count);
        Assert.Equal("$999", ((GTextField)rows[0].GetChild("money")!).Text);
        Assert.Equal("$10", ((GTextField)rows[1].GetChild("money")!).Text);
        Assert.Equal("p29@example.com", ((GTextField)rows[29].GetChild("email")!).Text);

        // The row is passed as the click's argument, as the list itself would do when a row is
        // tapped.
        records.sView.OnClickItem.Call(rows[3]);
        Assert.True(world.ToastShows(LocalizationCfg.GetValue(74)));
        FGUIExt.GetComponet<GButton>(records.contentPane, "btnBack")!.FireClick();
        world.Settle();
        Assert.Null(world.Window<RedeemRecordWindow>());
        Assert.True(records.IsDisposed);
    }

    [Fact]
    public void The_help_button_opens_the_explanation()
    {
        using var world = new RedeemWorld();
        var redeem = OpenRedeem(world);
        FGUIExt.GetComponet<GButton>(redeem.contentPane, "btnHelp")!.FireClick();
        world.Settle();

        var help = world.Window<RedeemExplainWindow>()!;
        Assert.Equal(LocalizationCfg.GetValue(69), help.title!.Text);
        Assert.Equal(LocalizationCfg.GetValue(68), help.des!.Text);
        // Opening the explanation must also be reported to the host.
        Assert.Contains(world.Host.Calls, c => c.StartsWith("Statics512 s_instructions", StringComparison.Ordinal));
    }
}
