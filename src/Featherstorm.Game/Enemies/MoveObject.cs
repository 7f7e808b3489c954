using System.Collections;
using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Enemies;

/// <summary>
/// A parrot's straight horizontal flight, and the recovery that puts it back on course after a hit. The
/// velocity is set only at these moments; between them the body's own physics (blasts, freezes) rules.
/// </summary>
public sealed class MoveObject : Component
{
    /// <summary>Seconds after a hit before the course is set again.</summary>
    private const float RecoveryDelay = 0.5f;

    /// <summary>Climb or sink of <see cref="upperBullet"/> and <see cref="lowerBullet"/>, units per second.</summary>
    private const float SlantSpeed = 0.7f;

    public float speed = 5f;
    public bool towardsRight = true;
    public Rigidbody2D? rb;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody2D>();
        move();
    }

    /// <summary>Sets the straight course: <see cref="speed"/> towards +x or −x by <see cref="towardsRight"/>.</summary>
    public void move() => SetVelocity(new Vector2(towardsRight ? speed : -speed, 0f));

    public void upperBullet() => SetVelocity(new Vector2(speed, SlantSpeed));

    public void lowerBullet() => SetVelocity(new Vector2(speed, -SlantSpeed));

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
        yield return Wait.Seconds(RecoveryDelay);
        SetVelocity(new Vector2(-speed, 0f));
        anime?.SetBool(EnemyTags.IsHurt, false);
    }

    private void SetVelocity(Vector2 velocity)
    {
        rb ??= GetComponent<Rigidbody2D>();
        if (rb != null) rb.Velocity = velocity;
    }
}
