using System.Globalization;
using Featherstorm.Desktop.Hosting;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Tests;

public class LanguageChoiceTests
{
    private static readonly CultureInfo AustrianGerman = CultureInfo.GetCultureInfo("de-AT");

    [Fact]
    public void The_first_start_takes_the_systems_language_and_saves_it()
    {
        var settings = new MemorySettingsStore();

        Assert.Equal("de", LanguageChoice.Choose(null, settings, AustrianGerman).Code);
        Assert.Equal("de", settings.GetString(OptionKeys.Language, ""));
    }

    [Fact]
    public void A_saved_language_wins_over_the_systems()
    {
        var settings = new MemorySettingsStore();
        settings.SetString(OptionKeys.Language, "ja");

        Assert.Equal("ja", LanguageChoice.Choose(null, settings, AustrianGerman).Code);
        Assert.Equal("ja", settings.GetString(OptionKeys.Language, ""));
    }

    [Fact]
    public void The_command_line_language_holds_for_this_start_and_is_not_saved()
    {
        var settings = new MemorySettingsStore();
        settings.SetString(OptionKeys.Language, "ja");

        Assert.Equal("ru", LanguageChoice.Choose("ru", settings, AustrianGerman).Code);
        Assert.Equal("ja", settings.GetString(OptionKeys.Language, ""));
    }

    [Theory]
    [InlineData("klingon")]
    [InlineData("")]
    [InlineData("../../etc")]
    public void An_unreadable_saved_language_gives_way_to_the_systems(string saved)
    {
        var settings = new MemorySettingsStore();
        settings.SetString(OptionKeys.Language, saved);

        Assert.Equal("de", LanguageChoice.Choose(null, settings, AustrianGerman).Code);
        Assert.Equal("de", settings.GetString(OptionKeys.Language, ""));
    }
}
