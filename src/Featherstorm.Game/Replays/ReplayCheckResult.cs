namespace Featherstorm.Game.Replays;

/// <summary>What reading a replay file without playing it showed (<see cref="ReplayVerification.Inspect"/>).</summary>
/// <param name="Refusal">Why it may not be played, or null when it may.</param>
/// <param name="GameVersion">The game version the replay carries; "" when the file did not read.</param>
/// <param name="ClaimedScore">The score the file claims (0 when it did not read).</param>
/// <param name="VersionRefused">The refusal is about the game version or tuning.</param>
/// <param name="LengthRefused">The refusal is about the run's length, found before anything was played.</param>
public sealed record ReplayInspection(string? Refusal, string GameVersion, int ClaimedScore, bool VersionRefused, bool LengthRefused)
{
    /// <summary>A game version was read, so what is refused is the file's content, not its form.</summary>
    public bool WasRead => GameVersion.Length > 0;
}

/// <summary>What playing a replay file to its end showed (<see cref="ReplayVerification.Check"/>).</summary>
/// <param name="Read">What reading it showed; a refusal there means nothing (or not all) was played.</param>
/// <param name="Score">The score the run played back to.</param>
/// <param name="Stars">The stars the run played back to.</param>
/// <param name="Frames">The frames the run came to.</param>
/// <param name="Matches">Whether that is what the file claims.</param>
/// <param name="Fingerprint">The run's fingerprint (<see cref="ReplayVerification.Fingerprint"/>); "" when the file did not read.</param>
public sealed record ReplayCheckResult(ReplayInspection Read, int Score, int Stars, int Frames, bool Matches, string Fingerprint)
{
    internal static ReplayCheckResult Refused(ReplayInspection read, string fingerprint) => new(read, 0, 0, 0, false, fingerprint);
}
