using System.Numerics;

namespace Featherstorm.Platform;

/// <summary>Keys and gamepad buttons the game listens to.</summary>
public enum Key
{
    None,
    Space, Enter, Escape, Backspace, Tab,
    Up, Down, Left, Right,
    W, A, S, D,
    GamepadA, GamepadB, GamepadStart,
    GamepadUp, GamepadDown, GamepadLeft, GamepadRight,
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

    public bool WasPressed(Key key) => Pressed.Contains(key);
    public bool IsHeld(Key key) => Held.Contains(key);

    public void Clear()
    {
        Pointers.Clear();
        MoveAxis = Vector2.Zero;
        Pressed.Clear();
        Held.Clear();
        TypedText = "";
    }

    /// <summary>Mouse helper: one pointer with id 0.</summary>
    public void SetMouse(Vector2 position, bool down, bool pressed, bool released)
    {
        Pointers.RemoveAll(p => p.Id == 0);
        Pointers.Add(new PointerState(0, position, down, pressed, released));
    }
}
