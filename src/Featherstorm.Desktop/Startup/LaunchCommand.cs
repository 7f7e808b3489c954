using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Reflection;
using Featherstorm.Game.Localization;

namespace Featherstorm.Desktop.Startup;

/// <summary>What parsing the command line led to: options to start with, or an exit code (help, version, a mistake).</summary>
internal sealed record LaunchDecision(LaunchOptions? Options, int ExitCode)
{
    /// <summary>
    /// The exit code alone cannot answer this: --version ends with code 0 but leaves Options null,
    /// just like --help, so a caller must test this and not ExitCode == 0.
    /// </summary>
    public bool ShouldRun => Options != null;
}

/// <summary>
/// The player's command line: what a player (or the release check, on the packaged game: --headless, --autoplay,
/// --minutes, --screenshot) starts the game with. The benchmarks' and tests' switches are the development host's
/// (<see cref="ILaunchFlags"/>), added on top. To add an option: declare it below, add it in
/// <see cref="BuildRoot"/>, and read it into <see cref="LaunchOptions"/> in <see cref="Read"/>.
/// </summary>
internal sealed class LaunchCommand
{
    private readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Start borderless fullscreen this run (F11 toggles; the options screen remembers)." };
    private readonly Option<bool> windowed = new("--windowed") { Description = "Start in a window this run (where it was last time, else 1280x720)." };
    private readonly Option<string?> scaling = new("--scaling") { Description = "Scale the picture this run: 'fit' (as large as the window allows) or 'whole' (960x540 times a whole number, pixel perfect).", HelpName = "fit|whole" };
    private readonly Option<int?> frameCap = new("--frame-cap") { Description = "Draw at most N frames a second this run: 30, 60, 120 or 144, or 0 for no cap.", HelpName = "N", CustomParser = WholeNumber("--frame-cap", 0) };
    private readonly Option<int?> monitor = new("--monitor") { Description = "Open the window on monitor N this run (counted from 1).", HelpName = "N", CustomParser = WholeNumber("--monitor", 1) };
    private readonly Option<bool> mute = new("--mute") { Description = "Play no sound this run (the speaker shows muted; nothing is saved)." };
    private readonly Option<string?> language = new("--language") { Description = $"Show the interface in language CODE this run (not saved; the options screen changes it for good): {LanguageCodes}.", HelpName = "CODE" };
    private readonly Option<string?> dataDir = new("--data-dir") { Description = "Keep settings, logs and screenshots in DIR (also FEATHERSTORM_DATA_DIR).", HelpName = "DIR" };
    private readonly Option<string?> screenshot = new("--screenshot") { Description = "Save the window's last frame as a PNG at PATH on exit.", HelpName = "PATH" };
    private readonly Option<int?> seed = new("--seed") { Description = "Seed the game's random numbers (default: from the clock).", HelpName = "N" };
    private readonly Option<bool> headless = new("--headless") { Description = "Run the game without a window or sound, as fast as the machine allows, on a fixed 1/60 s step." };
    private readonly Option<bool> autoplay = new("--autoplay") { Description = "A bot plays through the game's controls and the run is checked every frame (a soak with --headless); without --data-dir it plays in a fresh temporary data folder, removed at the end." };
    private readonly Option<bool> keepData = new("--keep-data") { Description = "Keep the fresh data folder of --autoplay without --data-dir when the run ends (to look into a failed soak)." };
    private readonly Option<double?> minutes = new("--minutes") { Description = "Run M minutes of game time (frames of 1/60 s), then exit.", HelpName = "M", CustomParser = PositiveNumber("--minutes") };
    private readonly Option<bool> uncapped = new("--no-vsync", "--fps-uncapped") { Description = "Draw as fast as the machine allows: no vsync, no frame cap." };
    private readonly Option<string?> replay = new("--replay") { Description = "Play the run in the replay FILE again; with --headless, print its score, stars and frames and exit non-zero if they differ from what the file claims.", HelpName = "FILE" };
    private readonly LeaderboardFlags leaderboard = new();

