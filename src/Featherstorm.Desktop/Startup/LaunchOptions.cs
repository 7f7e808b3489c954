namespace Featherstorm.Desktop.Startup;

/// <summary>
/// How the player (or a script) asked the game to start. Built by <see cref="LaunchCommand"/>; the benchmarks' and
/// tests' values (<see cref="Frames"/>, <see cref="Scene"/>, <see cref="StartScore"/>, <see cref="Night"/>,
/// <see cref="OptionsPage"/>, <see cref="AdsFail"/> and the bench ones) come only from the development host's switches.
/// </summary>
public sealed record LaunchOptions
{
    /// <summary>Start borderless fullscreen this run, whatever the saved choice.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Start in a window this run, whatever the saved choice.</summary>
    public bool Windowed { get; init; }

    /// <summary>This run: true draws the view at whole multiples of 960×540 only, false as large as fits; null as saved.</summary>
    public bool? IntegerScaling { get; init; }

    /// <summary>This run's frame cap (30, 60, 120, 144, or 0 for none); null as saved.</summary>
    public int? FrameCap { get; init; }

    /// <summary>This run's monitor, counted from 1; null as saved.</summary>
    public int? Monitor { get; init; }

    /// <summary>Silence all sound this run, whatever the game's own sound setting says; the sound switch shows it.</summary>
    public bool Mute { get; init; }

    /// <summary>The interface's language this run (a code of <c>GameLanguages.All</c>), not saved; null as saved.</summary>
    public string? Language { get; init; }

    /// <summary>The data folder chosen on the command line; null leaves it to the environment and the platform.</summary>
    public string? DataDir { get; init; }

    /// <summary>Run this many frames with a fixed step, then exit; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Where to save the window's last picture on exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The scene to start in (0 main menu, 1 game).</summary>
    public int Scene { get; init; }

    /// <summary>The engine's random seed; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    /// <summary>Every rewarded video fails to load (the flag --ads-fail or FEATHERSTORM_ADS_FAIL=1).</summary>
    public bool AdsFail { get; init; }

    /// <summary>No window and no sound: the game runs as fast as it can on the fixed step (--headless).</summary>
    public bool Headless { get; init; }

    /// <summary>A bot plays and the run is checked every frame (--autoplay).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Keep the fresh data folder of an autoplay run without --data-dir instead of removing it at the end (--keep-data).</summary>
    public bool KeepData { get; init; }

    /// <summary>Minutes of game time to run, then exit; null runs on (see <see cref="FrameLimit"/>).</summary>
    public double? Minutes { get; init; }

    /// <summary>Draw without vsync or a frame cap (--no-vsync, and --bench-draw).</summary>
    public bool Uncapped { get; init; }

    /// <summary>Wall-clock seconds of a drawing benchmark; null: no benchmark.</summary>
    public double? BenchDrawSeconds { get; init; }

    /// <summary>Log the time from the process's start to the first frame on screen (--bench-startup).</summary>
    public bool BenchStartup { get; init; }

    /// <summary>The score every run begins at (benchmarks); null: 0 as in play.</summary>
    public int? StartScore { get; init; }

    /// <summary>The drawing benchmark shows only a cleared window each frame (clear and swap: the floor).</summary>
    public bool BenchEmptyFrames { get; init; }

    /// <summary>The main menu opens its options screen on this page, counted from 1 (pictures and benchmarks).</summary>
    public int? OptionsPage { get; init; }

    /// <summary>Every scene starts under the night sky (pictures and benchmarks).</summary>
    public bool Night { get; init; }

    /// <summary>A replay file to play again (with --headless: re-simulated, its result printed and checked).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Frames to run with the fixed step (from --frames or --minutes), or null to run until closed.</summary>
    public int? FrameLimit => Frames ?? (Minutes is { } m ? (int)Math.Ceiling(m * 60 * 60) : null);

    /// <summary>The leaderboard values given by flags (see LeaderboardConfiguration for the other places).</summary>
    public LeaderboardValues Leaderboard { get; init; } = LeaderboardValues.None;
}
