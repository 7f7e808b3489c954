namespace Featherstorm.Game.Replays;

/// <summary>
/// The switches of the command line that begin a run in a way a player's run never begins (benchmarks, pictures,
/// tests). A run started with any of them is recorded as such, watched as any other, and never offered as proof.
/// </summary>
[Flags]
public enum TestSwitches : byte
{
    None = 0,

    /// <summary>The run began at a score of the host's choosing (<c>--start-score</c>).</summary>
    StartScore = 1,

    /// <summary>The run began under the night sky (<c>--night</c>).</summary>
    Night = 2,

    /// <summary>The program started straight into the run (<c>--scene 1</c>), not from the main menu.</summary>
    StraightIntoRun = 4,

    /// <summary>Every switch this game knows; a file with another bit is refused.</summary>
    All = StartScore | Night | StraightIntoRun,
}

/// <summary>How a recorded run ended.</summary>
public enum RunEnding : byte
{
    /// <summary>The lose menu opened (the craft was shot down for good, or the revival was declined).</summary>
    LoseMenu = 1,

    /// <summary>The run stopped before its lose menu: the player left it (pause, then the main menu) or the program stopped (its window closed, a frame or time limit).</summary>
    Left = 2,
}

/// <summary>
/// One recorded run: everything needed to play it again exactly (the game it ran on, its random seed and how it
/// began, the player's input of every engine step, the outside events) and what it claims to have come to.
/// </summary>
public sealed record Replay
{
    public required string GameVersion { get; init; }

    /// <summary>The hash of the tuning data the run was played with (<see cref="TuningHash"/>).</summary>
    public required ulong TuningHash { get; init; }

    /// <summary>The seed of the game's random numbers when the run began…</summary>
    public required int RunSeed { get; init; }

    /// <summary>…and how many had been drawn from it by then (the menus draw some before a run).</summary>
    public long RandomSamples { get; init; }

    /// <summary>
    /// The game time the run's scene was built at, as files of format versions 1 to 3 hold it (a watched one starts
    /// there, so its frame times add up as they did). Null from version 4 on: every run starts at
    /// <see cref="RunTape.RunClock"/>, and a file has no say in it.
    /// </summary>
    public double? StartClock { get; init; }

    /// <summary>The score the run began at (0 but for benchmark runs).</summary>
    public int StartScore { get; init; }

    /// <summary>
    /// The test switches the run was started with (a benchmark's start score or night, a start straight into the
    /// run); <see cref="TestSwitches.None"/> for a run begun from the main menu as a player begins one.
    /// </summary>
    public TestSwitches TestStart { get; init; }

    /// <summary>
    /// The player's highscore when the run began, so a watched run's lose menu says what the player's said (a new
    /// highscore or not) and the run's effects of beating it play as they did; null in a file written before it was kept.
    /// </summary>
    public int? StartHighscore { get; init; }

    /// <summary>
    /// The stars the player owned when the run began, so a watched run's star counter counts from where the player's
    /// did; null in a file written before they were kept. They never steer the run: a paid revival is an event.
    /// </summary>
    public int? StartStars { get; init; }

    /// <summary>The skin the craft wore (its index in the shop's order); null in a file written before it was kept.</summary>
    public int? Skin { get; init; }

    /// <summary>
    /// The run began under the night sky (a picture's or a benchmark's start, see <see cref="Scenery.DayNight.BeginAtNight"/>)
    /// rather than by day; it steers the run (the fireflies of the night draw random numbers). Null in a file written
    /// before it was kept: those runs began by day.
    /// </summary>
    public bool? StartsAtNight { get; init; }

    /// <summary>
    /// The game speed the run was played at, in percent (<see cref="Options.GameOptions.GameSpeeds"/>): 100 for the
    /// game's own, anything lower an assisted run, which is watched as any other but never ranked.
    /// </summary>
    public int SpeedPercent { get; init; } = Options.GameOptions.FullSpeed;

    /// <summary>The run was played at a game speed below the game's own.</summary>
    public bool Assisted => SpeedPercent != Options.GameOptions.FullSpeed;

    public required RunEnding Ending { get; init; }

    /// <summary>The score, stars and length the run claims; <see cref="RunResult.Frames"/> is the number of <see cref="Steps"/>.</summary>
    public required RunResult Claim { get; init; }

    /// <summary>The input of every engine step of the run, the first step first.</summary>
    public required IReadOnlyList<StepInput> Steps { get; init; }

    /// <summary>The outside events, in frame order.</summary>
    public required IReadOnlyList<RunEvent> Events { get; init; }

    /// <summary>A copy claiming another result (a tampered claim, in tests and tools).</summary>
    public Replay WithClaim(RunResult claim) => this with { Claim = claim };
}
