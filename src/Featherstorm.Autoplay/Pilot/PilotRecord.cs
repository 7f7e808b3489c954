namespace Featherstorm.Autoplay.Pilot;

/// <summary>What the autopilot did, counted as it pressed: the soak's summary prints it.</summary>
public sealed class PilotRecord
{
    public int RunsStarted { get; internal set; }
    public int Deaths { get; internal set; }
    public int RevivalsAskedWithStars { get; internal set; }
    public int VideosStarted { get; internal set; }
    public int VideosSkipped { get; internal set; }
    public int NoVideoReady { get; internal set; }
    public int Declines { get; internal set; }
    public int PlayAgains { get; internal set; }
    public int MainMenuReturns { get; internal set; }
    public int Pauses { get; internal set; }
    public int ShopVisits { get; internal set; }
    public int SkinBuyPresses { get; internal set; }
    public int LeaderboardVisits { get; internal set; }
    public int InfoVisits { get; internal set; }

    /// <summary>The leaderboard name the pilot registered, or null.</summary>
    public string? RegisteredName { get; internal set; }

    /// <summary>Screens the pilot found no way on from (it then tried the way back); each is a fault to look at.</summary>
    public List<string> Stuck { get; } = new();

    public override string ToString() =>
        $"runs {RunsStarted}, deaths {Deaths}, revivals asked with stars {RevivalsAskedWithStars}, videos {VideosStarted} " +
        $"(skipped {VideosSkipped}, none ready {NoVideoReady}), declines {Declines}, play again {PlayAgains}, " +
        $"to main menu {MainMenuReturns}, pauses {Pauses}, shop visits {ShopVisits} (buy presses {SkinBuyPresses}), " +
        $"leaderboard visits {LeaderboardVisits}, info visits {InfoVisits}, name {RegisteredName ?? "(none)"}";
}
