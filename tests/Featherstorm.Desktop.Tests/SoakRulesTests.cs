using System.Reflection;
using Featherstorm.Desktop.Autoplay;
using Featherstorm.Desktop.Hosting;
using Featherstorm.Desktop.Startup;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Tests;

/// <summary>The soak's and the benchmarks' flags, and where an autoplay run keeps its data.</summary>
public class SoakRulesTests
{
    /// <summary>
    /// The whole options object is compared by value, so a flag that also changes a second option
    /// must say so in its row: --bench-draw sets Uncapped besides its seconds, because a capped
    /// frame rate would hide the drawing speed.
    /// </summary>
    public static TheoryData<string[], LaunchOptions> AutoplayFlags => new()
    {
        { ["--headless"], new LaunchOptions { Headless = true } },
        { ["--autoplay"], new LaunchOptions { Autoplay = true } },
        { ["--headless", "--autoplay", "--minutes", "60"], new LaunchOptions { Headless = true, Autoplay = true, Minutes = 60 } },
        { ["--minutes", "0.5"], new LaunchOptions { Minutes = 0.5 } },
        { ["--no-vsync"], new LaunchOptions { Uncapped = true } },
        { ["--fps-uncapped"], new LaunchOptions { Uncapped = true } },
        { ["--bench-draw", "30"], new LaunchOptions { BenchDrawSeconds = 30, Uncapped = true } },
        { ["--start-score", "150"], new LaunchOptions { StartScore = 150 } },
        { ["--bench-startup"], new LaunchOptions { BenchStartup = true } },
    };

    [Theory]
    [MemberData(nameof(AutoplayFlags))]
    public void The_soak_and_benchmark_flags_land_in_the_launch_options(string[] args, LaunchOptions expected)
    {
        var decision = DevelopmentCommand.Parse(args);

        Assert.Equal(expected, decision.Options);
    }

    /// <summary>
    /// Three kinds of refusal: a number out of range or unreadable, two flags that both set the
    /// run's length (--frames and --minutes), and --headless beside a flag that needs a window.
    /// </summary>
    [Theory]
    [InlineData("--minutes", "0")]
    [InlineData("--minutes", "-3")]
    [InlineData("--minutes", "soon")]
    [InlineData("--frames", "10", "--minutes", "1")]
    [InlineData("--headless", "--screenshot", "s.png")]
    [InlineData("--headless", "--bench-draw", "10")]
    [InlineData("--headless", "--no-vsync")]
    [InlineData("--headless", "--bench-startup")]
    [InlineData("--start-score", "-1")]
    public void Flags_that_cannot_work_together_or_take_no_number_are_refused(params string[] args)
    {
        var error = new StringWriter();

        var decision = DevelopmentCommand.Parse(args, error: error);

        // A refusal has two halves: no options to launch with, and a message on the given writer
        // so the user learns why.
        Assert.Null(decision.Options);
        Assert.NotEqual("", error.ToString().Trim());
    }

    /// <summary>
    /// Sixty frames a second times sixty seconds makes 3600 frames a minute, so half a minute is
    /// 1800.
    /// </summary>
    [Theory]
    [InlineData(1, 3600)]
    [InlineData(60, 216_000)]
    [InlineData(0.5, 1800)]
    public void Minutes_are_minutes_of_fixed_frames(double minutes, int frames) =>
        Assert.Equal(frames, new LaunchOptions { Minutes = minutes }.FrameLimit);

    [Theory]
    [InlineData("/data/mine", null, "/data/mine")]
    [InlineData(null, "/data/env", "/data/env")]
    public void An_autoplay_run_uses_the_folder_it_is_given(string? flag, string? environment, string expected)
    {
        // The lookup answers "/home/pilot" for other variable names, so a resolver that preferred
        // the home folder to the flag or the game's own variable would fail here.
        var choice = AutoplayDataFolder.Resolve(flag, name => name == DataFolder.EnvironmentVariable ? environment : "/home/pilot", "/tmp", DateTime.UnixEpoch);

        Assert.Equal(expected, choice.Path);
    }

    [Fact]
    public void Without_a_folder_an_autoplay_run_keeps_away_from_the_players_save()
    {
        // The fixed clock makes the name predictable up to its last dash: 10:00:00 on the given
        // day becomes 20261223-100000. What follows the dash is left open, hence StartsWith.
        var choice = AutoplayDataFolder.Resolve(null, name => name == "HOME" ? "/home/pilot" : null, "/tmp", new DateTime(2026, 12, 23, 10, 0, 0));

        Assert.StartsWith("/tmp/featherstorm-autoplay-20261223-100000-", choice.Path);
        Assert.DoesNotContain("/home/pilot", choice.Path);
    }

    /// <summary>
    /// Wrappers are listed from the outermost inwards, so with --bench-draw the benchmark surface
    /// encloses AfterFirstFrame, while BenchFirstFrame sits next to the window.
    /// </summary>
    public static TheoryData<string[], string[]> SurfaceChains => new()
    {
        // The leaderboard's start after the first picture is always there; benchmark timers only when asked for.
        { [], ["AfterFirstFrame"] },
        { ["--frames", "120", "--screenshot", "shot.png", "--start-score", "150", "--night"], ["AfterFirstFrame"] },
        { ["--bench-startup"], ["AfterFirstFrame", "BenchFirstFrame"] },
        { ["--bench-draw", "5"], ["BenchDrawSurface", "AfterFirstFrame"] },
        { ["--bench-draw", "5", "--bench-startup"], ["BenchDrawSurface", "AfterFirstFrame", "BenchFirstFrame"] },
    };

    [Theory]
    [MemberData(nameof(SurfaceChains))]
    public void A_players_window_is_wrapped_only_in_what_a_flag_asks_for(string[] args, string[] wrappers)
    {
        var options = DevelopmentCommand.Parse(args).Options!;
        var window = new StandInWindow();

        var surface = GameHost.Surfaces(window, options, new MemoryLog(), autoplay: null, afterFirstFrame: () => { });

        var chain = new List<string>();
        // Inner finds the wrapped surface by reflection and uses Single, so a wrapper must declare
        // exactly one non-public field of type IFrameSurface; with none or two the walk throws.
        for (; surface is not StandInWindow; surface = Inner(surface)) chain.Add(surface.GetType().Name);
        Assert.Equal(wrappers, chain);
        // The walk must end at the very window passed in, not at another instance of its type.
        Assert.Same(window, surface);
    }

    /// <summary>The surface a wrapper hands its calls on to.</summary>
    private static IFrameSurface Inner(IFrameSurface wrapper) =>
        (IFrameSurface)wrapper.GetType().GetFields(BindingFlags.Instance | BindingFlags.NonPublic)
            .Single(f => f.FieldType == typeof(IFrameSurface)).GetValue(wrapper)!;

    private sealed class StandInWindow : IFrameSurface
    {
        public bool CloseRequested => false;
        public float LastFrameSeconds => 1f / 60f;
        public void BeforeStep(Engine engine) { }
        public void AfterStep(Engine engine) { }
        public void Dispose() { }
    }
}
