/*
 * Answers whether two shapes overlap and how far a body must move to leave a wall, from plain
 * centres and sizes, holding no state. The type dispatchers pick one of three geometric tests,
 * which the physics step and the world's box and circle queries share. PushOut stands apart: it
 * works on bounding boxes, and wall resolution adds its result to the body's position.
 */
using System.Numerics;

namespace Featherstorm.Platform;

/// <summary>Exact overlap tests between the two shapes; touching edges count as overlapping.</summary>
internal static class Overlap
{
    /// <summary>
    /// A mixed pair is swapped so that the circle goes first; a collider of another type overlaps
    /// nothing.
    /// </summary>
    public static bool Test(Collider2D a, Vector2 ca, Collider2D b, Vector2 cb) => (a, b) switch
    {
        (CircleCollider2D x, CircleCollider2D y) => CircleCircle(ca, x.Radius, cb, y.Radius),
        (BoxCollider2D x, BoxCollider2D y) => BoxBox(ca, x.Size, cb, y.Size),
        (CircleCollider2D x, BoxCollider2D y) => CircleBox(ca, x.Radius, cb, y.Size),
        (BoxCollider2D x, CircleCollider2D y) => CircleBox(cb, y.Radius, ca, x.Size),
        _ => false,
    };

    /// <summary>The same test as <see cref="Test(Collider2D, Vector2, Collider2D, Vector2)"/>, on a step's copies.</summary>
    public static bool Test(in ShapeFacts a, in ShapeFacts b) => (a.IsCircle, b.IsCircle) switch
    {
        (true, true) => CircleCircle(a.Center, a.Extent.X, b.Center, b.Extent.X),
        (false, false) => BoxBox(a.Center, a.Extent, b.Center, b.Extent),
        (true, false) => CircleBox(a.Center, a.Extent.X, b.Center, b.Extent),
        (false, true) => CircleBox(b.Center, b.Extent.X, a.Center, a.Extent),
    };

    public static bool CircleCircle(Vector2 a, float ra, Vector2 b, float rb) => Vector2.DistanceSquared(a, b) <= (ra + rb) * (ra + rb);

    /// <summary>
    /// Doubles the centre gap instead of halving the sizes: widths 1 and 3 with centres 2 apart
    /// give 4 &lt;= 4, a touch.
    /// </summary>
    public static bool BoxBox(Vector2 a, Vector2 sa, Vector2 b, Vector2 sb) =>
        MathF.Abs(a.X - b.X) * 2 <= sa.X + sb.X && MathF.Abs(a.Y - b.Y) * 2 <= sa.Y + sb.Y;

    public static bool CircleBox(Vector2 c, float r, Vector2 b, Vector2 size)
    {
        var half = size / 2;
        // The box's nearest point to the circle's centre; a centre inside the box is its own
        // nearest point, so the distance is 0.
        var closest = Vector2.Clamp(c, b - half, b + half);
        return Vector2.DistanceSquared(c, closest) <= r * r;
    }

    public static bool CircleShape(Vector2 c, float r, Collider2D shape, Vector2 center) => shape switch
    {
        CircleCollider2D x => CircleCircle(c, r, center, x.Radius),
        BoxCollider2D x => CircleBox(c, r, center, x.Size),
        _ => false,
    };

    public static bool BoxShape(Vector2 b, Vector2 size, Collider2D shape, Vector2 center) => shape switch
    {
        CircleCollider2D x => CircleBox(center, x.Radius, b, size),
        BoxCollider2D x => BoxBox(b, size, center, x.Size),
        _ => false,
    };

    /// <summary>How far to move a body shape to get it out of a box wall, or zero when apart.</summary>
    public static Vector2 PushOut(Collider2D shape, Vector2 center, Vector2 wallCenter, Vector2 wallSize)
    {
        // A circle is pushed by its bounding box, so near a wall's corner it can move before its
        // round edge touches.
        var (min, max) = shape.Bounds(center);
        var half = wallSize / 2;
        var wMin = wallCenter - half;
        var wMax = wallCenter + half;
        // Touching counts as apart here, unlike in the tests, so past this line all four depths
        // are positive.
        if (max.X <= wMin.X || min.X >= wMax.X || max.Y <= wMin.Y || min.Y >= wMax.Y) return Vector2.Zero;
        var left = max.X - wMin.X;
        var right = wMax.X - min.X;
        var down = max.Y - wMin.Y;
        var up = wMax.Y - min.Y;
        // The shallowest way out wins: x from -1.75 to -0.75 against a wall from -1 to 1 gives
        // left 0.25, right 2.75, so the push is -0.25 in x.
        var best = MathF.Min(MathF.Min(left, right), MathF.Min(down, up));
        // Exact comparison works because best is a copy of one depth; ties go left, right, down,
        // then up.
        if (best == left) return new Vector2(-left, 0);
        if (best == right) return new Vector2(right, 0);
        if (best == down) return new Vector2(0, -down);
        return new Vector2(0, up);
    }
}
