namespace Featherstorm.Desktop.Tests;

/// <summary>The game's window under a real window manager, as a player's desktop has one.</summary>
public sealed class WindowManagerTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-wm-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Minimised, the run pauses, and restored it is still paused: the window manager hides the window without taking
    /// the focus away first, and Raylib would wait inside its frame while the window is away, so the run saw nothing.
    /// </summary>
    [ManagedWindowFact]
    public void Minimising_and_restoring_the_window_pauses_the_run()
    {
        using var display = new ManagedDisplay();
        using var game = new RunningGame(["--scene", "1", "--seed", "1", "--windowed", "--mute", "--data-dir", folder], new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        game.WaitForLine("Window open", Patience);
        var window = display.Xdotool("search", "--sync", "--name", "^Featherstorm$").Split('\n')[0];
        display.Xdotool("windowactivate", "--sync", window);
        display.Xdotool("windowminimize", "--sync", window);
        game.WaitForLine("Run paused: the window went into the background", Patience);
        // Back in front, the run waits in its pause menu for the player, with its frames going on.
        display.Xdotool("windowactivate", "--sync", window);
        game.WaitForLine("Window shown again", Patience);
        Assert.Equal(1, game.CountLines("Run paused"));
    }
}

/// <summary>A test that needs Xvfb and openbox: skipped where they are not installed, failed under CI, which installs them.</summary>
public sealed class ManagedWindowFactAttribute : FactAttribute
{
    public ManagedWindowFactAttribute()
    {
        if (!ManagedDisplay.Available && Environment.GetEnvironmentVariable("CI") != "true")
            Skip = "Xvfb and openbox are needed (Debian's xvfb and openbox; .ci/run installs them).";
    }
}
