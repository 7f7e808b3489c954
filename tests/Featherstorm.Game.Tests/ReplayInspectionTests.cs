/*
 * Alters one field of a genuine recorded run for each case, writes it to replay bytes and checks
 * the answer that the inspection gives for them. The table pairs a case name with the words its
 * refusal must contain, and the test's switch turns the same name into the altered replay, so the
 * two change together. The cases share one recording, and each works on a copy of it. A live game
 * scene in the same thread shows whether an inspection disturbs the static score and player.
 */
using Featherstorm.Game.Content;
using Featherstorm.Game.Progress;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// The board's check without playing (<see cref="ReplayVerification.Inspect"/>) already refuses a replay whose run
/// did not begin as a player's does, before it waits for a slot to be played; and it leaves a game running beside it
/// as it was, since it touches no class-wide state.
/// </summary>
public sealed class ReplayInspectionTests
{
    /// <summary>
    /// Recorded on first use, at most 300 frames, under the version the verification expects, so
    /// the unaltered run is not refused for its version.
    /// </summary>
    private static readonly Lazy<Replay> Genuine = new(() => RecordedRuns.IdleAndFire(seed: 7, ReplayVerification.GameVersion, seconds: 5));

    public static TheoryData<string, string?> Files() => new()
    {
        { "a player's run", null },
        { "a start score", "did not begin at score 0" },
        { "a start-score switch", "test switch (StartScore)" },
        { "the night", "began at night" },
        { "a start straight into the run", "test switch (StraightIntoRun)" },
        { "a start clock (an older format)", "older format" },
        { "a skin the shop does not have", "skin 5" },
        { "an assisted run", "played at 80 % game speed, an assisted run; assisted runs are not ranked" },
        { "a second revival", "after the run's revival or decline" },
        { "a decline before the last frame", "declines the revival but does not end at the lose menu in that frame" },
        { "other tuning", "with other tuning" },
        { "another version", "a replay of Featherstorm 0.0.1" },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_run_that_did_not_begin_as_a_players_is_refused_unplayed(string kind, string? words)
    {
        // Recording runs a game scene of its own, so it comes before the score and craft below are
        // set.
        var run = Genuine.Value;
        // A name without an arm leaves the run as recorded, which "a player's run" relies on.
        // Flipping the lowest bit of the tuning hash gives a different hash whatever its value.
        var file = ReplayFormat.Write(kind switch
        {
            "a start score" => run with { StartScore = 1 },
            "a start-score switch" => run with { TestStart = TestSwitches.StartScore },
            "the night" => run with { StartsAtNight = true },
            "a start straight into the run" => run with { TestStart = TestSwitches.StraightIntoRun },
            "a start clock (an older format)" => run with { StartClock = RunTape.RunClock },
            "a skin the shop does not have" => run with { Skin = 5 },
            "an assisted run" => run with { SpeedPercent = 80 },
            "a second revival" => run with { Events = [new RunEvent(10, RunEventKind.RevivedByVideo), new RunEvent(20, RunEventKind.RevivedByVideo)] },
            "a decline before the last frame" => run with { Ending = RunEnding.LoseMenu, Events = [new RunEvent(10, RunEventKind.Declined)] },
            "other tuning" => run with { TuningHash = run.TuningHash ^ 1 },
            "another version" => run with { GameVersion = "0.0.1" },
            _ => run,
        });
        // A game in play beside the inspection, in the same thread.
        using var engine = new Engine(new EngineOptions { Seed = 1, Settings = new MemorySettingsStore(), Log = NullLog.Instance, CatchComponentExceptions = true });
        FeatherstormGame.Install(engine, new GameConfig { Version = "beside" });
        engine.LoadSceneNow(SceneIndex.Game);
        ScoreManager.currentScore = 77;
        var craft = Player.PlayerStats.instance;

        var answer = ReplayVerification.Inspect(file, ReplayFormat.MaxFrames);

        if (words == null) Assert.Null(answer.Refusal);
        else Assert.Contains(words, answer.Refusal!, StringComparison.Ordinal);
        // No case alters the claim, so a refused file must still report the recorded score.
        Assert.Equal(run.Claim.Score, answer.ClaimedScore);
        // The older format is refused too, but does not count as a version refusal.
        Assert.Equal(kind is "other tuning" or "another version", answer.VersionRefused);
        Assert.Equal(77, ScoreManager.currentScore);
        // Compares the reference, so even an identical new craft would fail.
        Assert.Same(craft, Player.PlayerStats.instance);
    }
}
