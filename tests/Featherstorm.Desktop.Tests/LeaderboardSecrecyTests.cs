using System.Text.Json;

namespace Featherstorm.Desktop.Tests;

/// <summary>The built game with its own leaderboard: the write code stays in its one file, whatever the game writes.</summary>
public sealed class LeaderboardSecrecyTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-secrecy-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_registered_player_uploads_and_no_log_or_other_file_holds_the_write_code()
    {
        // A registered player: every start of a run uploads the saved highscore.
        File.WriteAllText(Path.Combine(folder, "settings.json"),
            """{ "ints": { "hasName": 0, "Highscore": 42, "isInLeaderboard": 0 }, "strings": { "playerName": "Ann Lee" } }""");

        // At debug level, so every record of each list is logged too and checked with the rest.
        var result = GameProcess.Run(["--headless", "--autoplay", "--minutes", "1", "--seed", "3", "--data-dir", folder],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["FEATHERSTORM_LOG_LEVEL"] = "debug" });

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.Contains("Upload Successful", result.Output);
        Assert.Contains("DBG] Ann Lee: 42", result.Output);
        var codes = Path.Combine(folder, "leaderboard-codes.json");
        using var json = JsonDocument.Parse(File.ReadAllText(codes));
        var writeCode = json.RootElement.GetProperty("privateCode").GetString()!;
        Assert.Equal(44, writeCode.Length);

        Assert.DoesNotContain(writeCode, result.Output);
        Assert.DoesNotContain(writeCode, result.Error);
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Where(f => f != codes).ToList();
        Assert.Contains(files, f => Path.GetDirectoryName(f) == Path.Combine(folder, "logs"));
        Assert.All(files, f => Assert.False(File.ReadAllText(f).Contains(writeCode, StringComparison.Ordinal), f + " holds the write code"));
    }
}
