using System.Diagnostics;
using System.Net;
using Microsoft.Extensions.Logging;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>
/// <c>/readyz</c> against real faults: a PostgreSQL server of the test's own that stops and starts again, and a SQLite
/// board on a small tmpfs that fills up. Readiness goes red and green with them, and the log says so a bounded number
/// of times however many probes arrive.
/// </summary>
public sealed class ReadinessTests
{
    [PostgresFact]
    public async Task Readiness_follows_a_stopped_and_restarted_database_and_a_probe_flood_adds_nothing_to_the_log()
    {
        // A server of this test's own: the shared one serves the other tests meanwhile.
        var folder = Path.Combine(Path.GetTempPath(), "fs-pg-outage-" + Guid.NewGuid().ToString("N")[..8]);
        var connection = (await PostgresScriptAsync("start", folder)).Trim();
        try
        {
            using var capture = new CapturingLoggerProvider();
            using var loggerFactory = LoggerFactory.Create(logging => logging.AddProvider(capture).SetMinimumLevel(LogLevel.Information));
            await using var lb = await TestLeaderboard.StartAsync(options =>
            {
                options.DatabasePath = null;
                options.PostgresConnectionString = connection;
                options.LoggerFactory = loggerFactory;
            });
            await lb.AddOkAsync("Ann", 10);
            using var client = TestLeaderboard.NewClient();
            var root = new Uri(lb.Server.BaseAddress, "/");
            Assert.Equal((HttpStatusCode.OK, "Healthy"), await TestLeaderboard.GetAsync(client, root, "readyz"));
            var before = capture.Lines.Count;

            await PostgresScriptAsync("halt", folder);
            var probes = await FloodUntilAsync(client, root, HttpStatusCode.ServiceUnavailable);
            var afterRed = capture.Lines.Count;
            var flood = await FloodAsync(client, root, 2000);
            Assert.All(flood, status => Assert.Equal(HttpStatusCode.ServiceUnavailable, status));
            Assert.Equal(HttpStatusCode.OK, (await TestLeaderboard.GetAsync(client, root, "healthz")).Status);
            // 2,000 more refused probes, and the log has not grown (a reminder is due only after a minute).
            Assert.True(afterRed == capture.Lines.Count, $"the log grew during the flood:\n{string.Join('\n', capture.Lines.Skip(afterRed))}");

            await PostgresScriptAsync("resume", folder);
            probes += await FloodUntilAsync(client, root, HttpStatusCode.OK);
            await lb.AddOkAsync("Bob", 20);

            var outage = capture.Lines.Skip(before).ToList();
            Assert.True(outage.Count <= 3, $"{outage.Count} log lines for {probes + flood.Length} probes:\n{string.Join('\n', outage)}");
            Assert.Single(outage, line => line.Contains("Not ready: the database does not answer", StringComparison.Ordinal));
            Assert.Single(outage, line => line.Contains("Ready again", StringComparison.Ordinal));
            Assert.Equal(["Bob|20", "Ann|10"], await lb.ListAsync());
        }
        finally
        {
            await PostgresScriptAsync("stop", folder);
        }
    }

    [FullDiskFact]
    public async Task Readiness_is_red_while_a_full_disk_fails_the_adds_and_green_once_space_is_freed()
    {
        using var codes = new TempFolder();
        using var disk = await SmallDisk.MountAsync();
        var lb = await TestLeaderboard.StartAsync(
            options =>
            {
                options.DatabasePath = Path.Combine(disk.Path, "scores.sqlite");
                options.ReadinessFreshness = TimeSpan.Zero; // every probe asks again, so each answer below is the disk's state now
            },
            codes,
            Backend.Sqlite);
        try
        {
            using var client = TestLeaderboard.NewClient();
            var root = new Uri(lb.Server.BaseAddress, "/");
            await lb.AddOkAsync("Ann", 10);
            Assert.Equal(HttpStatusCode.OK, (await TestLeaderboard.GetAsync(client, root, "readyz")).Status);

            var filler = Path.Combine(disk.Path, "filler");
            FillUp(filler);
            var refused = HttpStatusCode.OK;
            for (var i = 0; i < 1000 && refused == HttpStatusCode.OK; i++)
            {
                refused = await lb.AddAsync($"Pilot{i:D4}-wide-name", "5");
            }

            Assert.Equal(HttpStatusCode.InternalServerError, refused);
            // Red at once after the failed add, and still red when the probe write tries again with the disk still full.
            for (var i = 0; i < 3; i++)
            {
                Assert.Equal((HttpStatusCode.ServiceUnavailable, "Unhealthy"), await TestLeaderboard.GetAsync(client, root, "readyz"));
            }

            Assert.Equal(HttpStatusCode.OK, (await TestLeaderboard.GetAsync(client, root, "healthz")).Status);

            File.Delete(filler);
            // Nobody has written since; the readiness check's own probe write finds that writes succeed again.
            Assert.Equal((HttpStatusCode.OK, "Healthy"), await TestLeaderboard.GetAsync(client, root, "readyz"));
            await lb.AddOkAsync("Bob", 20);
            Assert.Equal("Bob|20", (await lb.ListAsync())[0]);
        }
        finally
        {
            await lb.DisposeAsync();
        }
    }

