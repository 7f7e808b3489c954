/*
 * Checks the freeze pickup in a small world of a craft and a few enemies. A test places enemies,
 * lets a frame run, drops a Freeze on the craft so that the next frame catches it, then advances
 * the world past the 5 s freeze. Frozen and Released look at an enemy from outside, through its
 * body, animator and sprites, while hit, done and enemies show the pickup's own progress. The
 * caught pickup has to outlive its freeze, because its clock runs on that entity. The last tests
 * cover pickups that sink out of view, caught and uncaught.
 */
using System.Numerics;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Pickups;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class PickupFreezeTests
{
    /// <summary>
    /// Differs from white, so both the tint and its removal can be seen.
    /// </summary>
    private static readonly Color Icy = new(0.6f, 0.9f, 1f, 1f);

    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Entity Craft;
        public readonly SoundClip Chime = PickupRig.Sound("freeze");

        public Rig()
        {
            World.Camera();
            Craft = PickupRig.Craft(World, new Vector3(-6, 0, 0));
        }

        /// <summary>A freeze pickup dropped onto the craft: it is caught in the next frame.</summary>
        public Freeze DropFreeze() => PickupRig.Pickup(World, Craft.Position, "FreezePickup").AddComponent<Freeze>(f =>
        {
            // The waits in the tests are built around this value: 4.9 s is still frozen, and 0.2 s
            // more is past the end.
            f.freezeTime = 5f;
            f.freezeColor = Icy;
            f.freezeVFX = PickupRig.Effect(World, "FreezeBurst");
            f.pickupSound = Chime;
        });

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Child 0 is the wing sprite that PickupRig.Enemy adds, so the tint has to reach child sprites
    /// as well as the enemy's own.
    /// </summary>
    private static bool Frozen(Enemy e) =>
        e.GetComponent<Rigidbody2D>()!.Constraints == RigidbodyConstraints2D.FreezeAll
        && !e.GetComponent<Animator>()!.Enabled
        && e.GetComponent<SpriteRenderer>()!.Color == Icy
        && e.Entity.GetChild(0).GetComponent<SpriteRenderer>()!.Color == Icy;

    /// <summary>
    /// The velocity of (-3, 0) is the default course of PickupRig.Parrot, speed 3 to the left, so
    /// this check fits parrots and not other enemies.
    /// </summary>
    private static bool Released(Enemy e) =>
        e.GetComponent<Rigidbody2D>()!.Constraints == RigidbodyConstraints2D.None
        && e.GetComponent<Animator>()!.Enabled
        && e.GetComponent<SpriteRenderer>()!.Color == Color.White
        && e.Entity.GetChild(0).GetComponent<SpriteRenderer>()!.Color == Color.White
        && e.GetComponent<Rigidbody2D>()!.Velocity == new Vector2(-3, 0);

    [Fact]
    public void Catching_it_stops_and_tints_every_enemy_then_releases_them_on_their_course()
    {
        using var rig = new Rig();
        var parrots = new[] { PickupRig.Parrot(rig.World, new Vector3(4, 2, 0)), PickupRig.Parrot(rig.World, new Vector3(6, -2, 0)) };
        // Gives the parrots a frame of their own motion before the freeze, so there is a course to
        // give back.
        rig.World.Frames(1);
        var freeze = rig.DropFreeze();
        rig.World.Frames(1);

        Assert.True(freeze.hit);
        Assert.All(parrots, p => Assert.True(Frozen(p)));
        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.Chime));
        Assert.Single(PickupRig.Clones(rig.World, "FreezeBurst"));
        // Hidden and out of reach, but alive: the freeze's clock runs on it.
        Assert.False(freeze.GetComponent<CircleCollider2D>()!.Enabled);
        Assert.False(freeze.GetComponent<SpriteRenderer>()!.Enabled);
        Assert.False(freeze.GetComponent<TrailRenderer>()!.Enabled);
        var stoppedAt = parrots[0].Entity.Position;

        rig.World.Seconds(4.9f);
        Assert.Equal(stoppedAt, parrots[0].Entity.Position);
        Assert.All(parrots, p => Assert.True(Frozen(p)));
        Assert.Empty(PickupRig.Clones(rig.World, "FreezeBurst")); // the effect went after 3 s

        rig.World.Seconds(0.2f);
        Assert.True(freeze.done);
        Assert.All(parrots, p => Assert.True(Released(p)));
        Assert.True(parrots[0].Entity.Position.X < stoppedAt.X);
        // The release does not remove the pickup; it lingers, hidden, after its work is done.
        Assert.False(freeze.Entity.IsDestroyed);

        // 4.9 + 0.2 + 5 makes 10.1 s since the catch, just past the 10 s a hidden pickup lasts. A
        // freeze time has to stay below that, or the pickup would go before the release.
        rig.World.Seconds(5f);
        Assert.True(freeze.Entity.IsDestroyed);
    }

    [Fact]
    public void An_enemy_killed_during_the_freeze_is_skipped_at_the_release()
    {
        using var rig = new Rig();
        var doomed = PickupRig.Parrot(rig.World, new Vector3(4, 2, 0));
        var survivor = PickupRig.Parrot(rig.World, new Vector3(6, -2, 0));
        rig.World.Frames(1);
        var freeze = rig.DropFreeze();
        rig.World.Seconds(1f);
        // A parrot has 50 hp by default, so 100 damage kills it while the freeze still has about 4
        // s to run. The release must then step over the destroyed enemy and still reach the
        // survivor.
        doomed.recieveDamage(100f);
        rig.World.Frames(1);
        Assert.True(doomed.IsDestroyed);

        rig.World.Seconds(4.5f);

        Assert.True(freeze.done);
        Assert.True(Released(survivor));
    }

    [Fact]
    public void An_enemy_that_arrives_during_the_freeze_flies_normally_and_is_left_alone_at_the_release()
    {
        using var rig = new Rig();
        var frozen = PickupRig.Parrot(rig.World, new Vector3(4, 2, 0));
        rig.World.Frames(1);
        var freeze = rig.DropFreeze();
        rig.World.Seconds(1f);
        var late = PickupRig.Parrot(rig.World, new Vector3(7, -2, 0));
        // Not white and not icy, so either a tint or a reset to white would show up at the end.
        var lateLook = new Color(1f, 0.5f, 0.6f, 1f);
        late.GetComponent<SpriteRenderer>()!.Color = lateLook;
        rig.World.Frames(1);
        // Read before the velocity is replaced below, to show that the newcomer set off at its
        // usual speed while the freeze was running.
        Assert.Equal(new Vector2(-3, 0), late.GetComponent<Rigidbody2D>()!.Velocity);
        var lateBody = late.GetComponent<Rigidbody2D>()!;
        lateBody.Velocity = new Vector2(0, 1); // a course of its own, which a release would overwrite

        rig.World.Seconds(4.5f);

        Assert.True(freeze.done);
        Assert.True(Released(frozen));
        Assert.Equal(new Vector2(0, 1), lateBody.Velocity);
        Assert.Equal(lateLook, late.GetComponent<SpriteRenderer>()!.Color);
        Assert.True(late.GetComponent<Animator>()!.Enabled);
    }

    [Fact]
    public void With_two_freezes_the_first_to_end_releases_all_it_froze_and_the_second_releases_its_own_later()
    {
        // Counted from the first catch: the second parrot arrives at 1 s and the second freeze is
        // caught at 2 s. The first freeze ends at 5 s and the second at 7 s, so the checks fall at
        // about 5.1 s and 7.1 s.
        using var rig = new Rig();
        var early = PickupRig.Parrot(rig.World, new Vector3(4, 2, 0));
        rig.World.Frames(1);
        var first = rig.DropFreeze();
        rig.World.Seconds(1f);
        var later = PickupRig.Parrot(rig.World, new Vector3(7, -2, 0));
        rig.World.Seconds(1f);
        var second = rig.DropFreeze();
        rig.World.Frames(1);
        Assert.True(Frozen(early));
        Assert.True(Frozen(later));

        rig.World.Seconds(3.1f); // five seconds after the first
        Assert.True(first.done);
        Assert.False(second.done);
        Assert.True(Released(early)); // frozen by both, released by the first
        Assert.True(Frozen(later));   // frozen by the second only

        rig.World.Seconds(2f);
        Assert.True(second.done);
        // The second freeze also held this parrot, so its end must leave an enemy that is already
        // free on the same course.
        Assert.True(Released(early));
        Assert.True(Released(later));
    }

    [Fact]
    public void A_freeze_caught_with_no_enemy_on_screen_just_ends()
    {
        using var rig = new Rig();
        var freeze = rig.DropFreeze();
        rig.World.Frames(1);
        Assert.True(freeze.hit);
        Assert.Empty(freeze.enemies);

        // With an empty list there is nothing to release, yet the clock must still run to its end
        // and set done.
        rig.World.Seconds(5.1f);

        Assert.True(freeze.done);
    }

    [Fact]
    public void Each_kind_gets_its_own_motion_back()
    {
        using var rig = new Rig();
        var fluff = PickupRig.Enemy(rig.World, new Vector3(3, 3, 0));
        fluff.Entity.Tag = EnemyTags.FluffBall;
        var flight = fluff.Entity.AddComponent<EnemyProjectileMovement>(m => m.projectileSpeed = 4f);
        var cannon = PickupRig.Enemy(rig.World, new Vector3(5, -1, 0));
        // Both bounds are 9, which fixes the wait and puts it beyond the roughly 5 s this test
        // runs, so the cannon's own stop does not mix with the freeze.
        cannon.Entity.AddComponent<EnemyCannon>(c => c.timeBeforeStopMin = c.timeBeforeStopMax = 9f);
        rig.World.Frames(1);
        // Read after a frame has run, when the projectile has its direction. The release is
        // compared with this value, since the fluff ball has no fixed course like a parrot's.
        var aimed = flight.direction;
        rig.DropFreeze();
        rig.World.Frames(2); // caught after this step's motion; the next step holds them
        Assert.Equal(Vector2.Zero, fluff.GetComponent<Rigidbody2D>()!.Velocity);
        Assert.Equal(Vector2.Zero, cannon.GetComponent<Rigidbody2D>()!.Velocity);

        rig.World.Seconds(5f);

        Assert.Equal(aimed, fluff.GetComponent<Rigidbody2D>()!.Velocity); // the line it was fired on
        var cannonBody = cannon.GetComponent<Rigidbody2D>()!;
        Assert.Equal(RigidbodyConstraints2D.None, cannonBody.Constraints);
        Assert.Equal(BodyType.Dynamic, cannonBody.BodyType); // free again, so it aims and fires once more
    }

    [Fact]
    public void A_freeze_caught_low_still_ends_though_its_hidden_pickup_sinks_out_of_view()
    {
        using var rig = new Rig();
        var parrot = PickupRig.Parrot(rig.World, new Vector3(4, 2, 0));
        // The craft is moved down before the drop because DropFreeze uses its current position.
        // The pickup then starts at -4.5, 2 units above the cleanup limit.
        rig.Craft.Position = new Vector3(-6, -4.5f, 0);
        var freeze = rig.DropFreeze();
        freeze.Entity.AddComponent<Rigidbody2D>(b => b.GravityScale = 1f);
        freeze.Entity.AddComponent<DropCleanup>(d => d.removeBelowY = -6.5f);
        rig.World.Frames(1);
        Assert.True(freeze.hit);

        rig.World.Seconds(2f);
        Assert.True(freeze.Entity.Position.Y < -6.5f);
        // DropCleanup must spare a pickup that has been caught, even below its limit: destroying
        // it here would stop the clock and leave the parrot frozen.
        Assert.False(freeze.Entity.IsDestroyed);

        rig.World.Seconds(3.1f);
        Assert.True(Released(parrot));
    }

    [Fact]
    public void An_uncaught_pickup_that_sinks_below_the_view_is_removed()
    {
        using var rig = new Rig();
        var pickup = rig.DropFreeze().Entity;
        // Moved away from the craft before any frame runs, so it is not caught. It starts 0.1
        // above the limit and sinks at 3 units a second, which takes about 0.03 s: more than one
        // frame, but within the three that follow.
        pickup.Position = new Vector3(3, -6.4f, 0);
        pickup.AddComponent<Rigidbody2D>(b => b.Velocity = new Vector2(0, -3));
        pickup.AddComponent<DropCleanup>(d => d.removeBelowY = -6.5f);

        rig.World.Frames(1);
        Assert.False(pickup.IsDestroyed);
        rig.World.Frames(3);
        Assert.True(pickup.IsDestroyed);
    }
}
