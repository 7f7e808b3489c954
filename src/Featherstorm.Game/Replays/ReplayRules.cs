using Featherstorm.Game.Content.Tuning;

namespace Featherstorm.Game.Replays;

/// <summary>
/// What a replay must be to prove its run, as far as can be told without playing it: a run begun from the main menu
/// as a player begins one (score 0, by day, no test switch, the clock every run starts at) at the game's own speed
/// (an assisted run is never ranked), with fields no larger
/// than the game ever writes, and outside events in an order the revival offer allows. The re-simulation checks the
/// rest (<see cref="ReplayPlayback.Verify"/>). Pure: it reads only the replay and the tuning's constants.
/// </summary>
/// <remarks>
/// A refusal names the field and what is wrong with it, never what the run came to.
/// </remarks>
public static class ReplayRules
{
    /// <summary>Why the replay cannot prove a run before it is played, or null when it may be played.</summary>
    public static string? Refusal(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.StartClock != null || replay.StartStars == null || replay.Skin == null || replay.StartsAtNight == null || replay.StartHighscore == null)
            return $"the replay is of an older format (before version {ReplayFormat.FixedClockVersion}), which lets the file choose how its run began; it can be watched, not verified";
        if (replay.TestStart != TestSwitches.None)
            return $"the run was started with a test switch ({replay.TestStart}), not from the main menu";
        if (replay.Assisted)
            return $"the run was played at {replay.SpeedPercent} % game speed, an assisted run; assisted runs are not ranked";
        if (replay.StartScore != 0) return "the run did not begin at score 0, as every run from the main menu does";
        if (replay.StartsAtNight == true) return "the run began at night; every run from the main menu begins by day";
        if (replay.Skin >= ShopTuning.SkinPrices.Length) return $"the craft wore skin {replay.Skin}, which the shop does not have";
        return EventRefusal(replay);
    }

    /// <summary>
    /// The events a run can have: attempts that change nothing (too few stars, a video without its reward) while the
    /// offer is open, then at most one revival or one decline, and nothing after it; a decline opens the lose menu,
    /// so it is the run's last frame.
    /// </summary>
    private static string? EventRefusal(Replay replay)
    {
        var ended = false;
        foreach (var e in replay.Events)
        {
            if (ended) return $"the replay has an event ({e.Kind}) after the run's revival or decline, which the game no longer offers";
            if (!e.Revives && e.Kind != RunEventKind.Declined) continue;
            ended = true;
            if (e.Kind == RunEventKind.Declined && (replay.Ending != RunEnding.LoseMenu || e.Frame != replay.Claim.Frames))
                return "the replay declines the revival but does not end at the lose menu in that frame";
        }
        return null;
    }
}
