using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Platform;

namespace Featherstorm.Game.Weapons;

/// <summary>
/// Sends a fired projectile on its way, once, before its first frame: always to the right at <see cref="speed"/>,
/// climbing, level or sinking by the tag of the cannon holder it was placed under.
/// </summary>
public sealed class MoveBullet : Component
{
    /// <summary>World units per second; each weapon's template sets its own (<see cref="WeaponTuning"/>).</summary>
    public float speed;
    public Rigidbody2D? rb;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        if (rb == null) return;
        switch (Entity.Parent?.Tag)
        {
            case WeaponTags.UpperCannon:
                rb.Velocity = new Vector2(speed, WeaponTuning.ShotSlant);
                break;
            case WeaponTags.MiddleCannon:
                rb.Velocity = new Vector2(speed, 0f);
                break;
            case WeaponTags.LowerCannon:
                rb.Velocity = new Vector2(speed, -WeaponTuning.ShotSlant);
                break;
        }
    }
}
