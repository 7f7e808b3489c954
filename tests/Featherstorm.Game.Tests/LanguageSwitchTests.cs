using System.Globalization;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>The interface in another language: a menu built under German, and the options row that switches a running menu.</summary>
public sealed class LanguageSwitchTests : IDisposable
{
    private readonly CultureInfo before = CultureInfo.CurrentUICulture;

    public void Dispose() => CultureInfo.CurrentUICulture = before;

    private static string Label(UIButton button) => button.Entity.FindChild(button.Entity.Name + "Label")!.GetComponent<UIText>()!.Text;

    [Fact]
    public void A_menu_built_under_German_speaks_German()
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo("de-DE");
        using var run = new MenuSceneRun();

        Assert.Equal(["SPIELEN", "Bestenliste", "Optionen", "Beenden"],
            new[] { run.Menu.PlayButton, run.Menu.LeaderboardButton, run.Menu.OptionsButton, run.Menu.QuitButton }.Select(Label));
    }

    /// <summary>The glue between values is the language's own: its list mark and how it writes a percentage.</summary>
    [Theory]
    [InlineData("fr", "Space, A ou clic droit", "100\u00a0%")]
    [InlineData("ja", "Space、A/右クリック", "100%")]
    [InlineData("zh-Hans", "Space、A 或右键", "100%")]
    public void Lists_and_volumes_are_written_as_the_language_writes_them(string code, string fireKeys, string volume)
    {
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(code);
        using var run = new MenuSceneRun();
        var summary = run.Menu.InfoBoard.GetComponentInChildren<BindingsSummary>()!;
        run.Click(run.Menu.InfoButton);
        run.Frames(1);
        Assert.Equal(fireKeys, summary.fireLine!.Text);
        Assert.Equal(volume, run.Menu.Options.EffectsSlider.valueText!.Text);
    }

    [Fact]
    public void The_language_row_rebuilds_the_menu_in_German_and_returns_to_it()
    {
        using var run = new MenuSceneRun();
        Assert.Equal("Options", Label(run.Menu.OptionsButton));
        var display = 1;
        run.Click(run.Menu.OptionsButton);
        run.Click(run.Menu.Options.Tabs[display]);
        var englishMenu = run.Menu;

        // English is first, German next: one press.
        run.Click(run.Menu.Options.LanguageSwitch!.Entity.GetComponent<UIButton>()!);
        run.Frames(1);

        Assert.NotSame(englishMenu, run.Menu);
        Assert.Equal("de", run.Settings.GetString(OptionKeys.Language, ""));
        Assert.Equal("de", CultureInfo.CurrentUICulture.Name);
        Assert.Equal("Optionen", Label(run.Menu.OptionsButton));
        Assert.Equal("Anzeige", Label(run.Menu.Options.Tabs[display]));
        var options = run.Menu.Options;
        Assert.True(options.Menu.isOpen());
        Assert.Equal(display, options.Menu.currentPage());
        Assert.Same(options.LanguageSwitch!.Entity.GetComponent<UIButton>(), run.Engine.UI.FocusedButton);
        Assert.Equal("Deutsch", options.LanguageSwitch.valueText!.Text);

        // Closing hands the focus to the button the options belong to, as if opened from it.
        run.Tap(Key.Escape);
        run.Frames(1);
        Assert.False(options.Menu.isOpen());
        Assert.Same(run.Menu.OptionsButton, run.Engine.UI.FocusedButton);
    }
}
