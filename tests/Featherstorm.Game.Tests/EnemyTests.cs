/*
 * Checks what an enemy does when it is hit, killed, blown up from outside or spawned over its
 * limit. Damage comes either from a shot built by Shoot, whose contact needs a frame to arrive, or
 * from a direct recieveDamage call that takes effect at once. The Rig gives enemies named effect
 * templates and sound clips, so a test can count clones and plays afterwards. Score, stars and the
 * spawner's count are static: tests set the score and count they need just before the action, and
 * rely on the stars being 0 when the rig is ready.
 */
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class EnemyTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Entity Star;
        public readonly SoundClip HitSound = EnemyTestKit.Clip("hit");
        public readonly SoundClip BoomSound = EnemyTestKit.Clip("boom");
        public readonly SoundClip StarSound = EnemyTestKit.Clip("star");
        public readonly Entity HitEffect;
        public readonly Entity DeathEffect;

        /// <summary>
        /// Pass false for craft to test a kill with no player in the scene, which must not score.
        /// </summary>
        public Rig(bool craft = true)
        {
            World.Camera();
            if (craft) EnemyTestKit.Craft(World, new Vector3(-8, -4, 0));
            Star = World.Engine.CreateTemplate("Star");
            HitEffect = World.Engine.CreateTemplate("HitBurst");
            DeathEffect = World.Engine.CreateTemplate("DeathBurst");
        }

        public Engine Engine => World.Engine;

        /// <summary>
        /// The caller's setup runs last, so it can override the defaults set here.
        /// </summary>
        public Enemy Enemy(float hp, string tag = "Parrot", int points = 1, Vector3? at = null, Action<Enemy>? setup = null) =>
            EnemyTestKit.Enemy(World, at ?? Vector3.Zero, hp, tag, e =>
            {
                e.scoreAdditionAmount = points;
                e.star = Star;
                e.starCollectionSound = StarSound;
                e.hitSFX = HitSound;
                e.explosionSFX = BoomSound;
                e.deathVFX = DeathEffect;
                setup?.Invoke(e);
            });

        /// <summary>
        /// Without a position the shot lands on the origin, where Enemy() also puts its enemy by
        /// default, so the two overlap. The holder name becomes the holder's tag, by which rays are
        /// told apart.
        /// </summary>
        public Entity Shoot(string kind, string holder, float damage, Vector3? at = null) =>
            EnemyTestKit.Shot(World, kind, holder, damage, at ?? Vector3.Zero, HitEffect);

        /// <summary>
        /// Clones carry their template's name, and the template itself does not count: the total is
        /// 0 again once an effect's clones are gone.
        /// </summary>
        public int CountClones(string name) => Engine.Roots.Count(r => r.Name == name && !r.IsDestroyed);

        public int Plays(SoundClip clip) => Engine.Audio.CountPlays(clip);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_hit_shows_the_effect_plays_the_sound_removes_a_laser_and_takes_its_damage()
    {
        using var rig = new Rig();
        var enemy = rig.Enemy(5f);
        // The shot's radius is 0.2 and the enemy's box reaches 0.5 from its centre, so at 0.3 they
        // overlap from the start and the next frame brings the contact.
        var laser = rig.Shoot("Laser", "MiddleCannon", 2f, new Vector3(0.3f, 0, 0));
        rig.World.Frames(1);
        Assert.Equal(3f, enemy.getHealth());
        Assert.False(laser.Exists());
        Assert.Equal(1, rig.CountClones("HitBurst"));
        Assert.Equal(1, rig.Plays(rig.HitSound));
        Assert.Equal(4f, rig.Engine.Audio.History.Single(p => p.Clip == rig.HitSound).Volume);
        // The burst must have removed itself about two seconds after the hit; the extra 0.05 is
        // slack.
        rig.World.Seconds(2.05f);
        Assert.Equal(0, rig.CountClones("HitBurst"));
    }

    [Fact]
    public void Contacts_with_anything_but_a_projectile_are_ignored()
    {
        using var rig = new Rig();
        var enemy = rig.Enemy(5f);
        var other = rig.World.Entity("Cloud");
        // The layer is that of a player shot but there is no Projectile on the entity, so the
        // layer alone must not be enough to hurt the enemy.
        other.AddComponent<BoxCollider2D>(c => c.Layer = Content.Layers.PlayerShot);
        rig.World.Frames(2);
        Assert.Equal(5f, enemy.getHealth());
        Assert.Equal(0, rig.Plays(rig.HitSound));
    }

    [Fact]
    public void Rays_from_one_cannon_count_once_per_fifth_of_a_second_and_fly_on()
    {
        using var rig = new Rig();
        var enemy = rig.Enemy(20f);
        var first = rig.Shoot("Ray", "UpperCannon", 2f);
        rig.World.Frames(1);
        // The second ray arrives about 0.12 s after the first hit, inside the 0.2 s wait: health
        // stays at 20 - 2 = 18 and the ray does not count a hit. The first ray still overlaps the
        // enemy and must not hit again either.
        rig.World.Seconds(0.1f);
        var second = rig.Shoot("Ray", "UpperCannon", 2f);
        rig.World.Frames(1);

        Assert.Equal(18f, enemy.getHealth());
        Assert.True(first.Exists());
        Assert.Equal(1, first.GetComponent<Ray>()!.timesHit);
        Assert.Equal(0, second.GetComponent<Ray>()!.timesHit);
        Assert.Equal(1, rig.Plays(rig.HitSound));

        // The third ray comes about 0.28 s after the first hit but only about 0.17 s after the
        // refused second one. It counts, so a refused ray must not restart the wait.
        rig.World.Seconds(0.15f);
        var third = rig.Shoot("Ray", "UpperCannon", 2f);
        rig.World.Frames(1);
        Assert.Equal(16f, enemy.getHealth());
        Assert.Equal(1, third.GetComponent<Ray>()!.timesHit);
    }

    /// <summary>
    /// Both rays touch in the same frame, so a wait shared between the cannons would let only one
    /// through and leave 18 instead of 20 - 2 - 2 = 16.
    /// </summary>
    [Theory]
    [InlineData("UpperCannon", "LowerCannon")]
    [InlineData("UpperCannon", "MiddleCannon")]
    [InlineData("MiddleCannon", "LowerCannon")]
    public void Rays_from_different_cannons_are_held_off_apart(string oneHolder, string otherHolder)
    {
        using var rig = new Rig();
        var enemy = rig.Enemy(20f);
        rig.Shoot("Ray", oneHolder, 2f);
        rig.Shoot("Ray", otherHolder, 2f);
        rig.World.Frames(1);
        Assert.Equal(16f, enemy.getHealth());
    }

    [Theory]
    [InlineData(4f, 4f, true)]  // exactly 0 left: a kill
    [InlineData(4f, 3.5f, false)]
    public void Damage_to_zero_or_below_kills(float hp, float damage, bool dies)
    {
        // The pair 4 and 3.5 leaves 0.5 health, and such a survivor must show neither burst nor
        // explosion sound.
        using var rig = new Rig();
        var enemy = rig.Enemy(hp);
        rig.Shoot("Laser", "MiddleCannon", damage);
        rig.World.Frames(1);
        Assert.Equal(!dies, enemy.Entity.Exists());
        Assert.Equal(dies ? 1 : 0, rig.CountClones("DeathBurst"));
        Assert.Equal(dies ? 1 : 0, rig.Plays(rig.BoomSound));
    }

    [Theory]
    [InlineData(0, 9, 1, 10, 1)]  // lands on a multiple of 5: one star
    [InlineData(0, 8, 5, 13, 0)]  // jumps over it: none
    [InlineData(1, 7, 3, 10, 2)]  // a kind with a star per kill, on a multiple of 5: two stars
    [InlineData(1, 0, 3, 3, 1)]   // the same elsewhere: its own star
    public void A_scoring_kill_adds_its_points_and_drops_stars(int starsPerKill, int before, int points, int after, int stars)
    {
        using var rig = new Rig();
        ScoreManager.currentScore = before;
        var enemy = rig.Enemy(1f, points: points, at: new Vector3(2, 1, 0), setup: e => e.starsPerKill = starsPerKill);
        rig.World.Frames(1);
        // One enemy is on the spawner's books, so the kill has to bring the count to exactly 0.
        EnemySpawner.count = 1;
        enemy.recieveDamage(5f);
        Assert.Equal(after, ScoreManager.currentScore);
        Assert.Equal(stars, Currency.currentStars);
        // Stars are written to the saved settings during the kill, not just to the static total.
        Assert.Equal(stars, rig.World.Settings.GetInt(SavedKeys.Stars, 0));
        Assert.Equal(stars, rig.CountClones("Star"));
        // Each star appears where the enemy died, not at the origin.
        Assert.All(rig.Engine.Roots.Where(r => r.Name == "Star"), s => Assert.Equal(new Vector2(2, 1), s.Position2D));
        Assert.Equal(stars, rig.Plays(rig.StarSound));
        Assert.Equal(0, EnemySpawner.count);
    }

    [Fact]
    public void A_big_parrot_kill_shows_its_points_pop_up()
    {
        using var rig = new Rig();
        var popUp = rig.World.Entity("PopUp");
        var label = popUp.AddComponent<UIText>();
        // Hidden beforehand, so finding it active later shows that the kill switched it on.
        popUp.SetActive(false);
        rig.World.Entity("Score").AddComponent<ScoreManager>(m => m.AdditionAnimation = popUp);
        var big = rig.Enemy(1f, EnemyTags.BigParrot, points: 3, setup: e => e.starsPerKill = 1);
        rig.World.Frames(1);
        big.recieveDamage(1f);
        Assert.True(popUp.ActiveSelf);
        Assert.Equal("+3", label.Text);
    }

    [Fact]
    public void A_fluff_ball_kill_bursts_but_scores_nothing_and_leaves_the_count()
    {
        using var rig = new Rig();
        // With 4 points, one more would make 5 and drop a star, so a ball wrongly treated as a
        // scoring kill would change both the score and the stars.
        ScoreManager.currentScore = 4;
        var ball = rig.Enemy(1f, EnemyTags.FluffBall, points: 1);
        ball.Entity.AddComponent<EnemyProjectileMovement>();
        rig.World.Frames(1);
        // The ball was never part of the count, so 3 must stay 3 although the ball is destroyed.
        EnemySpawner.count = 3;
        ball.recieveDamage(1f);
        rig.World.Frames(1);
        Assert.False(ball.Entity.Exists());
        Assert.Equal(4, ScoreManager.currentScore);
        Assert.Equal(0, Currency.currentStars);
        Assert.Equal(3, EnemySpawner.count);
        Assert.Equal(1, rig.CountClones("DeathBurst"));
        Assert.Equal(1, rig.Plays(rig.BoomSound));
    }

    [Fact]
    public void Without_a_craft_a_kill_explodes_but_scores_nothing()
    {
        using var rig = new Rig(craft: false);
        // Again one point short of a star, so any scoring would show in both totals. Unlike a
        // fluff ball, this enemy still leaves the spawner's count, which goes from 1 to 0.
        ScoreManager.currentScore = 4;
        var enemy = rig.Enemy(1f);
        rig.World.Frames(1);
        EnemySpawner.count = 1;
        enemy.recieveDamage(1f);
        Assert.Equal(4, ScoreManager.currentScore);
        Assert.Equal(0, Currency.currentStars);
        Assert.Equal(0, EnemySpawner.count);
        Assert.Equal(1, rig.CountClones("DeathBurst"));
    }

    [Theory]
    [InlineData(2)] // two lasers in the same step
    [InlineData(3)]
    public void Several_lethal_hits_in_one_frame_explode_the_enemy_once(int shots)
    {
        using var rig = new Rig();
        ScoreManager.currentScore = 4;
        var enemy = rig.Enemy(2f);
        rig.World.Frames(1);
        EnemySpawner.count = 2;
        // The shots sit 0.1 apart, all inside the enemy's box, and each deals 5 to an enemy with 2
        // health, so every one is lethal by itself. Counting the death twice would give a score of
        // 6 and a count of 0 instead of 5 and 1.
        for (var i = 0; i < shots; i++) rig.Shoot("Laser", "MiddleCannon", 5f, new Vector3(0.1f * i, 0, 0));
        rig.World.Frames(1);
        Assert.False(enemy.Entity.Exists());
        Assert.Equal(5, ScoreManager.currentScore);
        Assert.Equal(1, Currency.currentStars);
        Assert.Equal(1, EnemySpawner.count);
        Assert.Equal(1, rig.CountClones("DeathBurst"));
        Assert.Equal(1, rig.Plays(rig.BoomSound));
        // Every shot that reached it is still used up.
        Assert.Empty(rig.Engine.FindObjectsOfType<Projectile>());
    }

    [Fact]
    public void A_cannon_balls_blast_and_its_own_direct_hit_explode_the_enemy_once()
    {
        using var rig = new Rig();
        ScoreManager.currentScore = 4;
        var enemy = rig.Enemy(3f);
        rig.World.Frames(1);
        EnemySpawner.count = 1;
        var ball = rig.Shoot("CannonBall", "MiddleCannon", 5f);
        // The direct hit of 5 and the blast of 4 each exceed the enemy's 3 health, and both fall
        // in the same frame. Whichever comes first must make the other one harmless.
        ball.AddComponent<CannonBall>(b =>
        {
            b.radius = 1f;
            b.areaDamage = 4f;
        });
        rig.World.Frames(1);
        Assert.Equal(5, ScoreManager.currentScore);
        Assert.Equal(1, Currency.currentStars);
        Assert.Equal(0, EnemySpawner.count);
        Assert.Equal(1, rig.Plays(rig.BoomSound));
        Assert.False(ball.Exists());
    }

    [Fact]
    public void Explode_from_outside_twice_counts_once()
    {
        using var rig = new Rig();
        var enemy = rig.Enemy(5f);
        rig.World.Frames(1);
        EnemySpawner.count = 1;
        // An explosion from outside takes the enemy off the count but adds no score. The calls
        // after it run in the same frame, before any further update, so the enemy itself has to
        // remember that it has already exploded.
        enemy.explode();
        enemy.explode();
        enemy.recieveDamage(10f);
        Assert.Equal(0, EnemySpawner.count);
        Assert.Equal(0, ScoreManager.currentScore);
        Assert.Equal(1, rig.Plays(rig.BoomSound));
    }

    [Fact]
    public void A_survivor_recovers_its_course_half_a_second_after_each_hit_but_a_cannon_does_not()
    {
        using var rig = new Rig();
        var parrot = rig.Enemy(10f, at: new Vector3(0, 2, 0));
        parrot.Entity.AddComponent<MoveObject>(m => m.speed = 2f);
        var cannon = rig.Enemy(10f, at: new Vector3(0, -2, 0));
        cannon.Entity.AddComponent<EnemyCannon>(c =>
        {
            c.movementSpeed = 0f;
            // The stop time is far beyond the test's length, so the cannon's own movement schedule
            // does not interfere with the velocity being checked.
            c.timeBeforeStopMin = c.timeBeforeStopMax = 100f;
        });
        rig.World.Frames(1);
        var parrotBody = parrot.GetComponent<Rigidbody2D>()!;
        var cannonBody = cannon.GetComponent<Rigidbody2D>()!;
        parrot.recieveDamage(1f);
        cannon.recieveDamage(1f);
        // Stands in for a knock-back after the hit. With gravity off, only the recovery can change
        // these velocities: the parrot returns to its MoveObject's 2 to the left, while the
        // cannon, which has an EnemyCannon instead, keeps drifting.
        parrotBody.Velocity = new Vector2(0, 3);
        cannonBody.Velocity = new Vector2(0, 3);
        rig.World.Seconds(0.55f);
        Assert.Equal(new Vector2(-2, 0), parrotBody.Velocity);
        Assert.Equal(new Vector2(0, 3), cannonBody.Velocity);
    }

    [Fact]
    public void The_difficulty_sees_the_score_from_before_the_kill()
    {
        using var rig = new Rig();
        var big = EnemyTestKit.ParrotTemplate(rig.Engine, "Big");
        big.spawnLimit = 1;
        // The step at 50 is the one under test; the one at 1000 stays out of reach.
        var kind = EnemyTuning.Big with { StartLimit = 1, LimitSteps = [new(50, 4), new(1000, 9)] };
        rig.World.Entity("Difficulty").AddComponent<EnemyStateChanger>(d => d.kinds = [(big, kind)]);
        ScoreManager.currentScore = 49;
        var first = rig.Enemy(1f);
        var second = rig.Enemy(1f, at: new Vector3(3, 0, 0));
        rig.World.Frames(1);
        // The kill lets the difficulty read 49 before adding its point, so the limit stays at 1
        // even though the score is 50 afterwards. The second kill is the first to be judged at 50,
        // and raises the limit to 4.
        first.recieveDamage(1f);
        Assert.Equal(50, ScoreManager.currentScore);
        Assert.Equal(1, big.getSpawnLimit());
        second.recieveDamage(1f);
        Assert.Equal(4, big.getSpawnLimit());
    }

    [Fact]
    public void The_limit_test_runs_before_the_first_frame_and_logs_the_tag()
    {
        using var rig = new Rig();
        var parrot = EnemyTestKit.ParrotTemplate(rig.Engine, "Crowded", limit: 1);
        rig.Engine.Instantiate(parrot.Entity, Vector3.Zero);
        rig.World.Frames(1);
        var extra = rig.Engine.Instantiate(parrot.Entity, new Vector3(2, 0, 0)).GetComponent<Enemy>()!;
        // Set between the clone's creation and its first frame, since that is when the limit is
        // tested: 2 exceeds the limit of 1, so the clone is removed and the count drops back to 1.
        EnemySpawner.count = 2;
        rig.World.Frames(1);
        Assert.False(extra.Entity.Exists());
        Assert.Equal(1, EnemySpawner.count);
        Assert.Contains("Crowded", rig.World.Log.Infos);
        Assert.NotNull(extra.mo); // looked up in every case
        Assert.Equal(0, rig.Plays(rig.BoomSound));
    }
}
