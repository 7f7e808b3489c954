/*
 * Checks how keys and the gamepad move the focus between buttons, and who gets the input when a
 * modal panel is shown or a text field is being typed in. Each test places buttons by position,
 * sends one key press after another and reads Engine.UI.FocusedButton and the click counts. The
 * focus carries over from one press to the next, so each step depends on those before it.
 */
namespace Featherstorm.Platform.Tests;

public class UIFocusTests
{
    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way_and_Enter_presses_it()
    {
        using var world = new TestWorld();
        // Top, Middle and Bottom form a column at x = 800, with y growing downwards; Right stands
        // 400 to the side and 20 lower than Middle, so it is not quite in line.
        var top = world.Button("Top", 800, 200);
        var middle = world.Button("Middle", 800, 400);
        var right = world.Button("Right", 1200, 420);
        var bottom = world.Button("Bottom", 800, 600);

        world.Keys(Key.Down);
        Assert.Same(top, world.Engine.UI.FocusedButton); // the first key picks the first button
        world.Keys(Key.Down);
        Assert.Same(middle, world.Engine.UI.FocusedButton);
        world.Keys(Key.Right);
        Assert.Same(right, world.Engine.UI.FocusedButton);
        // Left goes back from Right to Middle, and S then acts like the down arrow and reaches
        // Bottom.
        world.Keys(Key.Left);
        world.Keys(Key.S);
        Assert.Same(bottom, world.Engine.UI.FocusedButton);
        world.Keys(Key.Down); // nothing further down: the focus stays
        world.Keys(Key.Enter);
        world.Keys(Key.GamepadA);

        Assert.Equal((0, 0, 0, 2), (top.ClickCount, middle.ClickCount, right.ClickCount, bottom.ClickCount));
        Assert.True(bottom.Focused);
    }

    [Fact]
    public void A_modal_panel_takes_the_hotkeys_the_focus_and_the_pointer_while_it_is_shown()
    {
        using var world = new TestWorld();
        // Behind shares the Escape hotkey with Yes, so the one key press shows which of the two is
        // given it.
        var behind = world.Button("Behind", 100, 100, setup: b => b.Hotkeys = new[] { Key.Escape });
        var dialog = world.Element("Dialog", 600, 300, 700, 400);
        dialog.AddComponent<UIPanel>(p => p.Modal = true);
        dialog.GetComponent<UIRect>()!.Order = 5;
        var yes = world.Button("Yes", 650, 350, dialog, b => b.Hotkeys = new[] { Key.Escape });
        var no = world.Button("No", 650, 550, dialog);

        world.Keys(Key.Escape);
        world.Mouse(150, 120, down: false, pressed: true, released: true);
        // The arrows stay within the dialog and end on No, the lower button, so Enter gives No its
        // only click; the one click of Yes came from Escape.
        world.Keys(Key.Up);
        world.Keys(Key.Down);
        world.Keys(Key.Down);
        world.Keys(Key.Enter);
        Assert.Equal((0, 1, 1), (behind.ClickCount, yes.ClickCount, no.ClickCount));

        // With the dialog hidden, the same Escape and the same tap both reach Behind, which makes
        // two clicks.
        dialog.SetActive(false);
        world.Keys(Key.Escape);
        world.Mouse(150, 120, down: false, pressed: true, released: true);
        Assert.Equal(2, behind.ClickCount);
        Assert.Null(world.Engine.UI.FocusedButton); // the focused button went away with its panel
    }

    [Fact]
    public void A_field_with_the_keyboard_keeps_the_typing_keys_while_Escape_and_the_gamepad_still_work_the_screen()
    {
        using var world = new TestWorld();
        var field = world.Element("Name", 100, 100, 600, 80).AddComponent<UIInputField>();
        var submitted = 0;
        field.OnSubmit = () => submitted++;
        // A and Space are both hotkeys of Browse and characters typed below, so a key leaking past
        // the field would show as a click.
        var browse = world.Button("Browse", 800, 300, setup: b => b.Hotkeys = [Key.A, Key.Space]);
        var register = world.Button("Register", 100, 300);
        var back = world.Button("Back", 100, 500, setup: b => b.Hotkeys = [Key.Escape]);
        world.Keys(Key.Down);
        Assert.Same(browse, world.Engine.UI.FocusedButton);
        field.Focused = true;

        // Text and key presses are separate inputs, so the frame carries both, as real typing
        // would. W, A, S and D could otherwise also move the focus.
        world.Frame(input =>
        {
            input.TypedText = "wasd ";
            foreach (var k in new[] { Key.W, Key.A, Key.S, Key.D, Key.Space }) input.Pressed.Add(k);
        });
        world.Keys(Key.Tab);
        world.Keys(Key.Left);
        // Enter submits the field and does not press Browse, although Browse is still the focused
        // button; Tab and Left have not moved that focus either.
        world.Keys(Key.Enter);
        Assert.Equal(("wasd ", 1, 0), (field.Text, submitted, browse.ClickCount));
        Assert.Same(browse, world.Engine.UI.FocusedButton);
        Assert.True(field.Focused);

        world.Keys(Key.Escape);
        Assert.Equal(1, back.ClickCount);
        world.Keys(Key.GamepadLeft); // a gamepad cannot type: the D-pad leaves the field
        Assert.Same(register, world.Engine.UI.FocusedButton);
        Assert.False(field.Focused);
        // The field no longer has the keyboard, so Enter now clicks Register and the submit count
        // stays at 1.
        world.Keys(Key.Enter);
        Assert.Equal((1, 1), (register.ClickCount, submitted));
    }

    [Fact]
    public void CanFocus_tells_whether_a_button_could_take_the_focus_now()
    {
        using var world = new TestWorld();
        var behind = world.Button("Behind", 100, 100);
        var locked = world.Button("Locked", 100, 300, setup: b => b.Interactable = false);
        var dialog = world.Element("Dialog", 600, 300, 700, 400);
        dialog.AddComponent<UIPanel>(p => p.Modal = true);
        dialog.GetComponent<UIRect>()!.Order = 5;
        var inside = world.Button("Inside", 650, 350, dialog);
        world.Frames(1);

        // Behind is shut out by the modal dialog and Locked by its own flag, while Inside belongs
        // to the dialog and can take the focus.
        Assert.Equal((false, false, true), (world.Engine.UI.CanFocus(behind), world.Engine.UI.CanFocus(locked), world.Engine.UI.CanFocus(inside)));
        dialog.SetActive(false);
        world.Frames(1);
        // Hiding the dialog turns both answers round: Behind is free again, and Inside went away
        // with its panel.
        Assert.Equal((true, false), (world.Engine.UI.CanFocus(behind), world.Engine.UI.CanFocus(inside)));
    }
}
