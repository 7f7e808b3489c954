using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// Switches the main menu scene between its three panels (main menu, leaderboard, info board), shows the two
/// hints (the info board until it has been opened once; the leaderboard for a player with a highscore but no
/// registered name), and uploads a registered player's saved highscore on every switch.
/// </summary>
public sealed class MainMenuPanels : Component
{
    private const float ClickVolume = 0.3f;

    public Entity? mainMenuCanvas;
    public Entity? leaderboardCanvas;
    public Entity? infoBoardCanvas;
    public SoundClip? selectSound;
    public Entity? leaderboardHelpText;
    public Entity? infoBoardHelpText;

    /// <summary>Only shows hints; their hidden starting state is scene data.</summary>
    protected override void Start()
    {
        if (Settings.GetInt(SavedKeys.FirstTime, 0) == 0) infoBoardHelpText?.SetActive(true);
        if (Settings.GetInt(SavedKeys.hasName, 1) == 1 && Settings.GetInt(SavedKeys.Highscore, 0) >= 1) leaderboardHelpText?.SetActive(true);
    }

    public void switchToLB()
    {
        HighscoreUpload.ifRegistered(Settings);
        leaderboardHelpText?.SetActive(false);
        leaderboardCanvas?.SetActive(true);
        mainMenuCanvas?.SetActive(false);
        Click();
    }

    public void switchToIN()
    {
        HighscoreUpload.ifRegistered(Settings);
        Settings.SetInt(SavedKeys.FirstTime, 1);
        infoBoardHelpText?.SetActive(false);
        infoBoardCanvas?.SetActive(true);
        mainMenuCanvas?.SetActive(false);
        Click();
    }

    public void switchToMM()
    {
        HighscoreUpload.ifRegistered(Settings);
        mainMenuCanvas?.SetActive(true);
        leaderboardCanvas?.SetActive(false);
        infoBoardCanvas?.SetActive(false);
        Click();
    }

    private void Click() => Audio.PlayOneShot(selectSound, Engine.ListenerPosition, ClickVolume);
}
