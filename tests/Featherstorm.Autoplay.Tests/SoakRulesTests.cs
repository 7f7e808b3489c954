/*
 * Checks the soak's rules on fixed inputs, without flying the game. One table feeds heap sizes to
 * SoakHeapTrend.Judge; another feeds single lines to SoakLog's static classifiers. The last two
 * tests write through a SoakLog instance and read its counters, first with hand-written lines and
 * then with the error that a real Leaderboard component logs for an unreadable answer.
 */
using Featherstorm.Autoplay.Soak;

namespace Featherstorm.Autoplay.Tests;

/// <summary>The soak's judgements on their own: the heap trend and which error lines are expected.</summary>
public class SoakRulesTests
{
    private const long Mib = 1024 * 1024;

    /// <summary>
    /// Each array holds one heap size per run, in MiB. A single peak of 45 among 30s passes, and so
    /// do high first runs of 60 and 50, but a level that moves from 30 to 40 and stays there fails.
    /// Five runs give no verdict of rising even when each adds 10.
    /// </summary>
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
        // Judge takes bytes, so a table entry of 30 goes in as 31,457,280.
        var verdict = SoakHeapTrend.Judge(mib.Select(m => m * Mib).ToArray());

        // Comparing inside Assert.True lets a failure name the row and show the verdict's own
        // text.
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
    [InlineData("Error Reading Highscores: record 2 is not a name and a score", true, false)] // a board answering garbage
    [InlineData("Error Reading Own Place: the answer is not a place and a score", true, false)]
    [InlineData("Error Reading settings.json", false, false)]
    [InlineData("EnemySpawner: no enemy kind can be spawned at score 3; spawns are skipped until one can.", false, false)]
    [InlineData("Enemy on 'NormalParrot' failed: System.NullReferenceException: Object reference not set", false, true)]
    [InlineData("A routine of SceneChanger on 'SceneFlow' failed: System.InvalidOperationException: boom", false, true)]
    [InlineData("A UI operation failed: System.ArgumentException: Value does not fall within the expected range.", false, true)]
    [InlineData("The rewarded video service failed: System.InvalidOperationException: no clip", false, true)]
    public void Only_service_failures_other_than_a_429_are_expected_and_caught_exceptions_are_told_apart(string line, bool expected, bool exception)
    {
        Assert.Equal(expected, SoakLog.IsExpected(line));
        // A line counts as a caught exception only when it is not expected, so a row with both
        // flags true could never pass.
        Assert.Equal(exception, !expected && SoakLog.IsCaughtException(line));
    }

    [Fact]
    public void The_soak_log_counts_error_lines_and_passes_every_line_on()
    {
        var inner = new Featherstorm.Platform.MemoryLog();
        var log = new SoakLog(inner);

        log.Error("Error Downloading404 Not Found");
        log.Error("Cannon on 'Player' failed: System.IndexOutOfRangeException: Index was outside the bounds");
        log.Error("Error");
        log.Info("Upload Successful");
        log.Report("Soak check broken at frame 3");

        // The 404 line is the expected one. The Cannon line and the bare "Error" are unexpected,
        // and Cannon's counts as an exception too, so the exception count overlaps the unexpected
        // one instead of adding to it.
        Assert.Equal((1, 2, 1), (log.ExpectedErrorCount, log.UnexpectedErrorCount, log.ExceptionCount));
        // The two fresh lines match the unexpected count, and taking them empties the list, as the
        // next call shows.
        Assert.Equal(2, log.TakeFresh().Count);
        Assert.Empty(log.TakeFresh());
        // All five calls reach the inner log: three errors, the info line and the report.
        Assert.Equal(5, inner.Lines.Count);
    }

    [Theory]
    [InlineData("<!DOCTYPE html>\n<html><head><title>502 Bad Gateway</title></head></html>\n")]
    [InlineData("Ann|lots\n")]
    public void A_list_the_game_cannot_read_is_an_expected_board_failure(string answer)
    {
        var log = new SoakLog(new Platform.MemoryLog());
        using var engine = new Platform.Engine(new Platform.EngineOptions { Log = log });
        // A scene that builds nothing is enough to hold the Leaderboard entity.
        engine.RegisterScene(0, "Board", _ => { });
        engine.LoadSceneNow(0);
        var client = engine.CreateEntity("Leaderboard").AddComponent<Game.Online.Leaderboard>();

        Assert.False(client.formatHighscores(answer));

        // The refused answer must log exactly one error line, worded so that SoakLog.IsExpected
        // accepts it; rewording the game's message can break this.
        Assert.Equal((1, 0), (log.ExpectedErrorCount, log.UnexpectedErrorCount));
    }
}
