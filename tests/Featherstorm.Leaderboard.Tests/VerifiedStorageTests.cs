using Featherstorm.Leaderboard.Storage;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>The verified mark in storage, on both backends: kept with the best, upgraded into an earlier board.</summary>
public class VerifiedStorageTests
{
    private static readonly CancellationToken None = CancellationToken.None;

    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task A_board_of_the_first_schema_is_upgraded_with_its_scores_kept_unverified(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var earlier = await board.OpenAsEarlierReleaseAsync(1);
        await earlier.DisposeAsync();
        // Written as the first schema's release wrote it: no verified column yet.
        await board.ScalarAsync(backend == Backend.Postgres
            ? "INSERT INTO scores (name, score, seq, recorded_utc) VALUES ('Old', 70, nextval('scores_seq'), now())"
            : "INSERT INTO scores (name, score, seq, recorded_utc) VALUES ('Old', 70, 1, '2026-01-01T00:00:00Z')");

        var store = await board.OpenAsync();

        Assert.Equal([new ScoreEntry("Old", 70)], await store.TopAsync(10, None));
        Assert.True(await store.RecordAsync("Old", 70, verified: true, None));
        Assert.Equal([new ScoreEntry("Old", 70, true)], await store.TopAsync(10, None));
    }

    /// <summary>Each step: the call, whether it changed the best, and the board after it.</summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task The_best_carries_the_mark_of_the_submission_that_set_it_and_a_proof_marks_an_equal_score(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var store = await board.OpenAsync();
        await store.RecordAsync("Ann", 10, None);
        await store.RecordAsync("Bob", 10, None);

        Assert.True(await store.RecordAsync("Ann", 10, verified: true, None));
        Assert.Equal([new ScoreEntry("Ann", 10, true), new("Bob", 10)], await store.TopAsync(10, None));

        // The same score unproven again changes nothing; a proven lower score neither.
        Assert.False(await store.RecordAsync("Ann", 10, verified: false, None));
        Assert.False(await store.RecordAsync("Ann", 5, verified: true, None));
        Assert.Equal([new ScoreEntry("Ann", 10, true), new("Bob", 10)], await store.TopAsync(10, None));

        // A higher unproven score is the new best, unmarked.
        Assert.True(await store.RecordAsync("Ann", 12, None));
        Assert.Equal([new ScoreEntry("Ann", 12), new("Bob", 10)], await store.TopAsync(10, None));
    }
}
