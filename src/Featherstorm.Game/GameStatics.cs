using Featherstorm.Game.Ads;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Online;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Weapons;

namespace Featherstorm.Game;

/// <summary>
/// The class-wide state the game keeps across scenes (scores, registries, singletons, the installed engine).
/// Tests and the soak runner reset it to the state of a fresh program start. Every static field of the game
/// that can change is cleared here; a test sets each one and fails on any this misses.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        PlayerStats.ResetStatics();
        PlayerFire.ResetStatics();
        BulletContainer.ResetStatics();
        EnemySpawner.ResetStatics();
        EnemyStateChanger.ResetStatics();
        ScoreManager.ResetStatics();
        Currency.ResetStatics();
        ProgressEngine.ResetStatics();
        Skins.ResetStatics();

        Leaderboard.ResetStatics();
        AdsManager.ResetStatics();
    }
}
