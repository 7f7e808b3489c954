using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Featherstorm.Autoplay.Pilot;
using Featherstorm.Game;
using Featherstorm.Game.Content;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Leaderboard.Bench;

/// <summary>
/// The verify request against the real program (its own process, Release, SQLite, on loopback).
/// <c>verify-cost</c>: each kind of run is posted <c>--repeats</c> times after one warm-up, timed from send to answer;
/// the median divided by the run's minutes is what a minute of that run costs to verify.
/// <c>verify-flood</c>: from 127.0.0.1, <c>--slow</c> crafted replays (the slowest a file can ask for) and
/// <c>--garbage</c> bodies of 512 KiB are posted all at once; then the pilot's genuine run is posted from 127.0.0.2.
/// The program's resident memory is sampled every 50 ms (before, peak, after), and the genuine replay's answer timed.
/// <c>--baseline DLL</c> runs the flood against an older build of the program as well.
/// </summary>
internal static class VerifyBench
{
    public static async Task RunAsync(string[] args)
    {
        string Option(string name, string fallback)
        {
            var at = Array.IndexOf(args, name);
            return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
        }

        Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} logical CPUs, load average {LoadAverage()}");
        using var scratch = new ScratchFolder();
        if (args[0] == "verify-cost")
        {
            await CostAsync(scratch, int.Parse(Option("--repeats", "5"), CultureInfo.InvariantCulture));
            return;
        }

        var slow = int.Parse(Option("--slow", "21"), CultureInfo.InvariantCulture);
        var garbage = int.Parse(Option("--garbage", "400"), CultureInfo.InvariantCulture);
        var baseline = Option("--baseline", "");
        Console.WriteLine($"Flood: {slow} crafted replays and {garbage} garbage bodies of 512 KiB from 127.0.0.1, then the pilot's genuine run from 127.0.0.2");
        Console.WriteLine();
        Console.WriteLine("| program | RSS before MB | RSS peak MB | RSS after MB | genuine answer | genuine s | flood answers |");
        Console.WriteLine("|---|---:|---:|---:|---|---:|---|");
        var genuine = ReplayFormat.Write(PilotRun(10));
        // The slowest a file can ask for today: an hour at the highest time scale, the stick moved every fourth step
        // (so the file, 432 KB, is under the 512 KiB the board took before as well).
        var crafted = ReplayFormat.Write(Crafted(60, i => Stirred(i / 4 * 4, StepInput.MaxTimeScale)));
        if (baseline.Length > 0)
        {
            await FloodAsync(scratch, "before", Path.GetFullPath(baseline), slow, garbage, crafted, genuine);
        }

