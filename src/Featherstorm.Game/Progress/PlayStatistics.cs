using Featherstorm.Platform;

namespace Featherstorm.Game.Progress;

/// <summary>
/// The player's statistics, counted as the game goes: runs, time played, enemies downed by kind, stars earned and
/// spent, the best score ever reached and revivals. Each lives in the settings store under a key of its own starting
/// with "stats." (integers, never below 0). They are counted in whatever engine plays: a watched replay or a
/// board's verification plays in memory settings, so only the player's own play reaches the file. Nothing here is
/// read by the simulation, so counting never changes how a run plays. A progress reset leaves them alone: they are
/// a record of what was played, not something a run spends or earns.
/// </summary>
public static class PlayStatistics
{
    public const string Prefix = "stats.";

    /// <summary>Runs started (each load of the game scene).</summary>
    public const string Runs = Prefix + "runs";

    /// <summary>Seconds spent in runs while the game was not paused.</summary>
    public const string SecondsPlayed = Prefix + "secondsPlayed";

    /// <summary>Stars collected in runs.</summary>
    public const string StarsEarned = Prefix + "starsEarned";

    /// <summary>Stars paid for revivals and skins.</summary>
    public const string StarsSpent = Prefix + "starsSpent";

    /// <summary>The best score a run has reached; unlike the highscore, no progress reset takes it back.</summary>
    public const string BestScore = Prefix + "bestScore";

    /// <summary>Revivals, bought with stars or watched for.</summary>
    public const string Revivals = Prefix + "revivals";

    /// <summary>Enemies the craft downed, one key per kind: "stats.downed." and the kind's tag ("stats.downed.BigParrot").</summary>
    public const string DownedPrefix = Prefix + "downed.";

    public static string Downed(string kind) => DownedPrefix + kind;

    /// <summary>A count as saved; a missing or negative value (a hand-edited file) reads as 0.</summary>
    public static int Read(ISettingsStore settings, string key) => Math.Max(0, settings.GetInt(key, 0));

    /// <summary>Adds to a count, stopping at the largest integer rather than wrapping round.</summary>
    public static void Add(ISettingsStore settings, string key, int amount)
    {
        if (amount <= 0) return;
        var now = Read(settings, key);
        settings.SetInt(key, amount > int.MaxValue - now ? int.MaxValue : now + amount);
    }

    public static void Count(ISettingsStore settings, string key) => Add(settings, key, 1);

    /// <summary>Keeps the best score, written only when a score beats it.</summary>
    public static void NoteScore(ISettingsStore settings, int score)
    {
        if (score > Read(settings, BestScore)) settings.SetInt(BestScore, score);
    }
}
