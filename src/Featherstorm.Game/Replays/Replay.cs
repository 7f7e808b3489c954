namespace Featherstorm.Game.Replays;

/// <summary>How a recorded run ended.</summary>
public enum RunEnding : byte
{
    /// <summary>The lose menu opened (the craft was shot down for good, or the revival was declined).</summary>
    LoseMenu = 1,

    /// <summary>The player left the run (pause, then the main menu).</summary>
    Left = 2,
}

/// <summary>
/// One recorded run: everything needed to play it again exactly (the game it ran on, its random seed and start
/// time, the player's input of every engine step, the outside events) and what it claims to have come to.
/// </summary>
public sealed class Replay
{
    public required string GameVersion { get; init; }

    /// <summary>The hash of the tuning data the run was played with (<see cref="TuningHash"/>).</summary>
    public required ulong TuningHash { get; init; }

    /// <summary>The seed of the game's random numbers when the run began…</summary>
    public required int RunSeed { get; init; }

    /// <summary>…and how many had been drawn from it by then (the menus draw some before a run).</summary>
    public long RandomSamples { get; init; }

    /// <summary>The game time when the run's scene was built, so a replay's frame times add up the same.</summary>
    public required double StartClock { get; init; }

    /// <summary>The score the run began at (0 but for benchmark runs).</summary>
    public int StartScore { get; init; }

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

    public required RunEnding Ending { get; init; }

    /// <summary>The score, stars and length the run claims; <see cref="RunResult.Frames"/> is the number of <see cref="Steps"/>.</summary>
    public required RunResult Claim { get; init; }

    /// <summary>The input of every engine step of the run, the first step first.</summary>
    public required IReadOnlyList<StepInput> Steps { get; init; }

    /// <summary>The outside events, in frame order.</summary>
    public required IReadOnlyList<RunEvent> Events { get; init; }

    /// <summary>A copy claiming another result (a tampered claim, in tests and tools).</summary>
    public Replay WithClaim(RunResult claim) => new()
    {
        GameVersion = GameVersion,
        TuningHash = TuningHash,
        RunSeed = RunSeed,
        RandomSamples = RandomSamples,
        StartClock = StartClock,
        StartScore = StartScore,
        StartHighscore = StartHighscore,
        StartStars = StartStars,
        Skin = Skin,
        StartsAtNight = StartsAtNight,
        Ending = Ending,
        Claim = claim,
        Steps = Steps,
        Events = Events,
    };
}
