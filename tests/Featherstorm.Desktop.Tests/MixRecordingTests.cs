using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// What the player's mix sounds like at a real audio device: the game plays into a private PulseAudio null sink
/// and the sink's monitor is recorded. Needs pulseaudio and parec (CI installs them) and a display.
/// </summary>
public sealed class MixRecordingTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-mix-").FullName;
    private Process? daemon;

    public void Dispose()
    {
        if (daemon is { HasExited: false })
        {
            daemon.Kill();
            daemon.WaitForExit();
        }
        daemon?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [PulseAudioFact]
    public void Effects_at_half_under_a_master_at_half_reach_the_device_at_a_quarter()
    {
        var server = StartDaemon();

        var full = Record(server, "full", master: 100, effects: 100);
        var quarter = Record(server, "quarter", master: 50, effects: 50);

        // The same seeded run both times, so the same shots at the same moments: only the mix differs. The energy
        // does not depend on how much silence each recording caught around the run.
        Assert.True(full > 1e3, $"nothing was heard at full volume (amplitude {full:0})");
        var ratio = quarter / full;
        Assert.InRange(ratio, 0.2, 0.3); // master alone would give 0.5, no mix 1
    }

    private string StartDaemon()
    {
        var runtime = Path.Combine(folder, "pulse");
        Directory.CreateDirectory(runtime);
        var socket = Path.Combine(runtime, "native");
        var start = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes", "-L", "module-null-sink sink_name=dummy",
                     "-L", $"module-native-protocol-unix auth-anonymous=1 socket={socket}" })
            start.ArgumentList.Add(arg);
        start.Environment["XDG_RUNTIME_DIR"] = runtime;
        start.Environment["HOME"] = runtime;
        daemon = Process.Start(start)!;
        daemon.BeginOutputReadLine();
        daemon.BeginErrorReadLine();
        var server = "unix:" + socket;
        // Ready when it answers, however long that takes on a busy machine.
        WaitUntil(() => Run("pactl", server, "info") == 0, "the PulseAudio daemon to answer");
        return server;
    }

    /// <summary>Plays a seeded bot run of the game scene with the given mix and returns the recording's amplitude (root of its energy).</summary>
    private double Record(string server, string name, int master, int effects)
    {
        var data = Path.Combine(folder, name);
        Directory.CreateDirectory(data);
        // The music channel is silenced in both runs, so the recording holds the effects alone.
        var settings = new JsonObject { ["ints"] = new JsonObject { ["options.masterVolume"] = master, ["options.effectsVolume"] = effects, ["options.musicVolume"] = 0 } };
        File.WriteAllText(Path.Combine(data, "settings.json"), settings.ToJsonString());
        var raw = Path.Combine(folder, name + ".raw");

        var recorder = new ProcessStartInfo("bash") { UseShellExecute = false };
        recorder.ArgumentList.Add("-c");
        recorder.ArgumentList.Add($"exec parec -d dummy.monitor --format=s16le --channels=1 --rate=44100 --latency-msec=20 > '{raw}'");
        recorder.Environment["PULSE_SERVER"] = server;
        using var recording = Process.Start(recorder)!;
        // The monitor streams silence as soon as the recorder is connected: bytes in the file are the signal.
        WaitUntil(() => File.Exists(raw) && new FileInfo(raw).Length > 0, "the recorder to start");

        var result = GameProcess.Run(["--scene", "1", "--autoplay", "--frames", "150", "--seed", "5", "--data-dir", data],
            new Dictionary<string, string?> { ["PULSE_SERVER"] = server });
        recording.Kill();
        recording.WaitForExit();
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.DoesNotContain("No audio device", result.Output);

        var bytes = File.ReadAllBytes(raw);
        double energy = 0;
        for (var i = 0; i + 1 < bytes.Length; i += 2)
        {
            double sample = (short)(bytes[i] | bytes[i + 1] << 8);
            energy += sample * sample;
        }
        return Math.Sqrt(energy);
    }

    private static int Run(string program, string server, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.Environment["PULSE_SERVER"] = server;
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }

    private static void WaitUntil(Func<bool> condition, string what)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            if (limit.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"Gave up waiting for {what}.");
            Thread.Sleep(50);
        }
    }
}

/// <summary>A test that needs a display and PulseAudio's daemon and recorder; skipped where either is missing.</summary>
public sealed class PulseAudioFactAttribute : FactAttribute
{
    public PulseAudioFactAttribute()
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display; run the tests under xvfb-run.";
        else if (!OnPath("pulseaudio") || !OnPath("parec") || !OnPath("pactl"))
            Skip = "PulseAudio is not installed (apt-get install pulseaudio pulseaudio-utils); .ci/run installs it.";
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(dir => File.Exists(Path.Combine(dir, program)));
}
