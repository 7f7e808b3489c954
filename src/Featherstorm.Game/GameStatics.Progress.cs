/*
 * Resets class-wide progress: score, currency and the engine installed by ProgressEngine.Use,
 * which Install must set again.
 */
using Featherstorm.Game.Progress;

namespace Featherstorm.Game;

public static partial class GameStatics
{
    private static partial void ResetProgress()
    {
        ScoreManager.ResetStatics();
        Currency.ResetStatics();
        ProgressEngine.ResetStatics();
    }
}
