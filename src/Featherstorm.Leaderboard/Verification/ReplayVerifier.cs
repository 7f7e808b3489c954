using System.Diagnostics;
using Featherstorm.Game.Replays;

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
/// Plays submitted replays with the game's own simulation, headless, a few at a time (each on a game of its own). The work is bounded before a replay starts: it plays exactly the engine steps its claimed length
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

    private readonly SemaphoreSlim _slots;
    private readonly TimeSpan _budget;
    private readonly int _maxFrames;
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
    public static string GameVersion => ReplayVerification.GameVersion;

    /// <summary>
    /// Checks everything that can be checked without playing (format, checksum, version, tuning, length, the start's
    /// fields); null when the replay may be played, else the refusal. Needs no slot: it runs beside playing replays.
    /// </summary>
    public VerifyResult? Inspect(byte[] replay)
    {
        var read = ReplayVerification.Inspect(replay, _maxFrames);
        return read.Refusal is null ? null : Refused(read, "");
    }

    private static VerifyResult Refused(ReplayInspection read, string fingerprint)
    {
        var refusal = read.Refusal!;
        if (read.VersionRefused) return new VerifyResult(VerifyOutcome.UnknownVersion, read.ClaimedScore, 0, refusal, fingerprint);
        if (read.LengthRefused) return new VerifyResult(VerifyOutcome.TooLong, read.ClaimedScore, 0, refusal, fingerprint);
        return new VerifyResult(read.WasRead ? VerifyOutcome.Impossible : VerifyOutcome.Malformed, read.ClaimedScore, 0, refusal, fingerprint);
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
        var clock = Stopwatch.StartNew();
        var timedOut = false;
        var check = ReplayVerification.Check(replay, _maxFrames, () =>
        {
            timedOut = clock.Elapsed > _budget;
            return !timedOut && !cancellationToken.IsCancellationRequested;
        });
        cancellationToken.ThrowIfCancellationRequested();
        return Judge(check, timedOut) with { Played = clock.Elapsed };
    }

    private VerifyResult Judge(ReplayCheckResult check, bool timedOut)
    {
        var (read, fingerprint) = (check.Read, check.Fingerprint);
        if (timedOut)
            return new VerifyResult(VerifyOutcome.TooSlow, read.ClaimedScore, 0, "the board is too busy to verify it now", fingerprint, $"it did not finish within {_budget.TotalSeconds:0} s");
        if (read.Refusal is not null) return Refused(read, fingerprint);
        return check.Matches
            ? new VerifyResult(VerifyOutcome.Verified, read.ClaimedScore, check.Score, $"{check.Frames} frames", fingerprint)
            : new VerifyResult(VerifyOutcome.Mismatch, read.ClaimedScore, check.Score, "the run does not play back to what the file claims", fingerprint,
                $"it plays back to score {check.Score}, stars {check.Stars}, {check.Frames} frames");
    }

    public void Dispose() => _slots.Dispose();
}
