/*
 * Resets the online side of the class-wide state by delegating to Leaderboard.
 */
using Featherstorm.Game.Online;

namespace Featherstorm.Game;

public static partial class GameStatics
{
    private static partial void ResetLeaderboard() => Leaderboard.ResetStatics();
}
