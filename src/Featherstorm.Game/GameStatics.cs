using Featherstorm.Game.Player;

namespace Featherstorm.Game;

/// <summary>
/// The class-wide state the game keeps across scenes (scores, registries, singletons). Tests and the soak
/// runner reset it to the state of a fresh program start. Each subsystem that keeps such state resets it in its
/// own part (pickups keep none). The hooks are private partial methods, so one without its body does not build.
/// </summary>
public static partial class GameStatics
{
    public static void ResetAll()
    {
        PlayerStats.ResetStatics();
        ResetWeapons();
        ResetEnemies();
        ResetProgress();
        ResetMenus();
        ResetLeaderboard();
        ResetAds();
    }

    private static partial void ResetWeapons();
    private static partial void ResetEnemies();
    private static partial void ResetProgress();
    private static partial void ResetMenus();
    private static partial void ResetLeaderboard();
    private static partial void ResetAds();
}
