using Featherstorm.Game.Ads;
using Featherstorm.Game.Online;

namespace Featherstorm.Game;

/// <summary>Build settings and switches the host hands to the game.</summary>
public sealed class GameConfig
{
    /// <summary>Version text shown on the main menu.</summary>
    public string Version { get; init; } = "dev";

    /// <summary>The rewarded-video service's application identifier (build setting FeatherstormAdsAppId).</summary>
    public string AdsAppId { get; init; } = AdsBuildSettings.AppId;

    /// <summary>The rewarded-video ad unit (build setting FeatherstormAdsRewardedUnitId).</summary>
    public string AdsRewardedUnitId { get; init; } = AdsBuildSettings.RewardedUnitId;

    /// <summary>Every rewarded-video load fails, to try the game's no-video path.</summary>
    public bool AdsAlwaysFail { get; init; }

    /// <summary>
    /// The online leaderboard's address and codes (build settings the host resolves). Null: no leaderboard, so
    /// the main menu creates no leaderboard client and uploads do nothing.
    /// </summary>
    public LeaderboardSettings? Leaderboard { get; init; }

    /// <summary>
    /// The game's own leaderboard while it is still starting (the host starts it after the first frame, so the
    /// window opens without waiting): used when <see cref="Leaderboard"/> is null. The menu shows "Fetching..."
    /// until it answers; it completes with null when it could not start.
    /// </summary>
    public Task<LeaderboardSettings?>? LeaderboardStarting { get; init; }

    /// <summary>
    /// The board the game talks to lives on this computer only (the host runs it itself, as no online board is
    /// configured): its list shows this computer's pilots alone, and the leaderboard panel says so.
    /// </summary>
    public bool LeaderboardIsLocal { get; init; }

    /// <summary>Where finished runs are kept (the data folder's replays/); none keeps them only in memory.</summary>
    public Replays.ReplayLibrary? Replays { get; init; }

    /// <summary>The test switches the game was started with; its runs are recorded as test runs.</summary>
    public Replays.TestSwitches TestSwitches { get; init; }

    /// <summary>
    /// Called when the player picks another language in the options, after the game has set this thread's UI
    /// culture: the host makes it the culture of every thread (the desktop host; tests leave it null).
    /// </summary>
    public Action<Localization.GameLanguage>? LanguageChosen { get; init; }

    /// <summary>The replay the game scene plays back instead of recording a run (a replay's own engine only).</summary>
    public Replays.Replay? Playback { get; init; }
}
