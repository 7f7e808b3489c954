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
/// buttons of the gamepad used last, the movement axis from the keys bound to the moves and that pad's stick,
/// the right mouse button as Fire, whether the window is in front, and the typed characters.
/// </summary>
internal sealed class InputReader
{
    private readonly StringBuilder typed = new();
    private readonly Dictionary<int, Vector2> touchesLastFrame = new();
    private readonly Dictionary<int, Vector2> touchesNow = new();
    private readonly GamepadChooser pads = new();
    private readonly StickDirections stick = new();
    private bool hadFocus;

    /// <summary>The gamepad that drives the game now, or -1 when none is connected.</summary>
    public int ActivePad => pads.Active;

    /// <summary>Refills <paramref name="input"/>; returns what the host itself should do this frame.</summary>
    public HostRequests Read(InputState input, ActionMap actions, Letterbox letterbox, Vector2 mouseInWindow)
    {
        input.Clear();
        var requests = ReadKeyQueue(input);
        ReadHeldKeys(input);
        var padStick = ReadGamepad(input);
        input.MoveAxis = MoveAxis(input, actions, padStick);
        ReadPointers(input, letterbox, mouseInWindow);
        ReadTyping(input);
        input.WindowActive = WindowActive();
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
    }

    /// <summary>The buttons of the pad used last, and its left stick past the dead zone (y up).</summary>
    private Vector2 ReadGamepad(InputState input)
    {
        var pad = pads.Choose(p => Raylib.IsGamepadAvailable(p), AnyActivity);
        if (pad < 0)
        {
            stick.Read(Vector2.Zero, input);
            return Vector2.Zero;
        }
        foreach (var (raylib, game) in KeyMap.Gamepad)
        {
            if (Raylib.IsGamepadButtonPressed(pad, raylib)) input.Pressed.Add(game);
            if (Raylib.IsGamepadButtonDown(pad, raylib)) input.Held.Add(game);
        }
        var raw = LeftStick(pad);
        stick.Read(raw, input);
        return AxisMath.ApplyDeadZone(raw);
    }

    /// <summary>Raylib's stick y grows downwards; the game's axis points up.</summary>
    private static Vector2 LeftStick(int pad) => new(
        Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
        -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));

    private static bool AnyActivity(int pad)
    {
        foreach (var (raylib, _) in KeyMap.Gamepad)
            if (Raylib.IsGamepadButtonPressed(pad, raylib)) return true;
        return LeftStick(pad).Length() > GamepadChooser.WakeDeflection;
    }

    /// <summary>The keys bound to the four moves (keyboard first: it wins while it is used), else the stick.</summary>
    private static Vector2 MoveAxis(InputState input, ActionMap actions, Vector2 padStick)
    {
        foreach (var device in ActionMap.AllDevices)
        {
            var axis = AxisMath.FromDirections(
                left: IsHeld(input, actions, GameAction.MoveLeft, device), right: IsHeld(input, actions, GameAction.MoveRight, device),
                up: IsHeld(input, actions, GameAction.MoveUp, device), down: IsHeld(input, actions, GameAction.MoveDown, device));
            if (axis != Vector2.Zero) return axis;
        }
        return padStick;
    }

    private static bool IsHeld(InputState input, ActionMap actions, GameAction action, InputDevice device)
    {
        for (var slot = 0; slot < ActionMap.Slots; slot++)
        {
            var key = actions.Get(action, device, slot);
            if (key != Key.None && input.IsHeld(key)) return true;
        }
        return false;
    }

    /// <summary>Until the window has had the focus once (a window opened behind others, or under Xvfb) it counts as in front.</summary>
    private bool WindowActive()
    {
        var focused = Raylib.IsWindowFocused();
        hadFocus |= focused;
        return !Raylib.IsWindowMinimized() && (focused || !hadFocus);
    }

    private void ReadPointers(InputState input, Letterbox letterbox, Vector2 mouseInWindow)
    {
        input.SetMouse(
            letterbox.WindowToView(mouseInWindow),
            down: Raylib.IsMouseButtonDown(MouseButton.Left),
            pressed: Raylib.IsMouseButtonPressed(MouseButton.Left),
            released: Raylib.IsMouseButtonReleased(MouseButton.Left));
        // The right button fires, so a mouse alone can fly (left, on the stick) and shoot at once.
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) input.ActionsPressed.Add(GameAction.Fire);
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) input.ActionsHeld.Add(GameAction.Fire);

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
