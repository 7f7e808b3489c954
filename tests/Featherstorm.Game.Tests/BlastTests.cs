/*
 * Checks the area blast a cannon ball sets off when it touches an enemy: who is hit, how often,
 * and how hard they are pushed. Each test places enemies around the origin, puts a ball there and
 * steps the world. Damage lands in the frame of the contact, while the push shows in the velocity
 * one frame later, so tests that read velocity run two frames. Hits are counted per touched enemy
 * and per collider in the circle, which is why several tests expect double damage.
 */
using System.Numerics;
using Featherstorm.Game.Content;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class BlastTests
{
    /// <summary>
    /// The ball is built from these constants and the expected values are worked out from them, so
    /// the two stay in step.
    /// </summary>
    private const float AreaDamage = 5f;
    private const float Force = 120f;
    /// <summary>
    /// Each enemy in these tests stands within 1.5 units of the impact, so distance alone never
    /// spares one.
    /// </summary>
    private const float Radius = 2f;

    /// <summary>A cannon ball with the blast at <paramref name="position"/>; it carries no projectile record, so
    /// the enemies' own hit handling leaves it alone and only the blast is seen.</summary>
    private static Entity Ball(TestWorld world, Vector3 position)
    {
        var ball = world.Entity("CannonBall", position);
        ball.AddComponent<CircleCollider2D>(c =>
        {
            c.Radius = 0.1f;
            c.Layer = Layers.PlayerShot;
            c.Mask = Layers.PlayerShotMask;
        });
        ball.AddComponent<CannonBall>(b =>
        {
            b.radius = Radius;
            b.force = Force;
            b.areaDamage = AreaDamage;
        });
        return ball;
    }

    private static bool Hurt(Enemy e) => e.GetComponent<Animator>()!.GetBool(EnemyTags.IsHurt);

    [Fact]
    public void Only_plain_enemies_are_hurt_damaged_and_pushed_away_from_the_impact()
    {
        using var world = new TestWorld();
        var plain = PickupRig.Enemy(world, new Vector3(0.3f, 0, 0));
        var armored = PickupRig.Enemy(world, new Vector3(-1f, 0, 0));
        armored.Entity.AddComponent<Armored>();
        // 800 health is where the blast stops working: this enemy is spared, while one with 799 is
        // hit in the next test.
        var heavy = PickupRig.Enemy(world, new Vector3(0, 1f, 0), hp: 800f);
        Ball(world, Vector3.Zero);

        world.Frames(1); // the contact: the force waits for the next physics step
        world.Frames(1);

        Assert.True(Hurt(plain));
        Assert.Equal(50f - AreaDamage, plain.getHealth());
        // Pushed along its offset (0.3, 0): Δv = offset × force / mass × one step.
        var push = plain.GetComponent<Rigidbody2D>()!.Velocity;
        // 0.3 × 120 / 60 gives 0.6 units per second; the mass drops out of the formula, so this
        // holds for a mass of 1.
        Assert.Equal(0.3f * Force / 60f, push.X, 3);
        Assert.Equal(0f, push.Y, 5);

        // Both spared enemies are inside the radius, so it is the armor and the high health that
        // protect them.
        foreach (var (enemy, hp) in new[] { (armored, 50f), (heavy, 800f) })
        {
            Assert.False(Hurt(enemy));
            Assert.Equal(hp, enemy.getHealth());
            Assert.Equal(Vector2.Zero, enemy.GetComponent<Rigidbody2D>()!.Velocity);
        }
    }

    [Fact]
    public void A_farther_enemy_is_pushed_harder_and_one_just_below_800_health_is_blasted()
    {
        using var world = new TestWorld();
        var near = PickupRig.Enemy(world, new Vector3(0.3f, 0, 0));
        var far = PickupRig.Enemy(world, new Vector3(-1.5f, 0, 0), hp: 799f);
        Ball(world, Vector3.Zero);

        world.Frames(2);

        Assert.Equal(799f - AreaDamage, far.getHealth());
        var farPush = far.GetComponent<Rigidbody2D>()!.Velocity.X;
        Assert.True(farPush < 0, "pushed away from the impact, to the left");
        // The push grows with the offset, not with closeness: 1.5 / 0.3 = 5. The minus sign turns
        // the leftward speed positive.
        Assert.Equal(5f, -farPush / near.GetComponent<Rigidbody2D>()!.Velocity.X, 2);
    }

    [Fact]
    public void A_ball_touching_two_enemies_in_one_step_blasts_twice()
    {
        using var world = new TestWorld();
        var left = PickupRig.Enemy(world, new Vector3(-0.3f, 0, 0));
        var right = PickupRig.Enemy(world, new Vector3(0.3f, 0, 0));
        // The bystander is out of the ball's reach, so its loss comes from the blasts alone.
        var bystander = PickupRig.Enemy(world, new Vector3(0, 1.5f, 0));
        Ball(world, Vector3.Zero);

        world.Frames(1);

        // Two contacts make two blasts, and each blast hits all three: 50 - 2 × 5 = 40, for the
        // touched enemies too.
        foreach (var e in new[] { left, right, bystander }) Assert.Equal(50f - 2 * AreaDamage, e.getHealth());
    }

    [Fact]
    public void An_enemy_with_two_colliders_in_the_circle_is_blasted_twice()
    {
        using var world = new TestWorld();
        var big = PickupRig.Enemy(world, new Vector3(1.2f, 0, 0));
        // A second collider on the same enemy, also within the blast radius.
        PickupRig.AddCircle(big.Entity, 0.25f, new Vector2(0, 0.5f));
        var touched = PickupRig.Enemy(world, new Vector3(-0.3f, 0, 0));
        Ball(world, Vector3.Zero);

        world.Frames(1);

        // One contact makes one blast, but the damage is dealt per collider: the big enemy drops
        // to 40 and the touched one to 45.
        Assert.Equal(50f - 2 * AreaDamage, big.getHealth());
        Assert.Equal(50f - AreaDamage, touched.getHealth());
    }

    [Fact]
    public void A_blast_that_kills_explodes_the_enemy_once()
    {
        using var world = new TestWorld();
        // Health equal to one hit means the first collider already kills, and the second one tests
        // whether a dead enemy explodes again.
        var weak = PickupRig.Enemy(world, new Vector3(1.2f, 0, 0), hp: AreaDamage);
        PickupRig.AddCircle(weak.Entity, 0.25f, new Vector2(0, 0.5f));
        PickupRig.Enemy(world, new Vector3(-0.3f, 0, 0));
        Ball(world, Vector3.Zero);
        // Set after the enemies are made, so the count starts from a known 5. One death gives 4, a
        // double explosion would give 3, and the touched enemy survives with 45.
        EnemySpawner.count = 5;

        world.Frames(1);

        Assert.True(weak.IsDestroyed);
        Assert.Equal(4, EnemySpawner.count);
    }

    [Fact]
    public void Touching_anything_but_an_enemy_sets_off_no_blast()
    {
        using var world = new TestWorld();
        var nearby = PickupRig.Enemy(world, new Vector3(1.2f, 0, 0));
        // The wall's 0.2 radius and the ball's 0.1 overlap at a distance of 0.2, so there is a
        // contact. The enemy at 1.2 would be hurt if that set off a blast.
        var wall = world.Entity("NotAnEnemy", new Vector3(-0.2f, 0, 0));
        wall.AddComponent<CircleCollider2D>(c => c.Radius = 0.2f);
        Ball(world, Vector3.Zero);

        world.Frames(2);

        Assert.Equal(50f, nearby.getHealth());
        Assert.False(Hurt(nearby));
    }
}
