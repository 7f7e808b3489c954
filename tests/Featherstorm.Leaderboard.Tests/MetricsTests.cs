/*
 * Checks the metrics text a running board gives out: which series count a request, what is kept
 * out of them, and on which address they are served. A test starts a board, sends it known
 * requests, fetches the text with ScrapeAsync and turns it into a table with Samples, whose keys
 * are series names with their labels. The expected values are running totals, so a request added
 * to a test changes the counts checked after it. Two tests set BoardSizeFreshness to zero to have
 * the board size counted again at a scrape; the last one starts the program itself and checks its
 * output and exit code.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Featherstorm.Game.Replays;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>
/// OpenTelemetry listens to every meter of the service's name in the process, so boards running side by side would
/// count each other's requests: the tests that check counts run alone.
/// </summary>
[CollectionDefinition(nameof(MetricsTests), DisableParallelization = true)]
public sealed class MetricsTestsRunAlone;

[Collection(nameof(MetricsTests))]
[Trait("Board", "protocol")]
public sealed partial class MetricsTests
{
    /// <summary>
    /// Recording plays 1200 frames, so it is done once, on first use, and the bytes are kept.
    /// </summary>
    private static readonly Lazy<byte[]> GenuineRun = new(() => ReplayFormat.Write(RecordedRuns.Record(seed: 7, frames: 20 * 60)), LazyThreadSafetyMode.ExecutionAndPublication);

    [Fact]
    public async Task Scrape_counts_a_known_sequence_by_route_status_and_outcome_and_holds_no_code_name_or_address()
    {
        // A loopback address of its own, so that finding it in the scrape can only mean that the
        // client's address got out.
        var client = IPAddress.Parse("127.0.0.42");
        await using var lb = await TestLeaderboard.StartAsync(options => options.BoardSizeFreshness = TimeSpan.Zero);
        using var http = TestLeaderboard.NewClient(client);
        async Task<HttpStatusCode> Get(string relative) => (await TestLeaderboard.GetAsync(http, lb.Server.BaseAddress, relative)).Status;
        async Task<HttpStatusCode> Verify(string name, byte[] replay)
        {
            using var response = await http.PostAsync(TestLeaderboard.RawUri(lb.Server.BaseAddress, $"{lb.WriteCode}/verify/{name}"), new ByteArrayContent(replay));
            return response.StatusCode;
        }

        // The second word of a name (Secret, Hidden and so on) is a marker that the end of the
        // test looks for in the scrape; the plus stands for a space.
        Assert.Equal(HttpStatusCode.OK, await Get($"{lb.WriteCode}/add/Ann+Secret/5"));
        Assert.Equal(HttpStatusCode.OK, await Get($"{lb.WriteCode}/add/Bob+Hidden/7"));
        Assert.Equal(HttpStatusCode.OK, await Get($"{lb.WriteCode}/add/Ann+Secret/3")); // kept: lower than the best
        Assert.Equal(HttpStatusCode.BadRequest, await Get($"{lb.WriteCode}/add/Ann+Secret/-1"));
        // The read code is valid but not for adding: this counts as a wrong write code and not as
        // a refused add.
        Assert.Equal(HttpStatusCode.Forbidden, await Get($"{lb.ReadCode}/add/Cy+Unseen/9"));
        Assert.Equal(HttpStatusCode.OK, await Get($"{lb.ReadCode}/pipe/"));
        Assert.Equal(HttpStatusCode.OK, await Get($"{lb.ReadCode}/pipe/"));
        Assert.Equal(HttpStatusCode.Forbidden, await Get($"{lb.WriteCode}/pipe/"));
        Assert.Equal(HttpStatusCode.OK, await Get($"{lb.ReadCode}/rank/Bob+Hidden"));
        Assert.Equal(HttpStatusCode.NotFound, await Get($"{lb.ReadCode}/rank/Zed+Absent"));
        Assert.Equal(HttpStatusCode.NotFound, await Get("no/such/path"));
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri(lb.Server.BaseAddress, LeaderboardServer.HealthPath))).StatusCode);
        // Both requests for the root count under the route "/", with the query left out of the
        // label: hence the 2 checked below.
        foreach (var page in new[] { "/", "/?name=Bob+Hidden", "/page/board.css", "/page/icon.svg" })
        {
            Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(new Uri(lb.Server.BaseAddress, page))).StatusCode);
        }

        Assert.Equal(HttpStatusCode.BadRequest, await Verify("Dee+Garbled", [1, 2, 3]));
        // A verified run also puts its name on the board, which makes Eve the third entry after
        // Ann and Bob.
        Assert.Equal(HttpStatusCode.OK, await Verify("Eve+Genuine", GenuineRun.Value));

        var scrape = await ScrapeAsync(http, lb.Server.MetricsAddresses.Single());
        var samples = Samples(scrape);
        // A counter that was never raised may have no series in the scrape, so a missing one reads
        // as 0.
        long Sample(string series) => samples.TryGetValue(series, out var value) ? value : 0;

        // Ann's 5, Bob's 7 and Ann's lower 3 were all answered 200; it takes the adds_total series
        // to tell best from kept.
        Assert.Equal(3, Sample("""featherstorm_leaderboard_requests_total{route="/lb/{code}/add/{name}/{score}",status="200"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_requests_total{route="/lb/{code}/add/{name}/{score}",status="400"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_requests_total{route="/lb/{code}/add/{name}/{score}",status="403"}"""));
        Assert.Equal(2, Sample("""featherstorm_leaderboard_requests_total{route="/lb/{code}/pipe/",status="200"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_requests_total{route="/lb/{code}/pipe/",status="403"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_requests_total{route="/lb/{code}/rank/{name}",status="200"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_requests_total{route="/lb/{code}/rank/{name}",status="404"}"""));
        // A path under /lb/ that fits no route is counted under one fixed label, so its text stays
        // out of the scrape.
        Assert.Equal(1, Sample("""featherstorm_leaderboard_requests_total{route="/lb/other",status="404"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_requests_total{route="/healthz",status="200"}"""));
        Assert.Equal(2, Sample("""featherstorm_leaderboard_requests_total{route="/",status="200"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_requests_total{route="/page/board.css",status="200"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_requests_total{route="/page/icon.svg",status="200"}"""));
        Assert.Equal(0, Sample("""featherstorm_leaderboard_requests_total{route="other",status="200"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_requests_total{route="/lb/{code}/verify/{name}",status="400"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_requests_total{route="/lb/{code}/verify/{name}",status="200"}"""));
        Assert.Equal(2, Sample("""featherstorm_leaderboard_adds_total{outcome="best"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_adds_total{outcome="kept"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_adds_total{outcome="refused"}"""));
        // Two lists were given out; the request refused for its code is not one of them.
        Assert.Equal(2, Sample("featherstorm_leaderboard_lists_total"));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_rank_queries_total{outcome="found"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_rank_queries_total{outcome="not_found"}"""));
        // The label names the code the route asked for, not the one sent: write for the add tried
        // with the read code, read for the list asked for with the write code.
        Assert.Equal(1, Sample("""featherstorm_leaderboard_wrong_codes_total{code="write"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_wrong_codes_total{code="read"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_verifications_total{outcome="malformed"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_verifications_total{outcome="verified"}"""));
        Assert.Equal(1, Sample("""featherstorm_leaderboard_verification_duration_seconds_count{outcome="verified"}"""));
        // The run has been answered by now, so none is still playing.
        Assert.Equal(0, Sample("""featherstorm_leaderboard_verification_queue{state="playing"}"""));
        Assert.Equal(0, Sample("featherstorm_leaderboard_storage_errors_total"));
        Assert.Equal(3, Sample("featherstorm_leaderboard_board_size"));
        // ASP.NET Core's request duration carries the same route templates; the runtime's own metrics are there too.
        Assert.Equal(3, Sample("""http_server_request_duration_seconds_count{http_request_method="GET",http_response_status_code="200",http_route="/lb/{code}/add/{name}/{score}",network_protocol_version="1.1",url_scheme="http"}"""));
        Assert.Contains(samples.Keys, series => series.StartsWith("dotnet_gc_", StringComparison.Ordinal));

        // The raw text is searched rather than the parsed samples, so comment lines and scope
        // labels are covered too.
        foreach (var secret in new[] { lb.WriteCode, lb.ReadCode, "Secret", "Hidden", "Unseen", "Absent", "Garbled", "Genuine", "127.0.0.42" })
        {
            Assert.DoesNotContain(secret, scrape, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task Database_faults_count_as_storage_errors_by_operation_and_the_board_size_keeps_its_last_count()
    {
        // SQLite is fixed because the test goes into the database file itself to break it.
        await using var lb = await TestLeaderboard.StartAsync(options => options.BoardSizeFreshness = TimeSpan.Zero, backend: Backend.Sqlite);
        using var http = TestLeaderboard.NewClient();
        await lb.AddOkAsync("Ann", 1);
        await lb.AddOkAsync("Bob", 2);
        // This scrape has to come before the table is dropped: it gives the service the count of 2
        // that it falls back on.
        Assert.Equal(2, Samples(await ScrapeAsync(http, lb.Server.MetricsAddresses.Single()))["featherstorm_leaderboard_board_size"]);

        // The table goes away under the service: every statement on it fails from now on.
        await using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={lb.Server.DatabasePath};Pooling=False"))
        {
            // Pooling is off, so leaving the block closes the file instead of keeping the
            // connection in a pool.
            await connection.OpenAsync();
            await using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE scores;";
            await drop.ExecuteNonQueryAsync();
        }

        Assert.Equal(HttpStatusCode.InternalServerError, await lb.AddAsync("Cy", "3"));
        Assert.Equal(HttpStatusCode.InternalServerError, (await lb.GetAsync($"{lb.ReadCode}/pipe/")).Status);
        Assert.Equal(HttpStatusCode.InternalServerError, (await lb.GetAsync($"{lb.ReadCode}/rank/Ann")).Status);
        // The scrape is itself the fourth failure: with a freshness of zero it counts the board
        // again, which fails and raises the board_size error once.
        var samples = Samples(await ScrapeAsync(http, lb.Server.MetricsAddresses.Single()));

        // The indexer throws on a missing series, so here absence fails the test instead of
        // reading as 0.
        Assert.Equal(1, samples["""featherstorm_leaderboard_storage_errors_total{operation="add"}"""]);
        Assert.Equal(1, samples["""featherstorm_leaderboard_storage_errors_total{operation="pipe"}"""]);
        Assert.Equal(1, samples["""featherstorm_leaderboard_storage_errors_total{operation="rank"}"""]);
        Assert.Equal(1, samples["""featherstorm_leaderboard_storage_errors_total{operation="board_size"}"""]);
        Assert.Equal(1, samples["""featherstorm_leaderboard_requests_total{route="/lb/{code}/add/{name}/{score}",status="500"}"""]);
        // Still the 2 of the first scrape: a failed count does not turn the size into 0.
        Assert.Equal(2, samples["featherstorm_leaderboard_board_size"]);
    }

    [Fact]
    public async Task Metrics_on_an_address_of_their_own_leave_the_main_address_and_answer_nothing_else()
    {
        await using var lb = await TestLeaderboard.StartAsync(options => options.MetricsUrls = LeaderboardServerOptions.LoopbackAnyPortUrls);
        using var http = TestLeaderboard.NewClient();
        var metrics = lb.Server.MetricsAddresses.Single();
        await lb.AddOkAsync("Ann", 1);

        Assert.NotEqual(lb.Server.BaseAddress.Port, metrics.Port);
        Assert.Equal("/metrics", metrics.AbsolutePath);
        Assert.Contains("featherstorm_leaderboard_adds_total", await ScrapeAsync(http, metrics), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(new Uri(lb.Server.BaseAddress, "/metrics"))).StatusCode);
        // The code is valid and the path is a board's, so the 404 shows that the metrics address
        // has no such route.
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(new Uri(metrics, $"/lb/{lb.ReadCode}/pipe/"))).StatusCode);
    }

    [Fact]
    public async Task Metrics_off_answer_not_found()
    {
        await using var lb = await TestLeaderboard.StartAsync(options => options.Metrics = false);

        Assert.Empty(lb.Server.MetricsAddresses);
        // Board paths are taken relative to /lb/, so the two dots lead to /metrics at the root.
        Assert.Equal(HttpStatusCode.NotFound, (await lb.GetAsync("../metrics")).Status);
    }

    [Fact]
    public async Task Program_says_where_the_metrics_are_and_refuses_an_address_for_metrics_that_are_off()
    {
        using var folder = new TempFolder();
        // Port 0 lets the system choose a free port, so the address to look for is known only once
        // the server has started.
        await using (var run = ProgramRun.Start(["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder.Path, "b.sqlite"), "--metrics-urls", "http://127.0.0.1:0"]))
        {
            var server = await run.StartedAsync();
            // The line may come after the start is reported, so it is waited for before the output
            // is checked.
            await run.Output.LineWithAsync("Metrics on ");
            Assert.Contains($"Metrics on {server.MetricsAddresses.Single()}", run.Output.ToString(), StringComparison.Ordinal);
        }

        // Metrics are off yet given an address: the program ends by itself with an error that
        // names the setting.
        var (exit, _, error) = await ProgramRun.RunToEndAsync(["--db", Path.Combine(folder.Path, "b.sqlite"), "--metrics", "false", "--metrics-urls", "http://127.0.0.1:0"]);
        Assert.Equal(2, exit);
        Assert.Contains("MetricsUrls", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Insists on a 200, so that an error page is never parsed as a scrape without samples.
    /// </summary>
    private static async Task<string> ScrapeAsync(HttpClient http, Uri metrics)
    {
        using var response = await http.GetAsync(metrics);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>Each sample of a scrape by its series (name and labels, without the scope label), summed over scopes.</summary>
    private static Dictionary<string, long> Samples(string scrape)
    {
        var samples = new Dictionary<string, long>(StringComparer.Ordinal);
        // Lines starting with # are the format's help and type comments, not samples.
        foreach (var line in scrape.Split('\n').Where(line => line.Length > 0 && !line.StartsWith('#')))
        {
            // A label value may hold spaces, so the number is taken from after the last one.
            var space = line.LastIndexOf(' ');
            // With the scope label alone, name{otel_scope_name="x"} becomes name{} and then name;
            // with another label, name{otel_scope_name="x",route="/"} becomes name{route="/"}.
            var series = ScopeLabel().Replace(line[..space], "").Replace("{}", "", StringComparison.Ordinal);
            if (double.TryParse(line[(space + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var value))
            {
                // The same series under two scopes adds up. Fractions are cut off before adding
                // (0.9 counts as 0), so the table suits counts and not durations in seconds.
                samples[series] = samples.GetValueOrDefault(series) + (long)value;
            }
        }

        return samples;
    }

    /// <summary>
    /// Takes the comma after the label along, so that the next label is not left behind a stray
    /// comma.
    /// </summary>
    [GeneratedRegex("otel_scope_name=\"[^\"]*\",?")]
    private static partial Regex ScopeLabel();
}