    private readonly IReadOnlyList<ILaunchFlags> extra;
    private readonly string description;

    private LaunchCommand(IReadOnlyList<ILaunchFlags> extra, string description)
    {
        this.extra = extra;
        this.description = description;
    }

    /// <summary>--headless, for the checks of added switches.</summary>
    internal Option<bool> Headless => headless;

    /// <summary>--autoplay, for the checks of added switches.</summary>
    internal Option<bool> Autoplay => autoplay;

    /// <summary>--minutes, for the checks of added switches.</summary>
    internal Option<double?> Minutes => minutes;

    /// <summary>--replay, for the checks of added switches.</summary>
    internal Option<string?> Replay => replay;

    /// <summary>The version text --version prints: the assembly's version without build metadata.</summary>
    public static string Version
    {
        get
        {
            // Taken from this type and not from the entry assembly, which is another program under
            // a test host.
            var assembly = typeof(LaunchCommand).Assembly;
            var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrEmpty(informational)) return assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            // Build metadata follows the first plus sign: for "1.4.0+abc" the index is 5 and
            // "1.4.0" is kept. Without a plus the index is -1 and the text is returned whole.
            var plus = informational.IndexOf('+');
            return plus < 0 ? informational : informational[..plus];
        }
    }

    /// <summary>Parses <paramref name="args"/>; help, version and errors are written to the given writers (the console by default).</summary>
    public static LaunchDecision Parse(IReadOnlyList<string> args, TextWriter? output = null, TextWriter? error = null) =>
        Parse(args, [], PlayerDescription, output, error);

    /// <summary>The player's description at the head of --help.</summary>
    internal const string PlayerDescription = "Featherstorm: a side-view pixel-art arcade shooter.";

    /// <summary>Parses <paramref name="args"/> with <paramref name="extra"/> switches on top of the player's, under <paramref name="description"/>.</summary>
    internal static LaunchDecision Parse(IReadOnlyList<string> args, IReadOnlyList<ILaunchFlags> extra, string description,
        TextWriter? output = null, TextWriter? error = null)
    {
        var command = new LaunchCommand(extra, description);
        LaunchOptions? chosen = null;
        var root = command.BuildRoot();
        root.SetAction(result => { chosen = command.extra.Aggregate(command.Read(result), (options, flags) => flags.Read(result, options)); });
        var parsed = root.Parse(args);
        // What the parser prints passes through here first, so no message can quote the write code.
        var printed = new StringWriter();
        var complaints = new StringWriter();
        var exitCode = parsed.Invoke(new InvocationConfiguration { Output = printed, Error = complaints });
        var secrets = SecretArguments.Find(args, parsed, command.leaderboard.WriteCode);
        (output ?? Console.Out).Write(SecretArguments.Hide(printed.ToString(), secrets));
        (error ?? Console.Error).Write(SecretArguments.Hide(complaints.ToString(), secrets));
        return new LaunchDecision(exitCode == 0 ? chosen : null, exitCode);
    }

    private RootCommand BuildRoot()
    {
        var root = new RootCommand(description)
        {
            fullscreen, windowed, scaling, frameCap, monitor, mute, language, dataDir, screenshot, seed,
            headless, autoplay, keepData, minutes, uncapped, replay,
        };
        leaderboard.AddTo(root);
        foreach (var flags in extra) flags.AddTo(root, this);
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new PrintVersion();

        screenshot.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>())) r.AddError("--screenshot needs a file path.");
        });
        replay.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>())) r.AddError("--replay needs a replay file.");
        });
        scaling.Validators.Add(r =>
        {
            if (ScalingChoice(r.GetValueOrDefault<string?>()) == null) r.AddError($"--scaling is 'fit' or 'whole', not '{r.GetValueOrDefault<string?>()}'.");
        });
        language.Validators.Add(r =>
        {
            var code = r.GetValueOrDefault<string?>();
            if (GameLanguages.Find(code) == null) r.AddError($"--language is one of {LanguageCodes}, not '{code}'.");
        });
        dataDir.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string?>())) r.AddError("--data-dir needs a folder path.");
        });
        root.Validators.Add(r =>
        {
            if (r.GetValue(fullscreen) && r.GetValue(windowed)) r.AddError("--fullscreen and --windowed cannot be used together.");
            // Whether an option was given is read from its result, not its value: reading the value of a
            // malformed one ("--minutes many") throws instead of letting its own message through.
            if (r.GetResult(replay) != null && !r.GetValue(headless)) r.AddError("--replay plays a run again headless: add --headless.");
            if (r.GetResult(replay) != null && (r.GetValue(autoplay) || r.GetResult(minutes) != null))
                r.AddError("--replay plays the recorded run as it was: it cannot be used with --autoplay or --minutes.");
            if (r.GetValue(headless))
                foreach (var (windowOnly, given) in new (string, bool)[]
                         {
                             ("--screenshot", r.GetResult(screenshot) != null), ("--fullscreen", r.GetValue(fullscreen)),
                             ("--no-vsync", r.GetValue(uncapped)), ("--scaling", r.GetResult(scaling) != null),
                             ("--frame-cap", r.GetResult(frameCap) != null), ("--monitor", r.GetResult(monitor) != null),
                         })
                    if (given) r.AddError($"{windowOnly} needs a window; it cannot be used with --headless.");
        });
        return root;
    }

    private static string LanguageCodes => string.Join(", ", GameLanguages.All.Select(l => l.Code));

    /// <summary>A parser for a whole-number option with a lower bound, with a message that says what is wanted.</summary>
    internal static Func<ArgumentResult, int?> WholeNumber(string name, int minimum) => result =>
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var value) && value >= minimum)
            return value;
        result.AddError($"{name} needs a whole number of at least {minimum}, not '{text}'.");
        return null;
    };

    /// <summary>true for whole-number scaling, false for fit, null for anything else.</summary>
    private static bool? ScalingChoice(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "fit" => false,
        "whole" or "integer" => true,
        _ => null,
    };

    /// <summary>A parser for a number above zero (a decimal point allowed), with a message that says what is wanted.</summary>
    internal static Func<ArgumentResult, double?> PositiveNumber(string name) => result =>
    {
        var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
        if (double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var value)
            && value > 0 && double.IsFinite(value))
            return value;
        result.AddError($"{name} needs a number above 0, not '{text}'.");
        return null;
    };

    private LaunchOptions Read(ParseResult result) => new()
    {
        Fullscreen = result.GetValue(fullscreen),
        Windowed = result.GetValue(windowed),
        IntegerScaling = ScalingChoice(result.GetValue(scaling)),
        FrameCap = result.GetValue(frameCap),
        Monitor = result.GetValue(monitor),
        Mute = result.GetValue(mute),
        Language = GameLanguages.Find(result.GetValue(language))?.Code,
        DataDir = result.GetValue(dataDir),
        ScreenshotPath = result.GetValue(screenshot),
        Seed = result.GetValue(seed),
        Leaderboard = leaderboard.Read(result),
        Headless = result.GetValue(headless),
        Autoplay = result.GetValue(autoplay),
        KeepData = result.GetValue(keepData),
        Minutes = result.GetValue(minutes),
        Uncapped = result.GetValue(uncapped),
        ReplayPath = result.GetValue(replay),
    };

    /// <summary>Prints this assembly's version (the default would print the entry assembly's, which differs under a test host).</summary>
    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Writes to the configured output, not straight to the console, so the text lands in
            // Parse's buffer and then in the caller's writer.
            parseResult.InvocationConfiguration.Output.WriteLine(Version);
            return 0;
        }
    }
}
