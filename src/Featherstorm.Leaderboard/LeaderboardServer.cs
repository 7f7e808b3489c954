using System.Globalization;
using System.Threading.RateLimiting;
using Featherstorm.Leaderboard.Logging;
using Featherstorm.Leaderboard.Protocol;
using Featherstorm.Leaderboard.Storage;
using Featherstorm.Leaderboard.Telemetry;
using Featherstorm.Leaderboard.Verification;
using Featherstorm.Leaderboard.WebPage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics.HealthChecks;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using OpenTelemetry.Metrics;

namespace Featherstorm.Leaderboard;

/// <summary>
/// A running leaderboard service. The stand-alone program and the desktop game (which runs one in
/// process on loopback when no remote leaderboard is set) both start it with <see cref="StartAsync"/>.
/// </summary>
public sealed class LeaderboardServer : IAsyncDisposable
{
    /// <summary>Log category of the service's own messages.</summary>
    public const string LogCategory = "Featherstorm.Leaderboard";

    /// <summary>Answers 200 while the process is up.</summary>
    public const string HealthPath = "/healthz";

    /// <summary>Answers 200 while the database answers, 503 otherwise.</summary>
    public const string ReadyPath = "/readyz";

    private const string ReadyTag = "ready";

    private readonly WebApplication _app;
    private readonly IScoreStore _store;
    private readonly ReplayVerifier _verifier;
    private readonly BoardTelemetry _telemetry;
    private readonly WebApplication? _metricsApp;
    private NameBlocklistFile? _blocklist;
    private RetentionPruner? _retention;
    private int _stopped;

    private LeaderboardServer(
        Built built, IScoreStore store, ReplayVerifier verifier, LeaderboardCodes codes, IReadOnlyList<Uri> listenAddresses, WebApplication? metricsApp, IReadOnlyList<Uri> metricsAddresses)
    {
        _app = built.App;
        _telemetry = built.Telemetry;
        _metricsApp = metricsApp;
        MetricsAddresses = metricsAddresses;
        _store = store;
        _verifier = verifier;
        PrivateCode = codes.PrivateCode;
        PublicCode = codes.PublicCode;
        DatabasePath = (store as SqliteScoreStore)?.DatabasePath;
        Storage = store.Description;
        ListenAddresses = listenAddresses;
        BaseAddress = ToBaseAddress(listenAddresses[0]);
    }

    /// <summary>
    /// The address clients use, ending in "/lb/", e.g. "http://127.0.0.1:53012/lb/". It carries the
    /// port actually bound (also when port 0 was asked for); a wildcard listen host (0.0.0.0, [::])
    /// is given as the matching loopback address.
    /// </summary>
    public Uri BaseAddress { get; }

    /// <summary>Every address the server listens on, as bound.</summary>
    public IReadOnlyList<Uri> ListenAddresses { get; }

    /// <summary>Where the Prometheus scrape is answered (each ending in "/metrics"); empty when metrics are off.</summary>
    public IReadOnlyList<Uri> MetricsAddresses { get; }

    /// <summary>The write code. Never log or display it.</summary>
    public string PrivateCode { get; }

    /// <summary>The read code.</summary>
    public string PublicCode { get; }

    /// <summary>Full path of the SQLite database file; null when the scores are kept in PostgreSQL.</summary>
    public string? DatabasePath { get; }

    /// <summary>Where the scores are kept, in words (never with a password).</summary>
    public string Storage { get; }

    /// <summary>Opens (or creates) the database and starts listening.</summary>
    /// <exception cref="ArgumentException">The options are not usable.</exception>
    /// <exception cref="IOException">The address is taken or cannot be bound.</exception>
    /// <exception cref="StorageException">The database cannot be used (unreachable, or made by a newer version).</exception>
    public static async Task<LeaderboardServer> StartAsync(LeaderboardServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();

        var codes = new LeaderboardCodes(options.PrivateCode, options.PublicCode);
        var store = await options.OpenStoreAsync(cancellationToken).ConfigureAwait(false);
        var verifier = new ReplayVerifier(options.VerifyConcurrency, options.VerifyBudget, options.VerifyMaxRunLength);
        WebApplication? app = null;
        WebApplication? metricsApp = null;
        Built? built = null;
        NameBlocklistFile? blocklist = null;
        try
        {
            built = Build(options, codes, store, verifier, ref blocklist);
            app = built.App;
            var guard = built.Guard;
            if (guard is not null)
            {
                guard.HoldFrameworkMessages = true;
            }

            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            if (guard is not null)
            {
                guard.HoldFrameworkMessages = false;
            }

            var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>()
                .Addresses.Select(address => new Uri(address)).ToList();
            if (addresses.Count == 0)
            {
                throw new InvalidOperationException("The leaderboard server started without a listen address.");
            }

            IReadOnlyList<Uri> metricsAddresses = [];
            if (options.Metrics && options.MetricsUrls is { } metricsUrls)
            {
                (metricsApp, metricsAddresses) = await MetricsHosting.StartSeparateAsync(
                    metricsUrls, app.Services.GetRequiredService<MeterProvider>(), built.BoardSize, cancellationToken).ConfigureAwait(false);
            }
            else if (options.Metrics)
            {
                metricsAddresses = [.. addresses.Select(address => new Uri(address, MetricsHosting.Path))];
            }

            var retention = options.Retention is { } period
                ? RetentionPruner.Start(store, period, options.Clock, OwnLogger(app, ".Retention"))
                : null;
            return new LeaderboardServer(built, store, verifier, codes, addresses, metricsApp, metricsAddresses) { _blocklist = blocklist, _retention = retention };
        }
        catch
        {
            if (metricsApp is not null)
            {
                await metricsApp.DisposeAsync().ConfigureAwait(false);
            }

            built?.Telemetry.Dispose();
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            blocklist?.Dispose();

            await store.DisposeAsync().ConfigureAwait(false);
            verifier.Dispose();
            throw;
        }
    }