        await FloodAsync(scratch, "this build", null, slow, garbage, crafted, genuine);
    }

    private static async Task CostAsync(ScratchFolder scratch, int repeats)
    {
        (string Kind, Replay Run)[] runs =
        [
            ("steady pilot (seed 14), up to 10 min", PilotRun(10)),
            ("every step paused, 10 min", Crafted(10, _ => new StepInput(0, 0, false, 0f))),
            ("every step paused, 60 min", Crafted(60, _ => new StepInput(0, 0, false, 0f))),
            ("stick stirred every step, 10 min", Crafted(10, i => Stirred(i, 1f))),
            ("stick stirred every step, 60 min", Crafted(60, i => Stirred(i, 1f))),
        ];
        var (service, writeCode) = await StartAsync(scratch, null);
        await using var stopping = service;
        using var client = new HttpClient { Timeout = TimeSpan.FromMinutes(5) };
        Console.WriteLine($"Each run posted once to warm up, then {repeats} times; the program plays one at a time here.");
        Console.WriteLine();
        Console.WriteLine("| run | frames played | bytes | answer | median s | min s | max s | s per minute of run |");
        Console.WriteLine("|---|---:|---:|---|---:|---:|---:|---:|");
        foreach (var (kind, run) in runs)
        {
            var minutes = run.Claim.Frames / 3600.0;
            var file = ReplayFormat.Write(run);
            var times = new List<double>();
            var answer = "";
            for (var i = 0; i <= repeats; i++)
            {
                using var content = new ByteArrayContent(file);
                var clock = Stopwatch.StartNew();
                // One name throughout: the board binds a run to the first name that posts it.
                using var response = await client.PostAsync(new Uri(service.BaseAddress, $"{writeCode}/verify/Bench"), content);
                var seconds = clock.Elapsed.TotalSeconds;
                answer = $"{(int)response.StatusCode}";
                if (i > 0) times.Add(seconds);
            }

            times.Sort();
            var median = times[times.Count / 2];
            Console.WriteLine($"| {kind} | {run.Claim.Frames:N0} | {file.Length:N0} | {answer} | {median:0.000} | {times[0]:0.000} | {times[^1]:0.000} | {median / minutes:0.000} |");
        }
    }

    private static async Task FloodAsync(ScratchFolder scratch, string label, string? program, int slow, int garbage, byte[] crafted, byte[] genuine)
    {
        var (service, writeCode) = await StartAsync(scratch, program);
        await using var stopping = service;
        using var flooder = Client(IPAddress.Loopback);
        using var player = Client(IPAddress.Parse("127.0.0.2"));
        // Warm: the sandbox loaded and compiled, as on a board that has been up a while (the same name as below: the
        // board binds a run to the first name that posts it).
        using (var warm = new ByteArrayContent(genuine))
        {
            using var _ = await player.PostAsync(new Uri(service.BaseAddress, $"{writeCode}/verify/Genuine"), warm);
        }

        GC.Collect();
        await Task.Delay(1000);
        var before = Rss(service.ProcessId);
        var peak = before;
        using var sampling = new CancellationTokenSource();
        var sampler = Task.Run(async () =>
        {
            while (!sampling.IsCancellationRequested)
            {
                peak = Math.Max(peak, Rss(service.ProcessId));
                await Task.Delay(50);
            }
        });

        var noise = new byte[512 * 1024];
        new Random(7).NextBytes(noise);
        var flood = Enumerable.Range(0, slow + garbage)
            .Select(i => PostAsync(flooder, new Uri(service.BaseAddress, $"{writeCode}/verify/Flood{i}"), i < slow ? crafted : noise))
            .ToList();
        // The genuine run comes once the flood has been sent (the first flood answer is back).
        await Task.WhenAny(flood);
        var clock = Stopwatch.StartNew();
        var (status, _) = await PostAsync(player, new Uri(service.BaseAddress, $"{writeCode}/verify/Genuine"), genuine);
        var genuineSeconds = clock.Elapsed.TotalSeconds;
        var answers = await Task.WhenAll(flood);
        await sampling.CancelAsync();
        await sampler;
        await Task.Delay(1000);
        var after = Rss(service.ProcessId);
        var counts = string.Join(", ", answers.GroupBy(a => a.Status).OrderBy(g => g.Key).Select(g => $"{g.Key} × {g.Count()}"));
        Console.WriteLine($"| {label} | {before / 1e6:0} | {peak / 1e6:0} | {after / 1e6:0} | {status} | {genuineSeconds:0.00} | {counts} |");
    }

    private static async Task<(string Status, double Seconds)> PostAsync(HttpClient client, Uri url, byte[] body)
    {
        var clock = Stopwatch.StartNew();
        try
        {
            using var content = new ByteArrayContent(body);
            using var response = await client.PostAsync(url, content);
            return (((int)response.StatusCode).ToString(CultureInfo.InvariantCulture), clock.Elapsed.TotalSeconds);
        }
        catch (HttpRequestException)
        {
            return ("no answer", clock.Elapsed.TotalSeconds);
        }
        catch (TaskCanceledException)
        {
            return ("timed out", clock.Elapsed.TotalSeconds);
        }
    }

    private static async Task<(ServiceInstance Service, string WriteCode)> StartAsync(ScratchFolder scratch, string? program)
    {
        var codesFile = Path.Combine(scratch.Path, $"codes-{Guid.NewGuid():N}.json");
        var service = await ServiceInstance.StartAsync(["--db", Path.Combine(scratch.Path, $"verify-{Guid.NewGuid():N}.sqlite")], codesFile, program);
        using var codes = JsonDocument.Parse(await File.ReadAllTextAsync(codesFile));
        return (service, codes.RootElement.GetProperty("privateCode").GetString()!);
    }

    /// <summary>A client from a loopback address of its own (all of 127/8 is loopback on Linux).</summary>
    private static HttpClient Client(IPAddress from) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, token) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(context.DnsEndPoint, token);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    })
    { Timeout = TimeSpan.FromMinutes(5) };

    private static StepInput Stirred(int step, float timeScale) =>
        new((sbyte)(Math.Sin(step / 40.0) * 127), (sbyte)(Math.Cos(step / 40.0) * 127), step % 15 == 0, timeScale);

    /// <summary>A run of this game's start (seed 14) with the given steps: its claim is made up, so it is played to its end and refused.</summary>
    private static Replay Crafted(double minutes, Func<int, StepInput> step)
    {
        var frames = (int)(minutes * 3600);
        var start = PilotRun(0);
        return new Replay
        {
            GameVersion = start.GameVersion, TuningHash = start.TuningHash, RunSeed = start.RunSeed, RandomSamples = start.RandomSamples,
            StartClock = start.StartClock, StartHighscore = start.StartHighscore, StartStars = start.StartStars, Skin = start.Skin,
            StartsAtNight = start.StartsAtNight, Ending = start.Ending, Claim = new RunResult(1, 0, frames),
            Steps = Enumerable.Range(0, frames).Select(step).ToList(), Events = [],
        };
    }

    /// <summary>The steady pilot flies the game scene for <paramref name="minutes"/> (revived with stars when shot down), cut there.</summary>
    private static Replay PilotRun(double minutes)
    {
        using var engine = new Engine(new EngineOptions { Seed = 14, Settings = new MemorySettingsStore(), Log = NullLog.Instance, CatchComponentExceptions = true });
        engine.Settings.SetInt(SavedKeys.Stars, 1000);
        FeatherstormGame.Install(engine, new GameConfig { Version = ReplayVerification.GameVersion });
        engine.LoadSceneNow(SceneIndex.Game);
        var tape = engine.FindObjectOfType<RunTape>()!;
        var pilot = new AutoPilot(engine, seed: 11, steady: true);
        for (var frame = 0; frame < Math.Max(1, minutes * 3600) && tape.Recorded == null; frame++)
        {
            pilot.Drive();
            engine.Step(1f / 60f);
        }

        tape.Finish(RunEnding.Left);
        return tape.Recorded!;
    }

    /// <summary>Resident memory of a process, in bytes (Linux).</summary>
    private static long Rss(int processId)
    {
        foreach (var line in File.ReadLines($"/proc/{processId}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            }
        }

        return 0;
    }

    internal static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";
}
