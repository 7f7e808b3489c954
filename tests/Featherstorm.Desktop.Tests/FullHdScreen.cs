using System.Diagnostics;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// An X server of its own with one 1920×1080 screen, for window tests whose expectations depend on the monitor's
/// size (fullscreen pictures, placement on the monitor), whatever screen the suite itself runs under (a plain
/// <c>xvfb-run -a</c> gives 1280×1024). Xvfb picks a free display and writes its number once it accepts clients
/// (<c>-displayfd</c>), so nothing guesses a free number or waits a fixed time.
/// </summary>
public sealed class FullHdScreen : IDisposable
{
    private readonly Process? server;

    public FullHdScreen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", "1920x1080x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
        server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb exited without a display");
        Display = ":" + number.Trim();
    }

    /// <summary>The display to hand the game (null where the suite has no X display, and window tests skip).</summary>
    public string? Display { get; }

    /// <summary>The environment a game process needs to open its window on this screen.</summary>
    public Dictionary<string, string?> Environment => new() { ["DISPLAY"] = Display, ["WAYLAND_DISPLAY"] = null };

    public void Dispose()
    {
        if (server == null) return;
        if (!server.HasExited) server.Kill();
        server.WaitForExit();
        server.Dispose();
    }
}
