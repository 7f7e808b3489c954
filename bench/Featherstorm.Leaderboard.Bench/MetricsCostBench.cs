using System.Globalization;
using System.Text.Json;
using Npgsql;

namespace Featherstorm.Leaderboard.Bench;

/// <summary>
/// <c>metrics-cost</c>: what the metrics cost the add and the list. Each round starts the program twice on an empty
/// board, once with <c>--metrics true</c> (scraped once a second, as a busy Prometheus would) and once with
/// <c>--metrics false</c>, in alternating order; each warms up (2,000 adds and lists, and a first scrape), then adds
/// <c>--names</c> names and lists the board <c>--lists</c> times with the same closed loop as the main benchmark. SQLite always; PostgreSQL too with <c>--postgres</c>.
/// The table gives every round and the medians, on and off side by side, with the service's processor time per
/// request (user and system, read from the process before and after each phase), and the median of each round's own
/// ratio of on to off: the two runs of a round follow each other within seconds, so a ratio compares them under
/// about the same load of the shared machine, where the medians of each side may come from differently busy spells.
/// </summary>
internal static class MetricsCostBench
{
    public static async Task RunAsync(string[] args)
    {
        string Option(string name, string fallback)
        {
            var at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
        }

        var rounds = int.Parse(Option("--rounds", "5"), CultureInfo.InvariantCulture);
        if (args.Contains("--in-process"))
        {
            await MetricsInProcessBench.RunAsync(rounds);
            return;
        }

        var names = long.Parse(Option("--names", "20000"), CultureInfo.InvariantCulture);
        var lists = long.Parse(Option("--lists", "50000"), CultureInfo.InvariantCulture);
        var concurrency = int.Parse(Option("--concurrency", "16"), CultureInfo.InvariantCulture);
        var postgres = Option("--postgres", Environment.GetEnvironmentVariable("FEATHERSTORM_BENCH_POSTGRES") ?? "");

        Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} logical CPUs, load average {VerifyBench.LoadAverage()}");
        Console.WriteLine($"{rounds} rounds; each: {names:N0} names added, then {lists:N0} lists, {concurrency} concurrent clients, metrics on and off");
        Console.WriteLine();
        Console.WriteLine("| backend | round | metrics | adds/s | add p99 ms | add CPU µs | lists/s | list p99 ms | list CPU µs | failed |");
        Console.WriteLine("|---|---:|---|---:|---:|---:|---:|---:|---:|---:|");

