using System.Numerics;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Game.Scenery;

/// <summary>
/// Slides a strip of scenery made of two copies, side by side, endlessly to the left: once it has moved one
/// copy's <see cref="length"/> it steps back by that much, which looks the same because the copies match. With
/// reduced motion it slides at <see cref="reducedMotionPace"/> of its speed: a strip is only looks (nothing in a run
/// touches it or reads where it is), so that changes no run.
/// </summary>
public sealed class ScrollLoop : Component
{
    /// <summary>World units per second.</summary>
    public float speed;

    /// <summary>Width of one copy in world units.</summary>
    public float length = 1f;

    /// <summary>The share of <see cref="speed"/> it slides at while the player asks for reduced motion (0: held still).</summary>
    public float reducedMotionPace = 1f;

    private float startX;

    protected override void Start() => startX = Entity.LocalPosition.X;

    protected override void Update()
    {
        var p = Entity.LocalPosition;
        var pace = GameOptions.ReducedMotion(Settings) ? reducedMotionPace : 1f;
        var x = p.X - speed * pace * Time.DeltaTime;
        if (length > 0f && x <= startX - length) x += length;
        Entity.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}
