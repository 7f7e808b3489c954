using System.Globalization;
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

    /// <summary>Chooses and shows the language on every thread from now on; number formats stay invariant.</summary>
    public static GameLanguage Apply(LaunchOptions options, ISettingsStore settings)
    {
        var language = Choose(options.Language, settings, CultureInfo.CurrentUICulture);
        GameLanguages.Apply(language);
        return language;
    }
}
