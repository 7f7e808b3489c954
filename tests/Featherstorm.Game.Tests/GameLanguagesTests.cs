/*
 * Pins the two ways a language is chosen: Closest turns any system culture into a language the
 * game has, with English as the last resort, while Find accepts only an exact code or gives null.
 */
using System.Globalization;
using Featherstorm.Game.Localization;

namespace Featherstorm.Game.Tests;

public class GameLanguagesTests
{
    /// <summary>
    /// A region falls back to its language, and where only one variant exists it serves the others:
    /// pt-PT gets pt-BR.
    /// </summary>
    [Theory]
    [InlineData("de-AT", "de")]
    [InlineData("de", "de")]
    [InlineData("fr-CA", "fr")]
    [InlineData("es-MX", "es")]
    [InlineData("pt-BR", "pt-BR")]
    [InlineData("pt-PT", "pt-BR")]
    [InlineData("pt", "pt-BR")]
    [InlineData("pl-PL", "pl")]
    [InlineData("ru-UA", "ru")]
    [InlineData("ja-JP", "ja")]
    [InlineData("zh", "zh-Hans")]
    [InlineData("zh-CN", "zh-Hans")]
    [InlineData("zh-SG", "zh-Hans")]
    [InlineData("zh-Hans-HK", "zh-Hans")]
    [InlineData("zh-TW", "zh-Hans")]      // no traditional Chinese yet: the simplified is closer than English
    [InlineData("zh-Hant", "zh-Hans")]
    [InlineData("en-GB", "en")]
    [InlineData("nl-NL", "en")]
    [InlineData("", "en")]                // the invariant culture (LANG=C)
    public void A_system_culture_gets_the_closest_language(string culture, string expected)
    {
        Assert.Equal(expected, GameLanguages.Closest(CultureInfo.GetCultureInfo(culture)).Code);
    }

    /// <summary>
    /// Case and surrounding spaces are forgiven, but there is no fallback: de-AT, which Closest
    /// maps to de, finds nothing here.
    /// </summary>
    [Theory]
    [InlineData("de", "de")]
    [InlineData("ZH-hans", "zh-Hans")]
    [InlineData(" ja ", "ja")]
    [InlineData("de-AT", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void Find_takes_only_our_codes(string? code, string? expected)
    {
        Assert.Equal(expected, GameLanguages.Find(code)?.Code);
    }
}
