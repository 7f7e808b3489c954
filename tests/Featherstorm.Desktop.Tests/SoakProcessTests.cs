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
        Assert.Contains("Ran 10800 frames", result.Output);
        Assert.Contains("Soak passed", result.Output);
        Assert.Matches(@"runs played +[1-9]", result.Output);
        Assert.True(File.Exists(Path.Combine(folder, "settings.json")), "the run saved nothing");
    }
}
