/*
 * Extension methods on TestWorld that build UI elements and feed one frame of input. Button builds
 * on Element, which creates the entity and its UIRect, while Mouse and Keys each run a frame, so
 * elements must exist before they are called.
 */
using System.Numerics;

namespace Featherstorm.Platform.Tests;

/// <summary>UI pieces placed by their top-left corner on the 1920×1080 reference view.</summary>
public static class UITestKit
{
    public static Entity Element(this TestWorld world, string name, float x, float y, float width, float height, Entity? parent = null)
    {
        var e = world.Entity(name, parent: parent);
        // With anchor and pivot at zero, the offset is the top-left corner itself, measured from
        // the parent's corner when there is a parent.
        e.AddComponent<UIRect>(r => (r.Anchor, r.Pivot, r.Offset, r.Size) = (Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height)));
        return e;
    }

    public static UIButton Button(this TestWorld world, string name, float x, float y, Entity? parent = null, Action<UIButton>? setup = null)
    {
        var e = world.Element(name, x, y, 200, 80, parent);
        return e.AddComponent<UIButton>(b => setup?.Invoke(b));
    }

    /// <summary>One frame with the mouse at a point.</summary>
    public static void Mouse(this TestWorld world, float x, float y, bool down, bool pressed = false, bool released = false) =>
        world.Frame(input => input.SetMouse(new Vector2(x, y), down, pressed, released));

    public static void Keys(this TestWorld world, params Key[] pressed) => world.Frame(input =>
    {
        // A key goes into both sets, as on the frame when it goes down.
        foreach (var k in pressed)
        {
            input.Pressed.Add(k);
            input.Held.Add(k);
        }
    });
}
