using System.Collections;
using Featherstorm.Game.Content;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// The only component that switches scenes. <see cref="gameScene"/> starts a run behind a short transition and
/// is the one place where the run's score and stars go back to 0; <see cref="mainMenu"/> returns at once. Both
/// first upload the saved highscore of a registered player.
/// </summary>
public sealed class SceneChanger : Component
{
    /// <summary>Seconds the transition shows before the game scene loads.</summary>
    public const float TransitionSeconds = 0.8f;

    private const float ClickVolume = 0.5f;

    public Entity? sceneTransition1;
    public SoundClip? selectSound;

    /// <summary>Starts a run: the transition shows, and after it the counters reset and the game scene loads.</summary>
    public void gameScene()
    {
        addHighScore();
        sceneTransition1?.SetActive(true);
        Audio.PlayOneShot(selectSound, Engine.ListenerPosition, ClickVolume);
        StartRoutine(waitForTransition());
    }

    /// <summary>Back to the main menu at once, keeping the last run's counters until the next run starts.</summary>
    public void mainMenu()
    {
        addHighScore();
        Engine.LoadScene(SceneIndex.MainMenu);
        Log.Info("Going to the main menu");
        // The load happens at the end of the frame, so the click still plays.
        Audio.PlayOneShot(selectSound, Engine.ListenerPosition, ClickVolume);
    }

    /// <summary>
    /// Ends <see cref="gameScene"/>. It belongs to this component: if the scene is left some other way during
    /// the wait, it never finishes and nothing is reset.
    /// </summary>
    public IEnumerator waitForTransition()
    {
        yield return Wait.Seconds(TransitionSeconds);
        ScoreManager.currentScore = 0;
        Currency.currentStars = 0;
        Engine.LoadScene(SceneIndex.Game);
    }

    private void addHighScore() => HighscoreUpload.ifRegistered(Settings);
}
