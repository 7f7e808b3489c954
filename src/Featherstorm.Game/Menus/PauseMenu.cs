using Featherstorm.Game.Options;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// Pauses a run: game time stops (<see cref="GameTime.TimeScale"/> 0) and a modal panel offers Resume, the options
/// and the main menu. It never opens over the end-of-run screens (the lose menu, the respawn offer) nor while
/// something else holds time still (a rewarded video), so it can never resume what it did not pause. It also
/// opens by itself when the window loses focus or is minimised, if the player left that option on. Leaving for
/// the main menu asks first, and the run's score then counts as if the run had ended.
/// </summary>
public sealed class PauseMenu : Component
{
    private const float ClickVolume = 0.3f;

    public Entity? pausePanel;

    /// <summary>Takes the keyboard focus when the panel opens, so Enter or A resumes at once.</summary>
    public UIButton? resumeButton;

    /// <summary>Screens over which the pause never opens.</summary>
    public Entity[] blockers = Array.Empty<Entity>();

    public SceneChanger? sceneChanger;
    public SoundClip? selectSound;

    /// <summary>"Leave this run?"; without one, Main menu leaves at once.</summary>
    public ConfirmPrompt? leavePrompt;

    /// <summary>The options screen opened from the panel: the pause keys leave it alone while it is open.</summary>
    public OptionsMenu? optionsMenu;

    /// <summary>The panel's "Esc or Start to fly on", kept true to the Pause bindings.</summary>
    public UIText? hint;

    private bool paused;
    private bool focusResume;
    private float timeScaleBefore = 1f;
    private int hintVersion = -1;
    private bool windowWasActive = true;

    public bool isPaused() => paused;

    public void pause()
    {
        if (paused || Time.TimeScale == 0f) return;
        foreach (var screen in blockers)
            if (screen.Exists() && screen.ActiveInHierarchy) return;
        paused = true;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        pausePanel?.SetActive(true);
        focusResume = true;
        Click();
    }

    /// <summary>
    /// The focus moves after the frame's input, not inside <see cref="pause"/>: a press handled now is judged
    /// against the buttons shown before the panel opened, which would drop a focus given to Resume at once.
    /// A window in the background pauses the run here, after the frame's input, when the option is on.
    /// </summary>
    protected override void Update()
    {
        // On the change only: a run resumed while the window is still in the background is not paused again.
        var active = Engine.Input.WindowActive;
        if (windowWasActive && !active && !paused && GameOptions.PauseOnFocusLoss(Settings))
        {
            pause();
            if (paused) Log.Info("Run paused: the window went into the background");
        }
        windowWasActive = active;
        if (hint != null && hintVersion != Engine.Actions.Version)
        {
            hintVersion = Engine.Actions.Version;
            hint.Text = BindingsSummaryLine() + " to fly on";
        }
        if (!focusResume) return;
        focusResume = false;
        if (paused && resumeButton != null) Engine.UI.SetFocus(resumeButton);
    }

    public void resume()
    {
        if (!paused || (optionsMenu != null && optionsMenu.isOpen())) return;
        RestoreTime();
        pausePanel?.SetActive(false);
        Click();
    }

    /// <summary>The panel's Main menu button: asks "Leave this run?" (or leaves at once without a question).</summary>
    public void leaveToMainMenu()
    {
        if (leavePrompt != null) leavePrompt.open();
        else confirmLeave();
    }

    /// <summary>
    /// Leaves the run for the main menu. The score so far counts as if the run had ended (a better one becomes the
    /// highscore, which the scene change then uploads for a registered player); time runs again first, since the
    /// time scale outlives the scene.
    /// </summary>
    public void confirmLeave()
    {
        ScoreManager.compareScore();
        RestoreTime();
        sceneChanger?.mainMenu();
    }

    /// <summary>However the scene ends, a pause must not carry over into the next one.</summary>
    protected override void OnDestroy() => RestoreTime();

    private void RestoreTime()
    {
        if (!paused) return;
        paused = false;
        Time.TimeScale = timeScaleBefore;
    }

    private string BindingsSummaryLine()
    {
        var keys = ActionMap.AllDevices.SelectMany(d => Engine.Actions.KeysOf(GameAction.Pause, d)).Select(KeyLabels.Of).Prepend("Esc").Distinct();
        return string.Join(" or ", keys);
    }

    private void Click() => Audio.PlayOneShot(selectSound, Engine.ListenerPosition, ClickVolume);
}
