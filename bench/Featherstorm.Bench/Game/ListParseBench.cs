using System.Diagnostics;
using System.Globalization;
using Featherstorm.Game.Online;

namespace Featherstorm.Bench.Game;

/// <summary>
/// What reading one leaderboard list answer costs on the frame: the reading the client did before (split the
/// whole answer, a record for every line) beside <see cref="HighscoreList.TryParse"/> (at most the list limit of
/// records), for a healthy list, the largest answer the HTTP client now lets through, and the 10 MB answer that
/// used to reach the parser.
/// </summary>
public static class ListParseBench
{
    public static void Run(bool quick)
    {
        var healthy = string.Concat(Enumerable.Range(1, 100).Select(i => $"Pilot{i}|{100_000 - i}\n"));
        var capped = Lines("a|1\n", Featherstorm.Platform.DotNetHttpClient.DefaultMaxBodyBytes);
        var feeds = new string('\n', Featherstorm.Platform.DotNetHttpClient.DefaultMaxBodyBytes);
        var huge = Lines("Spammer|999\n", 10 * 1024 * 1024);
        Console.WriteLine("| answer | bytes | before ms (median) | after ms (median) |");
        Console.WriteLine("|---|---:|---:|---:|");
        foreach (var (name, body, reaches) in new[] { ("healthy, 100 records", healthy, true), ("64 KiB of one-letter records", capped, true), ("64 KiB of line feeds", feeds, true), ("10 MB list", huge, false) })
        {
            var repeats = quick ? 5 : 15;
            var before = Median(repeats, () => Before(body));
            // The 10 MB answer no longer reaches the parser: the HTTP client stops reading at 64 KiB.
            var after = reaches ? Median(repeats, () => HighscoreList.TryParse(body, out _)!.Length) : double.NaN;
            Console.WriteLine($"| {name} | {body.Length:N0} | {before:0.000} | {(reaches ? after.ToString("0.000", CultureInfo.InvariantCulture) : "never parsed")} |");
        }
    }

    private static string Lines(string line, int bytes) => string.Concat(Enumerable.Repeat(line, bytes / line.Length));

    private static double Median(int repeats, Func<int> parse)
    {
        for (var i = 0; i < 3; i++) parse(); // JIT and caches
        var times = new double[repeats];
        for (var i = 0; i < repeats; i++)
        {
            var clock = Stopwatch.StartNew();
            parse();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[repeats / 2];
    }

    /// <summary>The earlier reading, without its log line per record (which cost more still).</summary>
    private static int Before(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var list = new Featherstorm.Game.Online.Leaderboard.highscore[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            var fields = lines[i].Split('|');
            if (fields.Length < 2 || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)) return i;
            list[i] = new Featherstorm.Game.Online.Leaderboard.highscore(fields[0], score);
        }
        return list.Length;
    }
}
