using System.Diagnostics;

namespace Featherstorm.Leaderboard.Bench;

/// <summary>
/// <c>metrics-cost --in-process</c>: the service started in this process (the game's kind of board on loopback, no
/// rate limit), metrics on and off in turn, 8 clients; after a warm-up (and a first scrape), 40,000 lists and then
/// 10,000 adds, with the bytes allocated per request (exact, whatever the machine's load) and this process's
/// processor time per request (the clients' work included). Then the cost of one scrape.
/// </summary>
internal static class MetricsInProcessBench
{
    public static async Task RunAsync(int pairs)
    {
        Console.WriteLine("| metrics | list B/request | list CPU µs | add B/request | add CPU µs |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        string? scrapeCost = null;
        for (var run = 0; run < 2 * pairs; run++)
        {
            var metrics = run % 2 == 1;
            using var scratch = new ScratchFolder();
            var options = LeaderboardServerOptions.ForDataFolder(scratch.Path);
            options.Metrics = metrics;
            await using var server = await LeaderboardServer.StartAsync(options);
            using var http = new HttpClient();
            Uri List(long _) => new(server.BaseAddress, $"{server.PublicCode}/pipe/");
            Uri Add(long i) => new(server.BaseAddress, $"{server.PrivateCode}/add/Pilot{i}/{i}");
            await LoadRun.RunAsync(http, 8, 3_000, List);
            await LoadRun.RunAsync(http, 8, 3_000, i => new Uri(server.BaseAddress, $"{server.PrivateCode}/add/Warm{i}/1"));
            if (metrics)
            {
                await http.GetStringAsync(server.MetricsAddresses[0]);
            }

            var (listBytes, listCpu) = await MeasureAsync(() => LoadRun.RunAsync(http, 8, 40_000, List), 40_000);
            var (addBytes, addCpu) = await MeasureAsync(() => LoadRun.RunAsync(http, 8, 10_000, Add), 10_000);
            Console.WriteLine($"| {(metrics ? "on" : "off")} | {listBytes:N0} | {listCpu:N0} | {addBytes:N0} | {addCpu:N0} |");
            if (metrics)
            {
                var length = 0;
                var (scrapeBytes, scrapeCpu) = await MeasureAsync(
                    async () =>
                    {
                        for (var i = 0; i < 200; i++)
                        {
                            length = (await http.GetStringAsync(server.MetricsAddresses[0])).Length;
                        }
                    },
                    200);
                scrapeCost = $"One scrape: {scrapeCpu:N0} µs of processor time, {scrapeBytes:N0} bytes allocated, {length:N0} characters of text.";
            }
        }

        Console.WriteLine();
        Console.WriteLine(scrapeCost);
    }

    private static async Task<(double Bytes, double CpuMicroseconds)> MeasureAsync(Func<Task> run, int requests)
    {
        GC.Collect();
        var bytes = GC.GetTotalAllocatedBytes(precise: true);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        await run();
        return ((GC.GetTotalAllocatedBytes(precise: true) - bytes) / (double)requests, (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMicroseconds / requests);
    }
}
