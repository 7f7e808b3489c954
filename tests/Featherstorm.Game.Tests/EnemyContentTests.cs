/*
 * Checks the enemy templates that the installed game content provides, and how they behave in the
 * running game scene. The nested Game class installs the content on a TestWorld, loads the scene
 * and runs one frame. Some tests only inspect the templates, one recomputes the spawn limits over
 * a range of scores, and one plays out a cannon ball's hit. Templates are shared within one Game,
 * so a test that changes their limits has to put them back itself.
 */
using System.Numerics;
using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class EnemyContentTests
{
    private sealed class Game : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly GameContent Content;

        public Game()
        {
            // The content goes in before the scene is loaded, and the frame afterwards lets the
            // scene start before a test reaches for singletons such as EnemySpawner.instance.
            Content = FeatherstormGame.Install(World.Engine, new GameConfig());
            World.Engine.LoadSceneNow(SceneIndex.Game);
            World.Frames(1);
        }

        /// <summary>
        /// The fluff ball is not in the spawned list, since it is the enemy cannon's bullet, so it
        /// is added here to be held to the same rules.
        /// </summary>
        public IEnumerable<Entity> AllEnemyTemplates => Content.SpawnedEnemyTemplates.Append(Content.FluffBallTemplate);

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void Every_enemy_template_carries_what_the_code_looks_for()
    {
        using var game = new Game();
        foreach (var template in game.AllEnemyTemplates)
        {
            var name = template.Name;
            var enemy = template.GetComponent<Enemy>();
            Assert.True(enemy != null, name);
            var body = template.GetComponent<Rigidbody2D>()!;
            Assert.Equal((BodyType.Dynamic, 0f, RigidbodyConstraints2D.None), (body.BodyType, body.GravityScale, body.Constraints));
            var area = template.GetComponent<Collider2D>()!;
            Assert.Equal((true, Layers.Enemy, Layers.EnemyMask), (area.IsTrigger, area.Layer, area.Mask));
            var states = template.GetComponent<Animator>()!.Controller!.States;
            // Both conditions are needed: one state to enter when the enemy is hurt and one to
            // return to afterwards.
            Assert.Contains(states, s => s.Conditions.Contains(("IsHurt", true)));
            Assert.Contains(states, s => s.Conditions.Contains(("IsHurt", false)));
            Assert.True(enemy!.hp > 0 && enemy.deathVFX != null && enemy.hitSFX != null && enemy.explosionSFX != null, name);
            Assert.True(enemy.star != null && enemy.starCollectionSound != null, name);
        }
        // The spawn limit counts live entities by tag, so every kind has its own.
        Assert.Equal(6, game.AllEnemyTemplates.Select(t => t.Tag).Distinct().Count());
        // An enemy left on the default tag would be counted together with every other untagged
        // entity.
        Assert.DoesNotContain(Entity.DefaultTag, game.AllEnemyTemplates.Select(t => t.Tag));
    }

    [Fact]
    public void The_kinds_carry_their_marks()
    {
        using var game = new Game();
        var c = game.Content;
        Assert.Equal(EnemyTags.BigParrot, c.BigParrotTemplate.Tag);
        Assert.True(c.ArmoredParrotTemplate.HasComponent<Armored>());
        Assert.Equal(EnemyTags.FluffBall, c.FluffBallTemplate.Tag);
        Assert.True(c.FluffBallTemplate.HasComponent<EnemyProjectileMovement>());
        var cannon = c.EnemyCannonTemplate.GetComponent<EnemyCannon>()!;
        Assert.Same(c.FluffBallTemplate, cannon.bullet);
        Assert.Same(c.EnemyCannonTemplate, cannon.cannonTip!.Parent);
        // The enemy cannon moves by its own EnemyCannon.movementSpeed, not by the MoveObject the
        // parrots carry.
        Assert.False(c.EnemyCannonTemplate.HasComponent<MoveObject>());
        foreach (var parrot in new[] { c.NormalParrotTemplate, c.FastParrotTemplate, c.BigParrotTemplate, c.ArmoredParrotTemplate })
            Assert.False(parrot.GetComponent<MoveObject>()!.towardsRight);
        Assert.DoesNotContain(c.FluffBallTemplate, c.SpawnedEnemyTemplates);
    }

    [Fact]
    public void A_new_player_meets_only_one_kind_and_at_every_score_the_open_kinds_can_fill_the_cap()
    {
        using var game = new Game();
        var c = game.Content;
        var kinds = c.SpawnedEnemyTemplates.Select(t => t.GetComponent<Enemy>()!).ToList();
        // Exactly one kind may be open at score 0: none would leave a new player without enemies,
        // and two would break the gentle start.
        Assert.Single(kinds, k => k.getScoreToSpawn() <= 0);
        var changer = EnemyStateChanger.instance!;
        // The largest score one kill can add, which bounds how far the score can run ahead of the
        // limits.
        var mostPoints = kinds.Max(k => k.scoreAdditionAmount);
        for (var before = 0; before <= 700; before++)
        {
            // The limits in force are those the last scoring kill set, from the score before it; the score
            // since then is at most one kill's points higher.
            StartOfRun(changer);
            // changeDifficulty works from the current score, so the score has to be set first. The
            // limits were put back to their starting values just before, as otherwise those of the
            // previous round would carry over.
            ScoreManager.currentScore = before;
            changer.changeDifficulty();
            for (var score = before; score <= before + mostPoints; score++)
            {
                // Adds up the limits of the kinds whose opening score is reached. If two kinds
                // were open with limits 3 and 2, at most 5 enemies could live, and a cap of 6
                // could never be filled.
                var open = kinds.Where(k => k.getScoreToSpawn() <= score).Sum(k => k.getSpawnLimit());
                var cap = score >= EnemyTuning.LateCapScore ? EnemyTuning.LateCap : EnemyTuning.StartingCap;
                Assert.True(open >= cap, $"at score {score} (limits from {before}) the open kinds allow {open} against a cap of {cap}");
            }
        }
    }

    [Fact]
    public void A_cannon_balls_blast_leaves_a_parked_enemy_cannon_in_place_but_its_direct_hit_counts()
    {
        using var game = new Game();
        var c = game.Content;
        var engine = game.World.Engine;
        // Keeps the spawner from adding enemies, so only the two placed below can meet the ball;
        // the player is moved well away too.
        EnemySpawner.instance!.maxEnemyCount = 0;
        engine.FindObjectOfType<PlayerMovement>()!.Entity.Position = new Vector3(-8f, 4f, 0f);
        var cannon = engine.Instantiate(c.EnemyCannonTemplate, new Vector3(4f, 0f, 0f));
        // With its own speed at zero, any change in the cannon's position must come from the ball
        // or its blast.
        cannon.GetComponent<EnemyCannon>()!.movementSpeed = 0f;
        // About one unit above the point where the ball starts, so that the blast reaches it,
        // while the cannon stands half a unit to the ball's right.
        var parrot = engine.Instantiate(c.NormalParrotTemplate, new Vector3(3.6f, 1f, 0f));
        parrot.GetComponent<MoveObject>()!.speed = 0f;
        game.World.Frames(1);

        engine.Instantiate(c.CannonBallTemplate, new Vector3(3.5f, 0f, 0f));
        game.World.Seconds(1.5f);

        // The parrot beside it fell to the blast; the cannon took the ball's own hit and did not budge.
        Assert.False(parrot.Exists());
        var enemy = cannon.GetComponent<Enemy>()!;
        // Exactly one ball's damage is missing, so the blast took nothing on top of the direct
        // hit.
        Assert.Equal(EnemyTuning.Cannon.Health - WeaponTuning.CannonBallDamage, enemy.getHealth());
        Assert.Equal(4f, cannon.Position.X, 3);
        Assert.Equal(Vector2.Zero, cannon.GetComponent<Rigidbody2D>()!.Velocity);
        // After 1.5 seconds the hurt flag has to be down again, not stuck from the hit.
        Assert.False(cannon.GetComponent<Animator>()!.GetBool(EnemyTags.IsHurt));
    }

    /// <summary>
    /// Puts each kind's limit back to its StartLimit, undoing what changeDifficulty wrote to the
    /// shared templates.
    /// </summary>
    private static void StartOfRun(EnemyStateChanger d)
    {
        foreach (var (template, kind) in d.kinds) template.setSpawnLimit(kind.StartLimit);
    }
}
