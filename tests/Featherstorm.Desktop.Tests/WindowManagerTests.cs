using System.Text.Json.Nodes;
using Featherstorm.Game.Progress;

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

    /// <summary>Resumed by Escape or by Enter, the run waits out the 3-2-1 before its time runs again.</summary>
    [ManagedWindowFact]
    public void Resuming_counts_down_before_the_run_goes_on()
    {
        using var display = new ManagedDisplay();
        using var game = StartInFront(display, "--scene", "1", "--seed", "1");
        string[] resumeKeys = ["Escape", "Return"];
        for (var i = 0; i < resumeKeys.Length; i++)
        {
            Press(display, "Escape");
            game.WaitForLines("Pause menu open", i + 1, Patience);
            Press(display, resumeKeys[i]);
            game.WaitForLines("Resume counting down", i + 1, Patience);
            game.WaitForLines("Run goes on after the countdown", i + 1, Patience);
        }
        string[] steps = ["Pause menu open", "Resume counting down", "Run goes on after the countdown"];
        Assert.Equal([.. steps, .. steps], game.Lines(steps));
    }

    /// <summary>The hint on how to fly stays until the craft flies, and flying up alone takes it away.</summary>
    [ManagedWindowFact]
    public void Flying_up_takes_the_flying_hint_away()
    {
        using var display = new ManagedDisplay();
        using var game = StartInFront(display, "--scene", "1", "--seed", "1");
        // Keys that do not fly leave it: a pause and a resume.
        Press(display, "Escape");
        game.WaitForLine("Pause menu open", Patience);
        Press(display, "Escape");
        game.WaitForLine("Run goes on after the countdown", Patience);
        Assert.Equal(0, game.CountLines("Flying hint gone"));
        display.Xdotool("keydown", "Up", "sleep", "0.3", "keyup", "Up");
        game.WaitForLine("Flying hint gone: the craft flew", Patience);
    }

    /// <summary>Escape declines the revive offer, as "No thanks" does, and on the lose menu goes to the main menu.</summary>
    [ManagedWindowFact]
    public void Escape_declines_the_revive_offer_and_leaves_the_lose_menu()
    {
        using var display = new ManagedDisplay();
        // From a high score the enemies come thick and fast: the idle craft is shot down within seconds.
        using var game = StartInFront(display, "--scene", "1", "--seed", "1", "--start-score", "1500");
        game.WaitForLine("Craft shot down: the revive offer is open", Patience);
        game.WaitForLine("RespawnOffer is in", Patience);
        Press(display, "Escape");
        game.WaitForLine("LoseMenu is in", Patience);
        Assert.Equal(1, game.CountLines("Lose menu open"));
        Press(display, "Escape");
        game.WaitForLine("Going to the main menu", Patience);
    }

    /// <summary>
    /// Options → Progress → Reset progress, by the keys alone, takes the kept runs (and with them "Best run") and
    /// leaves the registered leaderboard name where it was.
    /// </summary>
    [ManagedWindowFact]
    public void Resetting_progress_drops_the_best_run_and_keeps_the_leaderboard_name()
    {
        var kept = GameProcess.Run(["--headless", "--scene", "1", "--seed", "1", "--frames", "120", "--data-dir", folder]);
        Assert.True(kept.ExitCode == 0, kept.Output + kept.Error);
        var settingsPath = Path.Combine(folder, "settings.json");
        var settings = JsonNode.Parse(File.ReadAllText(settingsPath))!;
        settings["ints"]![SavedKeys.hasName] = 0;
        settings["strings"]![SavedKeys.playerName] = "Wren";
        File.WriteAllText(settingsPath, settings.ToJsonString());
        var replays = Path.Combine(folder, "replays");
        Assert.NotEmpty(Directory.GetFiles(replays, "*.fsreplay"));

        using var display = new ManagedDisplay();
        using var game = StartInFront(display, "--scene", "0");
        game.WaitForLine("BestRunButton shown: a run to watch", Patience);
        // Play has the focus: down to the row, right to Options.
        foreach (var key in new[] { "Down", "Right", "Right", "Return" }) Press(display, key);
        game.WaitForLine("Options: the focus on SoundTab", Patience);
        foreach (var key in new[] { "Right", "Right", "Right", "Right", "Return" }) Press(display, key);
        game.WaitForLine("Options: the focus on ProgressTab", Patience);
        foreach (var key in new[] { "Down", "Down", "Return" }) Press(display, key);
        // The question waits on Keep; Yes is to its left.
        game.WaitForLine("Question: the focus on ResetProgressNo", Patience);
        foreach (var key in new[] { "Left", "Return" }) Press(display, key);
        game.WaitForLine("BestRunButton hidden: no run to watch", Patience);

        Assert.Empty(Directory.GetFiles(replays, "*.fsreplay"));
        var after = JsonNode.Parse(File.ReadAllText(settingsPath))!;
        Assert.Equal("Wren", (string?)after["strings"]![SavedKeys.playerName]);
        Assert.Equal(0, (int?)after["ints"]![SavedKeys.hasName]);
    }

    /// <summary>Starts the game in a window on <paramref name="display"/> and brings the window to the front.</summary>
    private RunningGame StartInFront(ManagedDisplay display, params string[] args)
    {
        var game = new RunningGame([.. args, "--windowed", "--mute", "--data-dir", folder], new Dictionary<string, string?> { ["DISPLAY"] = display.Display });
        game.WaitForLine("Window open", Patience);
        var window = display.Xdotool("search", "--sync", "--name", "^Featherstorm$").Split('\n')[0];
        display.Xdotool("windowactivate", "--sync", window);
        return game;
    }

    /// <summary>A key held across a few frames, as a player presses it.</summary>
    private static void Press(ManagedDisplay display, string key) => display.Xdotool("keydown", key, "sleep", "0.15", "keyup", key);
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
