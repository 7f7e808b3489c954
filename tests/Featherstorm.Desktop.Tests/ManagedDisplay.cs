using System.Diagnostics;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// An X server of the test's own with a real window manager (Debian's openbox) on it, for what only a managed
/// window does: minimising, restoring, the focus moving between windows. Xvfb picks a free display itself and
/// says which; openbox says when it is running. Both go when this is disposed.
/// </summary>
internal sealed class ManagedDisplay : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private readonly Process server;
    private readonly Process? manager;

    public ManagedDisplay()
    {
        server = Start("Xvfb", "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp");
        var number = ReadLine(server, "Xvfb did not say which display it opened");
        Display = ":" + number;
        manager = Start("openbox", "--sm-disable", "--startup", "echo openbox-ready");
        try
        {
            ReadLine(manager, "openbox did not start", expected: "openbox-ready");
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Display { get; }

    /// <summary>Whether Xvfb and openbox are installed (.ci/run installs both).</summary>
    public static bool Available => OperatingSystem.IsLinux() && OnPath("Xvfb") && OnPath("openbox");

    /// <summary>Runs xdotool on this display; returns its output.</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = Display;
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed");
        return output.Trim();
    }

    public void Dispose()
    {
        foreach (var process in new[] { manager, server })
        {
            if (process == null) continue;
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
    }

    private Process Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        if (program != "Xvfb") start.Environment["DISPLAY"] = Display;
        var process = Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>The first line the process prints (or the first that is <paramref name="expected"/>); throws once it has ended or the time is up.</summary>
    private static string ReadLine(Process process, string failure, string? expected = null)
    {
        var reading = Task.Run(() =>
        {
            for (var line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
                if (expected == null || line.Trim() == expected) return line.Trim();
            return null;
        });
        if (!reading.Wait(StartTimeout) || reading.Result is not { Length: > 0 } text) throw new InvalidOperationException(failure);
        return text;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(folder => File.Exists(Path.Combine(folder, program)));
}
