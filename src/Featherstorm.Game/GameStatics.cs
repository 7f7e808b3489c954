using Featherstorm.Game.Player;

namespace Featherstorm.Game;

/// <summary>
/// The class-wide state the game keeps across scenes (scores, registries, singletons). Tests and the soak
/// runner reset it to the state of a fresh program start.
/// </summary>
public static partial class GameStatics
{
    public static void ResetAll()
    {
        PlayerStats.ResetStatics();
        ResetWeapons();
        ResetEnemies();
        ResetProgress();
        ResetPickups();
        ResetMenus();
        ResetLeaderboard();
        ResetAds();
    }

    static partial void ResetWeapons();
    static partial void ResetEnemies();
    static partial void ResetProgress();
    static partial void ResetPickups();
    static partial void ResetMenus();
    static partial void ResetLeaderboard();
    static partial void ResetAds();
}
