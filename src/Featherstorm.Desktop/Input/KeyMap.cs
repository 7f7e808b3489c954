/*
 * Translates Raylib's key and button codes into the game's own keys through tables built once,
 * when the class is first used. Held keys are found by walking the keyboard table and polling
 * Raylib for each entry, while codes from the pressed-key queue go through a dictionary made from
 * that same table, so both routes agree on what a key means. Gamepad buttons have a table of their
 * own, walked for presses and holds alike. A key missing from the tables never reaches the game's
 * input by these routes.
 */
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Input;

/// <summary>Which Raylib keys and gamepad buttons stand for which of the game's keys.</summary>
internal static class KeyMap
{
    /// <summary>Every keyboard key the game knows, with the game key it means (F11 and F12 belong to the host).</summary>
    public static readonly (KeyboardKey Raylib, Key Game)[] Keyboard = BuildKeyboard();

    /// <summary>
    /// Named by position on the pad, so the bottom face button is A whatever is printed on it. A
    /// press of a button listed here also makes an idle pad the driving one.
    /// </summary>
    public static readonly (GamepadButton Raylib, Key Game)[] Gamepad =
    [
        (GamepadButton.RightFaceDown, Key.GamepadA),
        (GamepadButton.RightFaceRight, Key.GamepadB),
        (GamepadButton.RightFaceLeft, Key.GamepadX),
        (GamepadButton.RightFaceUp, Key.GamepadY),
        (GamepadButton.MiddleRight, Key.GamepadStart),
        (GamepadButton.MiddleLeft, Key.GamepadBack),
        (GamepadButton.LeftFaceUp, Key.GamepadUp),
        (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft),
        (GamepadButton.LeftFaceRight, Key.GamepadRight),
        (GamepadButton.LeftTrigger1, Key.GamepadLeftBumper),
        (GamepadButton.RightTrigger1, Key.GamepadRightBumper),
        (GamepadButton.LeftTrigger2, Key.GamepadLeftTrigger),
        (GamepadButton.RightTrigger2, Key.GamepadRightTrigger),
        (GamepadButton.LeftThumb, Key.GamepadLeftStick),
        (GamepadButton.RightThumb, Key.GamepadRightStick),
    ];

    /// <summary>
    /// Must stay below Keyboard: static fields initialise in textual order, and above it this would
    /// read null. Grouping lets the first entry win if a Raylib key is listed twice, where a plain
    /// ToDictionary would throw.
    /// </summary>
    private static readonly Dictionary<int, Key> ByRaylibKey = Keyboard.GroupBy(k => (int)k.Raylib).ToDictionary(g => g.Key, g => g.First().Game);

    /// <summary>The game key for a Raylib key code from the pressed-key queue, or <see cref="Key.None"/>.</summary>
    public static Key FromKeyboard(int raylibKey) => ByRaylibKey.GetValueOrDefault(raylibKey, Key.None);

    private static (KeyboardKey, Key)[] BuildKeyboard()
    {
        // Several Raylib keys may share one game key, as both Enter keys do here.
        var keys = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Insert, Key.Insert), (KeyboardKey.Delete, Key.Delete), (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Comma, Key.Comma), (KeyboardKey.Period, Key.Period), (KeyboardKey.Slash, Key.Slash),
            (KeyboardKey.Semicolon, Key.Semicolon), (KeyboardKey.Apostrophe, Key.Apostrophe), (KeyboardKey.Minus, Key.Minus),
            (KeyboardKey.Equal, Key.Equal), (KeyboardKey.LeftBracket, Key.LeftBracket), (KeyboardKey.RightBracket, Key.RightBracket),
            (KeyboardKey.Backslash, Key.Backslash), (KeyboardKey.Grave, Key.Grave),
        };
        // Letters are matched by name, so a letter missing from either enum throws as the class
        // initialises.
        for (var c = 'A'; c <= 'Z'; c++) keys.Add((Enum.Parse<KeyboardKey>(c.ToString()), Enum.Parse<Key>(c.ToString())));
        for (var d = 0; d <= 9; d++)
        {
            // Adding an offset relies on both enums numbering their digits consecutively: d = 7
            // pairs KeyboardKey.Seven with Key.Digit0 + 7.
            keys.Add((KeyboardKey.Zero + d, Key.Digit0 + d));
            keys.Add((KeyboardKey.Kp0 + d, Key.Keypad0 + d));
        }
        // Stops at F10 (f = 9), which leaves F11 and F12 to give Key.None.
        for (var f = 0; f < 10; f++) keys.Add((KeyboardKey.F1 + f, Key.F1 + f));
        return [.. keys];
    }
}
