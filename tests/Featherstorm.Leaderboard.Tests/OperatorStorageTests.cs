/*
 * Checks pruning, erasing and clearing directly on the store, below the commands that use them.
 * Each test runs on both backends with a board of its own, and looks at the returned counts as
 * well as at the names and runs that remain. Times are written by SQL or by an insert in an
 * earlier format, so the cutoffs can be fixed dates.
 */
using Featherstorm.Leaderboard.Storage;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>Pruning, a new season and erasing a player, alike on SQLite and PostgreSQL.</summary>
public sealed class OperatorStorageTests
{
    private static readonly CancellationToken None = CancellationToken.None;
    /// <summary>
    /// Lies between the 2020 and 2026 dates given to the rows, so each of those times is clearly on
    /// one side.
    /// </summary>
    private static readonly DateTimeOffset Cutoff = new(2025, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Old: best and last visit in 2020. Stale: best in 2020 but it played in 2026. Fresh: both in 2026. Back: inactive
    /// since 2020, then sends a lower score now, which is no new best but shows it is active.
    /// </summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Prune_removes_rows_matching_every_criterion_and_a_dry_run_only_counts(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var store = await board.OpenAsync();
        foreach (var name in new[] { "Old", "Stale", "Fresh", "Back" })
        {
            await store.RecordAsync(name, 50, None);
        }

        await SetTimesAsync(board, "Old", best: "2020-01-01", seen: "2020-01-01");
        await SetTimesAsync(board, "Stale", best: "2020-01-01", seen: "2026-01-01");
        await SetTimesAsync(board, "Fresh", best: "2026-01-01", seen: "2026-01-01");
        await SetTimesAsync(board, "Back", best: "2020-01-01", seen: "2020-01-01");
        // Must come after the times are set: 10 does not beat 50, so the best and its date stay in
        // 2020, but the last visit moves to now.
        Assert.False(await store.RecordAsync("Back", 10, None));

        // By last visit only Old is before the cutoff. By date of the best, Old, Stale and Back
        // are, which makes 3. With both criteria a row must meet each of them, so Old alone is
        // left.
        Assert.Equal(1, await store.PruneAsync(new PruneCriteria(null, Cutoff), dryRun: true, None));
        Assert.Equal(3, await store.PruneAsync(new PruneCriteria(Cutoff, null), dryRun: true, None));
        Assert.Equal(1, await store.PruneAsync(new PruneCriteria(Cutoff, Cutoff), dryRun: true, None));
        Assert.Equal(4, (await store.TopAsync(10, None)).Count);
        // Criteria that are both null would match every row, so the store throws instead of
        // emptying the board.
        await Assert.ThrowsAsync<ArgumentException>(() => store.PruneAsync(new PruneCriteria(null, null), dryRun: false, None));

        Assert.Equal(1, await store.PruneAsync(new PruneCriteria(null, Cutoff), dryRun: false, None));
        // All scores are 50 and the names stay in the order they were recorded, although Back's
        // best is now dated before Fresh's; ties do not follow recorded_utc.
        Assert.Equal(["Stale", "Fresh", "Back"], (await store.TopAsync(10, None)).Select(entry => entry.Name));
        // Stale and Back go now, because this criterion looks at the best alone and ignores that
        // both were seen later.
        Assert.Equal(2, await store.PruneAsync(new PruneCriteria(Cutoff, null), dryRun: false, None));
        Assert.Equal(["Fresh"], (await store.TopAsync(10, None)).Select(entry => entry.Name));
    }

    /// <summary>A board made before names' visits were kept counts each name as last seen when its best was set.</summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task An_upgraded_board_counts_a_name_as_seen_when_its_best_was_set(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        // The old board is created and closed first, so that the later OpenAsync finds an existing
        // one to upgrade.
        await (await board.OpenAsEarlierReleaseAsync(3)).DisposeAsync();
        await board.InsertAsEarlierReleaseAsync("Ann", 10, verified: false, seq: 1);

        var store = await board.OpenAsync();

        // The two cutoffs enclose the time of the inserted best: the name is not yet inactive at
        // the first and is at the second, so its last visit was filled from that time.
        Assert.Equal(0, await store.PruneAsync(new PruneCriteria(null, new DateTimeOffset(2025, 12, 31, 0, 0, 0, TimeSpan.Zero)), dryRun: true, None));
        Assert.Equal(1, await store.PruneAsync(new PruneCriteria(null, new DateTimeOffset(2026, 1, 2, 0, 0, 0, TimeSpan.Zero)), dryRun: true, None));
    }

    /// <summary>
    /// Erasing forgets the runs along with the name, while clearing keeps them, so a run posted
    /// before a new season cannot be claimed by someone else in it.
    /// </summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Erase_forgets_a_name_and_its_runs_and_clear_empties_the_scores_but_keeps_the_runs(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var store = await board.OpenAsync();
        var (annsRun, annsOther, bobsRun) = (new string('a', 64), new string('b', 64), new string('c', 64));
        await store.RecordVerifiedRunAsync("Ann", 50, annsRun, None);
        // This run is no new best, but it is stored as Ann's all the same, which is why the erase
        // counts 2 runs.
        await store.RecordVerifiedRunAsync("Ann", 40, annsOther, None);
        await store.RecordVerifiedRunAsync("Bob", 30, bobsRun, None);
        await store.RecordAsync("Cy", 20, None);

        Assert.Equal(new EraseOutcome(Score: true, Runs: 2), await store.EraseAsync("Ann", None));
        // Erasing a name that is gone is no error here; the outcome just says that nothing was
        // found.
        Assert.Equal(new EraseOutcome(Score: false, Runs: 0), await store.EraseAsync("Ann", None));
        Assert.Null(await store.RunOwnerAsync(annsRun, None));
        Assert.Equal("Bob", await store.RunOwnerAsync(bobsRun, None));
        Assert.Equal(["Bob", "Cy"], (await store.TopAsync(10, None)).Select(entry => entry.Name));

        // Only Bob and Cy still have scores, hence 2.
        Assert.Equal(2, await store.ClearAsync(None));
        Assert.Empty(await store.TopAsync(10, None));
        Assert.Equal("Bob", await store.RunOwnerAsync(bobsRun, None));
        Assert.Equal(VerifiedRunOutcome.AnotherNamesRun, await store.RecordVerifiedRunAsync("Cy", 30, bobsRun, None));
    }

    /// <summary>
    /// Takes plain dates and writes them as midnight UTC, so 2020-01-01 becomes
    /// 2020-01-01T00:00:00.0000000Z in the text form used for both columns.
    /// </summary>
    private static Task SetTimesAsync(TestStore board, string name, string best, string seen) =>
        board.ScalarAsync($"UPDATE scores SET recorded_utc = '{best}T00:00:00.0000000Z', seen_utc = '{seen}T00:00:00.0000000Z' WHERE name = '{name}'");
}
