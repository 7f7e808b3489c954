using System.Globalization;
using System.Text.Json;
using Featherstorm.Desktop.Startup;
using Featherstorm.Game.Localization;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// Which language the interface starts in: --language for this start alone, else the saved choice, else (the
/// first start, or a saved value that names no language of ours) the one closest to the system's, which is saved.
/// </summary>
internal static class LanguageChoice
{
    public static GameLanguage Choose(string? asked, ISettingsStore settings, CultureInfo system)
    {
        if (GameLanguages.Find(asked) is { } forThisStart) return forThisStart;
        if (GameLanguages.Find(settings.GetString(OptionKeys.Language, "")) is { } saved) return saved;
        var closest = GameLanguages.Closest(system);
        settings.SetString(OptionKeys.Language, closest.Code);
        return closest;
    }

    /// <summary>
    /// The language a problem found before the game starts is told in: --language, else the one saved in the data
    /// folder's settings (read, never written or moved: the game has not taken the file yet), else the system's closest.
    /// </summary>
    public static GameLanguage ForProblem(string? asked, string? dataFolder, CultureInfo system) =>
        GameLanguages.Find(asked) ?? GameLanguages.Find(SavedCode(dataFolder)) ?? GameLanguages.Closest(system);

    /// <summary>Larger than any settings file the game writes: a bigger one is not read here.</summary>
    private const long SettingsReadLimit = 1 << 20;

    private static string? SavedCode(string? dataFolder)
    {
        if (dataFolder == null) return null;
        try
        {
            var file = new FileInfo(Path.Combine(dataFolder, "settings.json"));
            if (!file.Exists || file.Length > SettingsReadLimit) return null;
            using var settings = JsonDocument.Parse(File.ReadAllBytes(file.FullName));
            return settings.RootElement.ValueKind == JsonValueKind.Object
                   && settings.RootElement.TryGetProperty("strings", out var strings) && strings.ValueKind == JsonValueKind.Object
                   && strings.TryGetProperty(OptionKeys.Language, out var code) && code.ValueKind == JsonValueKind.String
                ? code.GetString()
                : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            return null; // the game itself reports a damaged file once it starts
        }
    }

    /// <summary>Chooses and shows the language on every thread from now on; number formats stay invariant.</summary>
    public static GameLanguage Apply(LaunchOptions options, ISettingsStore settings)
    {
        var language = Choose(options.Language, settings, CultureInfo.CurrentUICulture);
        GameLanguages.Apply(language);
        return language;
    }
}
