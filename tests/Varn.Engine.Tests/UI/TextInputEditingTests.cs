/*
 * Drives a text input through the UI root's key, character, clipboard and pointer calls and checks
 * the text, caret, selection, scroll and draw commands that result. Each test gets a host and a
 * focused field from Open and disposes the host itself. The steps of a test build on one another:
 * the text, caret and selection left by one step are the start of the next, so adding or moving a
 * step changes later expectations. The allocation test also swaps the global font metrics and puts
 * them back at the end.
 */
using System.Numerics;
using Varn.Engine.UI;

namespace Varn.Engine.Tests.UI;

/// <summary>Caret, selection, scrolling and the pointer in a single-line text input (headless metrics: 'a' is 0.52 em).</summary>
[Collection(WorldCollection.Name)]
public sealed class TextInputEditingTests
{
    private const float Size = 20f;
    /// <summary>
    /// At size 20 this is 10.4 px, so gap n of an unscrolled text lies at window x = 100 + 10.4 *
    /// n.
    /// </summary>
    private const float A = 0.52f * Size;

    private static (HeadlessHost Host, GTextInput Input) Open(string text = "")
    {
        var host = new HeadlessHost(new RuntimeOptions { RethrowBehaviourExceptions = true });
        var input = new GTextInput { Name = "field" };
        input.SetSize(400, 60);
        input.SetXY(100, 100);
        input.FontSize = Size;
        host.Runtime.UI.AddChild(input);
        // Focus must come before the typing below, because characters are sent to the root and not
        // to the field.
        input.RequestFocus();
        if (text.Length > 0)
        {
            host.Runtime.UI.InputChars(text);
        }

        return (host, input);
    }

    [Fact]
    public void Shift_with_the_arrows_Home_and_End_selects_and_typing_backspace_and_delete_replace_the_selection()
    {
        var (host, input) = Open("hello world");
        using var _ = host;
        var root = host.Runtime.UI;

        // The caret goes from 11 to 9 while the other end of the selection stays at 11.
        root.InputKey(UIKey.Left, extend: true);
        root.InputKey(UIKey.Left, extend: true);
        Assert.Equal("ld", input.SelectedText);
        Assert.Equal(9, input.CaretPosition);
        // Without extend, Left only collapses the selection to its left edge: the caret stays at 9
        // and does not go on to 8.
        root.InputKey(UIKey.Left);
        Assert.False(input.HasSelection);
        Assert.Equal(9, input.CaretPosition);

        root.InputKey(UIKey.Home, extend: true);
        Assert.Equal("hello wor", input.SelectedText);
        root.InputChars("J");
        Assert.Equal("Jld", input.Text);
        Assert.Equal(1, input.CaretPosition);

        // The caret is at 1, so this selects "ld"; Backspace then removes just the selection and
        // leaves the "J" before it.
        root.InputKey(UIKey.End, extend: true);
        root.InputKey(UIKey.Backspace);
        Assert.Equal("J", input.Text);
        root.InputKey(UIKey.SelectAll);
        root.InputKey(UIKey.Delete);
        Assert.Equal("", input.Text);
        Assert.True(input.Focused);

        root.InputChars("abcdef");
        root.InputKey(UIKey.Home);
        root.InputKey(UIKey.Right, extend: true);
        root.InputKey(UIKey.Right, extend: true);
        Assert.Equal("ab", root.CopySelection());
        Assert.Equal("ab", root.CutSelection());
        Assert.Equal("cdef", input.Text);
        // The first cut left nothing selected, so a second one returns an empty string and the
        // text stays "cdef".
        Assert.Equal("", root.CutSelection());
        root.InputKey(UIKey.End, extend: true);
        root.Paste("X\r\nY");
        Assert.Equal("X  Y", input.Text); // each line-break character becomes a space
    }

