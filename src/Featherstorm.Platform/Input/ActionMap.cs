using System.Globalization;

namespace Featherstorm.Platform;

/// <summary>What the player does, whatever key or button does it. The game reads these, never keys.</summary>
public enum GameAction { MoveUp, MoveDown, MoveLeft, MoveRight, Fire, Pause }

public enum InputDevice { Keyboard, Gamepad }

/// <summary>
/// Which keys and gamepad buttons stand for which action: per action and device, <see cref="Slots"/> slots
/// (a slot may be empty, <see cref="Key.None"/>). A key stands for at most one action on its device:
/// binding a key that is already in use elsewhere swaps the two slots' keys, so nothing is ever bound twice
/// and nothing already bound is lost. The host reads the map each frame to turn keys into actions.
/// </summary>
public sealed class ActionMap
{
    public const int Slots = 2;

    public static readonly IReadOnlyList<GameAction> AllActions = Enum.GetValues<GameAction>();
    public static readonly IReadOnlyList<InputDevice> AllDevices = Enum.GetValues<InputDevice>();

    private static readonly Dictionary<(GameAction, InputDevice), Key[]> Defaults = new()
    {
        [(GameAction.MoveUp, InputDevice.Keyboard)] = [Key.Up, Key.W],
        [(GameAction.MoveDown, InputDevice.Keyboard)] = [Key.Down, Key.S],
        [(GameAction.MoveLeft, InputDevice.Keyboard)] = [Key.Left, Key.A],
        [(GameAction.MoveRight, InputDevice.Keyboard)] = [Key.Right, Key.D],
        [(GameAction.Fire, InputDevice.Keyboard)] = [Key.Space, Key.None],
        [(GameAction.Pause, InputDevice.Keyboard)] = [Key.Escape, Key.None],
        [(GameAction.MoveUp, InputDevice.Gamepad)] = [Key.GamepadUp, Key.None],
        [(GameAction.MoveDown, InputDevice.Gamepad)] = [Key.GamepadDown, Key.None],
        [(GameAction.MoveLeft, InputDevice.Gamepad)] = [Key.GamepadLeft, Key.None],
        [(GameAction.MoveRight, InputDevice.Gamepad)] = [Key.GamepadRight, Key.None],
        [(GameAction.Fire, InputDevice.Gamepad)] = [Key.GamepadA, Key.None],
        [(GameAction.Pause, InputDevice.Gamepad)] = [Key.GamepadStart, Key.None],
    };

    private readonly Dictionary<(GameAction, InputDevice), Key[]> bindings = new();

    public ActionMap() => ResetToDefaults();

    /// <summary>Bumped on every change, so readers (the info board, the options screen) know when to refresh.</summary>
    public int Version { get; private set; }

    public static Key DefaultBinding(GameAction action, InputDevice device, int slot) => Defaults[(action, device)][CheckSlot(slot)];

    public Key Get(GameAction action, InputDevice device, int slot) => bindings[(action, device)][CheckSlot(slot)];

    /// <summary>The bound keys of an action on a device, empty slots left out.</summary>
    public IEnumerable<Key> KeysOf(GameAction action, InputDevice device) => bindings[(action, device)].Where(k => k != Key.None);

    /// <summary>The action a key stands for, if any.</summary>
    public GameAction? ActionOf(Key key)
    {
        if (key == Key.None) return null;
        foreach (var ((action, device), keys) in bindings)
            if (device == key.Device() && Array.IndexOf(keys, key) >= 0) return action;
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in the slot. When the key is bound elsewhere on its device, that slot gets
    /// this slot's old key (a swap); <see cref="Key.None"/> empties the slot.
    /// </summary>
    public void Bind(GameAction action, InputDevice device, int slot, Key key)
    {
        if (key != Key.None && (key.Device() != device || key.IsStickDirection()))
            throw new ArgumentException($"{key} is not a {device.ToString().ToLowerInvariant()} key one can bind.", nameof(key));
        var target = bindings[(action, device)];
        var old = target[CheckSlot(slot)];
        if (old == key) return;
        if (key != Key.None)
            foreach (var ((otherAction, otherDevice), keys) in bindings)
            {
                if (otherDevice != device) continue;
                var at = Array.IndexOf(keys, key);
                if (at >= 0 && !(otherAction == action && at == slot)) keys[at] = old;
            }
        target[slot] = key;
        Version++;
    }

    public void ResetToDefaults()
    {
        foreach (var (slotKey, keys) in Defaults) bindings[slotKey] = (Key[])keys.Clone();
        Version++;
    }

    /// <summary>The settings key of one slot: prefix, action, device and slot number from 1 ("options.bind.Fire.Keyboard.1").</summary>
    public static string SettingsKey(string prefix, GameAction action, InputDevice device, int slot) =>
        string.Create(CultureInfo.InvariantCulture, $"{prefix}{action}.{device}.{CheckSlot(slot) + 1}");

    /// <summary>Writes every slot as the key's name.</summary>
    public void Save(ISettingsStore store, string prefix)
    {
        foreach (var ((action, device), keys) in bindings)
            for (var slot = 0; slot < Slots; slot++) store.SetString(SettingsKey(prefix, action, device, slot), keys[slot].ToString());
    }

    /// <summary>
    /// Reads every slot. A slot whose saved value is missing, not a key's name, a key of the other device, or a
    /// key another slot read first, falls back to its own default alone; a default already taken by a saved
    /// binding leaves the slot empty, so a key never ends up bound twice.
    /// </summary>
    public void Load(ISettingsStore store, string prefix)
    {
        var used = new HashSet<Key>();
        var unread = new List<(GameAction Action, InputDevice Device, int Slot)>();
        foreach (var action in AllActions)
            foreach (var device in AllDevices)
                for (var slot = 0; slot < Slots; slot++)
                {
                    var saved = Parse(store.GetString(SettingsKey(prefix, action, device, slot), ""));
                    if (saved is { } key && (key == Key.None || (key.Device() == device && !key.IsStickDirection() && used.Add(key))))
                        bindings[(action, device)][slot] = key;
                    else unread.Add((action, device, slot));
                }
        foreach (var (action, device, slot) in unread)
        {
            var fallback = DefaultBinding(action, device, slot);
            bindings[(action, device)][slot] = used.Add(fallback) || fallback == Key.None ? fallback : Key.None;
        }
        Version++;
    }

    /// <summary>A key's name as <see cref="Save"/> writes it; numbers and unknown names are not keys.</summary>
    public static Key? Parse(string name)
    {
        if (name.Length == 0 || !char.IsLetter(name[0])) return null;
        return Enum.TryParse<Key>(name, ignoreCase: false, out var key) && Enum.IsDefined(key) ? key : null;
    }

    private static int CheckSlot(int slot) =>
        slot is >= 0 and < Slots ? slot : throw new ArgumentOutOfRangeException(nameof(slot), $"Slots run from 0 to {Slots - 1}.");
}
