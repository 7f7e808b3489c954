using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Scenes;
using Featherstorm.Game.Options;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// The game speed assist: a run's time goes at the chosen speed under the pause and the death's slow motion, its
/// replay says so and plays back exactly, and such a run sets no highscore, is kept as no best and proves nothing
/// to the board.
/// </summary>
public sealed class GameSpeedTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-speed-").FullName;

    public void Dispose()
    {
        Directory.Delete(folder, recursive: true);
    }

    private sealed record Played(Replay Replay, GameScene Scene, MemorySettingsStore Settings, List<(float Scale, float Delta)> Frames);

    /// <summary>
    /// A run at <paramref name="speed"/> %: it fires, pauses and resumes, is shot down, revives with stars and is
    /// shot down again, into its lose menu. Every frame's time scale and scaled time are noted.
    /// </summary>
    private Played Play(int speed)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(SavedKeys.Stars, 500);
        settings.SetInt(OptionKeys.GameSpeed, speed);
        var engine = new Engine(new EngineOptions { Seed = 23, Settings = settings, Log = NullLog.Instance, CatchComponentExceptions = true });
        var content = FeatherstormGame.Install(engine, new GameConfig { Version = ReplayVerification.GameVersion, Replays = new ReplayLibrary(folder) });
        GameScene? scene = null;
        engine.RegisterScene(SceneIndex.Game, "Game", e => scene = GameScene.Build(e, content));
        engine.LoadSceneNow(SceneIndex.Game);
        var tape = engine.FindObjectOfType<RunTape>()!;
        var pause = engine.FindObjectOfType<Menus.PauseMenu>()!;
        var frames = new List<(float, float)>();
        try
        {
            for (var frame = 1; frame <= 60 * 60 * 8 && tape.Recorded == null; frame++)
            {
                engine.Input.Clear();
                if (frame % 15 == 0) engine.Input.Press(GameAction.Fire);
                if (frame == 200) engine.Input.Press(GameAction.Pause);
                if (frame == 260) pause.resume();
                var offer = PlayerStats.instance?.adsMenu is { ActiveSelf: true };
                if (offer && engine.UI.FocusedButton is { } focused)
                    engine.Input.Pressed.Add(focused == scene!.RespawnOfferButtons.Buy ? Key.Enter : Key.Down);
                engine.Step(1f / 60f);
                frames.Add((engine.Time.FrameTimeScale, engine.Time.DeltaTime));
            }
        }
        finally
        {
            engine.Dispose();
        }
        return new Played(tape.Recorded ?? throw new InvalidOperationException("The run did not end."), scene!, settings, frames);
    }

    [Fact]
    public void An_assisted_run_goes_at_its_speed_under_the_pause_and_the_slow_motion_and_plays_back_exactly()
    {
        var run = Play(80);

        // Every frame's time is the engine's time scale times the assist: 0 while paused, slower still in the slow motion.
        Assert.All(run.Frames, f => Assert.Equal(1f / 60f * f.Scale * 0.8f, f.Delta));
        Assert.Contains(run.Frames, f => f.Scale == 0f);
        Assert.Contains(run.Frames, f => f.Scale is > 0f and < 1f);
        Assert.Contains(run.Frames, f => f.Scale == 1f);

        var file = ReplayFormat.Write(run.Replay);
        var replay = ReplayFormat.Read(file);
        Assert.Equal(80, replay.SpeedPercent);
        Assert.Contains(replay.Events, e => e.Kind == RunEventKind.RevivedWithStars);
        var watched = ReplayPlayback.Verify(replay);
        Assert.Null(watched.Refusal);
        Assert.Equal(replay.Claim, watched.Result);

        // The board refuses it unplayed, saying why; the same run claimed as an ordinary one does not come to its claim.
        var check = ReplayVerification.Check(file, ReplayFormat.MaxFrames, () => true);
        Assert.Contains("80 % game speed, an assisted run", check.Read.Refusal!, StringComparison.Ordinal);
        Assert.False(check.Matches);
        var passedOff = ReplayPlayback.Verify(replay with { SpeedPercent = GameOptions.FullSpeed });
        Assert.False(passedOff.Refusal == null && passedOff.Matches, "an assisted run passed off as an ordinary one came to its claim");
    }

    /// <summary>
    /// The same run at the game's own speed and assisted: the ordinary one sets the highscore and is kept as the best,
    /// which the board is sent as proof; the assisted one leaves the highscore (the only score the game uploads) and
    /// the best as they were, and its lose menu says it was assisted, at what speed.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(80)]
    [InlineData(60)]
    public void An_assisted_run_sets_no_highscore_and_is_kept_as_no_best(int speed)
    {
        var run = Play(speed);
        var assisted = speed != GameOptions.FullSpeed;

        Assert.True(run.Replay.Claim.Score > 0, "the run scored nothing, so it tells nothing of the highscore");
        Assert.Equal(RunEnding.LoseMenu, run.Replay.Ending);
        Assert.Equal(assisted ? 0 : run.Replay.Claim.Score, run.Settings.GetInt(SavedKeys.Highscore, 0));
        Assert.Equal(!assisted, File.Exists(Path.Combine(folder, ReplayLibrary.BestName)));
        Assert.Single(Directory.GetFiles(folder, "run-*"));
        var lose = run.Scene.LoseMenu;
        Assert.Equal(!assisted, lose.newScoreText!.ActiveSelf);
        Assert.Equal(assisted, lose.assistedText!.Entity.ActiveSelf);
        if (assisted) Assert.Equal($"Assisted run: {speed} % speed, not ranked", lose.assistedText.Text);
    }

    /// <summary>The option changed during a run holds from the next one: the run keeps the speed it began with.</summary>
    [Fact]
    public void The_speed_is_the_one_the_run_began_with()
    {
        using var run = new GameSceneRun(Settings(OptionKeys.GameSpeed, 70));
        run.World.Frames(10);
        run.Engine.Settings.SetInt(OptionKeys.GameSpeed, 100);
        run.World.Frames(10);

        Assert.Equal(0.7f, run.Engine.Time.Pace);
        Assert.Equal(1f / 60f * 0.7f, run.Engine.Time.DeltaTime);
        run.Engine.LoadSceneNow(SceneIndex.Game);
        Assert.Equal(1f, run.Engine.Time.Pace);
    }

    private static MemorySettingsStore Settings(string key, int value)
    {
        var s = new MemorySettingsStore();
        s.SetInt(key, value);
        return s;
    }
}
