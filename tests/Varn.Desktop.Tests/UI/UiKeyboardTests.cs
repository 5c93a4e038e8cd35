/*
 * Drives a focused text field through both keyboard paths: UiKeyboard.Apply takes entries holding
 * either text or a key, and UiKeyboard.Route takes single characters. Each test builds its own
 * headless host, sends the input in order and then checks the text and the submit and cancel
 * events.
 */
using Varn.Desktop.Platform;
using Varn.Desktop.UI;
using Varn.Engine;
using Varn.Engine.UI;
using static Varn.Desktop.Platform.SdlTextEvents;

namespace Varn.Desktop.Tests.UI;

/// <summary>What the window's keyboard does to the focused text field, entry by entry as SDL reports them.</summary>
[Collection(WorldCollection.Name)]
public sealed class UiKeyboardTests
{
    [Fact]
    public void Text_and_keys_apply_in_the_order_they_came_with_Shift_selecting_and_Enter_and_Escape_reaching_the_field()
    {
        using var host = new HeadlessHost();
        var root = host.Runtime.UI;
        var input = new GTextInput();
        input.SetSize(600, 80);
        root.AddChild(input);
        // The calls below pass only the root, so the field receives input solely because it has
        // the focus.
        input.RequestFocus();
        var submitted = 0;
        var cancelled = 0;
        input.OnSubmit.Add(() => submitted++);
        input.OnCancel.Add(() => cancelled++);

        Entry[] typed =
        [
            new("a", Key.None, Modifiers.None),
            new("😀", Key.None, Modifiers.None),
            new("bc", Key.None, Modifiers.None),
            new(null, Key.Left, Modifiers.Shift),
            new(null, Key.Left, Modifiers.Shift),
            new(null, Key.Backspace, Modifiers.None),
            new(null, Key.Left, Modifiers.None),
            new(null, Key.Delete, Modifiers.None),
            new("d", Key.None, Modifiers.None),
            new(null, Key.Home, Modifiers.Shift),
            new(null, Key.End, Modifiers.None),
            new(null, Key.A, Modifiers.None),
            new(null, Key.Enter, Modifiers.None),
            new(null, Key.Escape, Modifiers.None),
        ];
        foreach (var entry in typed)
        {
            UiKeyboard.Apply(root, entry);
        }

        // "a😀bc": Shift+Left twice selects "bc" and Backspace takes it; Left steps over the emoji whole,
        // Delete takes it, "d" goes in its place; a plain A (no Ctrl) types nothing.
        Assert.Equal("ad", input.Text);
        // Shift+Home selects all of "ad"; End then drops that selection and puts the caret behind
        // the second character.
        Assert.Equal(2, input.CaretPosition);
        Assert.False(input.HasSelection);
        Assert.Equal(1, submitted);
        Assert.Equal(1, cancelled);

        // With the command modifier the same key selects everything instead of being ignored.
        UiKeyboard.Apply(root, new Entry(null, Key.A, Modifiers.Command));
        Assert.Equal("ad", input.SelectedText);
    }

    [Fact]
    public void Window_text_events_route_backspace_and_Enter_and_drop_other_control_characters()
    {
        using var host = new HeadlessHost();
        var root = host.Runtime.UI;
        var input = new GTextInput();
        input.SetSize(600, 80);
        root.AddChild(input);
        input.RequestFocus();
        var submitted = 0;
        input.OnSubmit.Add(() => submitted++);

        foreach (var c in "ab\u007Fc\u001b\t\bd\r")
        {
            UiKeyboard.Route(root, c);
        }

        Assert.Equal("abd", input.Text);
        Assert.Equal(1, submitted);
    }
}
