/*
 * Checks how UI buttons turn pointer, key and action input into clicks, and when a modal panel
 * takes elements out of the drawing. The tests build a fresh TestWorld, feed it input frame by
 * frame and compare running click counts, so the order of the frames is part of what is tested.
 * The guard tests share the Shop fixture, where clicking one button hides it and shows another at
 * the same place. The modal test reads the UI's draw list instead, which has to be rebuilt by a
 * frame after a change.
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
        button.OnClick = () => clicks++;
        // One running total per step, so a click that comes a frame early or late fails even if
        // the final count is right: "0|0|1" allows the click only on the release.
        var expected = clicksAfterEach.Split('|').Select(int.Parse).ToArray();

        var steps = frames.Split('|');
        for (var i = 0; i < steps.Length; i++)
        {
            var (what, where) = (steps[i].Split(' ')[0], steps[i].Split(' ')[1]);
            // The button's left edge is at 100, so x = 150 is over it and x = 600 is well clear; y
            // stays at 120 throughout.
            var x = where == "on" ? 150f : 600f;
            // A "tap" reaches the last branch: pressed and released in one frame, with the pointer
            // already up when the frame is read. It must still give one click.
            if (what == "press") world.Mouse(x, 120, down: true, pressed: true);
            else if (what == "hold") world.Mouse(x, 120, down: true);
            else if (what == "release") world.Mouse(x, 120, down: false, released: true);
            else world.Mouse(x, 120, down: false, pressed: true, released: true);
            Assert.Equal(expected[i], clicks);
        }
        // ClickCount and the OnClick callback must agree.
        Assert.Equal(clicks, button.ClickCount);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_hidden_by_a_panel_above_does_not_click()
    {
        using var world = new TestWorld();
        var locked = world.Button("Locked", 100, 100, setup: b => b.Interactable = false);
        var covered = world.Button("Covered", 100, 300);
        // The cover spans y 250 to 450, so it lies over the button at 300 but leaves the one at
        // 100 clear. Locked can therefore only be refused for not being interactable, and Covered
        // only for the panel.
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

        // Pause gets one click from Escape going down, none from the frame that merely holds it,
        // and a second from GamepadStart. Fire gets one from the press and one from each of two
        // held frames, making three; the empty last frame adds nothing.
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

        // Press starts the action and the next two frames only hold it, so the total is 1 without
        // repeat and 3 with it. Frame clears the input each time, which is why the hold has to be
        // stated again.
        world.Frame(input => input.Press(GameAction.Fire));
        world.Frame(input => input.ActionsHeld.Add(GameAction.Fire));
        world.Frame(input => input.ActionsHeld.Add(GameAction.Fire));
        world.Frame();
        Assert.Equal(clicks, fire.ClickCount);

        // With the field focused, the same press must leave the count where it was.
        field.Focused = true;
        world.Frame(input => input.Press(GameAction.Fire));
        Assert.Equal(clicks, fire.ClickCount);
    }
}

public class UIButtonGuardTests
{
    /// <summary>Buy turns into Play at the same place: the second press of a double click must not start anything.</summary>
    private sealed class Shop : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly UIButton Buy, Play;

        public Shop(float guard)
        {
            var buyLayer = World.Element("BuyLayer", 0, 0, 1920, 1080);
            var playLayer = World.Element("PlayLayer", 0, 0, 1920, 1080);
            Buy = World.Button("Buy", 100, 100, buyLayer, b => b.GuardSeconds = guard);
            Play = World.Button("Play", 100, 100, playLayer, b => (b.GuardSeconds, b.Hotkeys) = (guard, [Key.P]));
            // Play has to start hidden, so that its guard runs from the moment Buy's click shows
            // it.
            playLayer.SetActive(false);
            Buy.OnClick = () =>
            {
                buyLayer.SetActive(false);
                playLayer.SetActive(true);
            };
            // 40 frames at 1/60 s are about 0.67 s, longer than the largest guard used here, 0.5
            // s.
            World.Frames(40); // Buy's own guard from its first showing runs out
        }

        public void Tap() => World.Mouse(150, 120, down: false, pressed: true, released: true);

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// A guard of 0.5 s is 30 frames: a press 10 frames after the swap is ignored and one 31 frames
    /// after it clicks. With no guard the very next frame clicks.
    /// </summary>
    [Theory]
    [InlineData("tap", 0.5f, 10, 0)]
    [InlineData("enter", 0.5f, 10, 0)]
    [InlineData("hotkey", 0.5f, 10, 0)]
    [InlineData("tap", 0.5f, 31, 1)]
    [InlineData("enter", 0.5f, 31, 1)]
    [InlineData("tap", 0f, 1, 1)]
    public void A_button_that_just_came_into_view_ignores_presses_for_its_guard(string how, float guard, int framesLater, int playClicks)
    {
        using var shop = new Shop(guard);
        shop.Tap();
        // Proves that Buy accepted the tap and the swap took place; otherwise a count of 0 on Play
        // would mean nothing.
        Assert.Equal(1, shop.Buy.ClickCount);

        // One frame fewer, because the press below is itself a frame.
        shop.World.Frames(framesLater - 1);
        // Enter acts on the focused button, so Play needs the focus for that case; P reaches it as
        // its hotkey.
        shop.World.Engine.UI.SetFocus(shop.Play);
        if (how == "tap") shop.Tap();
        else shop.World.Keys(how == "enter" ? Key.Enter : Key.P);
        Assert.Equal(playClicks, shop.Play.ClickCount);
    }

    [Fact]
    public void A_press_begun_inside_the_guard_does_not_click_when_released_after_it()
    {
        using var shop = new Shop(0.5f);
        shop.Tap();
        shop.World.Mouse(150, 120, down: true, pressed: true);
        // Holds for 40 frames, past the 30 of the guard, so the release comes when a new press
        // would count. It still must not click, as its press was refused; the fresh tap afterwards
        // does.
        for (var i = 0; i < 40; i++) shop.World.Mouse(150, 120, down: true);
        shop.World.Mouse(150, 120, down: false, released: true);
        Assert.Equal(0, shop.Play.ClickCount);
        shop.Tap();
        Assert.Equal(1, shop.Play.ClickCount);
    }
}

public class UIHideUnderModalTests
{
    [Fact]
    public void An_element_marked_HideUnderModal_is_left_out_of_the_drawing_while_a_modal_panel_is_shown_above_it()
    {
        using var world = new TestWorld();
        var hint = world.Element("Hint", 100, 100, 400, 80);
        hint.GetComponent<UIRect>()!.HideUnderModal = true;
        // Carries no mark of its own, so it can only drop out of the drawing through its parent,
        // the hint.
        var hintText = world.Element("HintText", 0, 0, 400, 80, hint);
        var score = world.Element("Score", 600, 100, 200, 80);
        var pause = world.Element("Pause", 0, 0, 1920, 1080);
        pause.GetComponent<UIRect>()!.Order = 5;
        pause.AddComponent<UIPanel>(p => p.Modal = true);
        var inside = world.Element("Card", 500, 300, 600, 400, pause);
        // Marked too, but it sits inside the modal panel rather than under it, so it must stay
        // drawn.
        inside.GetComponent<UIRect>()!.HideUnderModal = true;

        bool Drawn(Entity e) => world.Engine.UI.DrawList.Any(r => r.Entity == e);
        world.Frames(1);
        Assert.Equal((false, false, true, true, true), (Drawn(hint), Drawn(hintText), Drawn(score), Drawn(pause), Drawn(inside)));

        pause.SetActive(false);
        // The draw list is read after a frame, so that it reflects the panel having gone.
        world.Frames(1);
        Assert.Equal((true, true, true), (Drawn(hint), Drawn(hintText), Drawn(score)));
    }
}
