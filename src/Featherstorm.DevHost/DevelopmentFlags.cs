/*
 * Adds the benchmark, test and picture switches to the player's command line and carries their
 * values into the launch options. LaunchCommand.Parse calls AddTo while it builds the root
 * command, and Read from the root's action, which runs only once parsing and the checks have
 * passed. The option fields are the keys for both steps, so the instance that was added must also
 * do the reading.
 */
using System.CommandLine;
using Featherstorm.Desktop.Startup;

namespace Featherstorm.DevHost;

/// <summary>
/// The switches of benchmarks, tests and pictures, which the player's game does not take: where to start, how many
/// frames, a late-game score, the night sky, an options page, failing videos, and the drawing and start-up benchmarks.
/// </summary>
internal sealed class DevelopmentFlags : ILaunchFlags
{
    public const string Description = "Featherstorm's development host: the game with the switches of benchmarks and tests.";

    /// <summary>
    /// Stays null when not given, which lets LaunchOptions.FrameLimit fall back to --minutes; a
    /// given 600 runs 600 frames, ten seconds of game time.
    /// </summary>
    private readonly Option<int?> frames = new("--frames") { Description = "Run N frames with a fixed 1/60 s step, then exit.", HelpName = "N", CustomParser = LaunchCommand.WholeNumber("--frames", 1) };
    /// <summary>
    /// The value is a plain int, so the shared parser's null has to become a number. For "--scene
    /// two" the parser has already recorded its error, so the 0 only fills the slot and no game
    /// starts with it.
    /// </summary>
    private readonly Option<int> scene = new("--scene") { Description = "Start in scene N (0 main menu, 1 game).", HelpName = "N", DefaultValueFactory = _ => 0, CustomParser = r => LaunchCommand.WholeNumber("--scene", 0)(r) ?? 0 };
    private readonly Option<bool> adsFail = new("--ads-fail") { Description = "Make every rewarded video fail to load, to try the failure paths (also FEATHERSTORM_ADS_FAIL=1)." };
    private readonly Option<double?> benchDraw = new("--bench-draw") { Description = "Measure drawing: run uncapped for SECONDS of wall time, log the frame rate, then exit.", HelpName = "SECONDS", CustomParser = LaunchCommand.PositiveNumber("--bench-draw") };
    private readonly Option<bool> benchStartup = new("--bench-startup") { Description = "Log how long the first frame took to show after the process started (the start-up benchmark)." };
    private readonly Option<int?> startScore = new("--start-score") { Description = "Begin every run at score N (benchmarks: the late game's crowd at once; the bot then flies its best).", HelpName = "N", CustomParser = LaunchCommand.WholeNumber("--start-score", 0) };
    private readonly Option<bool> benchEmpty = new("--bench-empty") { Description = "With --bench-draw: show only a cleared window each frame, the machine's floor for a frame of that size." };
    private readonly Option<int?> optionsPage = new("--options-page") { Description = "Open the main menu's options screen on page N (1 Sound to 5 Progress) at the start (pictures and benchmarks).", HelpName = "N", CustomParser = LaunchCommand.WholeNumber("--options-page", 1) };
    private readonly Option<bool> night = new("--night") { Description = "Start every scene under the night sky (pictures and benchmarks)." };

    public void AddTo(RootCommand root, LaunchCommand player)
    {
        // A new switch must be listed here as well as declared, or the parser treats it as
        // unrecognised.
        foreach (var option in new Option[] { frames, scene, adsFail, benchDraw, benchStartup, startScore, night, benchEmpty, optionsPage })
            root.Options.Add(option);
        // These rules compare several options, so they sit on the root and not on one option. Each
        // adds its own error, so one start can report several mistakes.
        root.Validators.Add(r =>
        {
            // Whether an option was given is read from its result: the value of a malformed one throws.
            if (r.GetResult(frames) != null && r.GetResult(player.Minutes) != null) r.AddError("--frames and --minutes cannot be used together.");
            if (r.GetResult(player.Replay) != null && (r.GetResult(frames) != null || r.GetResult(startScore) != null))
                r.AddError("--replay plays the recorded run as it was: it cannot be used with --frames or --start-score.");
            if (r.GetValue(player.Headless))
                foreach (var (windowOnly, given) in new (string, bool)[] { ("--bench-draw", r.GetResult(benchDraw) != null), ("--bench-startup", r.GetValue(benchStartup)) })
                    if (given) r.AddError($"{windowOnly} needs a window; it cannot be used with --headless.");
            // A malformed "--bench-draw x" still counts as given here, so the user sees only the
            // number parser's message.
            if (r.GetValue(benchEmpty) && r.GetResult(benchDraw) == null) r.AddError("--bench-empty measures drawing: use it with --bench-draw SECONDS.");
        });
    }

    /// <summary>
    /// Copies the player's options and sets only the values named here. Uncapped is combined with
    /// the incoming value, so --no-vsync survives without --bench-draw.
    /// </summary>
    public LaunchOptions Read(ParseResult result, LaunchOptions options) => options with
    {
        Frames = result.GetValue(frames),
        Scene = result.GetValue(scene),
        AdsFail = result.GetValue(adsFail) || Environment.GetEnvironmentVariable("FEATHERSTORM_ADS_FAIL") == "1",
        Uncapped = options.Uncapped || result.GetValue(benchDraw) != null,
        BenchDrawSeconds = result.GetValue(benchDraw),
        BenchStartup = result.GetValue(benchStartup),
        StartScore = result.GetValue(startScore),
        Night = result.GetValue(night),
        OptionsPage = result.GetValue(optionsPage),
        BenchEmptyFrames = result.GetValue(benchEmpty),
    };
}
