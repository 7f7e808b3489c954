using System.Numerics;

namespace Featherstorm.Platform;

/// <summary>
/// Keys and gamepad buttons the host reports: every key a player may bind an action to. Saved bindings store
/// these names, so members are only ever added, never renamed.
/// </summary>
public enum Key
{
    None,
    Space, Enter, Escape, Backspace, Tab,
    Up, Down, Left, Right,
    W, A, S, D,
    GamepadA, GamepadB, GamepadStart,
    GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
    B, C, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Insert, Delete, Home, End, PageUp, PageDown,
    Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal, LeftBracket, RightBracket, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    GamepadX, GamepadY, GamepadLeftBumper, GamepadRightBumper, GamepadLeftTrigger, GamepadRightTrigger,
    GamepadBack, GamepadLeftStick, GamepadRightStick,

    /// <summary>The gamepad's left stick pushed well over one way: the menus move the focus with it as with the D-pad.</summary>
    StickUp, StickDown, StickLeft, StickRight,
}

/// <summary>Which device a key belongs to.</summary>
public static class KeyDevices
{
    /// <summary>Whether the key is a gamepad button rather than a keyboard key.</summary>
    public static bool IsGamepad(this Key key) =>
        key is >= Key.GamepadA and <= Key.GamepadRight or >= Key.GamepadX and <= Key.StickRight;

    /// <summary>A stick direction rather than a button: it steers and moves the menus' focus, but is never bound.</summary>
    public static bool IsStickDirection(this Key key) => key is >= Key.StickUp and <= Key.StickRight;

    /// <summary>The device the key belongs to.</summary>
    public static InputDevice Device(this Key key) => key.IsGamepad() ? InputDevice.Gamepad : InputDevice.Keyboard;
}

/// <summary>One pointer (the mouse, or one touch), in reference-resolution pixels (0,0 top left).</summary>
public readonly record struct PointerState(int Id, Vector2 Position, bool Down, bool Pressed, bool Released);

/// <summary>
/// One frame's input, read once by the host before the frame step. Pointer positions are already mapped
/// from the window into the fixed reference view.
/// </summary>
public sealed class InputState
{
    public List<PointerState> Pointers { get; } = new();

    /// <summary>Keyboard arrows/WASD or a gamepad stick, each axis in -1..1, y up.</summary>
    public Vector2 MoveAxis { get; set; }

    /// <summary>Keys that went down this frame (quick taps included).</summary>
    public HashSet<Key> Pressed { get; } = new();

    /// <summary>Keys held down now.</summary>
    public HashSet<Key> Held { get; } = new();

    /// <summary>Characters typed this frame.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>Actions whose binding went down this frame; the host fills them through the <see cref="ActionMap"/>.</summary>
    public HashSet<GameAction> ActionsPressed { get; } = new();

    /// <summary>Actions whose binding is held now.</summary>
    public HashSet<GameAction> ActionsHeld { get; } = new();

    /// <summary>False while the window is in the background or minimised; headless runs always have it.</summary>
    public bool WindowActive { get; set; } = true;

    public bool WasPressed(Key key) => Pressed.Contains(key);
    public bool IsHeld(Key key) => Held.Contains(key);
    public bool WasPressed(GameAction action) => ActionsPressed.Contains(action);
    public bool IsHeld(GameAction action) => ActionsHeld.Contains(action);

    /// <summary>Presses an action as a bound key would (bots, tests): pressed this frame and held.</summary>
    public void Press(GameAction action)
    {
        ActionsPressed.Add(action);
        ActionsHeld.Add(action);
    }

    /// <summary>
    /// Adds the actions of the frame's pressed and held keys, through the player's bindings; the engine does this
    /// at the start of every frame, so the game only ever reads actions. Actions the host set itself stay.
    /// </summary>
    internal void ResolveActions(ActionMap map)
    {
        foreach (var key in Pressed)
            if (map.ActionOf(key) is { } action) ActionsPressed.Add(action);
        foreach (var key in Held)
            if (map.ActionOf(key) is { } action) ActionsHeld.Add(action);
    }

    public void Clear()
    {
        Pointers.Clear();
        MoveAxis = Vector2.Zero;
        Pressed.Clear();
        Held.Clear();
        ActionsPressed.Clear();
        ActionsHeld.Clear();
        WindowActive = true;
        TypedText = "";
    }

    /// <summary>Mouse helper: one pointer with id 0.</summary>
    public void SetMouse(Vector2 position, bool down, bool pressed, bool released)
    {
        Pointers.RemoveAll(p => p.Id == 0);
        Pointers.Add(new PointerState(0, position, down, pressed, released));
    }
}
