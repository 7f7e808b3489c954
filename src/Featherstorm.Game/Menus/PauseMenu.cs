using Featherstorm.Game.Options;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// Pauses a run: game time stops (<see cref="GameTime.TimeScale"/> 0) and a modal panel offers Resume, Restart, the
/// options, the main menu and Quit to desktop. It never opens over the end-of-run screens (the lose menu, the respawn
/// offer) nor while something else holds time still (a rewarded video), so it can never resume what it did not pause.
/// It also opens by itself when the window loses focus or is minimised, if the player left that option on. Resuming
/// counts 3-2-1 in real time before game time runs again (unless the player turned the countdown off), and the pause
/// keys or the window going into the background during the count bring the panel back. Restart, the main menu and
/// Quit to desktop ask "Leave this run?" first, and the run's score then counts as if the run had ended.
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

    /// <summary>The big 3, 2, 1 shown while a resume counts down; without one, Resume resumes at once.</summary>
    public UIText? countdownText;

    /// <summary>Real seconds each number of the countdown shows for.</summary>
    public const float CountdownBeatSeconds = 0.6f;

    /// <summary>The numbers the countdown shows, from the first.</summary>
    public const int CountdownBeats = 3;

    private bool paused;
    private bool focusResume;
    private float timeScaleBefore = 1f;
    private int hintVersion = -1;
    private bool windowWasActive = true;
    private float countdownLeft;

    /// <summary>Game time stands still for the pause: its panel is open, or a resume is counting down.</summary>
    public bool isPaused() => paused;

    /// <summary>A resume is counting down: the panel is gone, game time does not run yet.</summary>
    public bool isCountingDown() => paused && countdownLeft > 0;

    public void pause()
    {
        if (isCountingDown())
        {
            StopCountdown();
            pausePanel?.SetActive(true);
            focusResume = true;
            Click();
            return;
        }
        if (paused || Time.TimeScale == 0f) return;
        foreach (var screen in blockers)
            if (screen.Exists() && screen.ActiveInHierarchy) return;
        paused = true;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        pausePanel?.SetActive(true);
        focusResume = true;
        Click();
        Log.Info("Pause menu open");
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
        if (windowWasActive && !active && (!paused || isCountingDown()) && GameOptions.PauseOnFocusLoss(Settings))
        {
            pause();
            if (paused) Log.Info("Run paused: the window went into the background");
        }
        windowWasActive = active;
        CountDown();
        if (hint != null && hintVersion != Engine.Actions.Version)
        {
            hintVersion = Engine.Actions.Version;
            hint.Text = Localized.Format(Strings.PauseHintFormat, BindingsSummaryLine());
        }
        if (!focusResume) return;
        focusResume = false;
        if (paused && resumeButton != null) Engine.UI.SetFocus(resumeButton);
    }

    /// <summary>Closes the panel; game time runs again after the countdown (at once when it is off or none is built).</summary>
    public void resume()
    {
        if (!paused || isCountingDown() || (optionsMenu != null && optionsMenu.isOpen())) return;
        pausePanel?.SetActive(false);
        Click();
        if (countdownText != null && GameOptions.ResumeCountdown(Settings))
        {
            countdownLeft = CountdownBeats * CountdownBeatSeconds;
            ShowCountdown();
            Log.Info("Resume counting down");
        }
        else RestoreTime();
    }

    /// <summary>The countdown goes by in real time: game time stands still while it runs.</summary>
    private void CountDown()
    {
        if (!isCountingDown()) return;
        countdownLeft -= float.IsFinite(Time.UnscaledDeltaTime) ? Math.Max(0f, Time.UnscaledDeltaTime) : 0f;
        if (countdownLeft > 0)
        {
            ShowCountdown();
            return;
        }
        StopCountdown();
        RestoreTime();
        Log.Info("Run goes on after the countdown");
    }

    private void ShowCountdown()
    {
        if (countdownText == null) return;
        var number = Math.Clamp((int)MathF.Ceiling(countdownLeft / CountdownBeatSeconds), 1, CountdownBeats);
        countdownText.Text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        countdownText.Entity.SetActive(true);
    }

    private void StopCountdown()
    {
        countdownLeft = 0;
        countdownText?.Entity.SetActive(false);
    }

    /// <summary>The panel's Main menu button: asks "Leave this run?" (or leaves at once without a question).</summary>
    public void leaveToMainMenu() => AskToLeave(confirmLeave);

    /// <summary>The panel's Restart button: asks "Leave this run?", then a new run begins.</summary>
    public void restartRun() => AskToLeave(confirmRestart);

    /// <summary>The panel's Quit to desktop button: asks "Leave this run?", then the game closes.</summary>
    public void quitToDesktop() => AskToLeave(confirmQuit);

    private void AskToLeave(Action then)
    {
        if (leavePrompt == null)
        {
            then();
            return;
        }
        leavePrompt.onConfirm = then;
        leavePrompt.open();
    }

    /// <summary>
    /// Leaves the run for the main menu. The score so far counts as if the run had ended (a better one becomes the
    /// highscore, which the scene change then uploads for a registered player); time runs again first, since the
    /// time scale outlives the scene.
    /// </summary>
    public void confirmLeave()
    {
        EndRunHere();
        sceneChanger?.mainMenu();
    }

    /// <summary>Leaves the run for a new one, the score so far counting as for <see cref="confirmLeave"/>.</summary>
    public void confirmRestart()
    {
        EndRunHere();
        sceneChanger?.gameScene();
    }

    /// <summary>Leaves the run and closes the game, the score so far counting as for <see cref="confirmLeave"/>.</summary>
    public void confirmQuit()
    {
        EndRunHere();
        Engine.Window.RequestQuit();
    }

    private void EndRunHere()
    {
        ScoreManager.compareScore();
        StopCountdown();
        RestoreTime();
    }

    /// <summary>However the scene ends, a pause must not carry over into the next one.</summary>
    protected override void OnDestroy() => RestoreTime();

    private void RestoreTime()
    {
        countdownLeft = 0;
        if (!paused) return;
        paused = false;
        Time.TimeScale = timeScaleBefore;
    }

    private string BindingsSummaryLine()
    {
        var keys = ActionMap.AllDevices.SelectMany(d => Engine.Actions.KeysOf(GameAction.Pause, d)).Select(KeyLabels.Of).Prepend("Esc").Distinct();
        return string.Join(Strings.KeysOrSeparator, keys);
    }

    private void Click() => Audio.PlayOneShot(selectSound, Engine.ListenerPosition, ClickVolume);
}
