using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Options;

/// <summary>
/// Wipes the saved progress, behind the options screen's confirmation: stars, highscore, skins (skin 0 worn
/// and owned again) and the leaderboard name. The options and bindings, and every other key, are left alone.
/// </summary>
public static class ProgressReset
{
    public static void resetProgress(ISettingsStore settings, int skinCount)
    {
        settings.SetInt(SavedKeys.Stars, 0);
        settings.SetInt(SavedKeys.Highscore, 0);
        settings.SetInt(SavedKeys.UsedSkin, 0);
        for (var i = 0; i < skinCount; i++) settings.SetInt(SavedKeys.HasBought(i), i == 0 ? 1 : 0);
        settings.SetString(SavedKeys.playerName, "");
        settings.SetInt(SavedKeys.hasName, 1);
    }
}
