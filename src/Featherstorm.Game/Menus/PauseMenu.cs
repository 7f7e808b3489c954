using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// Pauses a run: game time stops (<see cref="GameTime.TimeScale"/> 0) and a modal panel offers Resume and the
/// main menu. It never opens over the end-of-run screens (the lose menu, the respawn offer) nor while something
/// else holds time still (a rewarded video), so it can never resume what it did not pause.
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

    private bool paused;
    private bool focusResume;
    private float timeScaleBefore = 1f;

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
    /// </summary>
    protected override void Update()
    {
        if (!focusResume) return;
        focusResume = false;
        if (paused && resumeButton != null) Engine.UI.SetFocus(resumeButton);
    }

    public void resume()
    {
        if (!paused) return;
        RestoreTime();
        pausePanel?.SetActive(false);
        Click();
    }

    /// <summary>Leaves the run for the main menu; time runs again first, since the time scale outlives the scene.</summary>
    public void leaveToMainMenu()
    {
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

    private void Click() => Audio.PlayOneShot(selectSound, Engine.ListenerPosition, ClickVolume);
}
