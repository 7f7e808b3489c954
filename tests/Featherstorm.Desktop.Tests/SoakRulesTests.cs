using Featherstorm.Desktop.Autoplay;
using Featherstorm.Desktop.Soak;
using Featherstorm.Desktop.Startup;

namespace Featherstorm.Desktop.Tests;

/// <summary>The soak's judgements on their own: the heap trend, which error lines are expected, the flags, the data folder.</summary>
public class SoakRulesTests
{
    private const long Mib = 1024 * 1024;

    public static TheoryData<string, long[], bool> HeapRuns => new()
    {
        { "flat", [30, 31, 30, 30, 31, 30, 30, 31, 30, 30], false },
        { "noisy around a level", [30, 29, 33, 28, 31, 32, 29, 30, 33, 29], false },
        { "one busy run", [30, 30, 30, 30, 30, 45, 30, 30, 30, 30], false },
        { "big warm-up runs", [60, 50, 30, 30, 30, 30, 30, 30], false },
        { "a leak of 1 MiB a run", [30, 31, 32, 33, 34, 35, 36, 37, 38, 39, 40, 41], true },
        { "a step up half-way", [30, 30, 30, 30, 30, 40, 40, 40, 40, 40], true },
        { "too few runs to tell", [30, 40, 50, 60, 70], false },
    };

    [Theory]
    [MemberData(nameof(HeapRuns))]
    public void The_heap_fails_only_on_a_clear_rise_from_run_to_run(string runs, long[] mib, bool rising)
    {
        var verdict = SoakHeapTrend.Judge(mib.Select(m => m * Mib).ToArray());

        Assert.True(verdict.Rising == rising, $"{runs}: {verdict.Text}");
    }

    [Theory]
    [InlineData("Error Downloading503 Service Unavailable", true, false)]
    [InlineData("Error Downloading429 Too Many Requests", false, false)] // the game must never be turned away
    [InlineData("Error Uploading429 Too Many Requests", false, false)]
    [InlineData("Error Downloading Own Place429 Slow Down", false, false)]
    [InlineData("Error DownloadingConnection refused (127.0.0.1:429)", true, false)]
    [InlineData("Error UploadingRequest timed out after 10 s", true, false)]
    [InlineData("Failed to load rewarded video ad : No fill", true, false)]
    [InlineData("Error Reading Highscores: record 2 is not a name and a score", false, false)]
    [InlineData("EnemySpawner: no enemy kind can be spawned at score 3; spawns are skipped until one can.", false, false)]
    [InlineData("Enemy on 'NormalParrot' failed: System.NullReferenceException: Object reference not set", false, true)]
    [InlineData("A routine of SceneChanger on 'SceneFlow' failed: System.InvalidOperationException: boom", false, true)]
    [InlineData("A UI operation failed: System.ArgumentException: Value does not fall within the expected range.", false, true)]
    [InlineData("The rewarded video service failed: System.InvalidOperationException: no clip", false, true)]
    public void Only_service_failures_other_than_a_429_are_expected_and_caught_exceptions_are_told_apart(string line, bool expected, bool exception)
    {
        Assert.Equal(expected, SoakLog.IsExpected(line));
        Assert.Equal(exception, !expected && SoakLog.IsCaughtException(line));
    }

    [Fact]
    public void The_soak_log_counts_error_lines_and_passes_every_line_on()
    {
        var inner = new Platform.MemoryLog();
        var log = new SoakLog(inner);

        log.Error("Error Downloading404 Not Found");
        log.Error("Cannon on 'Player' failed: System.IndexOutOfRangeException: Index was outside the bounds");
        log.Error("Error");
        log.Info("Upload Successful");
        log.Report("Soak check broken at frame 3");

        Assert.Equal((1, 2, 1), (log.ExpectedErrorCount, log.UnexpectedErrorCount, log.ExceptionCount));
        Assert.Equal(2, log.TakeFresh().Count);
        Assert.Empty(log.TakeFresh());
        Assert.Equal(5, inner.Lines.Count);
    }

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
    };

    [Theory]
    [MemberData(nameof(AutoplayFlags))]
    public void The_soak_and_benchmark_flags_land_in_the_launch_options(string[] args, LaunchOptions expected)
    {
        var decision = LaunchCommand.Parse(args, new StringWriter(), new StringWriter());

        Assert.Equal(expected, decision.Options);
    }

    [Theory]
    [InlineData("--minutes", "0")]
    [InlineData("--minutes", "-3")]
    [InlineData("--minutes", "soon")]
    [InlineData("--frames", "10", "--minutes", "1")]
    [InlineData("--headless", "--screenshot", "s.png")]
    [InlineData("--headless", "--bench-draw", "10")]
    [InlineData("--headless", "--no-vsync")]
    [InlineData("--start-score", "-1")]
    public void Flags_that_cannot_work_together_or_take_no_number_are_refused(params string[] args)
    {
        var error = new StringWriter();

        var decision = LaunchCommand.Parse(args, new StringWriter(), error);

        Assert.Null(decision.Options);
        Assert.NotEqual("", error.ToString().Trim());
    }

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
        var choice = AutoplayDataFolder.Resolve(flag, name => name == DataFolder.EnvironmentVariable ? environment : "/home/pilot", "/tmp", DateTime.UnixEpoch);

        Assert.Equal(expected, choice.Path);
    }

    [Fact]
    public void Without_a_folder_an_autoplay_run_keeps_away_from_the_players_save()
    {
        var choice = AutoplayDataFolder.Resolve(null, name => name == "HOME" ? "/home/pilot" : null, "/tmp", new DateTime(2026, 12, 23, 10, 0, 0));

        Assert.StartsWith("/tmp/featherstorm-autoplay-20261223-100000-", choice.Path);
        Assert.DoesNotContain("/home/pilot", choice.Path);
    }
}
