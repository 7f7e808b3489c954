using System.Numerics;
using Featherstorm.Game.Content;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class SpawnerSoakTests
{
    /// <summary>
    /// Ten simulated minutes of the real game scene with the craft parked in a corner under a lasting shield.
    /// Kills are made by hand as a steady player would make them (scoring, so the whole difficulty curve runs),
    /// with the occasional double kill in one frame, bomb and freeze. Enemies leave through the real removal
    /// areas. At every frame the spawner's count must equal the enemies it counts.
    /// </summary>
    [Fact]
    public void Ten_minutes_of_play_keep_the_live_count_true_at_every_frame()
    {
        using var world = new TestWorld(seed: 7);
        var engine = world.Engine;
        var content = FeatherstormGame.Install(engine, new GameConfig());
        engine.LoadSceneNow(SceneIndex.Game);
        var stats = engine.FindObjectOfType<PlayerStats>()!;
        var craft = engine.FindObjectOfType<PlayerMovement>()!;
        craft.Entity.LocalPosition = new Vector3(-8f, -4.2f, 0f);
        var random = new Random(3);
        var kinds = new HashSet<string>();
        var busiest = 0;
        var frozenUntil = -1.0;
        const int framesPerSecond = 60;

        for (var frame = 1; frame <= 10 * 60 * framesPerSecond; frame++)
        {
            stats.hasShieldOn = true;
            var second = frame / (double)framesPerSecond;
            var onScreen = engine.FindObjectsOfType<Enemy>()
                .Where(e => !e.Entity.CompareTag(EnemyTags.FluffBall) && e.Entity.Position.X < 8.5f).ToList();

            if (frame % 50 == 0 && onScreen.Count > 0)
            {
                var target = onScreen[random.Next(onScreen.Count)];
                target.recieveDamage(target.getHealth());
                if (frame % 700 == 0) target.recieveDamage(1000f); // a second lethal hit in the same frame
            }
            if (frame % (37 * framesPerSecond) == 0)
                foreach (var enemy in engine.FindObjectsOfType<Enemy>()) enemy.explode(); // a bomb
            if (frame % (53 * framesPerSecond) == 0)
            {
                frozenUntil = second + 3;
                foreach (var enemy in engine.FindObjectsOfType<Enemy>())
                    enemy.GetComponent<Rigidbody2D>()!.Constraints = RigidbodyConstraints2D.FreezeAll;
            }
            if (frozenUntil > 0 && second >= frozenUntil)
            {
                frozenUntil = -1;
                foreach (var enemy in engine.FindObjectsOfType<Enemy>())
                {
                    enemy.GetComponent<Rigidbody2D>()!.Constraints = RigidbodyConstraints2D.None;
                    enemy.GetComponent<MoveObject>()?.move();
                    enemy.GetComponent<EnemyProjectileMovement>()?.moveAgain();
                }
            }

            engine.Step(1f / framesPerSecond);

            var counted = EnemyTestKit.CountedEnemies(engine);
            Assert.True(counted == EnemySpawner.count, $"frame {frame}: count {EnemySpawner.count}, counted {counted}");
            busiest = Math.Max(busiest, counted);
            foreach (var enemy in engine.FindObjectsOfType<Enemy>()) kinds.Add(enemy.Entity.Tag);
        }

        Assert.True(ScoreManager.currentScore > 150, $"score {ScoreManager.currentScore}");
        Assert.Superset(content.SpawnedEnemyTemplates.Select(t => t.Tag).Append(EnemyTags.FluffBall).ToHashSet(), kinds);
        Assert.True(busiest >= 15, $"at most {busiest} enemies at once");
        Assert.DoesNotContain(world.Log.Errors, e => e.StartsWith("EnemySpawner", StringComparison.Ordinal));
    }
}