        using var scratch = new ScratchFolder();
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };
        var results = new List<(string Backend, bool Metrics, Phase Adds, Phase Lists)>();
        var backends = postgres.Length > 0 ? new[] { "SQLite", "PostgreSQL" } : ["SQLite"];
        for (var round = 1; round <= rounds; round++)
        {
            foreach (var backend in backends)
            {
                // Alternating which goes first, so a busy spell of the shared machine does not fall on one side only.
                foreach (var metrics in round % 2 == 1 ? new[] { true, false } : [false, true])
                {
                    var (adds, listed) = await MeasureAsync(client, scratch, backend, postgres, metrics, names, lists, concurrency);
                    results.Add((backend, metrics, adds, listed));
                    Console.WriteLine($"| {backend} | {round} | {(metrics ? "on" : "off")} | {adds.Load.PerSecond:N0} | {adds.Load.P99Ms:0.00} | {adds.CpuMicroseconds:N0} | {listed.Load.PerSecond:N0} | {listed.Load.P99Ms:0.00} | {listed.CpuMicroseconds:N0} | {adds.Load.Failures + listed.Load.Failures} |");
                }
            }
        }

        Console.WriteLine();
        Console.WriteLine($"Medians of {rounds} rounds, load average {VerifyBench.LoadAverage()} at the end:");
        Console.WriteLine();
        Console.WriteLine("| backend | adds/s on | adds/s off | add CPU µs on | add CPU µs off | lists/s on | lists/s off | list CPU µs on | list CPU µs off | list p99 ms on | list p99 ms off |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        var ratios = new List<string>();
        foreach (var backend in backends)
        {
            static double MedianOf(IEnumerable<double> figures)
            {
                var values = figures.Order().ToArray();
                return values.Length % 2 == 1 ? values[values.Length / 2] : (values[(values.Length / 2) - 1] + values[values.Length / 2]) / 2;
            }

            // The rounds in order, each with its run on and its run off.
            var on = results.Where(r => r.Backend == backend && r.Metrics).ToArray();
            var off = results.Where(r => r.Backend == backend && !r.Metrics).ToArray();
            double Ratio(Func<(Phase Adds, Phase Lists), double> figure) =>
                MedianOf(on.Zip(off, (a, b) => figure((a.Adds, a.Lists)) / figure((b.Adds, b.Lists))));
            ratios.Add($"| {backend} | {Ratio(r => r.Adds.Load.PerSecond):0.00} | {Ratio(r => r.Adds.CpuMicroseconds):0.00} | {Ratio(r => r.Lists.Load.PerSecond):0.00} | {Ratio(r => r.Lists.CpuMicroseconds):0.00} |");

            double Median(bool metrics, Func<(Phase Adds, Phase Lists), double> figure)
            {
                var values = results.Where(r => r.Backend == backend && r.Metrics == metrics).Select(r => figure((r.Adds, r.Lists))).Order().ToArray();
                return values.Length % 2 == 1 ? values[values.Length / 2] : (values[(values.Length / 2) - 1] + values[values.Length / 2]) / 2;
            }

            Console.WriteLine(
                $"| {backend} | {Median(true, r => r.Adds.Load.PerSecond):N0} | {Median(false, r => r.Adds.Load.PerSecond):N0} " +
                $"| {Median(true, r => r.Adds.CpuMicroseconds):N0} | {Median(false, r => r.Adds.CpuMicroseconds):N0} " +
                $"| {Median(true, r => r.Lists.Load.PerSecond):N0} | {Median(false, r => r.Lists.Load.PerSecond):N0} " +
                $"| {Median(true, r => r.Lists.CpuMicroseconds):N0} | {Median(false, r => r.Lists.CpuMicroseconds):N0} " +
                $"| {Median(true, r => r.Lists.Load.P99Ms):0.00} | {Median(false, r => r.Lists.Load.P99Ms):0.00} |");
        }

        Console.WriteLine();
        Console.WriteLine("Median of the rounds' own ratios, metrics on / off:");
        Console.WriteLine();
        Console.WriteLine("| backend | adds/s | add CPU | lists/s | list CPU |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        ratios.ForEach(Console.WriteLine);
    }

    /// <summary>A timed phase, and the service's processor time per request in it.</summary>
    private sealed record Phase(LoadResult Load, double CpuMicroseconds);

    private static async Task<Phase> TimedAsync(int processId, Func<Task<LoadResult>> run)
    {
        using var process = System.Diagnostics.Process.GetProcessById(processId);
        var before = process.TotalProcessorTime;
        var load = await run();
        process.Refresh();
        return new Phase(load, (process.TotalProcessorTime - before).TotalMicroseconds / load.Requests);
    }

    private static async Task<(Phase Adds, Phase Lists)> MeasureAsync(
        HttpClient client, ScratchFolder scratch, string backend, string postgres, bool metrics, long names, long lists, int concurrency)
    {
        var codesFile = Path.Combine(scratch.Path, $"codes-{Guid.NewGuid():N}.json");
        var database = $"featherstorm_bench_{Guid.NewGuid():N}"[..40];
        string[] flags = backend == "SQLite"
            ? ["--db", Path.Combine(scratch.Path, $"bench-{Guid.NewGuid():N}.sqlite")]
            : ["--postgres", new NpgsqlConnectionStringBuilder(postgres) { Database = database }.ConnectionString];
        if (backend != "SQLite")
        {
            await ExecuteAsync(postgres, $"CREATE DATABASE {database} TEMPLATE template0 ENCODING 'UTF8'");
        }

        try
        {
            await using var instance = await ServiceInstance.StartAsync([.. flags, "--metrics", metrics ? "true" : "false"], codesFile);
            using var codes = JsonDocument.Parse(await File.ReadAllTextAsync(codesFile));
            var writeCode = codes.RootElement.GetProperty("privateCode").GetString();
            var readCode = codes.RootElement.GetProperty("publicCode").GetString();
            // Warm-up of both paths (and of the scrape, the first of which compiles the exporter), so that what is timed is
            // the steady cost per request, not the just-in-time compiler's one-off work.
            var scrape = new Uri(instance.BaseAddress, "/metrics");
            await LoadRun.RunAsync(client, concurrency, 2_000, i => new Uri(instance.BaseAddress, $"{writeCode}/add/Warm{i}/1"));
            await LoadRun.RunAsync(client, concurrency, 2_000, _ => new Uri(instance.BaseAddress, $"{readCode}/pipe/"));
            if (metrics)
            {
                using var first = await client.GetAsync(scrape);
                first.EnsureSuccessStatusCode();
            }

            using var stopScraping = new CancellationTokenSource();
            var scraper = metrics ? ScrapeEverySecondAsync(scrape, stopScraping.Token) : Task.CompletedTask;

            var adds = await TimedAsync(instance.ProcessId, () =>
                LoadRun.RunAsync(client, concurrency, names, i => new Uri(instance.BaseAddress, $"{writeCode}/add/Pilot{i}/{(i * 7919) % 1_000_000}")));
            var listed = await TimedAsync(instance.ProcessId, () =>
                LoadRun.RunAsync(client, concurrency, lists, _ => new Uri(instance.BaseAddress, $"{readCode}/pipe/")));
            await stopScraping.CancelAsync();
            await scraper;
            return (adds, listed);
        }
        finally
        {
            if (backend != "SQLite")
            {
                NpgsqlConnection.ClearAllPools();
                await ExecuteAsync(postgres, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
            }
        }
    }

    private static async Task ScrapeEverySecondAsync(Uri metrics, CancellationToken stop)
    {
        using var scraper = new HttpClient();
        using var timer = new PeriodicTimer(TimeSpan.FromSeconds(1));
        try
        {
            while (await timer.WaitForNextTickAsync(stop))
            {
                using var response = await scraper.GetAsync(metrics, stop);
                response.EnsureSuccessStatusCode();
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
    }

    private static async Task ExecuteAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
