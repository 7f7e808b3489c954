using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Options;

/// <summary>
/// Wipes the saved progress, behind the options screen's confirmation: stars, highscore and skins (skin 0 worn
/// and owned again). The leaderboard name is kept unless the player asks to forget it: the board keeps a name
/// with its scores for good, so a forgotten name can never be registered again, by anyone. The options and
/// bindings, and every other key, are left alone. The kept runs go with the progress (the scene clears them).
/// </summary>
public static class ProgressReset
{
    public static void resetProgress(ISettingsStore settings, int skinCount, bool forgetName = false)
    {
        settings.SetInt(SavedKeys.Stars, 0);
        settings.SetInt(SavedKeys.Highscore, 0);
        settings.SetInt(SavedKeys.UsedSkin, 0);
        for (var i = 0; i < skinCount; i++) settings.SetInt(SavedKeys.HasBought(i), i == 0 ? 1 : 0);
        if (!forgetName) return;
        settings.SetString(SavedKeys.playerName, "");
        settings.SetInt(SavedKeys.hasName, 1);
    }
}