    /// <summary>Stops listening, letting requests in progress finish, and closes the database.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        try
        {
            if (_retention is not null)
            {
                await _retention.DisposeAsync().ConfigureAwait(false);
            }

            if (_metricsApp is not null)
            {
                await _metricsApp.StopAsync(cancellationToken).ConfigureAwait(false);
            }

            await _app.StopAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            // The last summary lines, while the log is still open.
            _telemetry.Dispose();
            if (_metricsApp is not null)
            {
                await _metricsApp.DisposeAsync().ConfigureAwait(false);
            }

            _blocklist?.Dispose();
            await _app.DisposeAsync().ConfigureAwait(false);
            await _store.DisposeAsync().ConfigureAwait(false);
            _verifier.Dispose();
        }
    }

    /// <summary>Reads the name blocklist file again (the program calls it on SIGHUP); nothing when there is none.</summary>
    internal void ReloadNameBlocklist() => _blocklist?.Reload();

    /// <summary>Same as <see cref="StopAsync"/>.</summary>
    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    /// <summary>The service's host, before it starts, with what the server keeps of its making.</summary>
    private sealed record Built(WebApplication App, GuardedLoggerProvider? Guard, BoardTelemetry Telemetry, BoardSizeCount BoardSize);

    private static ILogger OwnLogger(WebApplication app, string suffix) =>
        app.Services.GetService<ILoggerFactory>()?.CreateLogger(LogCategory + suffix) ?? NullLogger.Instance;

    private static Built Build(
        LeaderboardServerOptions options, LeaderboardCodes codes, IScoreStore store, ReplayVerifier verifier, ref NameBlocklistFile? blocklist)
    {
        // The empty builder reads no configuration files, environment variables or arguments of its
        // own, so a game that embeds the server cannot have its settings picked up by accident.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(LeaderboardServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });

        builder.WebHost.UseKestrelCore();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = 0;
            kestrel.Limits.MaxRequestLineSize = 4 * 1024;
        });
        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

        // The embedding process handles its own signals; the server only stops when told to.
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));

        builder.Logging.ClearProviders();
        GuardedLoggerProvider? guard = null;
        if (options.LoggerFactory is not null)
        {
            guard = new GuardedLoggerProvider(
                options.LoggerFactory, codes.PrivateCode, [PasswordOf(options.PostgresConnectionString), .. options.PreviousCodes.Select(previous => previous.PrivateCode)]);
            builder.Logging.AddProvider(guard);
            builder.Logging.SetMinimumLevel(LogLevel.Trace);
        }
        else
        {
            builder.Logging.SetMinimumLevel(LogLevel.None);
        }

        // The instruments come from the built host's meter factory, so they are made after the build; the readiness check
        // and the board-size count reach them through this variable, which is set before the host starts.
        LeaderboardMetrics? metrics = null;
        var boardSize = new BoardSizeCount(store, options.BoardSizeFreshness, options.Clock, () => metrics?.StorageError("board_size"));

        // One readiness check for the server's life (it keeps the latest answer and the state it logs), and the framework's
        // own line per failed check kept out: the check logs a change of state itself.
        builder.Services.AddSingleton(services => new DatabaseHealthCheck(
            store,
            services.GetService<ILoggerFactory>()?.CreateLogger(LogCategory + ".Readiness") ?? NullLogger.Instance,
            options.ReadinessFreshness,
            () => metrics?.StorageError("readiness")));
        builder.Services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database", tags: [ReadyTag]);
        builder.Logging.AddFilter("Microsoft.Extensions.Diagnostics.HealthChecks", LogLevel.None);

        var trustedProxies = LeaderboardServerOptions.ParseTrustedProxies(options.TrustedProxies);
        if (trustedProxies.Count > 0)
        {
            builder.Services.Configure<ForwardedHeadersOptions>(forwarded =>
            {
                forwarded.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                // Only the configured proxies are believed (not the framework's default of loopback), and
                // a chain of them is followed back to the first address none of them vouches for.
                forwarded.KnownProxies.Clear();
                forwarded.KnownIPNetworks.Clear();
                foreach (var network in trustedProxies)
                {
                    forwarded.KnownIPNetworks.Add(network);
                }

                forwarded.ForwardLimit = null;
                forwarded.RequireHeaderSymmetry = false;
            });
        }

        if (options.RateLimitPermits > 0)
        {
            builder.Services.AddRateLimiter(limiter =>
            {
                limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
                limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                    RateLimitPartition.GetFixedWindowLimiter(
                        ClientPartition.KeyFor(context.Connection.RemoteIpAddress),
                        _ => new FixedWindowRateLimiterOptions
                        {
                            PermitLimit = options.RateLimitPermits,
                            Window = options.RateLimitWindow,
                            QueueLimit = 0,
                            AutoReplenishment = true,
                        }));
                limiter.OnRejected = (rejected, token) =>
                {
                    if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                    {
                        rejected.HttpContext.Response.Headers.RetryAfter =
                            Math.Max(1, (int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
                    }

                    rejected.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
                    return new ValueTask(rejected.HttpContext.Response.WriteAsync("too many requests\n", token));
                };
            });
        }

        if (options.Metrics)
        {
            builder.AddMetrics();
        }

        var app = builder.Build();
        var logger = app.Services.GetService<ILoggerFactory>()?.CreateLogger(LogCategory) ?? NullLogger.Instance;
        var admission = new VerifyAdmission(options.VerifyQueuePerClient, options.VerifyQueueTotal);
        metrics = new LeaderboardMetrics(
            app.Services.GetService<System.Diagnostics.Metrics.IMeterFactory>(),
            () => (Math.Max(0, admission.Held - verifier.Playing), verifier.Playing),
            () => boardSize.Latest);
        var telemetry = new BoardTelemetry(metrics, logger, options.Clock);
        blocklist = options.NameBlocklistPath is { } blocklistPath ? NameBlocklistFile.Open(blocklistPath, OwnLogger(app, ".Blocklist")) : null;
        var endpoint = new LeaderboardEndpoint(
            codes, store, options.ListLimit, options.MaxNameLength, logger, telemetry, verifier, options.VerifiedOnly, admission,
            options.PreviousCodes, options.Clock, blocklist, stopping: app.Lifetime.ApplicationStopping);

        // First, so that every request is counted by its route and status, also those the rate limit refuses.
        app.UseRequestCounting(metrics);

        if (trustedProxies.Count > 0)
        {
            app.UseForwardedHeaders();
        }

        // Health checks come before the rate limit, so a load balancer polling them is never refused.
        // They answer "Healthy" or "Unhealthy" and nothing more.
        app.UseHealthChecks(HealthPath, new HealthCheckOptions { Predicate = _ => false });
        app.UseHealthChecks(ReadyPath, new HealthCheckOptions { Predicate = check => check.Tags.Contains(ReadyTag) });

        if (options.RateLimitPermits > 0)
        {
            app.UseRateLimiter();
        }

        // On the main address the scrape counts against the client's rate limit like any request (a scraper asks a
        // few times a minute); on an address of its own it is answered there instead, and here it is "not found".
        if (options.Metrics && options.MetricsUrls is null)
        {
            app.UseScrapeEndpoint(app.Services.GetRequiredService<MeterProvider>(), boardSize);
        }

        if (options.WebPage)
        {
            var page = new BoardPageEndpoint(
                store, options.ListLimit, options.MaxNameLength, options.WebPageFreshness, logger, TimeProvider.System, app.Lifetime.ApplicationStopping);
            app.Use(page.InvokeAsync);
        }

        app.Run(endpoint.HandleAsync);
        return new Built(app, guard, telemetry, boardSize);
    }

    private static string? PasswordOf(string? connectionString)
    {
        if (string.IsNullOrWhiteSpace(connectionString))
        {
            return null;
        }

        try
        {
            return new Npgsql.NpgsqlConnectionStringBuilder(connectionString).Password;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    private static Uri ToBaseAddress(Uri listenAddress)
    {
        var host = listenAddress.Host switch
        {
            "0.0.0.0" => "127.0.0.1",
            "[::]" => "[::1]",
            var other => other,
        };
        return new UriBuilder(listenAddress.Scheme, host, listenAddress.Port, LeaderboardEndpoint.PathPrefix).Uri;
    }

    /// <summary>A host lifetime that leaves the process's signals alone: the server stops only when told to.</summary>
    internal sealed class EmbeddedHostLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
