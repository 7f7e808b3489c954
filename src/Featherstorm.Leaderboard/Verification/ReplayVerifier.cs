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
}

internal readonly record struct VerifyResult(VerifyOutcome Outcome, int ClaimedScore, int Score, string Detail);

/// <summary>
/// Plays submitted replays with the game's own simulation, headless, a few at a time (each in a game copy of its
/// own, reused), and stops one that runs past its time budget.
/// </summary>
internal sealed class ReplayVerifier : IDisposable
{
    private readonly ConcurrentBag<GameSandbox> _idle = [];
    private readonly SemaphoreSlim _slots;
    private readonly TimeSpan _budget;
    private readonly Lazy<string> _version;

    public ReplayVerifier(int concurrency, TimeSpan budget)
    {
        _slots = new SemaphoreSlim(Math.Max(1, concurrency));
        _budget = budget;
        _version = new Lazy<string>(() =>
        {
            var sandbox = Take();
            _idle.Add(sandbox);
            return sandbox.GameVersion;
        });
    }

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
            var answer = sandbox.Check(replay, () =>
            {
                timedOut = clock.Elapsed > _budget;
                return !timedOut && !cancellationToken.IsCancellationRequested;
            });
            var refusal = (string?)answer[0];
            var claimed = (int)answer[2]!;
            if (timedOut) return new VerifyResult(VerifyOutcome.TooSlow, claimed, 0, $"it did not finish within {_budget.TotalSeconds:0} s");
            if ((bool)answer[7]!) return new VerifyResult(VerifyOutcome.UnknownVersion, claimed, 0, refusal!);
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
