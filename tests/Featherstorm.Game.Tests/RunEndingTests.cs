using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Scenes;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// However a run ends, its replay plays back to exactly what it claims and proves it: the lose menu after a declined
/// revival or after the second death, leaving through the pause menu, the program quitting (paused or not), and the
/// harness's time limit with the frames the board's settling steps after it.
/// </summary>
public sealed class RunEndingTests
{
    public static TheoryData<string, RunEnding> Endings() => new()
    {
        { "declined at the offer", RunEnding.LoseMenu },
        { "revived with stars, then shot down again", RunEnding.LoseMenu },
        { "revived with stars, in an engine a slow motion left mid-step", RunEnding.LoseMenu },
        { "left through the pause menu", RunEnding.Left },
        { "the program quit", RunEnding.Left },
        { "the program quit while paused", RunEnding.Left },
        { "the time limit, then the board settles", RunEnding.Left },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Every_way_a_run_ends_replays_to_what_it_claims(string how, RunEnding ending)
    {
        var recorded = Record(how);

        Assert.Equal(ending, recorded.Ending);
        Assert.Equal(how.StartsWith("revived", StringComparison.Ordinal), recorded.Events.Any(e => e.Kind == RunEventKind.RevivedWithStars));
        Assert.Contains(recorded.Steps, s => s.Paused);
        var verdict = ReplayPlayback.Verify(recorded);
        Assert.Null(verdict.Refusal);
        Assert.Equal(recorded.Claim, verdict.Result);
        // The board's own entry takes it too: it began as a player's run does and holds nothing a run cannot.
        var check = ReplayVerification.Check(ReplayFormat.Write(recorded), ReplayFormat.MaxFrames, () => true);
        Assert.Null(check.Read.Refusal);
        Assert.True(check.Matches);
    }

    /// <summary>
    /// The ending is the re-simulation's, not the file's: a run shot down for good after its revival (no decline in
    /// the file to give it away) claimed as left, or a run left claimed as ended at its lose menu, is refused.
    /// </summary>
    [Theory]
    [InlineData("revived with stars, then shot down again", RunEnding.Left, "reaches its lose menu first")]
    [InlineData("left through the pause menu", RunEnding.LoseMenu, "the lose menu does not open")]
    public void An_ending_the_run_does_not_reach_is_refused(string how, RunEnding claimed, string words)
    {
        var recorded = Record(how);
        Assert.NotEqual(claimed, recorded.Ending);

        var verdict = ReplayPlayback.Verify(recorded with { Ending = claimed });

        Assert.Contains(words, verdict.Refusal, StringComparison.Ordinal);
        Assert.False(verdict.Matches);
    }

    /// <summary>The game scene played the way <paramref name="how"/> says, recorded as the game records it.</summary>
    private static Replay Record(string how)
    {
        var settings = new MemorySettingsStore();
        // Enough stars for the revival on offer.
        settings.SetInt(SavedKeys.Stars, 500);
        var engine = new Engine(new EngineOptions { Seed = 23, Settings = settings, Log = NullLog.Instance, CatchComponentExceptions = true });
        var content = FeatherstormGame.Install(engine, new GameConfig { Version = ReplayVerification.GameVersion });
        GameScene? scene = null;
        engine.RegisterScene(SceneIndex.Game, "Game", e => scene = GameScene.Build(e, content));
        if (how.EndsWith("mid-step", StringComparison.Ordinal))
        {
            // What the last run's death left: three quarter steps of slow motion, part of a fixed step over.
            engine.Time.TimeScale = 0.25f;
            for (var i = 0; i < 3; i++) engine.Step(1f / 60f);
        }
        engine.LoadSceneNow(SceneIndex.Game);
        var tape = engine.FindObjectOfType<RunTape>()!;
        var pause = engine.FindObjectOfType<PauseMenu>()!;
        try
        {
            for (var frame = 1; frame <= 60 * 60 * 5 && tape.Recorded == null; frame++)
            {
                engine.Input.Clear();
                if (frame % 15 == 0) engine.Input.Press(GameAction.Fire);
                // A pause and a resume mid-run (with a frame of stick between), then the way out this run takes.
                if (frame == 200) engine.Input.Press(GameAction.Pause);
                if (frame == 260) pause.resume();
                var offer = PlayerStats.instance?.adsMenu is { ActiveSelf: true };
                // Bought through the offer's buttons, as a player does: down to "Revive for", and Enter.
                if (offer && how.StartsWith("revived with stars", StringComparison.Ordinal) && engine.UI.FocusedButton is { } focused)
                    engine.Input.Pressed.Add(focused == scene!.RespawnOfferButtons.Buy ? Key.Enter : Key.Down);
                engine.Step(1f / 60f);
                if (offer && how == "declined at the offer") engine.FindObjectOfType<AdsMenu>()!.showLoseMenu();
                if (frame == 400 && how == "left through the pause menu") engine.Input.Press(GameAction.Pause);
                if (frame == 430 && how == "left through the pause menu") pause.confirmLeave();
                if (frame == 400 && how == "the program quit while paused") engine.Input.Press(GameAction.Pause);
                if (frame == 430 && how.StartsWith("the program quit", StringComparison.Ordinal)) engine.Dispose();
                if (frame == 430 && how == "the time limit, then the board settles")
                {
                    // The host ends the run when its frames stop; the board's settling steps are then no part of it.
                    tape.Finish(RunEnding.Left);
                    for (var settle = 0; settle < 30; settle++) engine.Step(0f);
                }
            }
        }
        finally
        {
            engine.Dispose();
        }
        return tape.Recorded ?? throw new InvalidOperationException($"The run ({how}) did not end.");
    }
}
