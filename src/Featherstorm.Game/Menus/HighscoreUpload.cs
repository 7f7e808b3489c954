using Featherstorm.Game.Online;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// The upload every scene switch and every main-menu panel switch makes: the saved highscore under the saved
/// name, but only once a leaderboard name is registered ("hasName" 0; any other value, or none, means no name).
/// </summary>
internal static class HighscoreUpload
{
    public static void ifRegistered(ISettingsStore settings)
    {
        if (settings.GetInt(SavedKeys.hasName, 1) != 0) return;
        Leaderboard.addNewHighscore(settings.GetString(SavedKeys.playerName, ""), settings.GetInt(SavedKeys.Highscore, 0));
    }
}
