/*
 * Measures how fast the leaderboard program answers its web page, a name search and its list over
 * loopback HTTP. RunAsync starts the program on a fresh database, has FillAsync import generated
 * players through a second process, then fetches the page once for its tag and sizes. Those values
 * feed a table of phases, each a factory of requests with the status it expects, which LoadRun
 * drives first as warm-up and then for the timed runs. The order matters: the import uses the
 * codes file passed to the service at start, and the tag must describe the page as it stands after
 * the import.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Featherstorm.Leaderboard.Bench;

/// <summary>
/// The board's public page under load: the real program on a SQLite board of <c>--names</c> players (100,000, put in
/// with <c>scores import</c> beside it), asked for the page (<c>GET /</c>, the kept page; plain and gzipped), the page again with its tag
/// (<c>If-None-Match</c>, answered 304), and a search (<c>GET /?name=…</c>: the rank query and a rendering per request),
/// with the list (<c>/lb/{readCode}/pipe/</c>) beside them for scale. Each phase runs <c>--repeats</c> times; the table
/// gives every run and the medians.
/// </summary>
internal static class PageBench
{
    public static async Task RunAsync(string[] args)
    {
        // Takes the argument after the first occurrence of the name, or the fallback when the name
        // is absent or comes last. The next argument is taken as it is, so "--names --repeats 3"
        // yields "--repeats" for names, which int.Parse rejects.
        string Option(string name, string fallback)
        {
            var at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
        }

        var names = int.Parse(Option("--names", "100000"), CultureInfo.InvariantCulture);
        var requests = long.Parse(Option("--requests", "50000"), CultureInfo.InvariantCulture);
        var concurrency = int.Parse(Option("--concurrency", "16"), CultureInfo.InvariantCulture);
        var repeats = int.Parse(Option("--repeats", "5"), CultureInfo.InvariantCulture);

        // Declared before the service so that it is disposed after it: the database and codes file
        // live in this folder.
        using var scratch = new ScratchFolder();
        var database = Path.Combine(scratch.Path, "page-bench.sqlite");
        var codesFile = Path.Combine(scratch.Path, "codes.json");
        // The service makes the board; the names go in beside it, as moderation commands may.
        await using var instance = await ServiceInstance.StartAsync(["--db", database], codesFile);
        await FillAsync(scratch.Path, database, codesFile, names);
        using var codes = JsonDocument.Parse(await File.ReadAllTextAsync(codesFile));
        var readCode = codes.RootElement.GetProperty("publicCode").GetString();
        // As many connections as workers, so no request queues for a connection inside the client
        // and adds that wait to its latency.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
        {
            Timeout = TimeSpan.FromSeconds(30),
        };

        var page = new Uri(instance.BaseAddress, "/");
        using var first = await client.GetAsync(page);
        // Read after the import, because the not-modified phase sends this tag back and counts any
        // answer but 304 as a failure.
        var tag = first.Headers.ETag?.Tag ?? throw new InvalidOperationException("The page came without an ETag.");
        var size = (await first.Content.ReadAsByteArrayAsync()).Length;
        using var packed = await client.SendAsync(Gzipped(page));
        // The handler does not decompress unless told to, so this counts the bytes as sent over
        // the wire.
        var packedSize = (await packed.Content.ReadAsByteArrayAsync()).Length;

        Console.WriteLine($".NET {Environment.Version}, {System.Runtime.InteropServices.RuntimeInformation.OSDescription}, {Environment.ProcessorCount} logical CPUs");
        Console.WriteLine($"{names:N0} names on a SQLite board; {requests:N0} requests per phase, {concurrency} concurrent clients on loopback; the page is {size:N0} bytes ({packedSize:N0} gzipped)");
        Console.WriteLine();

        // Each phase holds a factory because an HttpRequestMessage can be sent only once. Searches
        // run a fifth of the requests (10,000 of 50,000) and step through the imported names by
        // 7919: with 100,000 names, i = 13 gives 102,947 and so Pilot2947. The modulo needs at
        // least one name.
        var phases = new (string Label, long Requests, Func<long, HttpRequestMessage> Request, HttpStatusCode Expected)[]
        {
            ("page (GET /)", requests, _ => new HttpRequestMessage(HttpMethod.Get, page), HttpStatusCode.OK),
            ("page, gzipped (Accept-Encoding: gzip)", requests, _ => Gzipped(page), HttpStatusCode.OK),
            ("page, not modified (If-None-Match)", requests, _ => WithTag(page, tag), HttpStatusCode.NotModified),
            ("search (GET /?name=…)", requests / 5, i => new HttpRequestMessage(HttpMethod.Get, new Uri(page, $"/?name=Pilot{(i * 7919) % names}")), HttpStatusCode.OK),
            ("list (pipe/), for scale", requests, _ => new HttpRequestMessage(HttpMethod.Get, new Uri(instance.BaseAddress, $"{readCode}/pipe/")), HttpStatusCode.OK),
        };

        // Warm-up, so the JIT and the connection pool are ready before anything is timed.
        foreach (var phase in phases)
        {
            await LoadRun.RunAsync(client, concurrency, 2_000, phase.Request, phase.Expected);
        }

        Console.WriteLine("| request | run | requests/s | p50 ms | p99 ms | failed |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        var medians = new List<string>();
        foreach (var phase in phases)
        {
            var runs = new List<LoadResult>();
            for (var run = 1; run <= repeats; run++)
            {
                // The request index restarts at 0 in each run, so repeats of the search phase ask
                // for the same names.
                var result = await LoadRun.RunAsync(client, concurrency, phase.Requests, phase.Request, phase.Expected);
                runs.Add(result);
                Console.WriteLine($"| {phase.Label} | {run} | {result.PerSecond:N0} | {result.P50Ms:0.00} | {result.P99Ms:0.00} | {result.Failures} |");
            }

            // Each column takes its own median, so the three figures may come from different runs;
            // failures are summed over the runs instead.
            medians.Add($"| {phase.Label} | median of {repeats} | {Median(runs, r => r.PerSecond):N0} | {Median(runs, r => r.P50Ms):0.00} | {Median(runs, r => r.P99Ms):0.00} | {runs.Sum(r => r.Failures)} |");
        }

        medians.ForEach(Console.WriteLine);
    }

    private static HttpRequestMessage Gzipped(Uri page)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, page);
        request.Headers.TryAddWithoutValidation("Accept-Encoding", "gzip");
        return request;
    }

    private static HttpRequestMessage WithTag(Uri page, string tag)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, page);
        request.Headers.TryAddWithoutValidation("If-None-Match", tag);
        return request;
    }

    /// <summary>
    /// The middle value of the sorted figures, or the mean of the middle two: index 2 of five runs,
    /// indexes 1 and 2 of four. It needs at least one run.
    /// </summary>
    private static double Median(List<LoadResult> runs, Func<LoadResult, double> figure)
    {
        var sorted = runs.Select(figure).Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>Puts <paramref name="names"/> players on the board in one transaction, through the program's own <c>scores import</c>.</summary>
    private static async Task FillAsync(string folder, string database, string codesFile, int names)
    {
        var csv = Path.Combine(folder, "board.csv");
        var rows = new StringBuilder("rank,name,score,verified\n");
        for (var i = 0; i < names; i++)
        {
            // Row i = 10 reads "11,Pilot10,79190,yes". The rank is just the row number, not the
            // order of the scores, and one row in ten is verified. The L keeps the product in 64
            // bits; an int would overflow past i = 271,181.
            rows.Append(CultureInfo.InvariantCulture, $"{i + 1},Pilot{i},{(i * 7919L) % 1_000_000},{(i % 10 == 0 ? "yes" : "no")}\n");
        }

        await File.WriteAllTextAsync(csv, rows.ToString());
        // Prefers the host named by DOTNET_HOST_PATH, else finds dotnet on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Featherstorm.Leaderboard.dll"), "scores", "import", csv, "--db", database, "--codes-file", codesFile })
        {
            start.ArgumentList.Add(arg);
        }

        using var import = Process.Start(start) ?? throw new InvalidOperationException("The leaderboard program did not start.");
        var said = await import.StandardOutput.ReadToEndAsync() + await import.StandardError.ReadToEndAsync();
        await import.WaitForExitAsync();
        // A failed import stops the benchmark before anything is timed, with the program's own
        // output in the message.
        if (import.ExitCode != 0)
        {
            throw new InvalidOperationException($"scores import failed ({import.ExitCode}):\n{said}");
        }
    }
}
