using Featherstorm.Platform;

namespace Featherstorm.Game;

/// <summary>
/// Lets a falling pickup rock gently from side to side, like a feather or a balloon, so that catching it takes
/// a little aim. It drives only the body's horizontal speed; gravity and drag keep the slow fall.
/// </summary>
public sealed class PickupSway : Component
{
    /// <summary>Farthest the pickup swings from its centre line, in world units.</summary>
    public float swayWidth;

    /// <summary>Seconds for one full swing, there and back.</summary>
    public float swayPeriod = 1f;

    private Rigidbody2D? rb;
    private float phase;
    private float elapsed;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        // A random starting point, so that two pickups dropped together do not swing in step.
        phase = Random.Range(0f, MathF.Tau);
    }

    protected override void FixedUpdate()
    {
        if (rb == null || swayPeriod <= 0f) return;
        elapsed += Time.FixedDeltaTime;
        var w = MathF.Tau / swayPeriod;
        rb.Velocity = rb.Velocity with { X = swayWidth * w * MathF.Cos(w * elapsed + phase) };
    }
}