    [Fact]
    public void An_emoji_is_one_step_for_the_caret_and_one_deletion()
    {
        var (host, input) = Open("a😀b");
        using var _ = host;
        var root = host.Runtime.UI;
        // The emoji is a surrogate pair, two chars, so 1 + 2 + 1 = 4.
        Assert.Equal(4, input.Text.Length);

        // Two steps go 4 to 3 and then over the whole pair to 1.
        root.InputKey(UIKey.Left);
        root.InputKey(UIKey.Left);
        Assert.Equal(1, input.CaretPosition);
        root.InputKey(UIKey.Right, extend: true);
        Assert.Equal("😀", input.SelectedText);
        // Collapses the selection to its right edge at 3. If the caret went on to 4, the Backspace
        // would take "b" and not the emoji.
        root.InputKey(UIKey.Right);
        root.InputKey(UIKey.Backspace);
        Assert.Equal("ab", input.Text);

        // The caret is at 1, so the text becomes "a😀😀b"; Home and Right return to 1, and Delete
        // takes the first pair whole.
        root.Paste("😀😀");
        root.InputKey(UIKey.Home);
        root.InputKey(UIKey.Right);
        root.InputKey(UIKey.Delete);
        Assert.Equal("a😀b", input.Text);

        // Placing the caret inside a pair puts it before the pair.
        input.CaretPosition = 2;
        Assert.Equal(1, input.CaretPosition);
    }

    [Fact]
    public void A_long_line_scrolls_to_keep_the_caret_inside_the_box_and_back_at_Home()
    {
        var (host, input) = Open(new string('a', 100));
        using var _ = host;
        var root = host.Runtime.UI;

        Assert.True(input.Overflows);
        // The text is 1040 px wide and the caret is at its end, so the scroll is 640 px plus
        // CaretRoom, which leaves the caret CaretRoom short of the right edge.
        Assert.Equal((100 * A) - (400 - GTextInput.CaretRoom), input.ScrollX, 2);
        Assert.InRange(input.CaretX, 0f, 400f);
        Assert.Equal(400 - GTextInput.CaretRoom, input.CaretX, 2);

        // Moving left inside the view does not move the view.
        for (var i = 0; i < 10; i++)
        {
            // Ten steps move the caret 104 px left, still well inside the 400 px box.
            root.InputKey(UIKey.Left);
        }

        Assert.Equal((100 * A) - (400 - GTextInput.CaretRoom), input.ScrollX, 2);

        root.InputKey(UIKey.Home);
        Assert.Equal(0f, input.ScrollX);
        Assert.Equal(0f, input.CaretX, 2);
        root.InputKey(UIKey.End);
        Assert.InRange(input.CaretX, 0f, 400f);

        // Short again: no scrolling, and the draw list needs no clip for it.
        root.InputKey(UIKey.SelectAll);
        root.InputChars("abc");
        Assert.False(input.Overflows);
        Assert.Equal(0f, input.ScrollX);
        var list = new UiDrawList();
        list.Build(root, host.Runtime.Screen);
        Assert.DoesNotContain(list.Commands, c => c.Kind == UiDrawKind.ClipPush);

        root.Paste(new string('b', 200));
        list.Build(root, host.Runtime.Screen);
        var commands = list.Commands.ToList();
        // The clip must enclose the field's own text and nothing more: push, text and pop are
        // three commands in a row.
        var push = commands.FindIndex(c => c.Kind == UiDrawKind.ClipPush && c.Source == input);
        Assert.True(push >= 0);
        Assert.Same(input, commands[push + 1].Text);
        Assert.Equal(UiDrawKind.ClipPop, commands[push + 2].Kind);
        // The clip is the field's box in window pixels, from the position and size set in Open.
        Assert.Equal(new RectF(100, 100, 400, 60), commands[push].Clip);
    }

