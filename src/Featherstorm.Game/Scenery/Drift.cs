using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Scenery;

/// <summary>
/// Moves scenery by hand, without physics: a steady <see cref="velocity"/> (world units per second) and, when
/// <see cref="wobble"/> is set, a gentle up-and-down sway on top of it that starts at a random point of its swing.
/// </summary>
public sealed class Drift : Component
{
    public Vector2 velocity;

    /// <summary>Height of the sway to each side (world units) and seconds for one full swing.</summary>
    public float wobble;
    public float wobblePeriod = 2f;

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
        var sway = 0f;
        if (wobble > 0f && wobblePeriod > 0f)
        {
            phase += dt * MathF.Tau / wobblePeriod;
            sway = ExactMath.Sin(phase) * wobble;
        }
        var p = Entity.LocalPosition;
        Entity.LocalPosition = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt + sway - swayOffset, p.Z);
        swayOffset = sway;
    }
}
