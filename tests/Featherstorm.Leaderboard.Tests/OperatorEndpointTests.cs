/*
 * Starts the service in process and checks over HTTP what an operator relies on: the health
 * probes, the choice of client address behind proxies, the rank query and the log of a broken
 * database. Where the rate limit matters, a test allows one request per five minutes, so a 429
 * tells that two requests were counted against the same client. Paths below a read or write code
 * go through the TestLeaderboard instance, while the probes use a plain client on the server's
 * root address. Faults are made by changing the database under the running server.
 */
using System.Net;
using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>Health checks, forwarded-for from trusted proxies, and the rank query.</summary>
public sealed class OperatorEndpointTests
{
    /// <summary>
    /// The probes are sent from a client whose single permit is already spent, so each 200 shows
    /// that they neither need a code nor count against the limit.
    /// </summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Health_and_readiness_answer_without_codes_and_outside_the_rate_limit(Backend backend)
    {
        await using var lb = await TestLeaderboard.StartAsync(
            options =>
            {
                // The window is much longer than the test, so no permit comes back while it runs.
                options.RateLimitPermits = 1;
                options.RateLimitWindow = TimeSpan.FromMinutes(5);
            },
            backend: backend);
        using var client = TestLeaderboard.NewClient();
        var root = new Uri(lb.Server.BaseAddress, "/");

        // The first request uses the only permit and the second proves that the limit is in force;
        // without that, the probes below would show nothing.
        Assert.Equal(HttpStatusCode.OK, (await lb.GetAsync($"{lb.ReadCode}/pipe/")).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await lb.GetAsync($"{lb.ReadCode}/pipe/")).Status);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal((HttpStatusCode.OK, "Healthy"), await TestLeaderboard.GetAsync(client, root, "healthz"));
            Assert.Equal((HttpStatusCode.OK, "Healthy"), await TestLeaderboard.GetAsync(client, root, "readyz"));
        }

        // The exemption holds for the exact path and not for what merely begins with it, so this
        // request is limited like any other.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await TestLeaderboard.GetAsync(client, root, "healthzz")).Status);
    }

    /// <summary>
    /// Readiness depends on a query that reaches the scores table, while health only shows that the
    /// process answers.
    /// </summary>
    [PostgresFact]
    public async Task Readiness_fails_while_the_database_does_not_answer_but_health_stays_up()
    {
        // Every probe asks the database again (by default an answer is reused for a second).
        await using var lb = await TestLeaderboard.StartAsync(o => o.ReadinessFreshness = TimeSpan.Zero, backend: Backend.Postgres);
        using var client = TestLeaderboard.NewClient();
        var root = new Uri(lb.Server.BaseAddress, "/");
        // Options built for the server's own folder and backend give the connection string of the
        // board it is running on.
        var board = TestLeaderboard.Options(lb.Folder, backend: Backend.Postgres).PostgresConnectionString!;

        // Renaming the table makes queries on it fail but keeps its rows, so the second rename can
        // show that readiness recovers without a restart.
        await TestPostgres.ScalarAsync(board, "ALTER TABLE scores RENAME TO scores_away");
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "Unhealthy"), await TestLeaderboard.GetAsync(client, root, "readyz"));
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await TestLeaderboard.GetAsync(client, root, "healthz"));

        await TestPostgres.ScalarAsync(board, "ALTER TABLE scores_away RENAME TO scores");
        Assert.Equal((HttpStatusCode.OK, "Healthy"), await TestLeaderboard.GetAsync(client, root, "readyz"));
    }

    /// <summary>
    /// Rate limit of one request per client: whether two requests count as one client or two shows
    /// which address the service believed. The test client connects from 127.0.0.1.
    /// </summary>
    [Theory]
    [InlineData("", "203.0.113.5", "203.0.113.6", true)] // no trusted proxy: the header is ignored
    [InlineData("10.0.0.0/8", "203.0.113.5", "203.0.113.6", true)] // the proxy is not ours
    [InlineData("127.0.0.1", "203.0.113.5", "203.0.113.6", false)] // two real clients behind our proxy
    [InlineData("127.0.0.0/8", "203.0.113.5", "203.0.113.6", false)]
    [InlineData("127.0.0.1", "203.0.113.5", "203.0.113.5", true)] // one real client, twice
    [InlineData("127.0.0.1", "198.51.100.1, 203.0.113.5", "198.51.100.2, 203.0.113.5", true)] // only the hop our proxy saw counts
    [InlineData("127.0.0.1;10.0.0.0/8", "203.0.113.5, 10.1.2.3", "203.0.113.6, 10.1.2.3", false)] // a chain of our proxies
    public async Task Forwarded_for_is_believed_only_from_trusted_proxies(string trusted, string first, string second, bool secondLimited)
    {
        await using var lb = await TestLeaderboard.StartAsync(options =>
        {
            options.RateLimitPermits = 1;
            options.RateLimitWindow = TimeSpan.FromMinutes(5);
            options.TrustedProxies = trusted.Split(';', StringSplitOptions.RemoveEmptyEntries);
        });
        using var client = TestLeaderboard.NewClient();

        Assert.Equal(HttpStatusCode.OK, await ListFromAsync(client, lb, first));
        Assert.Equal(secondLimited ? HttpStatusCode.TooManyRequests : HttpStatusCode.OK, await ListFromAsync(client, lb, second));
    }

    /// <summary>
    /// A short address, a short network, a prefix longer than the 32 bits of IPv4 and a host name
    /// are all refused. The first needs care, because IPAddress.Parse accepts 10.0.0 as a short
    /// form of an address.
    /// </summary>
    [Theory]
    [InlineData("10.0.0")]
    [InlineData("10.0.0/8")]
    [InlineData("10.0.0.0/33")]
    [InlineData("proxy.example.org")]
    public async Task A_trusted_proxy_that_is_no_address_or_network_is_refused(string entry)
    {
        using var folder = new TempFolder();
        var options = TestLeaderboard.Options(folder, options => options.TrustedProxies = [entry], Backend.Sqlite);

        // The entry is checked as the server starts, so a mistyped proxy stops it, and the message
        // must quote the entry for the operator to find.
        var error = await Assert.ThrowsAsync<ArgumentException>(() => LeaderboardServer.StartAsync(options));

        Assert.Contains(entry, error.Message);
    }

    /// <summary>
    /// The scores give the order Dee 90, Bob 80, Ann 50, Cy 50 and é 10. Ann stands before Cy
    /// because she reached 50 first. Names are compared with case, so ann is not found, and %ff is
    /// no valid UTF-8, so it is refused as a name.
    /// </summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Rank_answers_the_place_and_score_as_the_list_orders_them(Backend backend)
    {
        // With a list limit of 2, places 3 to 5 show that the rank is worked out over the whole
        // board and not over the list.
        await using var lb = await TestLeaderboard.StartAsync(options => options.ListLimit = 2, backend: backend);
        foreach (var (name, score) in new[] { ("Ann", 50), ("Bob", 80), ("Cy", 50), ("e%cc%81", 10), ("Dee", 90) })
        {
            await lb.AddOkAsync(name, score);
        }

        (string Request, HttpStatusCode Status, string Body)[] cases =
        [
            ("Dee", HttpStatusCode.OK, "1|90\n"),
            ("Ann", HttpStatusCode.OK, "3|50\n"),
            ("Cy/", HttpStatusCode.OK, "4|50\n"), // ties in the order reached, beyond the list limit
            ("%c3%a9", HttpStatusCode.OK, "5|10\n"), // either spelling of é is the same player
            ("e%cc%81", HttpStatusCode.OK, "5|10\n"),
            ("ann", HttpStatusCode.NotFound, "not on the board\n"),
            ("%ff", HttpStatusCode.BadRequest, "refused: not a valid name\n"),
            ("Ann/x", HttpStatusCode.NotFound, "not found\n"),
        ];
        foreach (var (request, status, body) in cases)
        {
            Assert.Equal((status, body), await lb.GetAsync($"{lb.ReadCode}/rank/{request}"));
        }

        // The write code does not open the rank query; it takes the read code.
        Assert.Equal(HttpStatusCode.Forbidden, (await lb.GetAsync($"{lb.WriteCode}/rank/Ann")).Status);
        Assert.Equal(["Dee|90", "Bob|80"], await lb.ListAsync());
    }

    /// <summary>A broken database fails every request; the log gets one report with the cause, not one per request.</summary>
    [Fact]
    public async Task A_broken_database_answers_500_and_logs_one_report_not_one_per_request()
    {
        using var capture = new CapturingLoggerProvider();
        // The lowest level lets every log line through, so the single report counted below is not
        // the result of filtering.
        using var loggerFactory = LoggerFactory.Create(logging => logging.AddProvider(capture).SetMinimumLevel(LogLevel.Trace));
        await using var lb = await TestLeaderboard.StartAsync(options => options.LoggerFactory = loggerFactory, backend: Backend.Sqlite);
        // One accepted score shows that the board works before its table is taken away.
        await lb.AddOkAsync("Ann", 1);
        // With pooling off, disposing the connection really closes the file instead of keeping a
        // handle for reuse.
        await using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={lb.Server.DatabasePath};Pooling=False"))
        {
            await db.OpenAsync();
            await using var drop = db.CreateCommand();
            drop.CommandText = "DROP TABLE scores;";
            await drop.ExecuteNonQueryAsync();
        }

        // The requests run at the same time, so the single report must also hold when many of them
        // fail together.
        var statuses = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => lb.AddAsync("Bob", "2")));

        Assert.All(statuses, status => Assert.Equal(HttpStatusCode.InternalServerError, status));
        var report = Assert.Single(capture.Lines, line => line.Contains("request failed"));
        Assert.Contains("no such table", report);
        // Codes are part of the request path, so a report that quoted the path would put the write
        // code into the log.
        Assert.DoesNotContain(lb.WriteCode, report);
    }

    /// <summary>
    /// Lists the board with the given X-Forwarded-For value and returns only the status. The header
    /// is added without validation so that a chain goes out as written, and each call builds its
    /// own request, since HttpClient does not send the same message twice.
    /// </summary>
    private static async Task<HttpStatusCode> ListFromAsync(HttpClient client, TestLeaderboard lb, string forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, TestLeaderboard.RawUri(lb.Server.BaseAddress, $"{lb.ReadCode}/pipe/"));
        request.Headers.TryAddWithoutValidation("X-Forwarded-For", forwardedFor);
        using var response = await client.SendAsync(request);
        return response.StatusCode;
    }
}
