using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Input;

/// <summary>Which Raylib keys and gamepad buttons stand for which of the game's keys.</summary>
internal static class KeyMap
{
    /// <summary>Every keyboard key the game listens to, with the game key it means.</summary>
    public static readonly (KeyboardKey Raylib, Key Game)[] Keyboard =
    [
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.W, Key.W),
        (KeyboardKey.A, Key.A),
        (KeyboardKey.S, Key.S),
        (KeyboardKey.D, Key.D),
    ];

    public static readonly (GamepadButton Raylib, Key Game)[] Gamepad =
    [
        (GamepadButton.RightFaceDown, Key.GamepadA),
        (GamepadButton.RightFaceRight, Key.GamepadB),
        (GamepadButton.MiddleRight, Key.GamepadStart),
        (GamepadButton.LeftFaceUp, Key.GamepadUp),
        (GamepadButton.LeftFaceDown, Key.GamepadDown),
        (GamepadButton.LeftFaceLeft, Key.GamepadLeft),
        (GamepadButton.LeftFaceRight, Key.GamepadRight),
    ];

    /// <summary>The game key for a Raylib key code from the pressed-key queue, or <see cref="Key.None"/>.</summary>
    public static Key FromKeyboard(int raylibKey)
    {
        foreach (var (raylib, game) in Keyboard)
            if ((int)raylib == raylibKey) return game;
        return Key.None;
    }
}
