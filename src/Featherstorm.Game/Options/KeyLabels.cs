/*
 * Turns key and action values into display text through two switch-based lookups, each ending in
 * the enum member's own name so an unlisted value still reads as something. Bound runs an action's
 * keys through the key lookup and joins the results. Nothing is cached here, so callers must ask
 * again after a binding changes, as BindingSlot and BindingsSummary do by watching the action
 * map's Version.
 */
using Featherstorm.Platform;

namespace Featherstorm.Game.Options;

/// <summary>How keys, buttons and actions read on screen, in words the pixel font can draw.</summary>
public static class KeyLabels
{
    /// <summary>The empty slot's label.</summary>
    public const string Unbound = "-";

    /// <summary>
    /// The digit and keypad arms subtract the range's first member, so Digit7 gives "7" and Keypad7
    /// gives "Num 7"; this needs each range to stay consecutive and ascending in Key. Key texts are
    /// literals here, while action names come from Strings.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.None => Unbound,
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        >= Key.Digit0 and <= Key.Digit9 => (key - Key.Digit0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (key - Key.Keypad0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.GamepadA => "A",
        Key.GamepadB => "B",
        Key.GamepadX => "X",
        Key.GamepadY => "Y",
        Key.GamepadStart => "Start",
        Key.GamepadBack => "Back",
        Key.GamepadUp => "D-pad up",
        Key.GamepadDown => "D-pad down",
        Key.GamepadLeft => "D-pad left",
        Key.GamepadRight => "D-pad right",
        Key.GamepadLeftBumper => "LB",
        Key.GamepadRightBumper => "RB",
        Key.GamepadLeftTrigger => "LT",
        Key.GamepadRightTrigger => "RT",
        Key.GamepadLeftStick => "L stick",
        Key.GamepadRightStick => "R stick",
        _ => key.ToString(),
    };

    /// <summary>
    /// A new GameAction needs its own arm, or its code name appears on screen.
    /// </summary>
    public static string Of(GameAction action) => action switch
    {
        GameAction.MoveUp => Strings.ActionFlyUp,
        GameAction.MoveDown => Strings.ActionFlyDown,
        GameAction.MoveLeft => Strings.ActionFlyLeft,
        GameAction.MoveRight => Strings.ActionFlyRight,
        GameAction.Fire => Strings.ActionFire,
        GameAction.Pause => Strings.ActionPause,
        _ => action.ToString(),
    };

    /// <summary>An action's bound keys on a device, "Space or F"; <see cref="Unbound"/> when it has none.</summary>
    public static string Bound(ActionMap map, GameAction action, InputDevice device)
    {
        // Made a list so the count and the join share one pass, in the order KeysOf gives.
        var keys = map.KeysOf(action, device).Select(Of).ToList();
        // Joining no keys would give blank text, hence the Unbound case; a single key comes out
        // without a separator.
        return keys.Count == 0 ? Unbound : string.Join(Strings.KeysOrSeparator, keys);
    }
}
