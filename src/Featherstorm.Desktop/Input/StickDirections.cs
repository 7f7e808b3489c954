using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Input;

/// <summary>
/// Turns the left stick into the four stick directions the menus move the focus with, as the D-pad does: a
/// direction goes down when the stick is pushed past <see cref="Press"/> along it (the stronger axis wins) and
/// comes up again only below <see cref="Release"/>, so a stick held over moves the focus once.
/// </summary>
internal sealed class StickDirections
{
    public const float Press = 0.6f;
    public const float Release = 0.35f;

    private Key held = Key.None;

    /// <param name="stick">The raw stick, y up.</param>
    /// <param name="input">The frame's input, which gets the direction pressed and held.</param>
    public void Read(Vector2 stick, InputState input)
    {
        var now = Direction(stick);
        if (now != held && now != Key.None) input.Pressed.Add(now);
        held = now;
        if (held != Key.None) input.Held.Add(held);
    }

    private Key Direction(Vector2 stick)
    {
        var along = held switch
        {
            Key.StickUp => stick.Y,
            Key.StickDown => -stick.Y,
            Key.StickLeft => -stick.X,
            Key.StickRight => stick.X,
            _ => 0f,
        };
        if (held != Key.None && along >= Release && Math.Abs(along) >= Math.Max(Math.Abs(stick.X), Math.Abs(stick.Y)) * 0.5f) return held;
        if (Math.Max(Math.Abs(stick.X), Math.Abs(stick.Y)) < Press) return Key.None;
        return Math.Abs(stick.X) > Math.Abs(stick.Y)
            ? stick.X > 0 ? Key.StickRight : Key.StickLeft
            : stick.Y > 0 ? Key.StickUp : Key.StickDown;
    }
}
