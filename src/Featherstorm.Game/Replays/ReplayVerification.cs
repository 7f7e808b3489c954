using System.Reflection;

namespace Featherstorm.Game.Replays;

/// <summary>
/// The board's way into the game: a replay file played to its end, the answer in plain values only, so a service
/// that loads the game into a context of its own can read it. Bad input never throws.
/// </summary>
public static class ReplayVerification
{
    /// <summary>The version of this game, as its replays carry it (the assembly's version without build metadata).</summary>
    public static string GameVersion
    {
        get
        {
            var informational = typeof(ReplayVerification).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus < 0 ? informational : informational[..plus];
        }
    }

    /// <summary>
    /// Reads the file and, when it is a replay of this game no longer than <paramref name="maxFrames"/>, plays it to its
    /// end: exactly as many engine steps as the frames it claims, never more, so its cost is fixed by the file before
    /// it starts. <paramref name="keepGoing"/> is asked now and then and stops it (a wall-clock guard).
    /// </summary>
    /// <returns>
    /// [0] a refusal (string, null when the replay was played), [1] the replay's game version (string, "" when unreadable),
    /// [2] the claimed score, [3] the score, [4] the stars, [5] the frames the replay came to, [6] whether that is the
    /// claim (bool), [7] whether the refusal is about the version (bool), [8] whether the refusal is about the run's
    /// length, found before anything was played (bool).
    /// </returns>
    public static object?[] Check(byte[] file, int maxFrames, Func<bool> keepGoing)
    {
        if (!ReplayFormat.TryRead(file, out var replay, out var error)) return [error, "", 0, 0, 0, 0, false, false, false];
        if (replay!.GameVersion != GameVersion || replay.TuningHash != TuningHash.Value)
            return [$"a replay of Featherstorm {replay.GameVersion}", replay.GameVersion, replay.Claim.Score, 0, 0, 0, false, true, false];
        if (replay.Claim.Frames > maxFrames)
            return [$"the run is {replay.Claim.Frames} frames long", replay.GameVersion, replay.Claim.Score, 0, 0, 0, false, false, true];
        var verdict = ReplayPlayback.Verify(replay, keepGoing);
        if (verdict.Refusal != null) return [verdict.Refusal, replay.GameVersion, replay.Claim.Score, 0, 0, 0, false, false, false];
        return [null, replay.GameVersion, replay.Claim.Score, verdict.Result.Score, verdict.Result.Stars, verdict.Result.Frames, verdict.Matches, false, false];
    }
}
