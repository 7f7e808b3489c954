/*
 * Sets up a run's enemy side as two separate entities, one holding the spawner and one the
 * difficulty component, and fills both from EnemyTuning. Both receive Enemy components that sit on
 * the shared content templates, so the templates must be built before BuildEnemies runs. Those
 * templates outlive the scene, so a field changed on one during a run keeps its value until
 * something writes it again.
 */
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Enemies;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>The enemy spawner just off the right edge, and the difficulty that reworks the templates as the score grows.</summary>
public sealed partial class GameScene
{
    /// <summary>
    /// Null until BuildEnemies has run, despite the non-nullable type.
    /// </summary>
    public EnemySpawner EnemySpawner { get; private set; } = null!;
    public EnemyStateChanger EnemyStateChanger { get; private set; } = null!;

    private partial void BuildEnemies()
    {
        var c = Content;
        var spawner = Engine.CreateEntity("EnemySpawner");
        spawner.LocalPosition = new Vector3(EnemyTuning.SpawnerX, 0f, 0f);
        EnemySpawner = spawner.AddComponent<EnemySpawner>(s =>
        {
            // ToArray fixes the list and its order here. A template without an Enemy would put a
            // null in the array rather than fail on this line, since the ! is not checked at run
            // time.
            s.enemies = c.SpawnedEnemyTemplates.Select(t => t.GetComponent<Enemy>()!).ToArray();
            s.timeTilEachSpawn = EnemyTuning.FirstSpawnInterval;
            s.maxEnemyCount = EnemyTuning.StartingCap;
            s.requiredScoreDifferneceForDifficulty = EnemyTuning.ScoreStepForInterval;
        });

        var difficulty = Engine.CreateEntity("Difficulty");
        EnemyStateChanger = difficulty.AddComponent<EnemyStateChanger>(d =>
        {
            d.normalParrot = c.NormalParrotTemplate.GetComponent<Enemy>();
            d.normalParrotOriginalSpawnLimit = EnemyTuning.NormalStartLimit;
            d.normalParrotMidGameSpawnLimit = EnemyTuning.NormalMidLimit;
            d.normalScoreRequiredToChangeLimit = EnemyTuning.NormalMidScore;

            // The fast parrot is given two speeds and one score threshold, with no spawn limits.
            d.fastParrot = c.FastParrotTemplate.GetComponent<Enemy>();
            d.fastParrotOriginalSpeed = EnemyTuning.FastStartSpeed;
            d.fastParrotNewSpeed = EnemyTuning.FastLateSpeed;
            d.fastParrotScoreRequiredToChangeSpeed = EnemyTuning.FastLateSpeedScore;

            // Three spawn limits need two score thresholds, one for the middle stage and one for
            // the late stage.
            d.bigParrot = c.BigParrotTemplate.GetComponent<Enemy>();
            d.bigParrotOriginalSpawnLimit = EnemyTuning.BigStartLimit;
            d.bigParrotMidGameSpawnLimit = EnemyTuning.BigMidLimit;
            d.bigParrotLateGameSpawnLimit = EnemyTuning.BigLateLimit;
            d.bigMidScoreRequiredToChangeLimit = EnemyTuning.BigMidScore;
            d.bigLateScoreRequiredToChangeLimit = EnemyTuning.BigLateScore;

            d.fluffCannon = c.EnemyCannonTemplate.GetComponent<Enemy>();
            d.fluffCannonOriginalSpawnLimit = EnemyTuning.CannonStartLimit;
            d.fluffCannonMidGameSpawnLimit = EnemyTuning.CannonMidLimit;
            d.fluffCannonLateGameSpawnLimit = EnemyTuning.CannonLateLimit;
            d.fluffMidScoreRequiredToChangeLimit = EnemyTuning.CannonMidScore;
            d.fluffLateScoreRequiredToChangeLimit = EnemyTuning.CannonLateScore;

            // No middle stage here: a start limit, a late limit and the one score between them.
            d.armorParrot = c.ArmoredParrotTemplate.GetComponent<Enemy>();
            d.armorParrotOriginalSpawnLimit = EnemyTuning.ArmoredStartLimit;
            d.armorParrotLateGameSpawnLimit = EnemyTuning.ArmoredLateLimit;
            d.armorLateScoreRequiredToChangeLimit = EnemyTuning.ArmoredLateScore;
        });
    }
}
