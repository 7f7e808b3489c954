/*
 * Checks the order in which the interface language is decided: the command line first, then the
 * saved setting, then the system's culture. Choose works on a settings store and writes the
 * system's language back when nothing usable is saved. ForProblem follows the same order but reads
 * settings.json from a folder and must leave that folder as it was.
 */
using System.Globalization;
using Featherstorm.Desktop.Hosting;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Tests;

public class LanguageChoiceTests
{
    /// <summary>
    /// The game ships "de" without regions, so a match has to fall back from the culture to its
    /// language.
    /// </summary>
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
        // Saving the flag's language would silently replace the player's own choice.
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
        // The unusable value is overwritten, not just passed over, so the next start finds "de".
        Assert.Equal("de", settings.GetString(OptionKeys.Language, ""));
    }

    /// <summary>A problem before the game starts speaks the language the game would have: the saved file is only read.</summary>
    [Theory]
    [InlineData("ru", """{"strings":{"options.language":"ja"}}""", "ru")]
    [InlineData(null, """{"strings":{"options.language":"ja"}}""", "ja")]
    [InlineData(null, """{"strings":{"options.language":"../x"}}""", "de")]
    [InlineData(null, """{"strings":["ja"]}""", "de")]
    [InlineData(null, "{not json", "de")]
    [InlineData(null, null, "de")]
    public void A_problem_before_the_start_is_told_in_the_players_language(string? asked, string? settingsFile, string expected)
    {
        var folder = Directory.CreateTempSubdirectory("featherstorm-language-").FullName;
        try
        {
            var path = Path.Combine(folder, "settings.json");
            if (settingsFile != null) File.WriteAllText(path, settingsFile);

            Assert.Equal(expected, LanguageChoice.ForProblem(asked, folder, AustrianGerman).Code);
            // Compares the text before and after; with no file to begin with, both sides are null,
            // so creating one fails too.
            Assert.Equal(settingsFile, File.Exists(path) ? File.ReadAllText(path) : null);
            // Counting entries also catches a backup or temporary file left beside settings.json.
            Assert.Equal(settingsFile == null ? 0 : 1, Directory.GetFileSystemEntries(folder).Length); // nothing written or moved aside
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
