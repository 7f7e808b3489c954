using System.Diagnostics;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// A private PulseAudio server with a null sink, and a recorder on its monitor: a real audio device for the game,
/// and what it played as 16-bit mono samples at 44.1 kHz. Needs pulseaudio and parec (pulseaudio-utils).
/// </summary>
internal sealed class NullSink : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-pulse-").FullName;
    private readonly Process server;
    private Process? recorder;
    private string recording = "";

    public static bool Available => OnPath("pulseaudio") && OnPath("parec") && OnPath("pactl");

    public NullSink()
    {
        server = Start("pulseaudio", ["-n", "--daemonize=no", "--exit-idle-time=-1", "--disable-shm=yes",
            "-L", "module-null-sink sink_name=dummy", "-L", $"module-native-protocol-unix auth-anonymous=1 socket={Socket}"]);
        // Ready when it answers, not after a guessed wait.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!Answers())
        {
            if (server.HasExited || DateTime.UtcNow > deadline) throw new InvalidOperationException("PulseAudio did not start.");
            Thread.Sleep(50);
        }
    }

    private string Socket => Path.Combine(folder, "native");

    /// <summary>What the game's environment needs to play into this sink.</summary>
    public Dictionary<string, string?> Environment => new() { ["PULSE_SERVER"] = "unix:" + Socket };

    public void StartRecording()
    {
        recording = Path.Combine(folder, "recording.raw");
        var start = Info("parec", ["-d", "dummy.monitor", "--format=s16le", "--channels=1", "--rate=44100", "--latency-msec=20", "--file-format=raw", recording]);
        recorder = Process.Start(start)!;
    }

    /// <summary>Ends the recording and returns it, as samples in -1..1.</summary>
    public float[] StopRecording()
    {
        if (recorder == null) return [];
        recorder.Kill();
        recorder.WaitForExit();
        var bytes = File.ReadAllBytes(recording);
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, i * 2) / 32768f;
        return samples;
    }

    private bool Answers()
    {
        using var info = Process.Start(Info("pactl", ["info"]))!;
        info.WaitForExit();
        return info.ExitCode == 0;
    }

    private ProcessStartInfo Info(string program, string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_RUNTIME_DIR"] = folder;
        start.Environment["HOME"] = folder;
        start.Environment["PULSE_SERVER"] = "unix:" + Socket;
        return start;
    }

    private Process Start(string program, string[] args) => Process.Start(Info(program, args))!;

    private static bool OnPath(string program) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));

    public void Dispose()
    {
        if (recorder is { HasExited: false }) recorder.Kill();
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit();
        }
        Directory.Delete(folder, recursive: true);
    }
}

/// <summary>A window test that needs a real audio device from <see cref="NullSink"/>: skipped without a display or without PulseAudio.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (new WindowFactAttribute().Skip is { } noWindow) Skip = noWindow;
        else if (!NullSink.Available) Skip = "PulseAudio (pulseaudio, pulseaudio-utils) is not installed.";
    }
}
