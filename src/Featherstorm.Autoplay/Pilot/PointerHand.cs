using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Autoplay.Pilot;

/// <summary>
/// The pilot's hand on the screen: a mouse that clicks (down one frame, up the next, as a real click is seen)
/// and a finger that can rest on the fire button. Everything it does is written into the frame's input.
/// </summary>
internal sealed class PointerHand
{
    /// <summary>The mouse's pointer id, as the host reports it.</summary>
    private const int Mouse = 0;

    /// <summary>A touch of its own for the fire button, so a click elsewhere never lets go of it.</summary>
    private const int Finger = 1;

    private Vector2? pressAt;
    private Vector2? releaseAt;
    private Vector2? fingerAt;
    private Vector2 fingerLast;
    private bool fingerDown;

    /// <summary>A click under way: the press has gone out and the release has not.</summary>
    public bool Busy => pressAt != null || releaseAt != null;

    /// <summary>Clicks at <paramref name="at"/>: pressed in the coming frame, released in the one after.</summary>
    public void Click(Vector2 at) => pressAt = at;

    /// <summary>Keeps the finger on <paramref name="at"/> (pressing it first), or lifts it with null.</summary>
    public void HoldFinger(Vector2? at) => fingerAt = at;

    /// <summary>Writes this frame's pointers into <paramref name="input"/>.</summary>
    public void Write(InputState input)
    {
        if (releaseAt is { } up)
        {
            input.Pointers.Add(new PointerState(Mouse, up, Down: false, Pressed: false, Released: true));
            releaseAt = null;
        }
        else if (pressAt is { } down)
        {
            input.Pointers.Add(new PointerState(Mouse, down, Down: true, Pressed: true, Released: false));
            releaseAt = down;
            pressAt = null;
        }

        if (fingerAt is { } finger)
        {
            input.Pointers.Add(new PointerState(Finger, finger, Down: true, Pressed: !fingerDown, Released: false));
            fingerDown = true;
            fingerLast = finger;
        }
        else if (fingerDown)
        {
            input.Pointers.Add(new PointerState(Finger, fingerLast, Down: false, Pressed: false, Released: true));
            fingerDown = false;
        }
    }
}