    /// <summary>Fills the file system holding <paramref name="path"/> until it refuses a single byte more.</summary>
    private static void FillUp(string path)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        foreach (var size in new[] { 64 * 1024, 4096, 1 })
        {
            var chunk = new byte[size];
            try
            {
                while (true)
                {
                    file.Write(chunk);
                }
            }
            catch (IOException)
            {
                // Full at this grain; try the next smaller one.
            }
        }
    }

    /// <summary>Probes /readyz, 20 at a time, until one answers <paramref name="wanted"/> (within a minute); returns how many were sent.</summary>
    private static async Task<int> FloodUntilAsync(HttpClient client, Uri root, HttpStatusCode wanted)
    {
        var deadline = Stopwatch.StartNew();
        var sent = 0;
        while (deadline.Elapsed < TimeSpan.FromMinutes(1))
        {
            var answers = await FloodAsync(client, root, 20);
            sent += answers.Length;
            if (answers[^1] == wanted)
            {
                return sent;
            }
        }

        throw new TimeoutException($"/readyz did not answer {wanted} within a minute ({sent} probes).");
    }

    private static async Task<HttpStatusCode[]> FloodAsync(HttpClient client, Uri root, int count)
    {
        var answers = new List<HttpStatusCode>(count);
        for (var sent = 0; sent < count; sent += 20)
        {
            var batch = await Task.WhenAll(Enumerable.Range(0, Math.Min(20, count - sent)).Select(async _ => (await TestLeaderboard.GetAsync(client, root, "readyz")).Status));
            answers.AddRange(batch);
        }

        return [.. answers];
    }

    /// <summary>Runs <c>.ci/postgres ACTION FOLDER</c> (start, halt, resume, stop) and returns what it printed.</summary>
    private static async Task<string> PostgresScriptAsync(string action, string folder)
    {
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Featherstorm.slnx")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("The repository root was not found.");
        }

        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { Path.Combine(root, ".ci", "postgres"), action, folder })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, $".ci/postgres {action} failed ({process.ExitCode}): {await error}");
        return await output;
    }
}

/// <summary>
/// A fact that needs a small tmpfs of its own: it mounts one as root (or through sudo without a password). Where the
/// test does not run as root it is skipped, saying why, except under CI (CI=true), where it runs and fails if it cannot mount.
/// </summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "A full disk is made with a Linux tmpfs.";
        }
        else if (!Environment.IsPrivilegedProcess && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Skip = "Not root: mounting a small tmpfs to fill up needs root (CI runs this test as root).";
        }
    }
}

/// <summary>A 1 MiB tmpfs mounted on a temporary folder, unmounted and removed on disposal.</summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static async Task<SmallDisk> MountAsync()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "featherstorm-lb-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var (exit, error) = await AsRootAsync("mount", "-t", "tmpfs", "-o", "size=1m,mode=0777", "tmpfs", path);
        if (exit != 0)
        {
            Directory.Delete(path);
            Assert.Fail($"Could not mount a small tmpfs on {path} to fill up (the test needs root, or sudo without a password): {error}");
        }

        return new SmallDisk(path);
    }

    public void Dispose()
    {
        // The server has closed the database by now; a lazy unmount still lets go of anything left open.
        AsRootAsync("umount", "-l", Path).GetAwaiter().GetResult();
        Directory.Delete(Path, recursive: true);
    }

    private static async Task<(int Exit, string Error)> AsRootAsync(params string[] command)
    {
        var start = new ProcessStartInfo(Environment.IsPrivilegedProcess ? command[0] : "sudo") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in Environment.IsPrivilegedProcess ? command[1..] : ["-n", .. command])
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        return (process.ExitCode, await error);
    }
}
