/*
 * Exercises the replay store against real files in a temporary directory: small made-up runs go in
 * through Keep, and the results are read back from disk with ReplayFormat. Runs are numbered in
 * the order they are kept, and the best run lives at a path of its own. Errors are gathered in a
 * MemoryLog, so a test can tell a logged failure from a thrown one.
 */
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>The replays/ folder keeps the last ten runs and the best one, each file whole.</summary>
public sealed class ReplayLibraryTests : IDisposable
{
    /// <summary>
    /// Only the parent directory exists at this point; the library is handed a path that is not
    /// there yet.
    /// </summary>
    private readonly string folder = Path.Combine(Directory.CreateTempSubdirectory("fs-replays-").FullName, "replays");

    /// <summary>
    /// The score goes into the claim, so reading a file back tells which run it holds.
    /// </summary>
    private static Replay Run(int score) => new()
    {
        GameVersion = "test",
        TuningHash = 1,
        RunSeed = score,
        StartClock = 0,
        Ending = RunEnding.LoseMenu,
        Claim = new RunResult(score, 0, 2),
        Steps = [default, new StepInput(1, 2, true)],
        Events = [],
    };

    [Fact]
    public void The_last_ten_runs_and_the_best_run_are_kept()
    {
        var library = new ReplayLibrary(folder);
        var log = new MemoryLog();
        int[] scores = [5, 40, 12, 7, 3, 9, 1, 2, 8, 6, 4, 11, 10];
        foreach (var score in scores) library.Keep(Run(score), log);

        var kept = library.Runs();
        // Thirteen runs are numbered 1 to 13, so the ten left are 4 to 13. The 40 was run 2 and
        // has dropped out of them, yet it must still be found at BestPath.
        Assert.Equal(Enumerable.Range(4, 10), kept.Select(r => r.Number));
        Assert.Equal(scores[^10..], kept.Select(r => ReplayFormat.ReadFile(r.Path).Claim.Score));
        Assert.Equal(40, ReplayFormat.ReadFile(library.BestPath).Claim.Score);
        Assert.Equal(kept[^1].Path, library.LatestPath);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_new_library_on_an_existing_folder_numbers_on_and_beats_only_a_better_best()
    {
        var log = new MemoryLog();
        new ReplayLibrary(folder).Keep(Run(30), log);
        var again = new ReplayLibrary(folder);
        again.Keep(Run(20), log);
        Assert.Equal(30, ReplayFormat.ReadFile(again.BestPath).Claim.Score);
        Assert.Equal([1, 2], again.Runs().Select(r => r.Number));

        // A damaged best counts as none: the next run takes its place.
        File.WriteAllBytes(again.BestPath, [1, 2, 3]);
        new ReplayLibrary(folder).Keep(Run(1), log);
        Assert.Equal(1, ReplayFormat.ReadFile(again.BestPath).Claim.Score);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        // A file sitting at the folder's path makes it impossible to create the directory. Keep
        // has to swallow that failure, since an exception would end the test before the log is
        // read.
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        File.WriteAllText(folder, "a file where the folder should be");
        var log = new MemoryLog();

        new ReplayLibrary(folder).Keep(Run(3), log);

        Assert.Contains(log.Errors, e => e.Contains("replay could not be kept", StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
}
