using System.Numerics;
using System.Text;
using Featherstorm.Desktop.Drawing;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Input;

/// <summary>Keys the host handles itself rather than the game.</summary>
[Flags]
internal enum HostRequests
{
    None = 0,
    ToggleFullscreen = 1,
    CameraScreenshot = 2,
}

/// <summary>
/// Fills the engine's input once per frame from Raylib: the mouse and touches as pointers in view pixels,
/// keys latched from Raylib's queues (so a tap that starts and ends between two frames still counts), the
/// movement axis from arrows/WASD, the gamepad stick and its D-pad, and the typed characters.
/// </summary>
internal sealed class InputReader
{
    private const int Gamepad = 0;

    private readonly StringBuilder typed = new();
    private readonly Dictionary<int, Vector2> touchesLastFrame = new();
    private readonly Dictionary<int, Vector2> touchesNow = new();

    /// <summary>Refills <paramref name="input"/>; returns what the host itself should do this frame.</summary>
    public HostRequests Read(InputState input, Letterbox letterbox, Vector2 mouseInWindow)
    {
        input.Clear();
        var requests = ReadKeyQueue(input);
        ReadHeldKeys(input);
        ReadGamepad(input);
        ReadPointers(input, letterbox, mouseInWindow);
        ReadTyping(input);
        return requests;
    }

    private static HostRequests ReadKeyQueue(InputState input)
    {
        var requests = HostRequests.None;
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (key == (int)KeyboardKey.F11) requests |= HostRequests.ToggleFullscreen;
            else if (key == (int)KeyboardKey.F12) requests |= HostRequests.CameraScreenshot;
            var game = KeyMap.FromKeyboard(key);
            if (game != Key.None) input.Pressed.Add(game);
        }
        return requests;
    }

    private static void ReadHeldKeys(InputState input)
    {
        foreach (var (raylib, game) in KeyMap.Keyboard)
            if (Raylib.IsKeyDown(raylib)) input.Held.Add(game);
        input.MoveAxis = AxisMath.FromDirections(
            left: input.IsHeld(Key.Left) || input.IsHeld(Key.A),
            right: input.IsHeld(Key.Right) || input.IsHeld(Key.D),
            up: input.IsHeld(Key.Up) || input.IsHeld(Key.W),
            down: input.IsHeld(Key.Down) || input.IsHeld(Key.S));
    }

    private static void ReadGamepad(InputState input)
    {
        if (!Raylib.IsGamepadAvailable(Gamepad)) return;
        foreach (var (raylib, game) in KeyMap.Gamepad)
        {
            if (Raylib.IsGamepadButtonPressed(Gamepad, raylib)) input.Pressed.Add(game);
            if (Raylib.IsGamepadButtonDown(Gamepad, raylib)) input.Held.Add(game);
        }
        if (input.MoveAxis != Vector2.Zero) return; // the keyboard wins while it is used
        var pad = AxisMath.FromDirections(
            left: input.IsHeld(Key.GamepadLeft), right: input.IsHeld(Key.GamepadRight),
            up: input.IsHeld(Key.GamepadUp), down: input.IsHeld(Key.GamepadDown));
        if (pad != Vector2.Zero)
        {
            input.MoveAxis = pad;
            return;
        }
        // Raylib's stick y grows downwards; the game's axis points up.
        var stick = new Vector2(
            Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY));
        input.MoveAxis = AxisMath.ApplyDeadZone(stick);
    }

    private void ReadPointers(InputState input, Letterbox letterbox, Vector2 mouseInWindow)
    {
        input.SetMouse(
            letterbox.WindowToView(mouseInWindow),
            down: Raylib.IsMouseButtonDown(MouseButton.Left),
            pressed: Raylib.IsMouseButtonPressed(MouseButton.Left),
            released: Raylib.IsMouseButtonReleased(MouseButton.Left));

        // Touches become pointers 1, 2, ...: pressed on the first frame they appear, released on the first
        // frame they are gone. On desktop Raylib mirrors the mouse as touch 0; that one is the mouse already.
        touchesNow.Clear();
        var count = Raylib.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var window = Raylib.GetTouchPosition(i);
            if (count == 1 && Vector2.DistanceSquared(window, mouseInWindow) < 1f) continue;
            touchesNow[Raylib.GetTouchPointId(i)] = letterbox.WindowToView(window);
        }
        foreach (var (id, position) in touchesNow)
            input.Pointers.Add(new PointerState(TouchPointer(id), position, Down: true, Pressed: !touchesLastFrame.ContainsKey(id), Released: false));
        foreach (var (id, position) in touchesLastFrame)
            if (!touchesNow.ContainsKey(id))
                input.Pointers.Add(new PointerState(TouchPointer(id), position, Down: false, Pressed: false, Released: true));
        touchesLastFrame.Clear();
        foreach (var (id, position) in touchesNow) touchesLastFrame[id] = position;
    }

    /// <summary>Touch ids start at 0 like the mouse's pointer id, so they are shifted past it.</summary>
    private static int TouchPointer(int touchId) => touchId == int.MaxValue ? int.MaxValue : touchId + 1;

    private void ReadTyping(InputState input)
    {
        typed.Clear();
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch > 0 && ch <= 0x10FFFF && !(ch >= 0xD800 && ch <= 0xDFFF)) typed.Append(char.ConvertFromUtf32(ch));
        if (typed.Length > 0) input.TypedText = typed.ToString();
    }
}
