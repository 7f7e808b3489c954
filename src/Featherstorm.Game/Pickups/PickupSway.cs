using Featherstorm.Game.Content.Tuning;
using Featherstorm.Platform;

namespace Featherstorm.Game.Pickups;

/// <summary>
/// Lets a falling pickup rock gently from side to side about the line it was dropped on, like a feather or a
/// balloon, so that catching it takes a little aim. It drives only the body's horizontal speed; gravity and
/// drag keep the slow fall.
/// </summary>
public sealed class PickupSway : Component
{
    /// <summary>Farthest the pickup swings from its centre line, in world units.</summary>
    public float swayWidth;

    /// <summary>Seconds for one full swing, there and back.</summary>
    public float swayPeriod = PickupTuning.SwayPeriod;

    private Rigidbody2D? rb;
    private float firstWay = 1f;
    private float elapsed;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        // Left or right first, at random, so that pickups do not all rock in step.
        firstWay = Random.Range(0, 2) == 0 ? -1f : 1f;
    }

    protected override void FixedUpdate()
    {
        if (rb == null || swayPeriod <= 0f) return;
        elapsed += Time.FixedDeltaTime;
        var w = MathF.Tau / swayPeriod;
        // The speed of x = drop line + swayWidth × sin(w t): it swings out to each side by swayWidth.
        rb.Velocity = rb.Velocity with { X = firstWay * swayWidth * w * ExactMath.Cos(w * elapsed) };
    }
}
