/*
 * Runs the built game in a child process with the bot playing, and judges it by its exit code, its
 * printed output and the settings file in its data folder. Each test has a temporary folder of its
 * own, deleted by Dispose.
 */
namespace Featherstorm.Desktop.Tests;

/// <summary>The soak as CI runs it: the built game, headless, the bot at the controls, a few game minutes.</summary>
public sealed class SoakProcessTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-soak-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Three_headless_game_minutes_of_autoplay_hold_every_check_without_a_display()
    {
        var result = GameProcess.Run(["--headless", "--autoplay", "--minutes", "3", "--seed", "5", "--data-dir", folder],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        // 3 minutes × 60 seconds × 60 fixed frames make 10800.
        Assert.Contains("Ran 10800 frames", result.Output);
        Assert.Contains("Soak passed", result.Output);
        // The first digit must be 1 to 9, so a count of 0 fails.
        Assert.Matches(@"runs played +[1-9]", result.Output);
        Assert.True(File.Exists(Path.Combine(folder, "settings.json")), "the run saved nothing");
    }

    [Fact]
    public void At_the_shipped_log_level_each_list_is_one_summary_line_and_the_board_ends_with_the_saved_highscore()
    {
        // The name and score are in place before the start, which gives the fresh board its one
        // record.
        File.WriteAllText(Path.Combine(folder, "settings.json"),
            """{ "ints": { "hasName": 0, "Highscore": 42, "isInLeaderboard": 0 }, "strings": { "playerName": "Ann Lee" } }""");

        var result = GameProcess.Run(["--headless", "--autoplay", "--minutes", "1", "--seed", "3", "--data-dir", folder],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["FEATHERSTORM_LOG_LEVEL"] = null });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.Contains("INF] Download Successful: 1 record", result.Output);
        Assert.DoesNotContain("Ann Lee: 42", result.Output);
        // The \1 demands the same number twice, whatever the bot scored, since it may have beaten
        // the seeded 42.
        Assert.Matches(@"board +Ann Lee: board (\d+), saved \1\n", result.Output);
    }
}
