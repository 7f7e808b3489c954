using System.Diagnostics;
using System.Net;

namespace Featherstorm.Leaderboard.Bench;

/// <summary>What a timed load phase measured.</summary>
internal sealed record LoadResult(long Requests, long Failures, double Seconds, double P50Ms, double P99Ms)
{
    public double PerSecond => Requests / Seconds;
}

/// <summary>
/// A closed loop: <c>concurrency</c> workers each send one request, wait for its answer, and send the next,
/// until the phase's request count is used up. Each request's time from send to the last byte read is kept.
/// </summary>
internal static class LoadRun
{
    public static Task<LoadResult> RunAsync(HttpClient client, int concurrency, long requests, Func<long, Uri> request) =>
        RunAsync(client, concurrency, requests, i => new HttpRequestMessage(HttpMethod.Get, request(i)), HttpStatusCode.OK);

    /// <summary>As above, with each request made whole (headers too); an answer other than <paramref name="expected"/> is a failure.</summary>
    public static async Task<LoadResult> RunAsync(HttpClient client, int concurrency, long requests, Func<long, HttpRequestMessage> request, HttpStatusCode expected)
    {
        var next = -1L;
        var failures = 0L;
        var latencies = new List<long>[concurrency];
        var clock = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, concurrency).Select(worker => Task.Run(async () =>
        {
            var mine = latencies[worker] = new List<long>((int)(requests / concurrency) + 1);
            for (var i = Interlocked.Increment(ref next); i < requests; i = Interlocked.Increment(ref next))
            {
                using var message = request(i);
                var started = Stopwatch.GetTimestamp();
                using var response = await client.SendAsync(message, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
                mine.Add(Stopwatch.GetTimestamp() - started);
                if (response.StatusCode != expected)
                {
                    Interlocked.Increment(ref failures);
                }
            }
        })));
        var seconds = clock.Elapsed.TotalSeconds;
        var all = latencies.SelectMany(list => list).Order().ToArray();
        double Percentile(double p) => all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(p * all.Length))] * 1000.0 / Stopwatch.Frequency;
        return new LoadResult(all.Length, failures, seconds, Percentile(0.50), Percentile(0.99));
    }
}
