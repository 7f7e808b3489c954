/*
 * Checks how command lines become either LaunchOptions to run with or an exit code with a message.
 * LaunchCommand is the player's command line; DevelopmentCommand takes the same options plus the
 * switches for tests and benchmarks. Both write to the writers they are given, so the tests can
 * read help, version and errors without a console. A further group makes sure that a leaderboard
 * write code typed in the wrong place is not repeated in a message.
 */
using Featherstorm.Desktop.Startup;

namespace Featherstorm.Desktop.Tests;

public class LaunchCommandTests
{
    private static (LaunchDecision Decision, string Output, string Error) Parse(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var decision = LaunchCommand.Parse(args, output, error);
        return (decision, output.ToString(), error.ToString());
    }

    /// <summary>The development host's command line: the player's with the benchmarks' and tests' switches.</summary>
    private static (LaunchDecision Decision, string Output, string Error) ParseDev(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var decision = DevelopmentCommand.Parse(args, output, error);
        return (decision, output.ToString(), error.ToString());
    }

    [Fact]
    public void No_arguments_start_the_main_menu_in_a_window_with_sound()
    {
        var (decision, _, error) = Parse();

        Assert.Equal(0, decision.ExitCode);
        // Options compare by value, so this covers every default at once; the lines below spell
        // out the ones that matter most.
        Assert.Equal(new LaunchOptions(), decision.Options);
        Assert.Equal(0, decision.Options!.Scene);
        Assert.False(decision.Options.Fullscreen);
        Assert.Null(decision.Options.Frames);
        Assert.Null(decision.Options.Seed);
        Assert.Equal("", error);
    }

