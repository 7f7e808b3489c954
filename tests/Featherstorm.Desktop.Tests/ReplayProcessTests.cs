using Featherstorm.Game.Replays;

namespace Featherstorm.Desktop.Tests;

/// <summary>--replay FILE --headless, as a player or a script runs it: the built game plays a recorded run again.</summary>
public sealed class ReplayProcessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void A_recorded_run_replays_to_its_claim_and_a_raised_claim_or_a_broken_file_exits_non_zero()
    {
        // The bot's runs are kept as the player's are; a late-game start makes them end soon.
        var record = GameProcess.Run(["--headless", "--autoplay", "--minutes", "1.5", "--seed", "8", "--start-score", "1500", "--data-dir", folder], NoDisplay);
        Assert.True(record.ExitCode == 0, record.Output + record.Error);
        var best = Path.Combine(folder, "replays", ReplayLibrary.BestName);
        Assert.True(File.Exists(best), "no best run kept:\n" + record.Output);
        var claim = ReplayFormat.ReadFile(best).Claim;

        var replay = GameProcess.Run(["--replay", best, "--headless"], NoDisplay);
        Assert.True(replay.ExitCode == 0, replay.Output + replay.Error);
        Assert.Contains($"Score {claim.Score}, stars {claim.Stars}, frames {claim.Frames}", replay.Output, StringComparison.Ordinal);

        var raised = Path.Combine(folder, "raised.fsreplay");
        var original = ReplayFormat.ReadFile(best);
        File.WriteAllBytes(raised, ReplayFormat.Write(original.WithClaim(claim with { Score = claim.Score + 1 })));
        var mismatch = GameProcess.Run(["--replay", raised, "--headless"], NoDisplay);
        Assert.Equal(4, mismatch.ExitCode);
        Assert.Contains("Mismatch", mismatch.Error, StringComparison.Ordinal);

        var garbage = Path.Combine(folder, "garbage.fsreplay");
        File.WriteAllText(garbage, "not a replay at all");
        var refused = GameProcess.Run(["--replay", garbage, "--headless"], NoDisplay);
        Assert.Equal(3, refused.ExitCode);
        Assert.Contains("Not a replay file", refused.Error, StringComparison.Ordinal);
    }

    /// <summary>A run cut short by the program closing (here its frame limit; the window's close button ends the same way) is kept, whole.</summary>
    [Fact]
    public void A_run_cut_short_by_closing_the_game_is_kept()
    {
        var run = GameProcess.Run(["--headless", "--scene", "1", "--frames", "90", "--seed", "3", "--data-dir", folder], NoDisplay);
        Assert.True(run.ExitCode == 0, run.Output + run.Error);

        var kept = Directory.GetFiles(Path.Combine(folder, "replays"), "run-*" + ReplayLibrary.Extension);
        var replay = ReplayFormat.ReadFile(Assert.Single(kept));
        Assert.Equal(RunEnding.Left, replay.Ending);
        Assert.Equal(90, replay.Claim.Frames);
        // Begun straight in the run, not from the main menu: it is kept and plays, but says it is no player's run.
        Assert.Equal(TestSwitches.StraightIntoRun, replay.TestStart);
        Assert.Empty(Directory.GetFiles(Path.Combine(folder, "replays"), "*.tmp"));
        Assert.Equal(0, GameProcess.Run(["--replay", kept[0], "--headless"], NoDisplay).ExitCode);
    }

    /// <summary>
    /// Every run the bot's soak kept replays to its claim, the one its time limit cut off too: the board's settling
    /// steps after the limit are no part of it (recorded, they would replay as steps of a sixtieth of a second, and
    /// with this seed and length the run would come to another score).
    /// </summary>
    [Fact]
    public void Every_run_a_soak_kept_replays_to_its_claim()
    {
        var record = GameProcess.Run(["--headless", "--autoplay", "--minutes", "2.13", "--seed", "19", "--data-dir", folder], NoDisplay);
        Assert.True(record.ExitCode == 0, record.Output + record.Error);

        var kept = Directory.GetFiles(Path.Combine(folder, "replays"), "run-*" + ReplayLibrary.Extension);
        Assert.NotEmpty(kept);
        Assert.Contains(kept, path => ReplayFormat.ReadFile(path).Ending == RunEnding.Left);
        foreach (var path in kept)
        {
            var replay = GameProcess.Run(["--replay", path, "--headless"], NoDisplay);
            Assert.True(replay.ExitCode == 0, path + ": " + replay.Output + replay.Error);
        }
    }

    /// <summary>A named pipe given as the replay is refused at once, saying so; an ordinary open would wait for a writer forever.</summary>
    [Fact]
    public void A_named_pipe_as_the_replay_is_refused_at_once()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        var pipe = Path.Combine(folder, "run-000001.fsreplay");
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe])) mkfifo.WaitForExit();

        var refused = GameProcess.Run(["--replay", pipe, "--headless"], NoDisplay);

        Assert.Equal(3, refused.ExitCode);
        Assert.Contains("not a regular file", refused.Error, StringComparison.Ordinal);
    }
}