    [Fact]
    public void A_press_puts_the_caret_at_the_nearest_gap_a_drag_selects_and_Shift_extends()
    {
        var (host, input) = Open("abcdefgh");
        using var _ = host;
        var root = host.Runtime.UI;

        // 3.4 characters in: the caret goes to the nearest gap, after the third.
        host.Tap(new Vector2(100 + (3.4f * A), 130));
        Assert.Equal(3, input.CaretPosition);
        Assert.False(input.HasSelection);
        // 3.6 characters in is past the middle between gaps 3 and 4, so the caret goes to 4.
        host.Tap(new Vector2(100 + (3.6f * A), 130));
        Assert.Equal(4, input.CaretPosition);

        // The press fixes one end at gap 1 and the move takes the other to gap 6, which selects
        // the chars at indices 1 to 5.
        host.Press(new Vector2(100 + (1 * A), 130));
        host.Frame();
        host.MoveTo(new Vector2(100 + (6 * A), 130));
        host.Frame();
        host.Release();
        host.Frame();
        Assert.Equal("bcdef", input.SelectedText);

        // The fixed end from the drag is still at gap 1, so a tap at gap 7 extends the selection
        // by "g". The flag stays set until cleared, and the plain tap below needs it off.
        root.ShiftHeld = true;
        host.Tap(new Vector2(100 + (7 * A), 130));
        Assert.Equal("bcdefg", input.SelectedText);
        root.ShiftHeld = false;
        // This is 300 px into the box while the text is only about 83 px wide, so the caret goes
        // to the end.
        host.Tap(new Vector2(400, 130));
        Assert.Equal(8, input.CaretPosition);
        Assert.False(input.HasSelection);
    }

    [Fact]
    public void Escape_goes_to_the_input_only_when_it_listens()
    {
        var (host, input) = Open("x");
        using var _ = host;
        var root = host.Runtime.UI;
        // The result tells whether the key was used: false without a listener, true once OnCancel
        // has one.
        Assert.False(root.InputKey(UIKey.Escape));

        var cancelled = 0;
        input.OnCancel.Add(() => cancelled++);
        Assert.True(root.InputKey(UIKey.Escape));
        Assert.Equal(1, cancelled);
        Assert.Equal("x", input.Text);
    }

    [Fact]
    public void A_focused_field_with_a_selection_drawn_frame_after_frame_allocates_nothing()
    {
        // The desktop's font measures through a string; a field must not measure every frame.
        var previous = UIConfig.FontMetrics;
        UIConfig.FontMetrics = new StringMeasuringMetrics();
        // Declared before the host, so it is disposed after it, and the old metrics come back even
        // when an assertion throws.
        using var restore = new Restore(() => UIConfig.FontMetrics = previous);
        var (host, input) = Open(new string('a', 80));
        using var _ = host;
        var root = host.Runtime.UI;
        // Selects the last character, so both selection edges have to be located in a text wider
        // than the box.
        root.InputKey(UIKey.Left, extend: true);
        var list = new UiDrawList();

        float Draw()
        {
            list.Build(root, host.Runtime.Screen);
            // Reads the caret and selection positions a renderer would need, so that measuring
            // done in these getters is counted as well as that done in Build.
            return input.DisplayOffsetX + input.CaretX + input.XOfIndex(input.SelectionStart) + input.XOfIndex(input.SelectionStart + input.SelectionLength);
        }

        // A first draw outside the measurement lets the list grow and any first-use work happen.
        Draw();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0f;
        for (var i = 0; i < 100; i++)
        {
            sum += Draw();
        }

        // The bound is exactly zero: a single string made in any of the 100 draws would fail it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.NotEqual(0f, sum);
    }

    /// <summary>
    /// Turns each measurement of non-empty text into a heap allocation, so measuring during a draw
    /// shows up in the byte count, while the widths stay those of SimpleFontMetrics.
    /// </summary>
    private sealed class StringMeasuringMetrics : IFontMetrics
    {
        public float MeasureWidth(string font, float size, ReadOnlySpan<char> text) => SimpleFontMetrics.Instance.MeasureWidth(font, size, text.ToString());

        public float LineHeight(string font, float size) => size * 1.25f;
    }

    /// <summary>
    /// Lets a using declaration run an action at the end of the scope.
    /// </summary>
    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