    /// <summary>
    /// Each expected value starts from the defaults, so an option that also changes something else
    /// fails its row. The --bench-draw row shows an intended side effect: it turns on Uncapped as
    /// well.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> Flags => new()
    {
        { ["--fullscreen"], new LaunchOptions { Fullscreen = true } },
        { ["--windowed"], new LaunchOptions { Windowed = true } },
        { ["--mute"], new LaunchOptions { Mute = true } },
        { ["--ads-fail"], new LaunchOptions { AdsFail = true } },
        { ["--data-dir", "/tmp/fs data"], new LaunchOptions { DataDir = "/tmp/fs data" } },
        { ["--frames", "120"], new LaunchOptions { Frames = 120 } },
        { ["--screenshot", "out/shot.png"], new LaunchOptions { ScreenshotPath = "out/shot.png" } },
        { ["--scene", "1"], new LaunchOptions { Scene = 1 } },
        { ["--seed", "-42"], new LaunchOptions { Seed = -42 } },
        { ["--night"], new LaunchOptions { Night = true } },
        { ["--options-page", "3"], new LaunchOptions { OptionsPage = 3 } },
        { ["--scaling", "whole"], new LaunchOptions { IntegerScaling = true } },
        { ["--scaling", "fit"], new LaunchOptions { IntegerScaling = false } },
        { ["--frame-cap", "144"], new LaunchOptions { FrameCap = 144 } },
        { ["--frame-cap", "0"], new LaunchOptions { FrameCap = 0 } },
        { ["--monitor", "2"], new LaunchOptions { Monitor = 2 } },
        { ["--language", "de"], new LaunchOptions { Language = "de" } },
        { ["--language", "PT-br"], new LaunchOptions { Language = "pt-BR" } },  // written as the game spells it
        { ["--bench-draw", "5", "--bench-empty"], new LaunchOptions { BenchDrawSeconds = 5, Uncapped = true, BenchEmptyFrames = true } },
        {
            ["--scene", "1", "--frames", "120", "--screenshot", "s.png", "--data-dir", "d", "--seed", "7", "--mute"],
            new LaunchOptions { Scene = 1, Frames = 120, ScreenshotPath = "s.png", DataDir = "d", Seed = 7, Mute = true }
        },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void Each_option_lands_in_the_launch_options(string[] args, LaunchOptions expected)
    {
        // The development host takes every option the player's game takes, and its own.
        var (decision, _, error) = ParseDev(args);

        Assert.True(decision.ShouldRun, error);
        Assert.Equal(expected, decision.Options);
    }

    /// <summary>
    /// The rows cover unknown names, missing or blank values, numbers out of range, and options
    /// that are valid alone but not together, such as --fullscreen with --windowed or --frame-cap
    /// with --headless.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--scene", "-1")]
    [InlineData("--seed")]
    [InlineData("--fullscreen", "--windowed")]
    [InlineData("--screenshot", " ")]
    [InlineData("--bench-empty")]                  // an empty frame is only a benchmark's floor
    [InlineData("--scaling", "stretch")]
    [InlineData("--frame-cap", "-1")]
    [InlineData("--monitor", "0")]
    [InlineData("--options-page", "0")]
    [InlineData("--headless", "--frame-cap", "30")]  // a window's options
    [InlineData("--language", "klingon")]
    [InlineData("--language", "de-AT")]            // a system's culture is matched at start, not on the command line
    [InlineData("--language")]
    [InlineData("--frames", "60", "--minutes", "1")]
    [InlineData("--headless", "--bench-draw", "5")]
    [InlineData("--replay", "run.fsreplay", "--headless", "--start-score", "100")]
    public void A_mistake_exits_non_zero_with_a_message_and_starts_nothing(params string[] args)
    {
        var (decision, _, error) = ParseDev(args);

        Assert.NotEqual(0, decision.ExitCode);
        Assert.Null(decision.Options);
        // Trimmed, so that a bare line break does not pass for a message.
        Assert.NotEqual("", error.Trim());
    }

    /// <summary>
    /// Only the first argument of each row is looked for in the help texts, so a new switch needs a
    /// row in which it comes first.
    /// </summary>
    public static TheoryData<string[]> DevelopmentSwitches => new()
    {
        { ["--frames", "120"] }, { ["--scene", "1"] }, { ["--ads-fail"] }, { ["--night"] }, { ["--options-page", "2"] },
        { ["--start-score", "150"] }, { ["--bench-draw", "5"] }, { ["--bench-startup"] }, { ["--bench-draw", "5", "--bench-empty"] },
    };

    [Theory]
    [MemberData(nameof(DevelopmentSwitches))]
    public void The_players_game_refuses_the_development_switches_and_its_help_leaves_them_out(string[] args)
    {
        var (decision, _, error) = Parse(args);
        var (devDecision, _, devError) = ParseDev(args);

        Assert.NotEqual(0, decision.ExitCode);
        Assert.Null(decision.Options);
        Assert.Contains(args[0], error);
        // The trailing space ends the option's name, so a longer option that begins with the same
        // letters is not taken for it.
        Assert.DoesNotContain(args[0] + " ", Parse("--help").Output);
        Assert.True(devDecision.ShouldRun, devError);
        Assert.Contains(args[0] + " ", ParseDev("--help").Output);
    }

    [Fact]
    public void An_unknown_option_is_named_in_the_message()
    {
        var (_, _, error) = Parse("--fulscreen");

        Assert.Contains("--fulscreen", error);
    }

    [Fact]
    public void An_unknown_language_is_told_with_the_codes_there_are()
    {
        var (_, _, error) = Parse("--language", "xx");

        Assert.Contains("'xx'", error);
        // The exact list, order included, is expected; adding a language to the game means
        // changing this line.
        Assert.Contains("en, de, fr, es, pt-BR, pl, ru, ja, zh-Hans", error);
    }

    [Fact]
    public void Version_prints_the_assembly_version_and_starts_nothing()
    {
        var (decision, output, _) = Parse("--version");

        Assert.Equal(0, decision.ExitCode);
        Assert.Null(decision.Options);
        Assert.Equal(LaunchCommand.Version, output.Trim());
        Assert.Matches(@"^\d+\.\d+\.\d+", output.Trim());
        // A plus sign would start the build metadata that .NET can append to an informational
        // version, such as a commit hash.
        Assert.DoesNotContain("+", output);
    }

    [Fact]
    public void Help_lists_every_option_and_starts_nothing()
    {
        var (decision, output, _) = Parse("--help");

        Assert.Equal(0, decision.ExitCode);
        Assert.Null(decision.Options);
        foreach (var option in new[] { "--fullscreen", "--windowed", "--mute", "--data-dir", "--screenshot", "--seed", "--headless", "--autoplay", "--minutes", "--language", "--version" })
            Assert.Contains(option, output);
    }

    private const string WriteCode = "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA1";

    [Theory]
    [InlineData("--leaderboard-writecode", WriteCode)]                 // a mistyped flag: its value is left unmatched
    [InlineData("--leaderboard-writecode=" + WriteCode)]
    [InlineData("--leaderboard-writecode:" + WriteCode)]
    [InlineData("--mute", WriteCode)]                                   // the flag forgotten altogether
    [InlineData("--frame-cap", WriteCode)]                              // the code where another value belongs
    [InlineData("--leaderboard-write-code", WriteCode, "--bogus")]      // right flag, some other mistake
    [InlineData("--lb-code", "typed-it-half-AAAAAAAAAAAA")]             // not a whole code, still the value of an unknown flag
    public void A_mistake_never_echoes_the_write_code(params string[] args)
    {
        var (decision, output, error) = Parse(args);

        Assert.NotEqual(0, decision.ExitCode);
        Assert.NotEqual("", error.Trim());
        // The value is the second argument or, when flag and value are one word, whatever follows
        // the first '=' or ':'.
        var secret = args.Length > 1 ? args[1] : args[0][(args[0].IndexOfAny(['=', ':']) + 1)..];
        Assert.DoesNotContain(secret, output + error);
        // Every value here holds this run of letters, so a message that shortens or cuts the code
        // fails as well.
        Assert.DoesNotContain("AAAAAAAAAAAA", output + error);
    }

    [Fact]
    public void A_mistyped_flag_is_still_named_and_the_right_one_suggested()
    {
        var (_, output, error) = Parse("--leaderboard-writecode", WriteCode);

        // The flag's name has to survive while its value is replaced by "(hidden)"; otherwise the
        // player could not see what was mistyped.
        Assert.Contains("--leaderboard-writecode", error);
        Assert.Contains("--leaderboard-write-code", output + error);
        Assert.Contains("(hidden)", error);
    }

    [Fact]
    public void Other_stray_words_are_quoted_as_they_are()
    {
        // Counterpart to the hiding above: an ordinary word must stay readable in the message. The
        // player's command line refuses --scene too, and the stray word must still be named.
        var (_, _, error) = Parse("--scene", "1", "extra-word");

        Assert.Contains("'extra-word'", error);
    }
}
