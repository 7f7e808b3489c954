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
        Assert.Equal(Enumerable.Range(4, 10).Select(n => (long)n), kept.Select(r => r.Number));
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
        Assert.Equal([1L, 2L], again.Runs().Select(r => r.Number));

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

    /// <summary>
    /// A folder named as the next run (or its temporary file) does not stop the runs after it from being kept: its
    /// name is skipped, the numbering goes on, the best is still updated, and temporary files left by a crash go.
    /// </summary>
    [Theory]
    [InlineData("run-000003.fsreplay")]
    [InlineData("run-000003.fsreplay.tmp")]
    public void Something_in_the_way_of_a_runs_name_is_skipped_and_the_best_still_kept(string inTheWay)
    {
        var library = new ReplayLibrary(folder);
        var log = new MemoryLog();
        library.Keep(Run(1), log);
        library.Keep(Run(2), log);
        Directory.CreateDirectory(Path.Combine(folder, inTheWay));
        File.WriteAllText(Path.Combine(folder, "run-000001.fsreplay.tmp"), "left by a crash");

        var third = library.Keep(Run(5), log);
        var fourth = library.Keep(Run(7), log);

        Assert.NotNull(third);
        Assert.NotNull(fourth);
        Assert.Equal(7, ReplayFormat.ReadFile(library.BestPath).Claim.Score);
        Assert.Equal([5, 7], library.Runs().Skip(2).Select(r => ReplayFormat.ReadFile(r.Path).Claim.Score));
        Assert.DoesNotContain(library.Runs(), r => r.Number == 3 && inTheWay.EndsWith(ReplayLibrary.Extension, StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.True(Directory.Exists(Path.Combine(folder, inTheWay)), "what was in the way is left alone");
    }

    /// <summary>The numbers go past 2^31 without wrapping, and a name beyond any run's count is left alone, not counted on from.</summary>
    [Theory]
    [InlineData(2_147_483_647L, "run-2147483648.fsreplay")]
    [InlineData(ReplayLibrary.MaxRunNumber + 1, "run-000001.fsreplay")]
    public void Run_numbers_never_wrap(long last, string next)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, $"run-{last}.fsreplay"), ReplayFormat.Write(Run(1)));

        var path = new ReplayLibrary(folder).Keep(Run(2), new MemoryLog());

        Assert.Equal(next, Path.GetFileName(path));
    }

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(folder)!, recursive: true);
}
