/*
 * Keeps a leaderboard in one SQLite file: a row per name with its best score, and a table binding
 * verified runs to names. Open prepares the file through Initialise, which switches on the
 * write-ahead log and applies the missing schema steps, and then hands out the store. Methods that
 * change rows first take the one-slot write gate, then get a pooled connection from OpenAsync;
 * reads skip the gate and work from SQLite's own snapshot. Single, verified and imported scores
 * meet in RecordInAsync, which decides whether a score becomes the best and leaves the commit to
 * its caller. Places follow score downwards and then seq upwards, so seq must change only when a
 * score really rises.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Featherstorm.Leaderboard.Storage;

/// <summary>
/// The board in a SQLite file in WAL mode with full synchronisation: once a write returns, it is on disk.
/// The schema version is SQLite's <c>user_version</c>.
/// </summary>
internal sealed class SqliteScoreStore : IScoreStore
{
    /// <summary>The schema steps, in order; step i brings a database from version i to i + 1.</summary>
    internal static readonly string[] SchemaSteps =
    [
        """
        CREATE TABLE IF NOT EXISTS scores (
            name TEXT NOT NULL PRIMARY KEY,
            score INTEGER NOT NULL,
            seq INTEGER NOT NULL,
            recorded_utc TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (score DESC, seq ASC);
        CREATE INDEX IF NOT EXISTS scores_by_seq ON scores (seq);
        """,
        // Version 2: the mark of a score proven by its replay; the scores kept before stay unproven.
        """
        ALTER TABLE scores ADD COLUMN verified INTEGER NOT NULL DEFAULT 0;
        """,
        // Version 3: the verified runs, each bound to the name that posted it first; a board's scores stay as they were.
        """
        CREATE TABLE IF NOT EXISTS runs (
            fingerprint TEXT NOT NULL PRIMARY KEY,
            name TEXT NOT NULL,
            recorded_utc TEXT NOT NULL
        );
        """,
        // Version 4: when each name last sent anything (a score or not), for pruning inactive names; until then the
        // time of its best stands in.
        """
        ALTER TABLE scores ADD COLUMN seen_utc TEXT NOT NULL DEFAULT '';
        UPDATE scores SET seen_utc = recorded_utc;
        CREATE INDEX IF NOT EXISTS scores_by_seen ON scores (seen_utc);
        """,
    ];

    // One statement: SQLite holds the write lock for the whole statement, so the next number and the
    // comparison with the stored best cannot interleave with another writer, in this process or another.
    private const string UpsertSql =
        """
        INSERT INTO scores (name, score, seq, recorded_utc, verified, seen_utc)
        VALUES ($name, $score, (SELECT IFNULL(MAX(seq), 0) + 1 FROM scores), $recorded, $verified, $recorded)
        ON CONFLICT (name) DO UPDATE
            SET score = excluded.score, recorded_utc = excluded.recorded_utc, verified = excluded.verified, seen_utc = excluded.seen_utc,
                seq = CASE WHEN excluded.score > scores.score THEN excluded.seq ELSE scores.seq END
            WHERE excluded.score > scores.score OR (excluded.score = scores.score AND excluded.verified > scores.verified);
        """;

    // A submission that did not become the name's best still shows the name is active.
    private const string SeenSql = "UPDATE scores SET seen_utc = $recorded WHERE name = $name AND seen_utc < $recorded;";

    // The readiness probe's scratch row. It is no part of the schema versions: any release opens a board that has it,
    // and each one opening a board makes it when it is missing.
    private const string WriteProbeTableSql =
        "CREATE TABLE IF NOT EXISTS write_probe (id INTEGER NOT NULL PRIMARY KEY CHECK (id = 1), written_utc TEXT NOT NULL);";

    private readonly string _connectionString;
    /// <summary>
    /// Lets one writer of this store through at a time, so writers in the process queue here
    /// without blocking threads and do not compete for SQLite's single write lock. It is not
    /// reentrant: a method that holds it must not call another one that takes it, or it waits for
    /// itself. RecordInAsync therefore expects its caller to hold it.
    /// </summary>
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    /// <summary>
    /// Only stores the two strings and does not touch the file; Open must run Initialise before the
    /// instance is handed out.
    /// </summary>
    private SqliteScoreStore(string path, string connectionString)
    {
        DatabasePath = path;
        _connectionString = connectionString;
    }

    /// <summary>
    /// Derived from the number of steps, so four steps make version 4 and appending a fifth makes
    /// 5. Steps already applied to existing files are skipped there, so a schema change belongs in
    /// a new step at the end, not in an edited or reordered one.
    /// </summary>
    public static int SchemaVersion => SchemaSteps.Length;

    public string DatabasePath { get; }

    public string Description => $"SQLite file {DatabasePath}";

    public WriteOutcomes Writes { get; } = new();

    /// <summary>Opens the file (creating it and its folder when missing) and brings its schema up to date.</summary>
    /// <exception cref="StorageException">The file was made by a newer version, or cannot be used.</exception>
    public static SqliteScoreStore Open(string databasePath) => Open(databasePath, SchemaSteps);

    /// <summary>Opens with the given schema steps: the release's own, or (in tests) a later release's.</summary>
    internal static SqliteScoreStore Open(string databasePath, IReadOnlyList<string> schemaSteps)
    {
        // Made absolute first, so that a bare file name also yields a folder for the next line,
        // and a later change of the working directory does not move the database.
        var fullPath = Path.GetFullPath(databasePath);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        // This string is also the key of the connection pool, which DisposeAsync uses to find the
        // connections to close. The timeout is in seconds: a command that meets a lock held by
        // another process keeps trying that long before it fails.
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();

        var store = new SqliteScoreStore(fullPath, connectionString);
        try
        {
            store.Initialise(schemaSteps);
        }
        catch (SqliteException exception)
        {
            // The failed connection went back to its pool and would keep the file open although no
            // store is returned. This empties the pools of the whole process, so idle connections
            // to other databases are closed too and are simply reopened when next needed.
            SqliteConnection.ClearAllPools();
            throw new StorageException($"The database {fullPath} cannot be used: {exception.Message}", exception);
        }

        return store;
    }

    /// <summary>
    /// Returns true when the submission became the name's best, by a higher score or by proving an
    /// equal one. False still means a successful write: the time the name was seen may have moved
    /// on.
    /// </summary>
    public async Task<bool> RecordAsync(string name, int score, bool verified, CancellationToken cancellationToken)
    {
        // Waits outside the try: a cancelled wait has not taken the gate, and releasing it in the
        // finally would then let two writers in.
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            // One transaction: the best and the time seen are one commit (one sync to disk).
            await using var transaction = connection.BeginTransaction(deferred: false);
            var changed = await RecordInAsync(transaction, name, score, verified, cancellationToken).ConfigureAwait(false);
            // Commits whatever the result was, because a score that is not a new best has still
            // updated seen_utc. Without the commit, disposing the transaction would roll that
            // back, and an active name could be pruned.
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            // Reported after the commit, so a write that fails while committing is not counted as
            // a success.
            Writes.Succeeded();
            return changed;
        }
        catch (Exception exception) when (Writes.Failed(exception, cancellationToken))
        {
            // Whatever the filter answers, the exception goes on to the caller unchanged; the
            // filter's use is to show it to Writes together with the token.
            throw;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>
    /// Binds the run to the name first, then records the score, both in one transaction. If "ana"
    /// posts a run, "bo" posting the same fingerprint gets AnotherNamesRun and no score. "ana" may
    /// post it again: the claim passes, and the result is NotBest while her stored best is at least
    /// as high and verified, but Best if her score row was removed in between.
    /// </summary>
    public async Task<VerifiedRunOutcome> RecordVerifiedRunAsync(string name, int score, string fingerprint, CancellationToken cancellationToken)
    {
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            // BEGIN IMMEDIATE: the claim and the score are one write, also against another process on the file.
            await using var transaction = connection.BeginTransaction(deferred: false);
            await using (var claim = connection.CreateCommand())
            {
                claim.Transaction = transaction;
                // A fingerprint that is already held leaves the table as it is and raises no
                // error. The number of rows is ignored because zero does not tell whether the
                // holder is this name or another; the query below finds that out.
                claim.CommandText = "INSERT INTO runs (fingerprint, name, recorded_utc) VALUES ($fingerprint, $name, $recorded) ON CONFLICT (fingerprint) DO NOTHING;";
                claim.Parameters.AddWithValue("$fingerprint", fingerprint);
                claim.Parameters.AddWithValue("$name", name);
                claim.Parameters.AddWithValue("$recorded", Timestamp(DateTime.UtcNow));
                await claim.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }

            await using (var owner = connection.CreateCommand())
            {
                owner.Transaction = transaction;
                owner.CommandText = "SELECT name FROM runs WHERE fingerprint = $fingerprint;";
                owner.Parameters.AddWithValue("$fingerprint", fingerprint);
                // The row must exist here, either from the insert above or from an earlier one,
                // and the transaction keeps other writers from changing it. The ordinal comparison
                // treats names that differ in case as different, as the table's own key does.
                if (!string.Equals((string?)await owner.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), name, StringComparison.Ordinal))
                {
                    // Ends the transaction at once and releases SQLite's write lock. The refused
                    // name gets neither a score nor a new time seen.
                    await transaction.RollbackAsync(cancellationToken).ConfigureAwait(false);
                    return VerifiedRunOutcome.AnotherNamesRun;
                }
            }

            var best = await RecordInAsync(transaction, name, score, verified: true, cancellationToken).ConfigureAwait(false);
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return best ? VerifiedRunOutcome.Best : VerifiedRunOutcome.NotBest;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>
    /// Gives the name bound to the fingerprint, or null when there is no such row. The answer can
    /// be out of date as soon as it is returned; RecordVerifiedRunAsync checks the owner again
    /// inside its own transaction, and that check decides.
    /// </summary>
    public async Task<string?> RunOwnerAsync(string fingerprint, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT name FROM runs WHERE fingerprint = $fingerprint;";
        command.Parameters.AddWithValue("$fingerprint", fingerprint);
        return (string?)await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Reads without the gate, since in WAL mode a reader neither blocks a writer nor waits for
    /// one. A limit of 0 gives an empty list; SQLite takes a negative one as no limit.
    /// </summary>
    public async Task<IReadOnlyList<ScoreEntry>> TopAsync(int limit, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, score, verified FROM scores ORDER BY score DESC, seq ASC LIMIT $limit;";
        command.Parameters.AddWithValue("$limit", limit);
        var entries = new List<ScoreEntry>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2) != 0));
        }

        return entries;
    }

    /// <summary>
    /// Works out the place from the same order TopAsync uses, in one statement and so from one
    /// snapshot. With scores 120 (seq 3), 100 (seq 1) and 100 (seq 2), the last gets 1 + 1 higher +
    /// 1 earlier equal = place 3. Gives null when the name has no score. If the ordering in
    /// TopAsync or AllAsync changes, these counts must change with it.
    /// </summary>
    public async Task<RankedEntry?> FindAsync(string name, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // Two counts along the ranking index: the names with a higher score, and those that reached
        // the same score earlier.
        command.CommandText =
            """
            SELECT s.score,
                   1 + (SELECT COUNT(*) FROM scores h WHERE h.score > s.score)
                     + (SELECT COUNT(*) FROM scores e WHERE e.score = s.score AND e.seq < s.seq)
            FROM scores s WHERE s.name = $name;
            """;
        command.Parameters.AddWithValue("$name", name);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        // Column 1 is the computed place and column 0 the score, so the arguments are not in
        // column order.
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false)
            ? new RankedEntry(reader.GetInt32(1), name, reader.GetInt32(0))
            : null;
    }

    /// <summary>
    /// Streams the rows instead of loading the board into memory. Nothing is opened before the
    /// first row is asked for; then the connection and its snapshot stay open until the enumeration
    /// ends or is disposed, so later writes do not show up. A slow reader holds that snapshot all
    /// the while, which can keep the write-ahead log from being reset.
    /// </summary>
    public async IAsyncEnumerable<ScoreEntry> AllAsync([EnumeratorCancellation] CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT name, score, verified FROM scores ORDER BY score DESC, seq ASC;";
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            yield return new ScoreEntry(reader.GetString(0), reader.GetInt32(1), reader.GetInt64(2) != 0);
        }
    }

    /// <summary>
    /// Deletes the score row and leaves the rows in runs, so the name's fingerprints stay bound to
    /// it; EraseAsync removes both. False means the name had no score.
    /// </summary>
    public async Task<bool> RemoveAsync(string name, CancellationToken cancellationToken)
    {
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM scores WHERE name = $name;";
            command.Parameters.AddWithValue("$name", name);
            return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) > 0;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>
    /// Changes the name in place, so score, seq and times stay and the place on the board does not
    /// move. The update acts only when the new name is free, and the query after it tells why
    /// nothing changed. Renaming a name to itself gives NameTaken, because the row found under the
    /// new name is its own. When the old name is missing the answer is NotFound, even if the new
    /// one exists.
    /// </summary>
    public async Task<RenameOutcome> RenameAsync(string name, string newName, CancellationToken cancellationToken)
    {
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            command.CommandText =
                """
                UPDATE scores SET name = $new WHERE name = $old
                    AND NOT EXISTS (SELECT 1 FROM scores WHERE name = $new);
                SELECT changes(), EXISTS (SELECT 1 FROM scores WHERE name = $old);
                """;
            command.Parameters.AddWithValue("$old", name);
            command.Parameters.AddWithValue("$new", newName);
            // The update yields no result set, so the reader starts at the SELECT. There changes()
            // still refers to the update, which is why no other write may be put between the two
            // statements.
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
            if (reader.GetInt64(0) > 0)
            {
                return RenameOutcome.Renamed;
            }

            return reader.GetBoolean(1) ? RenameOutcome.NameTaken : RenameOutcome.NotFound;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>
    /// Runs the entries through the same rule as single submissions, in one transaction: a failure
    /// part way leaves the board as it was. New names get rising seq values, so equal scores keep
    /// the order of the list. The result counts improvements, not names: one new name listed with
    /// 100 and then 120 adds 2. The times stored are those of the import.
    /// </summary>
    public async Task<int> ImportAsync(IReadOnlyList<ScoreEntry> entries, CancellationToken cancellationToken)
    {
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            // The cast is needed because the asynchronous call is typed as the general ADO.NET
            // transaction, while RecordInAsync takes SQLite's own.
            await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
            var changed = 0;
            foreach (var entry in entries)
            {
                changed += await RecordInAsync(transaction, entry.Name, entry.Score, entry.Verified, cancellationToken).ConfigureAwait(false) ? 1 : 0;
            }

            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            Writes.Succeeded();
            return changed;
        }
        catch (Exception exception) when (Writes.Failed(exception, cancellationToken))
        {
            throw;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    public async Task<long> CountAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM scores;";
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Removes the score rows older than the given bounds, or with dryRun only counts them. When
    /// both bounds are given a row must fail both to go, and a time exactly at a bound stays. Rows
    /// in runs are kept.
    /// </summary>
    public async Task<int> PruneAsync(PruneCriteria criteria, bool dryRun, CancellationToken cancellationToken)
    {
        // Comes before anything else because a null bound switches its condition off: with both
        // null the WHERE clause would match the whole board.
        criteria.ThrowIfEmpty();
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            // Shared by the count and the delete, so a dry run applies exactly the condition of
            // the real one. The bounds go through Timestamp below, since the columns are text and
            // compare correctly only when both sides have the same form.
            var where = "($best IS NULL OR recorded_utc < $best) AND ($seen IS NULL OR seen_utc < $seen)";
            command.CommandText = dryRun ? $"SELECT COUNT(*) FROM scores WHERE {where};" : $"DELETE FROM scores WHERE {where};";
            command.Parameters.AddWithValue("$best", criteria.BestBefore is { } best ? Timestamp(best.UtcDateTime) : DBNull.Value);
            command.Parameters.AddWithValue("$seen", criteria.SeenBefore is { } seen ? Timestamp(seen.UtcDateTime) : DBNull.Value);
            // The count comes back as a value and the deletion as a number of affected rows;
            // ExecuteNonQuery would give -1 for a SELECT.
            return dryRun
                ? Convert.ToInt32(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture)
                : await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>
    /// Empties the scores and returns how many there were. The rows in runs stay, so known
    /// fingerprints remain bound to their names, while seq starts again at 1 with the next score.
    /// </summary>
    public async Task<int> ClearAsync(CancellationToken cancellationToken)
    {
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            command.CommandText = "DELETE FROM scores;";
            return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>
    /// Removes the name from both tables in one commit, so it cannot end up gone from the board but
    /// still bound to its runs. The name is the key of scores, so at most one row goes there and a
    /// yes or no is enough; runs can hold several and are counted. The erased fingerprints can be
    /// claimed anew.
    /// </summary>
    public async Task<EraseOutcome> EraseAsync(string name, CancellationToken cancellationToken)
    {
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            await using var transaction = connection.BeginTransaction(deferred: false);
            async Task<int> DeleteAsync(string sql)
            {
                await using var command = connection.CreateCommand();
                command.Transaction = transaction;
                command.CommandText = sql;
                command.Parameters.AddWithValue("$name", name);
                return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }

            var scores = await DeleteAsync("DELETE FROM scores WHERE name = $name;").ConfigureAwait(false);
            var runs = await DeleteAsync("DELETE FROM runs WHERE name = $name;").ConfigureAwait(false);
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
            return new EraseOutcome(scores > 0, runs);
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>
    /// The condition matches no row, so this costs the same on a large board as on an empty one. It
    /// still fails when the file cannot be opened or the scores table is missing. It says nothing
    /// about writing; ProbeWriteAsync does that.
    /// </summary>
    public async Task CheckAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM scores WHERE 0;";
        await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Makes a real write through the same gate, connection settings and sync to disk as a
    /// submission, so a full disk or a read-only file shows here too. It overwrites the one row
    /// with id 1, so repeated probes do not make the table grow. A probe waits its turn behind a
    /// running write.
    /// </summary>
    public async Task ProbeWriteAsync(CancellationToken cancellationToken)
    {
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            command.CommandText =
                """
                INSERT INTO write_probe (id, written_utc) VALUES (1, $now)
                ON CONFLICT (id) DO UPDATE SET written_utc = excluded.written_utc;
                """;
            command.Parameters.AddWithValue("$now", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            Writes.Succeeded();
        }
        catch (Exception exception) when (Writes.Failed(exception, cancellationToken))
        {
            throw;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>
    /// Copies the whole database to <paramref name="backupPath"/> as one consistent snapshot, while the
    /// service goes on writing (SQLite's online backup reads one snapshot of the write-ahead log). The copy
    /// is written beside its target and moved into place, so a failed backup never leaves half a file.
    /// </summary>
    public async Task BackupAsync(string backupPath, CancellationToken cancellationToken)
    {
        var fullPath = Path.GetFullPath(backupPath);
        var temporary = fullPath + ".tmp";
        // Clears what an interrupted backup may have left, so the copy starts from a new file. A
        // missing file is no error, but the target folder must exist, as nothing here creates it.
        File.Delete(temporary);
        // Both connections must be closed before the move below, hence the block. The target is
        // not pooled because a pooled connection would keep the file open after its disposal, and
        // Windows would then refuse the move.
        await using (var source = await OpenAsync(cancellationToken).ConfigureAwait(false))
        await using (var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = temporary, Pooling = false }.ToString()))
        {
            await target.OpenAsync(cancellationToken).ConfigureAwait(false);
            // Runs synchronously and does not see the token: a cancellation during the copy takes
            // effect only at the next awaited call.
            source.BackupDatabase(target);
            await using var journal = target.CreateCommand();
            // A single self-contained file: no -wal or -shm beside the copy.
            journal.CommandText = "PRAGMA journal_mode = DELETE;";
            await journal.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        // The temporary name lies in the same folder as the target, so this is a rename and not a
        // second copy. An earlier backup stays in place until this moment.
        File.Move(temporary, fullPath, overwrite: true);
    }

    /// <summary>
    /// The connection is never opened; it only names the pool whose idle connections are closed,
    /// which lets go of the file. Calls must have finished before this, because one still running
    /// would release a disposed gate and a later write would fail on waiting for it.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
        _writeGate.Dispose();
        return ValueTask.CompletedTask;
    }

    /// <summary>The upsert of a name's best and, when it is not a new best, the time the name was seen; true when it became the best.</summary>
    private static async Task<bool> RecordInAsync(SqliteTransaction transaction, string name, int score, bool verified, CancellationToken cancellationToken)
    {
        // Taken once, so both statements below work with the same moment.
        var now = Timestamp(DateTime.UtcNow);
        // A transaction loses its connection once it is committed or rolled back, so the caller
        // must pass one that is still open.
        await using var upsert = transaction.Connection!.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText = UpsertSql;
        upsert.Parameters.AddWithValue("$name", name);
        upsert.Parameters.AddWithValue("$score", score);
        upsert.Parameters.AddWithValue("$recorded", now);
        upsert.Parameters.AddWithValue("$verified", verified ? 1 : 0);
        // No row is affected when the WHERE of the upsert rejects the score. Take a stored,
        // unverified 100 with seq 2, where the highest seq is 5: 90 affects nothing, a verified
        // 100 sets the mark and keeps seq 2, and 120 gets seq 6. An unverified 120 over a verified
        // 100 also clears the mark.
        if (await upsert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) > 0)
        {
            return true;
        }

        await using var seen = transaction.Connection.CreateCommand();
        seen.Transaction = transaction;
        seen.CommandText = SeenSql;
        seen.Parameters.AddWithValue("$name", name);
        seen.Parameters.AddWithValue("$recorded", now);
        await seen.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return false;
    }

    // Every time is kept in one form (round-trip, UTC, seven decimals), so comparing the texts compares the times.
    private static string Timestamp(DateTime utc) => utc.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// The order matters: SQLite changes neither the journal mode to WAL nor the synchronous level
    /// inside a transaction, so both come before it. The version is read inside the transaction, so
    /// a second program opening the file waits and then sees the steps already done.
    /// </summary>
    private void Initialise(IReadOnlyList<string> schemaSteps)
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();

        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            var mode = wal.ExecuteScalar() as string;
            // SQLite answers with the mode now in force and need not raise an error when it cannot
            // switch, so the answer has to be compared.
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                throw new StorageException(
                    $"The leaderboard database could not be switched to write-ahead logging (it reports '{mode}').");
            }
        }

        ApplyConnectionSettings(connection);

        // BEGIN IMMEDIATE: two programs opening the same new file cannot both apply the same step.
        using var transaction = connection.BeginTransaction(deferred: false);
        using (var versionCommand = connection.CreateCommand())
        {
            versionCommand.CommandText = "PRAGMA user_version;";
            var version = Convert.ToInt32(versionCommand.ExecuteScalar(), CultureInfo.InvariantCulture);
            // Checked before any step runs, so a file from a newer version is refused with its
            // schema untouched.
            if (version > schemaSteps.Count)
            {
                throw StorageException.NewerSchema(version, schemaSteps.Count);
            }

            // The stored version is the index of the first step still to run: a new file has 0 and
            // runs all four of the release's steps, a file at 2 runs steps 2 and 3, and one at 4
            // runs none.
            for (var step = version; step < schemaSteps.Count; step++)
            {
                using var upgrade = connection.CreateCommand();
                upgrade.CommandText = schemaSteps[step] + $"PRAGMA user_version = {step + 1};";
                upgrade.ExecuteNonQuery();
            }

            using var probe = connection.CreateCommand();
            probe.CommandText = WriteProbeTableSql;
            probe.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>
    /// The caller owns the connection and must dispose it, which returns it to the pool. When
    /// opening or setting up fails the caller never receives it, so it is disposed here.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
            ApplyConnectionSettings(connection);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    // synchronous is a per-connection setting, so every connection taken from the pool gets it again.
    private static void ApplyConnectionSettings(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        // In WAL mode, FULL syncs the log at every commit; with NORMAL a power cut could lose the
        // latest commits, and a returned write would no longer mean one on disk.
        command.CommandText = "PRAGMA synchronous = FULL;";
        command.ExecuteNonQuery();
    }
}
