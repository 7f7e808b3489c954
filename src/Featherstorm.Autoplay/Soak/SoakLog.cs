using Featherstorm.Platform;

namespace Featherstorm.Autoplay.Soak;

/// <summary>
/// The game's log during an autoplay run: every line goes on to the real log, and the error lines are counted.
/// The expected ones (the online leaderboard failing, dead or answering what the game cannot read, or the rewarded
/// video failing, which the game reports and then ignores) are counted apart; any other error line, a board's "429 Too Many Requests" included, and above all an
/// exception caught in a component or a routine, breaks the run. Lines may come from the leaderboard service's
/// threads, hence the lock.
/// </summary>
public sealed partial class SoakLog(ILog inner) : ILog
{
    /// <summary>Error texts the game writes when a service it does not control fails, and then carries on.</summary>
    public static readonly string[] ExpectedErrors =
        ["Error Uploading", "Error Downloading", "Error Reading Highscores", "Error Reading Own Place", "Failed to load rewarded video ad"];

    /// <summary>Unexpected lines kept word for word for the summary.</summary>
    public const int KeptLines = 10;

    private readonly object gate = new();
    private readonly List<string> unexpected = new();
    private readonly Queue<string> fresh = new();
    private volatile bool hasFresh;

    public int ExpectedErrorCount { get; private set; }
    public int UnexpectedErrorCount { get; private set; }

    /// <summary>Unexpected error lines that report an exception caught by the engine (a component's call or a routine).</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>The first <see cref="KeptLines"/> unexpected error lines.</summary>
    public IReadOnlyList<string> UnexpectedLines
    {
        get
        {
            lock (gate) return unexpected.ToArray();
        }
    }

    /// <summary>
    /// A service failure the game reports and carries on from; but never a "429 Too Many Requests": the game
    /// must pace itself so that no board turns it away, and its own built-in board never does.
    /// </summary>
    public static bool IsExpected(string line)
    {
        foreach (var prefix in ExpectedErrors)
            if (line.StartsWith(prefix, StringComparison.Ordinal)) return !IsTooManyRequests(line[prefix.Length..]);
        return false;
    }

    /// <summary>A status 429 anywhere in the error ("429 Too Many Requests", or after a request's name: "Own Place429 Slow Down").</summary>
    private static bool IsTooManyRequests(string error) => TooManyRequests().IsMatch(error);

    [System.Text.RegularExpressions.GeneratedRegex("(?<![0-9])429 ")]
    private static partial System.Text.RegularExpressions.Regex TooManyRequests();

    /// <summary>The engine's wording for an exception it caught: "X on 'name' failed: ..." and "A routine of X on 'name' failed: ...".</summary>
    public static bool IsCaughtException(string line) => line.Contains(" failed: ", StringComparison.Ordinal) && line.Contains("Exception", StringComparison.Ordinal);

    /// <summary>Unexpected error lines came since the last <see cref="TakeFresh"/>.</summary>
    public bool HasFresh => hasFresh;

    /// <summary>The unexpected error lines since the last call (at most <see cref="KeptLines"/> of them).</summary>
    public List<string> TakeFresh()
    {
        lock (gate)
        {
            var lines = fresh.ToList();
            fresh.Clear();
            hasFresh = false;
            return lines;
        }
    }

    /// <summary>Writes a line at error level without counting it (the soak's own reports).</summary>
    public void Report(string message) => inner.Error(message);

    public void Debug(string message) => inner.Debug(message);

    public void Info(string message) => inner.Info(message);

    public void Error(string message)
    {
        lock (gate)
        {
            if (IsExpected(message)) ExpectedErrorCount++;
            else
            {
                UnexpectedErrorCount++;
                if (IsCaughtException(message)) ExceptionCount++;
                if (unexpected.Count < KeptLines) unexpected.Add(message);
                if (fresh.Count < KeptLines) fresh.Enqueue(message);
                hasFresh = true;
            }
        }
        inner.Error(message);
    }
}
