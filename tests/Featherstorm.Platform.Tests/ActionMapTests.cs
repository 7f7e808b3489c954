
/*
 * Pins down how ActionMap assigns keys to the slots of an action, how it saves and loads them, and
 * how the engine turns them into actions each frame. The rule behind many of the tests is that a
 * key sits in at most one slot: Bind keeps it by swapping, Load by leaving a slot empty. A new
 * ActionMap holds the defaults, so the tests change one and compare it with the known default keys
 * or with a fresh map. The load tests go through a MemorySettingsStore, overwriting single entries
 * to imitate a damaged file.
 */
namespace Featherstorm.Platform.Tests;

public class ActionMapTests
{
    /// <summary>
    /// Save appends the action, the device and the slot counted from 1, so slot 0 of Fire on the
    /// keyboard is stored as "options.bind.Fire.Keyboard.1".
    /// </summary>
    private const string Prefix = "options.bind.";

    [Fact]
    public void Binding_a_key_used_by_another_action_swaps_the_two_instead_of_binding_it_twice()
    {
        var map = new ActionMap();

        // W is MoveUp's second key; Fire's first key is Space.
        map.Bind(GameAction.Fire, InputDevice.Keyboard, 0, Key.W);

        // W leaves MoveUp's slot 1 and the Space that Fire gave up takes its place, so neither
        // action loses a binding.
        Assert.Equal(Key.W, map.Get(GameAction.Fire, InputDevice.Keyboard, 0));
        Assert.Equal(Key.Space, map.Get(GameAction.MoveUp, InputDevice.Keyboard, 1));
        Assert.Equal(GameAction.Fire, map.ActionOf(Key.W));
        Assert.Equal(GameAction.MoveUp, map.ActionOf(Key.Space));
        AssertNoKeyBoundTwice(map);
    }

    [Fact]
    public void Binding_a_key_from_one_slot_of_an_action_to_its_other_slot_swaps_the_slots()
    {
        var map = new ActionMap();

        // Left starts in slot 0 and A in slot 1. Binding Left to slot 1 sends A to slot 0 instead
        // of dropping it.
        map.Bind(GameAction.MoveLeft, InputDevice.Keyboard, 1, Key.Left);

        Assert.Equal(Key.A, map.Get(GameAction.MoveLeft, InputDevice.Keyboard, 0));
        Assert.Equal(Key.Left, map.Get(GameAction.MoveLeft, InputDevice.Keyboard, 1));
    }

    [Fact]
    public void A_free_key_fills_an_empty_slot_and_the_devices_stay_apart()
    {
        var map = new ActionMap();

        map.Bind(GameAction.Fire, InputDevice.Keyboard, 1, Key.F);
        map.Bind(GameAction.Fire, InputDevice.Gamepad, 1, Key.GamepadRightTrigger);

        // KeysOf lists the keys in slot order, and filling the keyboard slot leaves the gamepad's
        // list alone.
        Assert.Equal([Key.Space, Key.F], map.KeysOf(GameAction.Fire, InputDevice.Keyboard));
        Assert.Equal([Key.GamepadA, Key.GamepadRightTrigger], map.KeysOf(GameAction.Fire, InputDevice.Gamepad));
        // A key must belong to the device of its slot: gamepad buttons are refused on the
        // keyboard, and keyboard keys on the gamepad.
        Assert.Throws<ArgumentException>(() => map.Bind(GameAction.Fire, InputDevice.Keyboard, 0, Key.GamepadX));
        Assert.Throws<ArgumentException>(() => map.Bind(GameAction.Fire, InputDevice.Gamepad, 0, Key.X));
    }

    [Fact]
    public void Reset_to_defaults_undoes_every_change_and_bumps_the_version()
    {
        var map = new ActionMap();
        var fresh = new ActionMap();
        map.Bind(GameAction.Fire, InputDevice.Keyboard, 0, Key.F);
        map.Bind(GameAction.Pause, InputDevice.Gamepad, 0, Key.GamepadBack);
        // Space is free by now, because Fire has moved to F.
        map.Bind(GameAction.MoveUp, InputDevice.Keyboard, 0, Key.Space);
        // Taken after the changes, so that the rise checked below comes from the reset alone.
        var version = map.Version;

        map.ResetToDefaults();

        Assert.True(map.Version > version);
        foreach (var action in ActionMap.AllActions)
            foreach (var device in ActionMap.AllDevices)
                for (var slot = 0; slot < ActionMap.Slots; slot++)
                    Assert.Equal(fresh.Get(action, device, slot), map.Get(action, device, slot));
    }

