using System.Collections;
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Platform;

namespace Featherstorm.Game.Enemies;

/// <summary>
/// A parrot's straight horizontal flight, and the recovery that puts it back on course after a hit. The
/// velocity is set only at these moments; between them the body's own physics (blasts, freezes) rules.
/// </summary>
public sealed class MoveObject : Component
{
    /// <summary>World units per second; each kind's template sets its own (<see cref="EnemyTuning"/>).</summary>
    public float speed;
    public bool towardsRight = true;
    public Rigidbody2D? rb;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        move();
    }

    /// <summary>Sets the straight course: <see cref="speed"/> towards +x or −x by <see cref="towardsRight"/>.</summary>
    public void move() => SetVelocity(new Vector2(towardsRight ? speed : -speed, 0f));

    public void upperBullet() => SetVelocity(new Vector2(speed, EnemyTuning.SlantSpeed));

    public void lowerBullet() => SetVelocity(new Vector2(speed, -EnemyTuning.SlantSpeed));

    public void setSpeed(float value) => speed = value;

    public float getSpeed() => speed;

    public void setTowardsRight(bool value) => towardsRight = value;

    public bool getTowardsRight() => towardsRight;

    /// <summary>
    /// The recovery after a hit, started by the enemy as its own routine (so it ends with the enemy). It always
    /// turns the enemy leftwards, the way every parrot flies, and takes the hurt look away.
    /// </summary>
    public IEnumerator OriginalSpeed(Animator? anime)
    {
        yield return Wait.Seconds(EnemyTuning.HitRecoveryDelay);
        SetVelocity(new Vector2(-speed, 0f));
        anime?.SetBool(EnemyTags.IsHurt, false);
    }

    private void SetVelocity(Vector2 velocity)
    {
        rb ??= GetComponent<Rigidbody2D>();
        if (rb != null) rb.Velocity = velocity;
    }
}
