using System.Diagnostics;
using System.Globalization;
using Featherstorm.Autoplay.Pilot;
using Featherstorm.Game.Content;
using Featherstorm.Game.Replays;
using Featherstorm.Leaderboard;
using Featherstorm.Platform;

namespace Featherstorm.Bench.Game;

/// <summary>
/// How long the leaderboard service takes to verify a 10-minute run: the steady pilot flies ten minutes of the game
/// scene, the run is cut there and kept as the game keeps it, and the real service (on loopback) is sent the replay
/// several times; each request is timed from send to answer. (A run that ends sooner is said so: its frames are printed.)
/// </summary>
internal static class VerifyBench
{
    public static void Run(int repeats)
    {
        var replay = RecordTenMinutes();
        var file = ReplayFormat.Write(replay);
        Console.WriteLine($"Run: {replay.Claim}, {file.Length} bytes ({file.Length / 10.0:0} bytes per minute)");
        var folder = Directory.CreateTempSubdirectory("featherstorm-verify-bench-").FullName;
        try
        {
            var codes = LeaderboardCodes.LoadOrCreate(folder);
            var server = LeaderboardServer.StartAsync(new LeaderboardServerOptions
            {
                Urls = LeaderboardServerOptions.LoopbackAnyPortUrls,
                DatabasePath = Path.Combine(folder, "scores.sqlite"),
                PrivateCode = codes.PrivateCode,
                PublicCode = codes.PublicCode,
                RateLimitPermits = 0,
            }).GetAwaiter().GetResult();
            using var client = new HttpClient { Timeout = TimeSpan.FromMinutes(2) };
            var url = new Uri(server.BaseAddress, codes.PrivateCode + "/verify/Bench");
            var times = new List<double>();
            for (var i = 0; i <= repeats; i++)
            {
                using var content = new ByteArrayContent(file);
                var clock = Stopwatch.StartNew();
                using var response = client.PostAsync(url, content).GetAwaiter().GetResult();
                var seconds = clock.Elapsed.TotalSeconds;
                var answer = response.Content.ReadAsStringAsync().GetAwaiter().GetResult().Trim();
                // The first request loads the game into the service's sandbox (and JIT-compiles it): shown apart.
                Console.WriteLine($"{(i == 0 ? "first (cold)" : "request " + i.ToString(CultureInfo.InvariantCulture))}: {seconds:0.000} s, {(int)response.StatusCode} {answer}");
                if (i > 0) times.Add(seconds);
            }
            times.Sort();
            Console.WriteLine($"median of {repeats} warm requests: {times[times.Count / 2]:0.000} s (min {times[0]:0.000}, max {times[^1]:0.000})");
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Replay RecordTenMinutes()
    {
        using var engine = new Engine(new EngineOptions { Seed = 14, Settings = new MemorySettingsStore(), Log = NullLog.Instance, CatchComponentExceptions = true });
        // Stars to pay for the revival, so a shot-down craft flies on.
        engine.Settings.SetInt(Featherstorm.Game.Progress.SavedKeys.Stars, 1000);
        Featherstorm.Game.FeatherstormGame.Install(engine, new Featherstorm.Game.GameConfig { Version = ReplayVerification.GameVersion });
        engine.LoadSceneNow(SceneIndex.Game);
        var tape = engine.FindObjectOfType<RunTape>()!;
        var pilot = new AutoPilot(engine, seed: 11, steady: true);
        for (var frame = 0; frame < 10 * 60 * 60 && tape.Recorded == null; frame++)
        {
            pilot.Drive();
            engine.Step(1f / 60f);
        }
        tape.Finish(RunEnding.Left);
        return tape.Recorded!;
    }
}
