using System.Net;
using Featherstorm.Leaderboard.Storage;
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

    /// <summary>
    /// The SQLite database file; it and its folder are created when missing. Not used when
    /// <see cref="PostgresConnectionString"/> is set.
    /// </summary>
    public string? DatabasePath { get; set; }

    /// <summary>
    /// An Npgsql connection string: when set, the scores are kept in that PostgreSQL database (which
    /// several instances may share) instead of a SQLite file. The password is never logged.
    /// </summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>
    /// Addresses ("10.0.0.5") and networks ("10.0.0.0/8") of reverse proxies whose X-Forwarded-For header
    /// is believed, so that rate limits and logs see the real client. Empty (the default): the header is
    /// ignored, since any client could forge it.
    /// </summary>
    public IReadOnlyList<string> TrustedProxies { get; set; } = [];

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

    /// <summary>Only runs proven by their replay enter the board: the plain add request is refused with 403.</summary>
    public bool VerifiedOnly { get; set; }

    /// <summary>
    /// Serve OpenTelemetry metrics in the Prometheus format at <c>GET /metrics</c> (default on): on
    /// <see cref="MetricsUrls"/> when given, else on the main address. Labels never hold a code, a name or an address.
    /// </summary>
    public bool Metrics { get; set; } = true;

    /// <summary>
    /// Addresses of their own for <c>/metrics</c> (as <see cref="Urls"/>), so that it need not face the internet; the
    /// main address then answers 404 there. Null (the default): on the main address.
    /// </summary>
    public string? MetricsUrls { get; set; }

    /// <summary>How long the board's counted size is reused before a scrape counts it again (tests set zero).</summary>
    internal TimeSpan BoardSizeFreshness { get; set; } = TimeSpan.FromSeconds(5);
    /// <summary>Serve the board's public page at <c>/</c> (default on): the top entries and a search by name, as HTML.</summary>
    public bool WebPage { get; set; } = true;

    /// <summary>How long the rendered page is kept, on the server and in browsers, before the board is read again (tests set zero).</summary>
    internal TimeSpan WebPageFreshness { get; set; } = TimeSpan.FromSeconds(Featherstorm.Leaderboard.WebPage.BoardPageEndpoint.DefaultFreshnessSeconds);

    /// <summary>How long a readiness answer is reused before the database is asked again (tests set zero).</summary>
    internal TimeSpan ReadinessFreshness { get; set; } = DatabaseHealthCheck.DefaultFreshness;

    /// <summary>
    /// The wall-clock backstop: how long one replay may take to play back before it is stopped and refused with 503.
    /// The work itself is bounded by <see cref="VerifyMaxRunLength"/>: the slowest honest run measured costs about
    /// 0.08 s per minute (bench/README.md), so the longest accepted run (an hour) takes about 5 s, and 20 s leaves a
    /// machine four times busier than the one measured on.
    /// </summary>
    public TimeSpan VerifyBudget { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// The longest run the board plays back, in game time (default 1 hour: 216,000 engine steps, a few seconds of
    /// work). A replay plays exactly the steps its claimed length holds; one claiming more than this is refused with
    /// 413 before anything is played, so a replay's cost is known from its header, whatever the machine's load.
    /// </summary>
    public TimeSpan VerifyMaxRunLength { get; set; } = TimeSpan.FromHours(1);

    /// <summary>How many replays play back at once; further ones wait their turn.</summary>
    public int VerifyConcurrency { get; set; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>
    /// Verify requests one client (an IPv4 address, or an IPv6 /64 network, as the rate limit counts them) may have in
    /// the board at once, being read, waiting or playing (default 2: the game posts one at a time); more are answered
    /// 503 with Retry-After before their body is read.
    /// </summary>
    public int VerifyQueuePerClient { get; set; } = 2;

    /// <summary>
    /// Verify requests the board holds at once from all clients (default four per slot, at least 8); more are answered
    /// 503 with Retry-After before their body is read, so at most this many bodies are in memory.
    /// </summary>
    public int VerifyQueueTotal { get; set; } = Math.Max(8, 4 * Math.Max(1, Environment.ProcessorCount / 2));

    /// <summary>Length of the fixed rate-limit window (default 10 s).</summary>
    public TimeSpan RateLimitWindow { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Where the server's log goes; null keeps it silent. Whatever the factory's own filters, the
    /// server passes on framework messages only from warning level up, never passes log scopes
    /// (which would carry request paths), and blanks out the write code wherever it would appear.
    /// </summary>
    public ILoggerFactory? LoggerFactory { get; set; }

    // Operators' duties: rotated codes, the name blocklist, retention.

    /// <summary>
    /// Codes a rotation replaced (<see cref="LeaderboardCodes.Previous"/>), accepted beside <see cref="PrivateCode"/> and
    /// <see cref="PublicCode"/> until each pair's time runs out.
    /// </summary>
    public IReadOnlyList<RetiredCodes> PreviousCodes { get; set; } = [];

    /// <summary>
    /// A file of names the board refuses (exact names and globs, see the README), read at start and again when it
    /// changes; null (the default) blocks nothing beyond the name rule.
    /// </summary>
    public string? NameBlocklistPath { get; set; }

    /// <summary>
    /// When set, names that sent nothing for this long are removed from the board (checked at start and every hour).
    /// Null (the default) keeps every score: the board is the players' record, and promises them nothing less.
    /// </summary>
    public TimeSpan? Retention { get; set; }

    /// <summary>The clock the codes' overlap, the retention, the log's summary lines and the board-size count read (tests pass a fake one).</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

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
            // Nobody scrapes the game's own board.
            Metrics = false,
            LoggerFactory = loggerFactory,
        };
    }

    /// <summary>Describes the options without revealing the write code.</summary>
    public override string ToString() =>
        $"LeaderboardServerOptions {{ Urls = {Urls}, DatabasePath = {DatabasePath}, " +
        $"Postgres = {(PostgresConnectionString is null ? "(none)" : "(hidden)")}, PublicCode = {PublicCode}, " +
        $"PrivateCode = (hidden), ListLimit = {ListLimit}, MaxNameLength = {MaxNameLength}, " +
        $"RateLimit = {RateLimitPermits} per {RateLimitWindow} }}";

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(Urls))
        {
            throw new ArgumentException("At least one listen address is needed.", nameof(Urls));
        }

        if (string.IsNullOrWhiteSpace(DatabasePath) && string.IsNullOrWhiteSpace(PostgresConnectionString))
        {
            throw new ArgumentException("A database path or a PostgreSQL connection string is needed.", nameof(DatabasePath));
        }

        _ = ParseTrustedProxies(TrustedProxies);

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

        if (MetricsUrls is not null && (!Metrics || string.IsNullOrWhiteSpace(MetricsUrls)))
        {
            throw new ArgumentException(Metrics ? "The metrics address is empty." : "A metrics address was given, but metrics are off.", nameof(MetricsUrls));
        }

        if (RateLimitPermits < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(RateLimitPermits), RateLimitPermits, "The rate limit cannot be negative.");
        }

        if (RateLimitPermits > 0 && RateLimitWindow <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(RateLimitWindow), RateLimitWindow, "The rate-limit window must be positive.");
        }

        foreach (var previous in PreviousCodes)
        {
            _ = new LeaderboardCodes(previous.PrivateCode, previous.PublicCode);
        }

        if (Retention is { } retention && retention <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(Retention), retention, "The retention period must be positive.");
        }
    }

    /// <summary>Reads proxy addresses and networks; a bare address is a network of one.</summary>
    /// <exception cref="ArgumentException">An entry is neither an address nor a network.</exception>
    internal static IReadOnlyList<IPNetwork> ParseTrustedProxies(IEnumerable<string> entries)
    {
        var networks = new List<IPNetwork>();
        foreach (var entry in entries.Select(text => text.Trim()).Where(text => text.Length > 0))
        {
            var slash = entry.IndexOf('/');
            var addressText = slash < 0 ? entry : entry[..slash];
            if (!IsPlainAddress(addressText) || !IPNetwork.TryParse(slash < 0 ? $"{entry}/{(addressText.Contains(':') ? 128 : 32)}" : entry, out var network))
            {
                throw new ArgumentException($"The trusted proxy '{entry}' is neither an address nor a network such as 10.0.0.0/8.", nameof(entries));
            }

            networks.Add(network);
        }

        return networks;
    }

    // IPAddress.TryParse also takes shorthand such as "10.0.0" (10.0.0.0) or "10" (0.0.0.10), which
    // would trust an address nobody meant; only four dotted numbers or an IPv6 address count.
    private static bool IsPlainAddress(string text) =>
        IPAddress.TryParse(text, out var address) && (text.Contains(':') || (address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork && text.Count(c => c == '.') == 3));

    internal Task<IScoreStore> OpenStoreAsync(CancellationToken cancellationToken) =>
        OpenStoreAsync(DatabasePath, PostgresConnectionString, cancellationToken);

    /// <summary>PostgreSQL when a connection string is given, else the SQLite file.</summary>
    internal static async Task<IScoreStore> OpenStoreAsync(string? databasePath, string? postgresConnectionString, CancellationToken cancellationToken) =>
        string.IsNullOrWhiteSpace(postgresConnectionString)
            ? SqliteScoreStore.Open(databasePath!)
            : await PostgresScoreStore.OpenAsync(postgresConnectionString, cancellationToken).ConfigureAwait(false);
}