    [Fact]
    public void Saved_bindings_load_back_as_they_were()
    {
        var store = new MemorySettingsStore();
        var map = new ActionMap();
        map.Bind(GameAction.Fire, InputDevice.Keyboard, 0, Key.F);
        // Key.None empties the slot. It must load back as empty and not return as the default W.
        map.Bind(GameAction.MoveUp, InputDevice.Keyboard, 1, Key.None);
        map.Save(store, Prefix);

        var loaded = new ActionMap();
        loaded.Load(store, Prefix);

        // The key is stored by name, not by number.
        Assert.Equal("F", store.GetString("options.bind.Fire.Keyboard.1", ""));
        Assert.Equal(Key.F, loaded.Get(GameAction.Fire, InputDevice.Keyboard, 0));
        Assert.Equal(Key.None, loaded.Get(GameAction.MoveUp, InputDevice.Keyboard, 1));
        Assert.Equal(Key.Up, loaded.Get(GameAction.MoveUp, InputDevice.Keyboard, 0));
    }

    [Theory]
    [InlineData("Banana")]       // no such key
    [InlineData("7")]            // a number parses as an enum value, but is no key's name
    [InlineData("space")]        // names are case-sensitive
    [InlineData("GamepadX")]     // a gamepad button in a keyboard slot
    [InlineData("")]
    public void An_unreadable_saved_binding_falls_back_to_its_own_default_alone(string saved)
    {
        var store = new MemorySettingsStore();
        var map = new ActionMap();
        map.Bind(GameAction.Pause, InputDevice.Keyboard, 0, Key.P);
        map.Save(store, Prefix);
        // Written after Save, so this one entry is damaged and the rest stay as the map saved
        // them.
        store.SetString("options.bind.Fire.Keyboard.1", saved);

        var loaded = new ActionMap();
        loaded.Load(store, Prefix);

        Assert.Equal(Key.Space, loaded.Get(GameAction.Fire, InputDevice.Keyboard, 0));
        Assert.Equal(Key.P, loaded.Get(GameAction.Pause, InputDevice.Keyboard, 0));
    }

    [Fact]
    public void A_default_that_a_saved_binding_already_uses_leaves_its_slot_empty_instead_of_binding_twice()
    {
        var store = new MemorySettingsStore();
        new ActionMap().Save(store, Prefix);
        store.SetString("options.bind.Pause.Keyboard.2", "Space"); // Space is Fire's default
        store.SetString("options.bind.Fire.Keyboard.1", "rubbish");

        var loaded = new ActionMap();
        loaded.Load(store, Prefix);

        // A readable saved binding outranks another slot's default. Pause claims Space from the
        // store, Fire's entry is unreadable and its default is Space, so Fire's slot ends up as
        // Key.None.
        Assert.Equal(Key.Space, loaded.Get(GameAction.Pause, InputDevice.Keyboard, 1));
        Assert.Equal(Key.None, loaded.Get(GameAction.Fire, InputDevice.Keyboard, 0));
        AssertNoKeyBoundTwice(loaded);
    }

    [Fact]
    public void Each_frame_the_engine_turns_the_bound_keys_into_actions_and_keeps_the_hosts_own()
    {
        using var world = new TestWorld();
        world.Engine.Actions.Bind(GameAction.Fire, InputDevice.Keyboard, 0, Key.F);
        var fireButton = world.Button("Fire", 100, 100, setup: b => b.HotActions = [GameAction.Fire]);
        // Clicks every frame Pause is held.
        var pauseButton = world.Button("Pause", 100, 300, setup: b => (b.HotActions, b.RepeatWhileHeld) = ([GameAction.Pause], true));

        // Fire has moved to F, so the old default key must no longer click the button.
        world.Frame(input => { input.Pressed.Add(Key.Space); input.Held.Add(Key.Space); });
        Assert.Equal(0, fireButton.ClickCount);

        // F triggers Fire as a fresh press. GamepadStart is merely held, yet the Pause button
        // clicks because it repeats while held.
        world.Frame(input => { input.Pressed.Add(Key.F); input.Held.Add(Key.F); input.Held.Add(Key.GamepadStart); });
        Assert.Equal((1, 1), (fireButton.ClickCount, pauseButton.ClickCount));

        // No key is down in this frame, so the click shows that the engine adds key actions to
        // those set by the host without clearing them.
        world.Frame(input => input.Press(GameAction.Fire)); // a mouse button the host maps itself
        Assert.Equal(2, fireButton.ClickCount);
    }

    private static void AssertNoKeyBoundTwice(ActionMap map)
    {
        // Relies on KeysOf leaving out empty slots: two entries of Key.None would otherwise count
        // as a duplicate.
        var keys = ActionMap.AllActions.SelectMany(a => ActionMap.AllDevices.SelectMany(d => map.KeysOf(a, d))).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
    }
}
