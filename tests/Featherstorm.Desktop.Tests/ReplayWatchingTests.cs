using System.Diagnostics;

namespace Featherstorm.Desktop.Tests;

/// <summary>Watching a kept run in a real window, driven with xdotool as a player's mouse and keys would.</summary>
[Collection(PointerTests.Name)]
public sealed class ReplayWatchingTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(1);
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-watching-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [X11ToolFact("xdotool")]
    public void The_escape_that_leaves_a_replay_is_not_also_the_main_menus_escape()
    {
        var record = GameProcess.Run(["--headless", "--autoplay", "--minutes", "0.3", "--seed", "3", "--data-dir", folder],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(record.ExitCode == 0, record.Output + record.Error);

        using var game = new RunningGame(["--data-dir", folder, "--mute", "--frames", "36000"]);
        game.WaitForLine("Download Successful", Patience); // the board starts after the first frame
        var window = Xdotool("search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Trim().Split('\n')[0];

        // "Best run" sits at the lower left of the fresh 1280×720 window's main menu.
        ClickBestRun(window);
        game.WaitForLine("Watching the replay", Patience);
        Xdotool("mousemove", "--window", window, "640", "300", "keydown", "Escape", "sleep", "0.15", "keyup", "Escape");
        game.WaitForLine("Replay watched", Patience);

        // Had the same Escape reached the main menu, its quit question would hold the menu and this click would do nothing.
        ClickBestRun(window);
        game.WaitForLines("Watching the replay", 2, Patience);
    }

    private static void ClickBestRun(string window) =>
        Xdotool("mousemove", "--window", window, "306", "665", "sleep", "0.2", "mousedown", "1", "sleep", "0.1", "mouseup", "1");

    internal static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed");
        return output;
    }
}

/// <summary>Tests that move the one X pointer (focus follows it with no window manager) run one at a time.</summary>
[CollectionDefinition(PointerTests.Name)]
public sealed class PointerTests
{
    public const string Name = "The X pointer";
}
