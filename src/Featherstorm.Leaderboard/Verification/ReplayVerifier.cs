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

    /// <summary>A replay of a game version (or tuning) this board does not have.</summary>
    UnknownVersion,

    /// <summary>It did not finish within the time allowed.</summary>
    TooSlow,

    /// <summary>The run is longer than this board plays back (found before anything is played).</summary>
    TooLong,
}

internal readonly record struct VerifyResult(VerifyOutcome Outcome, int ClaimedScore, int Score, string Detail);

/// <summary>
/// Plays submitted replays with the game's own simulation, headless, a few at a time (each in a game copy of its
/// own, reused). The work is bounded before a replay starts: it plays exactly the engine steps its claimed length
/// holds, and one longer than the board's cap is refused unplayed; the time budget is only a backstop (a machine
/// under load, a fault).
/// </summary>
internal sealed class ReplayVerifier : IDisposable
{
    private readonly ConcurrentBag<GameSandbox> _idle = [];
    private readonly SemaphoreSlim _slots;
    private readonly TimeSpan _budget;
    private readonly int _maxFrames;
    private readonly Lazy<string> _version;

    /// <param name="concurrency">Replays played at once.</param>
    /// <param name="budget">The wall-clock backstop: a replay still playing after this long is stopped.</param>
    /// <param name="maxRunLength">The longest run played back (in game time; the engine steps 1/60 s).</param>
    public ReplayVerifier(int concurrency, TimeSpan budget, TimeSpan maxRunLength)
    {
        _slots = new SemaphoreSlim(Math.Max(1, concurrency));
        _budget = budget;
        _maxFrames = FramesIn(maxRunLength);
        MaxRunLength = maxRunLength;
        _version = new Lazy<string>(() =>
        {
            var sandbox = Take();
            _idle.Add(sandbox);
            return sandbox.GameVersion;
        });
    }

    /// <summary>The longest run this board plays back.</summary>
    public TimeSpan MaxRunLength { get; }

    /// <summary>The engine steps (of 1/60 s) in a length of game time, whole steps only; at most a 32-bit count.</summary>
    internal static int FramesIn(TimeSpan length) => (int)Math.Clamp(Math.Floor(length.TotalSeconds * 60 + 1e-6), 0, int.MaxValue);

    /// <summary>The game version this board verifies.</summary>
    public string GameVersion => _version.Value;

    public async Task<VerifyResult> VerifyAsync(byte[] replay, CancellationToken cancellationToken)
    {
        await _slots.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // The replay plays on a thread of its own: its frames are CPU work, not I/O.
            return await Task.Factory.StartNew(() => Run(replay, cancellationToken), cancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default)
                .ConfigureAwait(false);
        }
        finally
        {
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
            var refusal = (string?)answer[0];
            var claimed = (int)answer[2]!;
            if (timedOut) return new VerifyResult(VerifyOutcome.TooSlow, claimed, 0, $"it did not finish within {_budget.TotalSeconds:0} s");
            if ((bool)answer[7]!) return new VerifyResult(VerifyOutcome.UnknownVersion, claimed, 0, refusal!);
            if ((bool)answer[8]!) return new VerifyResult(VerifyOutcome.TooLong, claimed, 0, refusal!);
            if (refusal is not null) return new VerifyResult(VerifyOutcome.Malformed, claimed, 0, refusal);
            var score = (int)answer[3]!;
            return (bool)answer[6]!
                ? new VerifyResult(VerifyOutcome.Verified, claimed, score, $"{answer[5]} frames")
                : new VerifyResult(VerifyOutcome.Mismatch, claimed, score,
                    $"the run plays back to score {score}, stars {answer[4]}, {answer[5]} frames, not what the file claims");
        }
        finally
        {
            _idle.Add(sandbox);
        }
    }

    private GameSandbox Take() => _idle.TryTake(out var sandbox) ? sandbox : new GameSandbox();

    public void Dispose()
    {
        while (_idle.TryTake(out var sandbox)) sandbox.Unload();
        _slots.Dispose();
    }
}
