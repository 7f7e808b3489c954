using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard;

/// <summary>Everything <see cref="LeaderboardServer.StartAsync"/> needs to run a leaderboard.</summary>
public sealed class LeaderboardServerOptions
{
    /// <summary>Listen address used when none is configured.</summary>
    public const string DefaultUrls = "http://127.0.0.1:5057";

    /// <summary>Listen address for an in-process leaderboard: loopback, any free port.</summary>
    public const string LoopbackAnyPortUrls = "http://127.0.0.1:0";

    /// <summary>Database file name used by <see cref="ForDataFolder"/>.</summary>
    public const string DefaultDatabaseFileName = "leaderboard.sqlite";

    /// <summary>
    /// Where to listen: one or more <c>http://HOST:PORT</c> addresses separated by ';'.
    /// Port 0 picks a free port; <see cref="LeaderboardServer.BaseAddress"/> tells which.
    /// </summary>
    public string Urls { get; set; } = DefaultUrls;

    /// <summary>The SQLite database file; it and its folder are created when missing.</summary>
    public required string DatabasePath { get; set; }

    /// <summary>The write code clients must present to add scores.</summary>
    public required string PrivateCode { get; set; }

    /// <summary>The read code clients must present to list scores.</summary>
    public required string PublicCode { get; set; }

    /// <summary>Most lines a list request returns (default 100).</summary>
    public int ListLimit { get; set; } = 100;

    /// <summary>
    /// Longest accepted name, counted in text elements (what a player sees as one character,
    /// e.g. an accented letter or an emoji). Default 24.
    /// </summary>
    public int MaxNameLength { get; set; } = 24;

    /// <summary>Requests one client address may make per <see cref="RateLimitWindow"/>; 0 turns the limit off.</summary>
    public int RateLimitPermits { get; set; } = 60;

    /// <summary>Length of the fixed rate-limit window (default 10 s).</summary>
    public TimeSpan RateLimitWindow { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Where the server's log goes; null keeps it silent. Whatever the factory's own filters, the
    /// server passes on framework messages only from warning level up, never passes log scopes
    /// (which would carry request paths), and blanks out the write code wherever it would appear.
    /// </summary>
    public ILoggerFactory? LoggerFactory { get; set; }

    /// <summary>
    /// Options for the game's own leaderboard kept in <paramref name="dataFolder"/>: the database
    /// <see cref="DefaultDatabaseFileName"/> and the codes file <see cref="LeaderboardCodes.DefaultFileName"/>
    /// there (made on first use), listening on loopback at a free port, with no rate limit: the game is its
    /// only client, and it must never be turned away by its own board.
    /// </summary>
    public static LeaderboardServerOptions ForDataFolder(string dataFolder, ILoggerFactory? loggerFactory = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        var codes = LeaderboardCodes.LoadOrCreate(dataFolder);
        return new LeaderboardServerOptions
        {
            Urls = LoopbackAnyPortUrls,
            DatabasePath = Path.Combine(dataFolder, DefaultDatabaseFileName),
            PrivateCode = codes.PrivateCode,
            PublicCode = codes.PublicCode,
            RateLimitPermits = 0,
            LoggerFactory = loggerFactory,
        };
    }

    /// <summary>Describes the options without revealing the write code.</summary>
    public override string ToString() =>
        $"LeaderboardServerOptions {{ Urls = {Urls}, DatabasePath = {DatabasePath}, PublicCode = {PublicCode}, " +
        $"PrivateCode = (hidden), ListLimit = {ListLimit}, MaxNameLength = {MaxNameLength}, " +
        $"RateLimit = {RateLimitPermits} per {RateLimitWindow} }}";

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(Urls))
        {
            throw new ArgumentException("At least one listen address is needed.", nameof(Urls));
        }

        if (string.IsNullOrWhiteSpace(DatabasePath))
        {
            throw new ArgumentException("A database path is needed.", nameof(DatabasePath));
        }

        // Checks the form of both codes; the messages never include the codes themselves.
        _ = new LeaderboardCodes(PrivateCode, PublicCode);

        if (ListLimit < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(ListLimit), ListLimit, "The list limit must be at least 1.");
        }

        if (MaxNameLength < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(MaxNameLength), MaxNameLength, "The name limit must be at least 1.");
        }

        if (RateLimitPermits < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(RateLimitPermits), RateLimitPermits, "The rate limit cannot be negative.");
        }

        if (RateLimitPermits > 0 && RateLimitWindow <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(RateLimitWindow), RateLimitWindow, "The rate-limit window must be positive.");
        }
    }
}
