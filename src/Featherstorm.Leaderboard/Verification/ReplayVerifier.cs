using System.Collections.Concurrent;
using System.Diagnostics;

namespace Featherstorm.Leaderboard.Verification;

/// <summary>What playing a submitted replay showed.</summary>
internal enum VerifyOutcome
{
    /// <summary>The replay plays back to the score it claims.</summary>
    Verified,

    /// <summary>It plays back to another score (or stars or length).</summary>
    Mismatch,

    /// <summary>Not a replay this board can read.</summary>
    Malformed,

    /// <summary>
    /// A replay this board reads that holds what no run of this game has: a start other than a player's, a field out
    /// of the values the game writes, a time scale, revival or ending the re-simulation does not reach.
    /// </summary>
    Impossible,

    /// <summary>A replay of a game version (or tuning) this board does not have.</summary>
    UnknownVersion,

    /// <summary>It did not finish within the time allowed.</summary>
    TooSlow,

    /// <summary>The run is longer than this board plays back (found before anything is played).</summary>
    TooLong,
}

/// <summary>
/// A verification's outcome. <paramref name="Detail"/> is what the client may be told; <paramref name="Diagnosis"/>
/// (what the run played back to) is for the operator's log only, since it would tell a forger the exact claim to make.
/// </summary>
internal readonly record struct VerifyResult(VerifyOutcome Outcome, int ClaimedScore, int Score, string Detail, string Fingerprint = "", string Diagnosis = "")
{
    /// <summary>How long the replay played (zero for a file refused unplayed).</summary>
    public TimeSpan Played { get; init; }
}

/// <summary>
/// Plays submitted replays with the game's own simulation, headless, a few at a time (each in a game copy of its
/// own, reused). The work is bounded before a replay starts: it plays exactly the engine steps its claimed length
/// holds, and one longer than the board's cap is refused unplayed; the time budget is only a backstop (a machine
/// under load, a fault). <see cref="Inspect"/> checks a file without playing it and without a slot, so a file that
/// could never be played is refused before it waits.
/// </summary>
internal sealed class ReplayVerifier : IDisposable
{
    /// <summary>
    /// The most bytes a replay spends on anything but its steps: the fixed fields (magic, format version, the longest
    /// game version of 64 bytes, tuning, seed, random numbers, clock, start score, ending, claim, highscore, stars, skin,
    /// time of day: 129 bytes), the varint count of step runs, the most events (256, each a varint frame and a kind),
    /// and the checksum; rounded up.
    /// </summary>
    internal const int MaxBytesBesideSteps = 2048;

    /// <summary>
    /// The most bytes one step can cost: at the busiest input, every step differs from the one before and is a run of
    /// its own (a one-byte varint length, the flags, the stick's two axes and a 4-byte time scale). A longer run of
    /// equal steps costs no more than that in all.
    /// </summary>
    internal const int MaxBytesPerStep = 8;

    private readonly ConcurrentBag<GameSandbox> _idle = [];
    private readonly SemaphoreSlim _slots;
    private readonly TimeSpan _budget;
    private readonly int _maxFrames;
    private readonly Lazy<GameSandbox> _inspector = new(() => new GameSandbox(), LazyThreadSafetyMode.ExecutionAndPublication);
    private int _playing;

    /// <param name="concurrency">Replays played at once.</param>
    /// <param name="budget">The wall-clock backstop: a replay still playing after this long is stopped.</param>
    /// <param name="maxRunLength">The longest run played back (in game time; the engine steps 1/60 s).</param>
    public ReplayVerifier(int concurrency, TimeSpan budget, TimeSpan maxRunLength)
    {
        _slots = new SemaphoreSlim(Math.Max(1, concurrency));
        _budget = budget;
        _maxFrames = FramesIn(maxRunLength);
        MaxRunLength = maxRunLength;
        MaxReplayBytes = MaxReplayBytesFor(_maxFrames);
    }

    /// <summary>The longest run this board plays back.</summary>
    public TimeSpan MaxRunLength { get; }

    /// <summary>The largest file the longest run this board plays back can be, at the busiest input the format encodes.</summary>
    public int MaxReplayBytes { get; }

    /// <summary>The engine steps (of 1/60 s) in a length of game time, whole steps only; at most a 32-bit count.</summary>
    internal static int FramesIn(TimeSpan length) => (int)Math.Clamp(Math.Floor(length.TotalSeconds * 60 + 1e-6), 0, int.MaxValue);

