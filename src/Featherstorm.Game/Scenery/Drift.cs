using System.Numerics;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Game.Scenery;

/// <summary>
/// Moves scenery by hand, without physics: a steady <see cref="velocity"/> (world units per second) and, when
/// <see cref="wobble"/> is set, a gentle up-and-down sway on top of it that starts at a random point of its swing.
/// Scenery that is only looks (a firefly: no collider, nothing reads where it is) gives a <see cref="reducedMotionPace"/>
/// below 1: with reduced motion it drifts that much slower and does not sway. The sway's random start is drawn
/// either way, so the run's random numbers stay the same. Clouds keep 1: they pass the run's removal areas, so where
/// they are is part of how a run plays.
/// </summary>
public sealed class Drift : Component
{
    public Vector2 velocity;

    /// <summary>Height of the sway to each side (world units) and seconds for one full swing.</summary>
    public float wobble;
    public float wobblePeriod = 2f;

    /// <summary>The share of the drift kept while the player asks for reduced motion (1: unchanged, and the sway kept too).</summary>
    public float reducedMotionPace = 1f;

    private float phase;
    private float swayOffset;

    protected override void Start()
    {
        phase = Random.Range(0f, MathF.Tau);
        // The sway is measured from where the entity was placed, so it does not jump on its first frame.
        swayOffset = ExactMath.Sin(phase) * wobble;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        var calm = reducedMotionPace < 1f && GameOptions.ReducedMotion(Settings);
        if (calm) dt *= reducedMotionPace;
        var sway = 0f;
        if (wobble > 0f && wobblePeriod > 0f && !calm)
        {
            phase += dt * MathF.Tau / wobblePeriod;
            sway = ExactMath.Sin(phase) * wobble;
        }
        var p = Entity.LocalPosition;
        Entity.LocalPosition = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt + sway - swayOffset, p.Z);
        swayOffset = sway;
    }
}
