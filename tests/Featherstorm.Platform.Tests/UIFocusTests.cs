using Featherstorm.Platform;

namespace Featherstorm.Platform.Tests;

public class UIFocusTests
{
    [Fact]
    public void Arrows_move_the_focus_to_the_nearest_button_that_way_and_Enter_presses_it()
    {
        using var world = new TestWorld();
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
        var behind = world.Button("Behind", 100, 100, setup: b => b.Hotkeys = new[] { Key.Escape });
        var dialog = world.Element("Dialog", 600, 300, 700, 400);
        dialog.AddComponent<UIPanel>(p => p.Modal = true);
        dialog.GetComponent<UIRect>()!.Order = 5;
        var yes = world.Button("Yes", 650, 350, dialog, b => b.Hotkeys = new[] { Key.Escape });
        var no = world.Button("No", 650, 550, dialog);

        world.Keys(Key.Escape);
        world.Mouse(150, 120, down: false, pressed: true, released: true);
        world.Keys(Key.Up);
        world.Keys(Key.Down);
        world.Keys(Key.Down);
        world.Keys(Key.Enter);
        Assert.Equal((0, 1, 1), (behind.ClickCount, yes.ClickCount, no.ClickCount));

        dialog.SetActive(false);
        world.Keys(Key.Escape);
        world.Mouse(150, 120, down: false, pressed: true, released: true);
        Assert.Equal(2, behind.ClickCount);
        Assert.Null(world.Engine.UI.FocusedButton); // the focused button went away with its panel
    }
}
