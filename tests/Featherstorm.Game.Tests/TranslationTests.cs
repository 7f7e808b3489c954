using System.Collections;
using System.Globalization;
using System.Resources;
using System.Text.RegularExpressions;
using Featherstorm.Game.Localization;

namespace Featherstorm.Game.Tests;

/// <summary>
/// Every translation has every text of the English resources, none empty, with the same placeholders. The texts are
/// read through the resource manager, as the game reads them, so a satellite assembly that does not ship fails too.
/// </summary>
public partial class TranslationTests
{
    /// <summary>The languages that must ship now; the others are checked once their file is there.</summary>
    private static readonly string[] Required = ["en", "de", "fr", "es", "pt-BR", "pl", "ru", "ja", "zh-Hans"];

    public static TheoryData<string> Languages => new(GameLanguages.All.Select(l => l.Code));

    [Fact]
    public void The_required_languages_ship()
    {
        foreach (var code in Required.Where(c => c != GameLanguages.EnglishCode))
            Assert.True(Translation(code) != null, $"no texts for '{code}' beside the game");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void A_translation_has_every_text_with_its_placeholders(string code)
    {
        var english = Texts(Strings.ResourceManager.GetResourceSet(CultureInfo.InvariantCulture, createIfNotExists: true, tryParents: false)!);
        Assert.NotEmpty(english);
        if (code == GameLanguages.EnglishCode)
        {
            Assert.DoesNotContain(english, e => string.IsNullOrWhiteSpace(e.Value));
            return;
        }
        if (Translation(code) is not { } set) return;
        var translated = Texts(set);

        Assert.Equal(english.Keys.Order(StringComparer.Ordinal), translated.Keys.Order(StringComparer.Ordinal));
        foreach (var (key, text) in translated)
        {
            Assert.False(string.IsNullOrWhiteSpace(text), $"{code}: {key} is empty");
            Assert.True(Placeholders(english[key]).SetEquals(Placeholders(text)), $"{code}: {key} has other placeholders than the English: '{text}'");
            _ = string.Format(CultureInfo.InvariantCulture, text, new object[10]);
        }
    }

    private static ResourceSet? Translation(string code) =>
        Strings.ResourceManager.GetResourceSet(CultureInfo.GetCultureInfo(code), createIfNotExists: true, tryParents: false);

    private static Dictionary<string, string> Texts(ResourceSet set) =>
        set.Cast<DictionaryEntry>().ToDictionary(e => (string)e.Key, e => (string)e.Value!, StringComparer.Ordinal);

    private static HashSet<string> Placeholders(string text) => [.. Placeholder().Matches(text).Select(m => m.Groups[1].Value)];

    [GeneratedRegex(@"\{(\d+)[^}]*\}")]
    private static partial Regex Placeholder();
}
