/*
 * Creates the entities that hold a run's enemy spawner and its difficulty changer, and hands both
 * the Enemy components found on templates in GameContent. Those templates outlive the scene, so a
 * change to their fields does not end with it.
 */
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Enemies;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>The enemy spawner just off the right edge, and the difficulty that reworks the templates as the score grows.</summary>
public sealed partial class GameScene
{
    public EnemySpawner EnemySpawner { get; private set; } = null!;
    public EnemyStateChanger EnemyStateChanger { get; private set; } = null!;

    private partial void BuildEnemies()
    {
        var c = Content;
        var spawner = Engine.CreateEntity("EnemySpawner");
        spawner.LocalPosition = new Vector3(EnemyTuning.SpawnerX, 0f, 0f);
        EnemySpawner = spawner.AddComponent<EnemySpawner>(s =>
        {
            // The ! only quiets the compiler: a template without an Enemy would put a null in this
            // list, with no error here.
            s.enemies = [.. c.SpawnedEnemyTemplates.Select(t => t.GetComponent<Enemy>()!)];
            s.timeTilEachSpawn = EnemyTuning.FirstSpawnInterval;
            s.maxEnemyCount = EnemyTuning.StartingCap;
            s.requiredScoreDifferneceForDifficulty = EnemyTuning.ScoreStepForInterval;
        });

        var difficulty = Engine.CreateEntity("Difficulty");
        // Each tuning entry is paired with the Enemy of the template looked up by it, so an entry
        // added to EnemyTuning.Kinds also needs a template that EnemyTemplate can return.
        EnemyStateChanger = difficulty.AddComponent<EnemyStateChanger>(d =>
            d.kinds = [.. EnemyTuning.Kinds.Select(kind => (c.EnemyTemplate(kind).GetComponent<Enemy>()!, kind))]);
    }
}
