/*
 * Feeds scripted pointer, key and action frames to UI buttons and compares the clicks they count.
 * Each test lays out its buttons in a fresh TestWorld, and each input call stands for one frame,
 * so the order of the calls is the gesture being tested. The pointer cases also check the total
 * after every frame, which pins down the frame in which a click happens.
 */
namespace Featherstorm.Platform.Tests;

public class UIButtonTests
{
    // Pointer frames: "press x", "hold x", "release x", where x is "on" (over the button) or "off".
    [Theory]
    [InlineData(false, "press on|hold on|release on", "0|0|1")]
    [InlineData(false, "press on|hold off|release off", "0|0|0")]
    [InlineData(false, "press on|hold off|release on", "0|0|1")]
    [InlineData(false, "press off|hold on|release on", "0|0|0")]
    [InlineData(false, "tap on", "1")]
    [InlineData(true, "press on|hold on|release on", "1|1|1")]
    [InlineData(true, "press off|release on", "0|0")]
    public void A_button_clicks_on_release_over_it_or_on_press_with_PressOnDown(bool pressOnDown, string frames, string clicksAfterEach)
    {
        using var world = new TestWorld();
        var button = world.Button("Play", 100, 100, setup: b => b.PressOnDown = pressOnDown);
        var clicks = 0;
        // Counted apart from ClickCount, so the last assertion can show that the callback ran once
        // for each counted click.
        button.OnClick = () => clicks++;
        var expected = clicksAfterEach.Split('|').Select(int.Parse).ToArray();

        var steps = frames.Split('|');
        for (var i = 0; i < steps.Length; i++)
        {
            // Each step is a verb and a place. Any verb other than press, hold or release is a
            // tap, where the button goes down and up within a single frame.
            var (what, where) = (steps[i].Split(' ')[0], steps[i].Split(' ')[1]);
            var x = where == "on" ? 150f : 600f;
            if (what == "press") world.Mouse(x, 120, down: true, pressed: true);
            else if (what == "hold") world.Mouse(x, 120, down: true);
            else if (what == "release") world.Mouse(x, 120, down: false, released: true);
            else world.Mouse(x, 120, down: false, pressed: true, released: true);
            Assert.Equal(expected[i], clicks);
        }
        Assert.Equal(clicks, button.ClickCount);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_hidden_by_a_panel_above_does_not_click()
    {
        using var world = new TestWorld();
        var locked = world.Button("Locked", 100, 100, setup: b => b.Interactable = false);
        var covered = world.Button("Covered", 100, 300);
        // The cover spans y 250 to 450 and lies over Covered only; Order 1 puts it on top. Locked
        // stays in plain reach of the first tap, so only its Interactable flag can stop the click.
        var cover = world.Element("Cover", 0, 250, 800, 200);
        cover.AddComponent<UIPanel>();
        cover.GetComponent<UIRect>()!.Order = 1;

        foreach (var y in new[] { 120f, 320f }) world.Mouse(150, y, down: false, pressed: true, released: true);

        Assert.Equal((0, 0), (locked.ClickCount, covered.ClickCount));
    }

    [Fact]
    public void A_hotkey_clicks_when_it_goes_down_and_RepeatWhileHeld_clicks_every_frame_it_is_held()
    {
        using var world = new TestWorld();
        var pause = world.Button("Pause", 100, 100, setup: b => b.Hotkeys = new[] { Key.Escape, Key.GamepadStart });
        var fire = world.Button("Fire", 100, 300, setup: b => (b.Hotkeys, b.RepeatWhileHeld) = (new[] { Key.Space }, true));

        // Pause clicks for Escape and for GamepadStart going down but not for the held Escape,
        // giving 2. Fire clicks for the press and for both held frames, giving 3, and the last
        // empty frame adds nothing.
        world.Keys(Key.Escape);
        world.Frame(input => input.Held.Add(Key.Escape));
        world.Keys(Key.GamepadStart);
        world.Keys(Key.Space);
        world.Frame(input => input.Held.Add(Key.Space));
        world.Frame(input => input.Held.Add(Key.Space));
        world.Frame();

        Assert.Equal((2, 3), (pause.ClickCount, fire.ClickCount));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_hot_action_clicks_like_a_hotkey_but_not_while_a_field_is_being_typed_in(bool repeat, int clicks)
    {
        using var world = new TestWorld();
        var fire = world.Button("Fire", 100, 300, setup: b => (b.HotActions, b.PressOnDown, b.RepeatWhileHeld) = ([GameAction.Fire], true, repeat));
        var field = world.Element("Name", 600, 600, 300, 80).AddComponent<UIInputField>();

        // One press frame, two held frames and an empty one: without repeat only the press clicks,
        // with repeat the first three frames do.
        world.Frame(input => input.Press(GameAction.Fire));
        world.Frame(input => input.ActionsHeld.Add(GameAction.Fire));
        world.Frame(input => input.ActionsHeld.Add(GameAction.Fire));
        world.Frame();
        Assert.Equal(clicks, fire.ClickCount);

        // The same press as before now goes unanswered, because the field has the keyboard.
        field.Focused = true;
        world.Frame(input => input.Press(GameAction.Fire));
        Assert.Equal(clicks, fire.ClickCount);
    }
}