    /// <summary>The largest replay of a run of <paramref name="frames"/> steps.</summary>
    internal static int MaxReplayBytesFor(int frames) => (int)Math.Min(int.MaxValue, MaxBytesBesideSteps + (long)frames * MaxBytesPerStep);

    /// <summary>Replays playing now (each in a slot).</summary>
    public int Playing => Volatile.Read(ref _playing);

    /// <summary>The game version this board verifies.</summary>
    public string GameVersion => _inspector.Value.GameVersion;

    /// <summary>
    /// Checks everything that can be checked without playing (format, checksum, version, tuning, length, the start's
    /// fields); null when the replay may be played, else the refusal. Needs no slot: it runs beside playing replays.
    /// </summary>
    public VerifyResult? Inspect(byte[] replay)
    {
        var answer = _inspector.Value.Inspect(replay, _maxFrames);
        if (answer[0] is not string refusal) return null;
        var claimed = (int)answer[2]!;
        if ((bool)answer[3]!) return new VerifyResult(VerifyOutcome.UnknownVersion, claimed, 0, refusal);
        if ((bool)answer[4]!) return new VerifyResult(VerifyOutcome.TooLong, claimed, 0, refusal);
        // A game version read means the file was read: what is refused is its content, not its form.
        return new VerifyResult(answer[1] is string { Length: > 0 } ? VerifyOutcome.Impossible : VerifyOutcome.Malformed, claimed, 0, refusal);
    }

    /// <summary>Waits for a slot and plays the replay.</summary>
    /// <exception cref="OperationCanceledException"><paramref name="cancellationToken"/> fired, while waiting or playing.</exception>
    public async Task<VerifyResult> VerifyAsync(byte[] replay, CancellationToken cancellationToken)
    {
        await _slots.WaitAsync(cancellationToken).ConfigureAwait(false);
        Interlocked.Increment(ref _playing);
        try
        {
            // The replay plays on a thread of its own: its frames are CPU work, not I/O.
            return await Task.Factory.StartNew(() => Run(replay, cancellationToken), cancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default)
                .ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _playing);
            _slots.Release();
        }
    }

    private VerifyResult Run(byte[] replay, CancellationToken cancellationToken)
    {
        var sandbox = Take();
        try
        {
            var clock = Stopwatch.StartNew();
            var timedOut = false;
            var answer = sandbox.Check(replay, _maxFrames, () =>
            {
                timedOut = clock.Elapsed > _budget;
                return !timedOut && !cancellationToken.IsCancellationRequested;
            });
            cancellationToken.ThrowIfCancellationRequested();
            return Judge(answer, timedOut) with { Played = clock.Elapsed };
        }
        finally
        {
            _idle.Add(sandbox);
        }
    }

    private VerifyResult Judge(object?[] answer, bool timedOut)
    {
        var refusal = (string?)answer[0];
        var claimed = (int)answer[2]!;
        var fingerprint = (string)answer[9]!;
        if (timedOut) return new VerifyResult(VerifyOutcome.TooSlow, claimed, 0, "the board is too busy to verify it now", fingerprint, $"it did not finish within {_budget.TotalSeconds:0} s");
        if ((bool)answer[7]!) return new VerifyResult(VerifyOutcome.UnknownVersion, claimed, 0, refusal!, fingerprint);
        if ((bool)answer[8]!) return new VerifyResult(VerifyOutcome.TooLong, claimed, 0, refusal!, fingerprint);
        if (refusal is not null)
            return new VerifyResult(answer[1] is string { Length: > 0 } ? VerifyOutcome.Impossible : VerifyOutcome.Malformed, claimed, 0, refusal, fingerprint);
        var score = (int)answer[3]!;
        return (bool)answer[6]!
            ? new VerifyResult(VerifyOutcome.Verified, claimed, score, $"{answer[5]} frames", fingerprint)
            : new VerifyResult(VerifyOutcome.Mismatch, claimed, score, "the run does not play back to what the file claims", fingerprint,
                $"it plays back to score {score}, stars {answer[4]}, {answer[5]} frames");
    }

    private GameSandbox Take() => _idle.TryTake(out var sandbox) ? sandbox : new GameSandbox();

    public void Dispose()
    {
        while (_idle.TryTake(out var sandbox)) sandbox.Unload();
        if (_inspector.IsValueCreated) _inspector.Value.Unload();
        _slots.Dispose();
    }
}
