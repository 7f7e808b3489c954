/*
 * Resets the enemy side of the class-wide state through the spawner and state changer.
 */
using Featherstorm.Game.Enemies;

namespace Featherstorm.Game;

public static partial class GameStatics
{
    private static partial void ResetEnemies()
    {
        EnemySpawner.ResetStatics();
        EnemyStateChanger.ResetStatics();
    }
}
