using System.Globalization;
using System.Numerics;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// The Display page's language row (the main menu's screen only): each language in its own name. Choosing one
/// saves it, shows the interface in it and builds the menu again, which opens the options where the player was.
/// </summary>
public sealed partial class OptionsScreen
{
    /// <summary>Only on the main menu's screen: the interface's language.</summary>
    public OptionSwitch? LanguageSwitch { get; private set; }

    private void BuildLanguageRow(Entity page, float y)
    {
        var languages = GameLanguages.All;
        LabelAt(page, "LanguageLabel", y, Strings.OptionsLanguage);
        LanguageSwitch = Switch(page, "Language", new Vector2(ControlX, y), [.. languages.Select(l => l.OwnName)],
            () => IndexOf(GameLanguages.Current), v => ChooseLanguage(languages[v]), Theme.BodySize);
    }

    private static int IndexOf(GameLanguage language)
    {
        for (var i = 0; i < GameLanguages.All.Count; i++)
            if (GameLanguages.All[i] == language) return i;
        return 0;
    }

    private void ChooseLanguage(GameLanguage language)
    {
        engine.Settings.SetString(OptionKeys.Language, language.Code);
        CultureInfo.CurrentUICulture = language.Culture;
        content.Config.LanguageChosen?.Invoke(language);
        content.ReopenOptionsPage = Menu.currentPage();
        engine.Log.Info($"Options: language {language.Code}, the menu is built again");
        engine.LoadScene(SceneIndex.MainMenu);
    }

    /// <summary>
    /// In a menu built after a change of language: opens the options on the page the player left, the language row
    /// focused; closing them gives the focus to <paramref name="opener"/>. Does nothing otherwise.
    /// </summary>
    public void ReopenAfterLanguageChange(UIButton opener)
    {
        if (content.ReopenOptionsPage is not { } shown) return;
        content.ReopenOptionsPage = null;
        Menu.openOn(shown, LanguageSwitch?.Entity.GetComponent<UIButton>(), opener);
    }
}
