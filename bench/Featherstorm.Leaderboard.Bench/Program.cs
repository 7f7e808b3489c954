using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using Featherstorm.Leaderboard.Bench;
using Npgsql;

// The leaderboard service under load on loopback: adds/s and lists/s with p50 and p99 latency, for SQLite with
// one instance and PostgreSQL with one and with three instances (one board, the load spread round-robin).
// Each scenario starts on an empty board, adds scores for --names distinct names (the add figure), then lists
// the board (the default 100 lines) with that many names on it (the list figure).
// Run in Release: dotnet run -c Release --project bench/Featherstorm.Leaderboard.Bench -- --postgres "CONNECTION"
// For a before/after in the same run, --baseline DLL adds a SQLite row for an older build of the program.
// With "verify-cost" it measures what a verification costs per minute of run; with "verify-flood", the service's
// memory and a genuine replay's wait under a flood of crafted replays and garbage bodies (see VerifyBench.cs); with
// "page", the board's public page with 100,000 names (see PageBench.cs).
// With "metrics-cost", add and list throughput with metrics on and off, side by side (see MetricsCostBench.cs).
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
if (args.Length > 0 && args[0] == "metrics-cost")
{
    await Featherstorm.Leaderboard.Bench.MetricsCostBench.RunAsync(args);
    return;
}

if (args.Length > 0 && args[0] is "verify-cost" or "verify-flood")
{
    await VerifyBench.RunAsync(args);
    return;
}

if (args.Length > 0 && args[0] == "page")
{
    await PageBench.RunAsync(args);
    return;
}

string Option(string name, string fallback)
{
    var at = Array.IndexOf(args, name);
    return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
}

var postgres = Option("--postgres", Environment.GetEnvironmentVariable("FEATHERSTORM_BENCH_POSTGRES") ?? "");
var names = long.Parse(Option("--names", "100000"), CultureInfo.InvariantCulture);
var lists = long.Parse(Option("--lists", "50000"), CultureInfo.InvariantCulture);
var concurrency = int.Parse(Option("--concurrency", "64"), CultureInfo.InvariantCulture);
var only = Option("--only", "");
var baseline = Option("--baseline", "");

Console.WriteLine($".NET {Environment.Version}, {RuntimeInformation.OSDescription}, {Environment.ProcessorCount} logical CPUs");
Console.WriteLine($"{names:N0} names added, then {lists:N0} lists; {concurrency} concurrent clients on loopback");
Console.WriteLine();
Console.WriteLine("| backend | instances | adds/s | add p50 ms | add p99 ms | lists/s | list p50 ms | list p99 ms | failed |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");

using var scratch = new ScratchFolder();
using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
{
    Timeout = TimeSpan.FromSeconds(30),
};

// (label, backend, instances, program to run or null for this build)
var scenarios = new List<(string Label, string Backend, int Instances, string? Program)> { ("SQLite", "SQLite", 1, null) };
if (baseline.Length > 0)
{
    scenarios.Insert(0, ("SQLite, before", "SQLite", 1, Path.GetFullPath(baseline)));
}

if (postgres.Length > 0)
{
    foreach (var count in new[] { 1, 3 })
    {
        scenarios.Add(("PostgreSQL", "PostgreSQL", count, null));
    }
}
else
{
    Console.Error.WriteLine("No --postgres CONNECTION (or FEATHERSTORM_BENCH_POSTGRES): only SQLite is measured.");
}

foreach (var (label, backend, count, program) in scenarios.Where(s => only.Length == 0 || $"{s.Backend}-{s.Instances}".Equals(only, StringComparison.OrdinalIgnoreCase)))
{
    var codesFile = Path.Combine(scratch.Path, $"codes-{Guid.NewGuid():N}.json");
    var database = $"featherstorm_bench_{Guid.NewGuid():N}"[..40];
    string[] flags;
    if (backend == "SQLite")
    {
        flags = ["--db", Path.Combine(scratch.Path, $"bench-{Guid.NewGuid():N}.sqlite")];
    }
    else
    {
        await ExecuteAsync(postgres, $"CREATE DATABASE {database} TEMPLATE template0 ENCODING 'UTF8'");
        flags = ["--postgres", new NpgsqlConnectionStringBuilder(postgres) { Database = database }.ConnectionString];
    }

    var instances = new List<ServiceInstance>();
    try
    {
        // Started one after the other: the first makes the codes file the others read.
        for (var i = 0; i < count; i++)
        {
            instances.Add(await ServiceInstance.StartAsync(flags, codesFile, program));
        }

        using var codes = JsonDocument.Parse(await File.ReadAllTextAsync(codesFile));
        var writeCode = codes.RootElement.GetProperty("privateCode").GetString();
        var readCode = codes.RootElement.GetProperty("publicCode").GetString();
        var bases = instances.Select(instance => instance.BaseAddress).ToArray();

        // Warm-up on the empty board, so the JIT and the connection pools are ready before anything is timed.
        await LoadRun.RunAsync(client, concurrency, 2_000, i => new Uri(bases[i % bases.Length], $"{readCode}/pipe/"));
        var adds = await LoadRun.RunAsync(client, concurrency, names, i =>
            new Uri(bases[i % bases.Length], $"{writeCode}/add/Pilot{i}/{(i * 7919) % 1_000_000}"));
        var listed = await LoadRun.RunAsync(client, concurrency, lists, i => new Uri(bases[i % bases.Length], $"{readCode}/pipe/"));
        Console.WriteLine($"| {label} | {count} | {adds.PerSecond:N0} | {adds.P50Ms:0.00} | {adds.P99Ms:0.00} | {listed.PerSecond:N0} | {listed.P50Ms:0.00} | {listed.P99Ms:0.00} | {adds.Failures + listed.Failures} |");
    }
    finally
    {
        foreach (var instance in instances)
        {
            await instance.DisposeAsync();
        }

        if (backend != "SQLite")
        {
            NpgsqlConnection.ClearAllPools();
            await ExecuteAsync(postgres, $"DROP DATABASE IF EXISTS {database} WITH (FORCE)");
        }
    }
}

static async Task ExecuteAsync(string connectionString, string sql)
{
    await using var connection = new NpgsqlConnection(connectionString);
    await connection.OpenAsync();
    await using var command = new NpgsqlCommand(sql, connection);
    await command.ExecuteNonQueryAsync();
}

internal sealed class ScratchFolder : IDisposable
{
    public ScratchFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "featherstorm-lb-bench-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
