using Featherstorm.Platform;

namespace Featherstorm.Game.Progress;

/// <summary>
/// Counts a run into the player's statistics (<see cref="PlayStatistics"/>): the run itself when it starts, and the
/// seconds it is played (not while the game stands still: paused, or a lose menu that stops time) with the best
/// score it reached. The seconds go to the store every <see cref="SaveEvery"/> seconds and when the run's scene
/// ends, so the settings file is not rewritten every frame. It only reads the run.
/// </summary>
public sealed class RunStatistics : Component
{
    /// <summary>Seconds of play gathered before they are written.</summary>
    public const float SaveEvery = 10f;

    private float unsaved;

    protected override void Start() => PlayStatistics.Count(Settings, PlayStatistics.Runs);

    protected override void Update()
    {
        if (Time.FrameTimeScale <= 0) return;
        unsaved += Time.UnscaledDeltaTime;
        if (unsaved >= SaveEvery) Save();
    }

    protected override void OnDestroy() => Save();

    private void Save()
    {
        var whole = (int)unsaved;
        unsaved -= whole;
        PlayStatistics.Add(Settings, PlayStatistics.SecondsPlayed, whole);
        PlayStatistics.NoteScore(Settings, ScoreManager.currentScore);
    }
}
