using System.Globalization;

namespace Featherstorm.Game.Localization;

/// <summary>A language the interface is written in: its culture code and its name as its own speakers write it.</summary>
public sealed record GameLanguage(string Code, string OwnName)
{
    /// <summary>The culture whose resources show this language (English is the neutral resources).</summary>
    public CultureInfo Culture => CultureInfo.GetCultureInfo(Code);
}

/// <summary>
/// The languages of the interface and the choice of one for a system culture. The saved choice is
/// <see cref="Options.OptionKeys.Language"/>; the host sets the UI culture from it, and <see cref="Strings"/> reads it.
/// </summary>
public static class GameLanguages
{
    public const string EnglishCode = "en";

    /// <summary>Every language, in the order the options row cycles through them.</summary>
    public static readonly IReadOnlyList<GameLanguage> All =
    [
        new(EnglishCode, "English"),
        new("de", "Deutsch"),
        new("fr", "Français"),
        new("es", "Español"),
        new("pt-BR", "Português (Brasil)"),
        new("pl", "Polski"),
        new("ru", "Русский"),
        new("ja", "日本語"),
        new("zh-Hans", "简体中文"),
    ];

    public static GameLanguage English => All[0];

    /// <summary>The language with this code (any letter case), or null for anything else (a saved value is edited by whoever holds it).</summary>
    public static GameLanguage? Find(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return null;
        foreach (var language in All)
            if (string.Equals(language.Code, code.Trim(), StringComparison.OrdinalIgnoreCase)) return language;
        return null;
    }

    /// <summary>
    /// The language closest to <paramref name="culture"/>: the first of its parent chain we have (de-AT → de,
    /// zh-Hans-SG → zh-Hans), else by its language alone (every Portuguese → pt-BR, every Chinese → zh-Hans),
    /// else English.
    /// </summary>
    public static GameLanguage Closest(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
            if (Find(c.Name) is { } exact) return exact;
        var language = culture.TwoLetterISOLanguageName;
        return language switch
        {
            "pt" => Find("pt-BR")!,
            "zh" => Find("zh-Hans")!,
            _ => Find(language) ?? English,
        };
    }

    /// <summary>Shows the interface in <paramref name="language"/> from now on, on this thread and every new one; number formats stay as they are.</summary>
    public static void Apply(GameLanguage language)
    {
        CultureInfo.CurrentUICulture = language.Culture;
        CultureInfo.DefaultThreadCurrentUICulture = language.Culture;
    }

    /// <summary>The language the UI culture shows now.</summary>
    public static GameLanguage Current => Closest(CultureInfo.CurrentUICulture);
}
