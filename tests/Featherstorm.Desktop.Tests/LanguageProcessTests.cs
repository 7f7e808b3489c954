/*
 * Runs the built game as a separate process and reads the chosen language from its output and from
 * the settings it leaves behind. Every start of a test shares one data folder, so each sees what
 * the one before saved.
 */
using System.Text.Json;

namespace Featherstorm.Desktop.Tests;

/// <summary>The interface's language as the built game picks it from the system, the saved choice and --language.</summary>
public sealed class LanguageProcessTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("featherstorm-language-").FullName;

    public void Dispose() => Directory.Delete(data, recursive: true);

    /// <summary>
    /// One headless frame is enough to choose and save a language. LC_ALL plays the system's
    /// language.
    /// </summary>
    private GameProcess.Result Start(string systemLocale, params string[] extra)
    {
        var result = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data, .. extra],
            new Dictionary<string, string?> { ["LC_ALL"] = systemLocale, ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        return result;
    }

    /// <summary>
    /// Gives null when no language is saved, but throws if the game wrote no settings file.
    /// </summary>
    private string? Saved()
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        return settings.RootElement.GetProperty("strings").TryGetProperty("options.language", out var code) ? code.GetString() : null;
    }

    /// <summary>
    /// The order of starts matters: the second and third rely on the "de" saved by the first.
    /// </summary>
    [Fact]
    public void The_first_start_takes_the_systems_language_keeps_it_and_the_flag_holds_for_one_start()
    {
        Assert.Contains("Interface language: de.", Start("de_AT.UTF-8").Output);
        Assert.Equal("de", Saved());

        Assert.Contains("Interface language: de.", Start("ja_JP.UTF-8").Output);   // the saved choice, not the system's

        Assert.Contains("Interface language: ru.", Start("ja_JP.UTF-8", "--language", "ru").Output);
        Assert.Equal("de", Saved());
    }
}
