/*
 * Runs one set of storage rules against both the SQLite and the PostgreSQL store. Each test
 * creates a board with TestStore, opens one or more IScoreStore instances on it, writes through
 * them and compares what they read back, including the order of equal scores. Some tests open a
 * second store on the same board to check racing writers, while others close and reopen it to
 * check schema versions and upgrades. The schema tests also read or set the stored version behind
 * the store's back, so a board must be closed and opened again for that to take effect.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Featherstorm.Leaderboard.Storage;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>
/// What every backend must do alike, run against each: SQLite and PostgreSQL are interchangeable only if
/// each of these passes on both.
/// </summary>
public sealed class StorageContractTests
{
    /// <summary>
    /// Passed wherever a test has no cancellation of its own; this token can never be cancelled.
    /// </summary>
    private static readonly CancellationToken None = CancellationToken.None;

    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Each_name_keeps_its_best_and_equal_scores_stay_in_the_order_reached(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var store = await board.OpenAsync();

        // (name, score, does it become the name's best?)
        (string, int, bool)[] steps =
        [
            ("Ann", 50, true), ("Bob", 80, true), ("Ann", 90, true), ("Bob", 10, false), ("Cy", 80, true),
            ("Bob", 80, false), ("Dee", 70, true), ("Dee", 80, true), ("ann", 5, true), ("Ann", 90, false),
        ];
        // RecordAsync returns true only when the score becomes that name's best. Dee's 70 is a
        // first score and her 80 an improvement, so both give true, while Bob's second 80 merely
        // equals his best and gives false. "ann" is a different player from "Ann".
        foreach (var (name, score, best) in steps)
        {
            Assert.Equal(best, await store.RecordAsync(name, score, None));
        }

        ScoreEntry[] expected = [new("Ann", 90), new("Bob", 80), new("Cy", 80), new("Dee", 80), new("ann", 5)];
        Assert.Equal(expected, await store.TopAsync(100, None));
        Assert.Equal(expected[..2], await store.TopAsync(2, None));
        // The full stream must use the same order as the top list, ties included.
        Assert.Equal(expected, await ToListAsync(store.AllAsync(None)));
        // Ranks start at 1 and are not shared by equal scores: Bob, Cy and Dee all have 80 but
        // hold ranks 2, 3 and 4.
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(new RankedEntry(i + 1, expected[i].Name, expected[i].Score), await store.FindAsync(expected[i].Name, None));
        }

        Assert.Null(await store.FindAsync("ANN", None)); // exact, case-sensitive
    }

    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Names_are_kept_exactly_as_given(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var store = await board.OpenAsync();
        // The first two names look alike but are composed and decomposed forms, and the store must
        // keep them apart. Likewise outer spaces are not trimmed, quotes and semicolons are plain
        // data, and "%41" is not decoded to "A".
        string[] names = ["\u00e9", "e\u0301", "🐦 Jay", "Ann Lee ", " Ann Lee", "a'b\"c;--", "日本語", "%41"];

        // Falling scores, from 100 down to 93, make the board's order equal the array's order. A
        // true result for each add shows that no name was merged with an earlier one.
        for (var i = 0; i < names.Length; i++)
        {
            Assert.True(await store.RecordAsync(names[i], 100 - i, None));
        }

        Assert.Equal(names, (await store.TopAsync(100, None)).Select(entry => entry.Name));
    }

    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Remove_and_rename_touch_only_the_named_entry(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var store = await board.OpenAsync();
        // Three names share 10 so that a rename which lost its place among ties would show in the
        // list.
        foreach (var (name, score) in new[] { ("Ann", 10), ("Bob", 10), ("Cy", 10), ("Dee", 5) })
        {
            await store.RecordAsync(name, score, None);
        }

        Assert.Equal(RenameOutcome.Renamed, await store.RenameAsync("Bob", "Robert", None));
        // A rename onto an existing name changes neither entry; Cy is still listed under his own
        // name below.
        Assert.Equal(RenameOutcome.NameTaken, await store.RenameAsync("Cy", "Ann", None));
        Assert.Equal(RenameOutcome.NotFound, await store.RenameAsync("Bob", "Bobby", None));
        Assert.True(await store.RemoveAsync("Ann", None));
        Assert.False(await store.RemoveAsync("Ann", None));

        // Robert keeps Bob's score and his place among the equal scores.
        Assert.Equal([new ScoreEntry("Robert", 10), new("Cy", 10), new("Dee", 5)], await store.TopAsync(100, None));
        // An equal score gives false only because the renamed entry already holds 10; a name
        // without a score would give true.
        Assert.False(await store.RecordAsync("Robert", 10, None));
        // The old name is free after the rename and starts afresh, so even 1 is a best score for
        // it.
        Assert.True(await store.RecordAsync("Bob", 1, None));
    }

    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Import_applies_rows_in_order_as_best_scores(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var store = await board.OpenAsync();
        await store.RecordAsync("Ann", 70, None);

        // Rows follow the same best-score rule as single adds, and the result counts the rows that
        // changed something: Zed 50, Yul 50, Bob 90 and Xia 50.
        var changed = await store.ImportAsync(
            [new("Zed", 50), new("Ann", 60), new("Yul", 50), new("Bob", 90), new("Yul", 40), new("Xia", 50)],
            None);

        Assert.Equal(4, changed); // Ann keeps 70 and Yul keeps 50
        // Zed, Yul and Xia tie at 50 and stand in the order of their rows.
        Assert.Equal(
            [new ScoreEntry("Bob", 90), new("Ann", 70), new("Zed", 50), new("Yul", 50), new("Xia", 50)],
            await store.TopAsync(100, None));
    }

    /// <summary>
    /// Two stores on one board stand for two service instances. Every add races the others for the same
    /// few names; the best-score update must be one atomic step, or a lower score overwrites a higher one.
    /// </summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Concurrent_writers_on_one_board_never_lose_the_best_score(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        IScoreStore[] stores = [await board.OpenAsync(), await board.OpenAsync()];
        var names = new[] { "Ann", "Bob", "Cy", "Dee" };
        // The fixed seed gives the same scores on each run of a given runtime; only the
        // interleaving of the writers varies.
        var random = new Random(17);
        var adds = Enumerable.Range(0, 400).Select(i => (Name: names[i % names.Length], Score: random.Next(0, 1_000_000))).ToList();
        var becameBest = new ConcurrentBag<(string, int)>();

        await Parallel.ForEachAsync(
            adds.Select((add, i) => (add, store: stores[i % 2])),
            new ParallelOptions { MaxDegreeOfParallelism = 16 },
            async (item, token) =>
            {
                if (await item.store.RecordAsync(item.add.Name, item.add.Score, token))
                {
                    becameBest.Add(item.add);
                }
            });

        // The highest score per name does not depend on the order of the adds, so it can be worked
        // out beforehand from the list alone.
        var expected = adds.GroupBy(add => add.Name).ToDictionary(group => group.Key, group => group.Max(add => add.Score));
        foreach (var store in stores)
        {
            var top = await store.TopAsync(100, None);
            Assert.Equal(names.Length, top.Count);
            Assert.All(top, entry => Assert.Equal(expected[entry.Name], entry.Score));
        }

        // Whichever order the adds ran in, the one holding a name's maximum must have been
        // reported as a new best. Lower scores may have been reported too, if they came earlier,
        // so this checks that the bag contains the maximum rather than nothing else.
        Assert.All(expected, best => Assert.Contains((best.Key, best.Value), becameBest));
    }

    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Schema_version_is_kept_and_a_newer_one_is_refused_without_touching_the_data(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var first = await board.OpenAsync();
        await first.RecordAsync("Ann", 10, None);
        await first.DisposeAsync();

        // Opening again applies nothing twice and keeps the scores.
        var again = await board.OpenAsync();
        Assert.Equal([new ScoreEntry("Ann", 10)], await again.TopAsync(10, None));
        await again.DisposeAsync();

        var known = backend == Backend.Postgres ? PostgresScoreStore.SchemaVersion : SqliteScoreStore.SchemaVersion;
        // One above the known version makes the board look as if a later release had upgraded it,
        // without changing the tables.
        await board.SetSchemaVersionAsync(known + 1);
        var refusal = await Assert.ThrowsAsync<StorageException>(board.OpenAsync);
        Assert.Contains("newer version", refusal.Message);

        // Putting the version back lets the board open again, which is how the test can see that
        // the refused opening left Ann's score alone.
        await board.SetSchemaVersionAsync(known);
        var afterwards = await board.OpenAsync();
        Assert.Equal([new ScoreEntry("Ann", 10)], await afterwards.TopAsync(10, None));
    }

    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task A_new_board_records_the_schema_version_it_was_made_with(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var store = await board.OpenAsync();
        await store.CheckAsync(None);

        // The number is read straight from the database, not through the store: PostgreSQL keeps
        // it in a table of its own, SQLite in the file's user_version.
        var stored = backend == Backend.Postgres
            ? Convert.ToInt32(await TestPostgres.ScalarAsync(board.PostgresConnectionString!, "SELECT version FROM leaderboard_schema"), CultureInfo.InvariantCulture)
            : await SqliteUserVersionAsync(board.SqlitePath);
        Assert.Equal(backend == Backend.Postgres ? PostgresScoreStore.SchemaVersion : SqliteScoreStore.SchemaVersion, stored);
    }

    /// <summary>
    /// A later release adds two schema steps: opening the board applies both at start, keeps every score and
    /// the order of equal scores, and this release then refuses the board as newer than it knows.
    /// </summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task A_later_release_upgrades_the_board_at_start_and_this_one_then_refuses_it(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var store = await board.OpenAsync();
        // Both scores are equal, so the check after the upgrade also depends on the order reached
        // being kept.
        await store.RecordAsync("Ann", 10, None);
        await store.RecordAsync("Bob", 10, None);
        await store.DisposeAsync();
        string[] later =
        [
            "ALTER TABLE scores ADD COLUMN country TEXT NOT NULL DEFAULT 'zz';",
            "CREATE INDEX scores_by_country ON scores (country);",
        ];

        var upgraded = await board.OpenAsLaterReleaseAsync(later);

        Assert.Equal([new ScoreEntry("Ann", 10), new("Bob", 10)], await upgraded.TopAsync(10, None));
        // Bob's row was written before the column existed, so it must carry the column's default.
        Assert.Equal("zz", await board.ScalarAsync("SELECT country FROM scores WHERE name = 'Bob'"));
        var version = backend == Backend.Postgres ? "SELECT version FROM leaderboard_schema" : "PRAGMA user_version;";
        var known = backend == Backend.Postgres ? PostgresScoreStore.SchemaVersion : SqliteScoreStore.SchemaVersion;
        // Each script counts as one schema version, so two scripts take the board from the known
        // version to two above it.
        Assert.Equal(known + later.Length, Convert.ToInt32(await board.ScalarAsync(version), CultureInfo.InvariantCulture));
        await upgraded.DisposeAsync();

        var refusal = await Assert.ThrowsAsync<StorageException>(board.OpenAsync);
        Assert.Contains($"schema {known + later.Length}", refusal.Message);
    }

    /// <summary>
    /// A verified run belongs to the first name that posts it: the same run under another name changes nothing, the
    /// owner may post it again, and each name's own runs are recorded as ever. Each step: who posts which run with
    /// which score, what it did, and the board after it.
    /// </summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task A_verified_run_belongs_to_the_first_name_that_posts_it(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var store = await board.OpenAsync();
        // Three distinct run keys of 64 characters each; the store is given the key, not the run
        // itself.
        var (first, second, third) = (new string('a', 64), new string('b', 64), new string('c', 64));
        (string Name, string Run, int Score, VerifiedRunOutcome Outcome, ScoreEntry[] Board)[] steps =
        [
            ("Owner", first, 50, VerifiedRunOutcome.Best, [new("Owner", 50, true)]),
            ("Thief", first, 50, VerifiedRunOutcome.AnotherNamesRun, [new("Owner", 50, true)]),
            ("Owner", first, 50, VerifiedRunOutcome.NotBest, [new("Owner", 50, true)]),
            ("Thief", second, 40, VerifiedRunOutcome.Best, [new("Owner", 50, true), new("Thief", 40, true)]),
            ("Thief", first, 50, VerifiedRunOutcome.AnotherNamesRun, [new("Owner", 50, true), new("Thief", 40, true)]),
            ("Owner", third, 30, VerifiedRunOutcome.NotBest, [new("Owner", 50, true), new("Thief", 40, true)]),
            ("owner", third, 90, VerifiedRunOutcome.AnotherNamesRun, [new("Owner", 50, true), new("Thief", 40, true)]),
        ];

        // Binding a run does not depend on its score being a best. Owner's third run scores 30
        // against 50 and gives NotBest, yet it is bound to him, so "owner", another name by case,
        // is refused with the same run at 90 and gets no entry.
        foreach (var (name, run, score, outcome, after) in steps)
        {
            Assert.Equal(outcome, await store.RecordVerifiedRunAsync(name, score, run, None));
            Assert.Equal(after, await store.TopAsync(10, None));
        }

        Assert.Equal("Owner", await store.RunOwnerAsync(first, None));
        Assert.Equal("Thief", await store.RunOwnerAsync(second, None));
        // A run that nobody has posted has no owner, which is null rather than an error.
        Assert.Null(await store.RunOwnerAsync(new string('d', 64), None));
    }

    /// <summary>Many names post one run at once through two stores (two instances of the service): exactly one gets it.</summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Names_racing_for_one_run_leave_it_to_exactly_one(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        IScoreStore[] stores = [await board.OpenAsync(), await board.OpenAsync()];
        var run = new string('e', 64);
        // Holds the racers back until all are created. Asynchronous continuations matter here:
        // otherwise SetResult could run the racers' next steps inline on this thread, one after
        // another, and weaken the race.
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // ToList starts each racer at once, up to its wait on the gate; a lazy sequence would only
        // start them later, inside WhenAll.
        var racers = Enumerable.Range(0, 16).Select(async i =>
        {
            await go.Task;
            return (Name: $"P{i}", Outcome: await stores[i % 2].RecordVerifiedRunAsync($"P{i}", 100 + i, run, None));
        }).ToList();
        go.SetResult();
        var outcomes = await Task.WhenAll(racers);

        // Any name may win, not necessarily the one with the highest score, so the checks below
        // follow whoever did.
        var winner = Assert.Single(outcomes, o => o.Outcome != VerifiedRunOutcome.AnotherNamesRun);
        Assert.Equal(VerifiedRunOutcome.Best, winner.Outcome);
        Assert.Equal(winner.Name, await stores[0].RunOwnerAsync(run, None));
        // The losers must leave no score behind, and the second store must see the same winner as
        // the first.
        var entry = Assert.Single(await stores[1].TopAsync(100, None));
        Assert.Equal(winner.Name, entry.Name);
    }

    /// <summary>A board of the schema before the runs were kept opens with its scores as they were, and binds runs from then on.</summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task A_board_made_before_runs_were_kept_is_upgraded_with_its_scores_and_binds_runs(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        // Opening and closing at schema 2 only creates the old tables; the rows are then inserted
        // directly, with their place in the order given by seq.
        await (await board.OpenAsEarlierReleaseAsync(2)).DisposeAsync();
        await board.InsertAsEarlierReleaseAsync("Old", 70, verified: true, seq: 1);
        await board.InsertAsEarlierReleaseAsync("Plain", 60, verified: false, seq: 2);

        var store = await board.OpenAsync();

        Assert.Equal([new ScoreEntry("Old", 70, true), new("Plain", 60)], await store.TopAsync(10, None));
        Assert.Equal(VerifiedRunOutcome.Best, await store.RecordVerifiedRunAsync("Plain", 80, new string('f', 64), None));
        // Old's 90 would beat his 70, but the run already belongs to Plain, so his entry must stay
        // as it was.
        Assert.Equal(VerifiedRunOutcome.AnotherNamesRun, await store.RecordVerifiedRunAsync("Old", 90, new string('f', 64), None));
        Assert.Equal([new ScoreEntry("Plain", 80, true), new("Old", 70, true)], await store.TopAsync(10, None));
    }

    private static async Task<int> SqliteUserVersionAsync(string path)
    {
        // Uses a connection of its own, with pooling off so that disposing it closes the file
        // instead of leaving it open in a pool.
        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA user_version;";
        return Convert.ToInt32(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Gathers an async stream into a list, in the order it arrives, so that it can be compared
    /// with an array.
    /// </summary>
    private static async Task<List<T>> ToListAsync<T>(IAsyncEnumerable<T> items)
    {
        var list = new List<T>();
        await foreach (var item in items)
        {
            list.Add(item);
        }

        return list;
    }
}
