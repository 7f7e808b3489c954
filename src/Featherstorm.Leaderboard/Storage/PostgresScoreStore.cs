using System.Runtime.CompilerServices;
using Npgsql;

namespace Featherstorm.Leaderboard.Storage;

/// <summary>
/// The board in a PostgreSQL database, which several service instances may share. Every write is a single
/// statement (or one transaction), so instances never race each other into a lost or doubled row. The
/// schema version is kept in the table <c>leaderboard_schema</c>; upgrades run under an advisory lock, so
/// instances starting together apply each step once. The service's steps are run once more when they meet a
/// connection the server closed (<see cref="BrokenConnection"/>), so a restart of PostgreSQL fails no request.
/// </summary>
internal sealed class PostgresScoreStore : IScoreStore
{
    /// <summary>The schema steps, in order; step i brings a database from version i to i + 1.</summary>
    internal static readonly string[] SchemaSteps =
    [
        """
        CREATE SEQUENCE scores_seq;
        CREATE TABLE scores (
            name text NOT NULL PRIMARY KEY,
            score integer NOT NULL,
            seq bigint NOT NULL,
            recorded_utc timestamptz NOT NULL
        );
        CREATE INDEX scores_by_rank ON scores (score DESC, seq ASC);
        """,
        // Version 2: the mark of a score proven by its replay; the scores kept before stay unproven.
        """
        ALTER TABLE scores ADD COLUMN verified boolean NOT NULL DEFAULT false;
        """,
        // Version 3: the verified runs, each bound to the name that posted it first; a board's scores stay as they were.
        """
        CREATE TABLE runs (
            fingerprint text NOT NULL PRIMARY KEY,
            name text NOT NULL,
            recorded_utc timestamptz NOT NULL
        );
        """,
        // Version 4: when each name last sent anything (a score or not), for pruning inactive names; until then the
        // time of its best stands in. The default serves instances of the release before, still running while the
        // others are upgraded: their new names count as seen when they came.
        """
        ALTER TABLE scores ADD COLUMN seen_utc timestamptz;
        UPDATE scores SET seen_utc = recorded_utc;
        ALTER TABLE scores ALTER COLUMN seen_utc SET NOT NULL, ALTER COLUMN seen_utc SET DEFAULT now();
        CREATE INDEX scores_by_seen ON scores (seen_utc);
        """,
    ];

    // Any fixed number: the key of the advisory lock that serialises schema upgrades.
    private const long SchemaLockKey = 0x46656174_4C420001;

    // INSERT ... ON CONFLICT DO UPDATE is atomic in PostgreSQL: the WHERE sees the latest committed best
    // of the name, locked, whichever instance wrote it. When it is no new best, the second part notes that the name
    // was seen (a submission shows it is active); the statement answers 1 when the score became the best, else 0.
    private const string UpsertSql =
        """
        WITH best AS (
            INSERT INTO scores (name, score, seq, recorded_utc, verified, seen_utc)
            VALUES (@name, @score, nextval('scores_seq'), now(), @verified, now())
            ON CONFLICT (name) DO UPDATE
                SET score = EXCLUDED.score, recorded_utc = EXCLUDED.recorded_utc, verified = EXCLUDED.verified, seen_utc = EXCLUDED.seen_utc,
                    seq = CASE WHEN EXCLUDED.score > scores.score THEN EXCLUDED.seq ELSE scores.seq END
                WHERE EXCLUDED.score > scores.score OR (EXCLUDED.score = scores.score AND EXCLUDED.verified AND NOT scores.verified)
            RETURNING 1),
        seen AS (
            UPDATE scores SET seen_utc = now() WHERE name = @name AND NOT EXISTS (SELECT 1 FROM best))
        SELECT count(*)::integer FROM best
        """;

    /// <summary>
    /// Owned by this store: OpenAsync creates it, each operation draws a connection from it for as
    /// long as it runs, and DisposeAsync closes it.
    /// </summary>
    private readonly NpgsqlDataSource _dataSource;

    /// <summary>
    /// Private because a new instance has not yet touched the database; OpenAsync returns it only
    /// after InitialiseAsync has succeeded.
    /// </summary>
    private PostgresScoreStore(NpgsqlDataSource dataSource, string description)
    {
        _dataSource = dataSource;
        Description = description;
    }

    /// <summary>
    /// Follows from the number of steps, so appending a step raises the version by itself. Steps
    /// already applied to a database are not run again there, so a change to an old step would
    /// reach new databases only.
    /// </summary>
    public static int SchemaVersion => SchemaSteps.Length;

    public string Description { get; }

    public WriteOutcomes Writes { get; } = new();

    /// <summary>A description of a connection string with everything but where it points left out (the password above all).</summary>
    /// <exception cref="StorageException">The text is not a connection string.</exception>
    public static string Describe(string connectionString)
    {
        // Only picks out named parts, so a password cannot slip into the text. For example, host
        // db, port 5433, database board and user app give "PostgreSQL database board on db:5433 as
        // app"; the default port and a missing user are left out.
        var builder = Parse(connectionString);
        return $"PostgreSQL database {builder.Database ?? "(default)"} on {builder.Host ?? "localhost"}" +
            (builder.Port == NpgsqlConnection.DefaultPort ? "" : $":{builder.Port}") +
            (builder.Username is null ? "" : $" as {builder.Username}");
    }

    /// <summary>Connects, checks the database and brings its schema up to date.</summary>
    /// <exception cref="StorageException">The database cannot be reached or used, or was made by a newer version.</exception>
    public static Task<PostgresScoreStore> OpenAsync(string connectionString, CancellationToken cancellationToken) =>
        OpenAsync(connectionString, SchemaSteps, cancellationToken);

    /// <summary>Opens with the given schema steps: the release's own, or (in tests) a later release's.</summary>
    internal static async Task<PostgresScoreStore> OpenAsync(string connectionString, IReadOnlyList<string> schemaSteps, CancellationToken cancellationToken)
    {
        // Parsing comes before the data source exists, so a malformed string throws with nothing
        // to dispose.
        var description = Describe(connectionString);
        var settings = Parse(connectionString);
        var dataSource = NpgsqlDataSource.Create(settings);
        var store = new PostgresScoreStore(dataSource, description);
        try
        {
            // The first contact with the server; an unreachable host or a refused login shows up
            // here, not when the data source is created.
            await store.InitialiseAsync(schemaSteps, cancellationToken).ConfigureAwait(false);
            return store;
        }
        catch (Exception exception) when (exception is NpgsqlException or InvalidOperationException or TimeoutException)
        {
            // The caller never receives the store on failure, so the data source has to be
            // released here.
            await dataSource.DisposeAsync().ConfigureAwait(false);
            throw new StorageException($"The {description} cannot be used: {exception.Message}", exception);
        }
        catch
        {
            // Whatever the filter above lets through, such as a cancellation, keeps its own type,
            // but the data source is released all the same.
            await dataSource.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public async Task<bool> RecordAsync(string name, int score, bool verified, CancellationToken cancellationToken)
    {
        try
        {
            // Retried on a broken connection: the upsert done twice leaves the row as done once (the second finds the
            // score no longer higher, and notes the name seen again), so an add whose answer was lost is never counted twice.
            var changed = await RetriedOnBrokenConnectionAsync(
                async token =>
                {
                    await using var command = _dataSource.CreateCommand(UpsertSql);
                    command.Parameters.AddWithValue("name", name);
                    command.Parameters.AddWithValue("score", score);
                    command.Parameters.AddWithValue("verified", verified);
                    return (int)(await command.ExecuteScalarAsync(token).ConfigureAwait(false))! > 0;
                },
                cancellationToken).ConfigureAwait(false);
            Writes.Succeeded();
            return changed;
        }
        catch (Exception exception) when (Writes.Failed(exception, cancellationToken))
        {
            throw;
        }
    }

    // One transaction, so a broken connection rolls all of it back and the retry starts clean.
    public Task<VerifiedRunOutcome> RecordVerifiedRunAsync(string name, int score, string fingerprint, CancellationToken cancellationToken) =>
        RetriedOnBrokenConnectionAsync(token => RecordVerifiedRunOnceAsync(name, score, fingerprint, token), cancellationToken);

    private async Task<VerifiedRunOutcome> RecordVerifiedRunOnceAsync(string name, int score, string fingerprint, CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        // Under read committed, an insert of a fingerprint another instance is inserting waits for that transaction;
        // the select (a statement of its own, with a new snapshot) then sees whichever name committed first.
        await using (var claim = new NpgsqlCommand(
            "INSERT INTO runs (fingerprint, name, recorded_utc) VALUES (@fingerprint, @name, now()) ON CONFLICT (fingerprint) DO NOTHING",
            connection,
            transaction))
        {
            claim.Parameters.AddWithValue("fingerprint", fingerprint);
            claim.Parameters.AddWithValue("name", name);
            await claim.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        await using (var owner = new NpgsqlCommand("SELECT name FROM runs WHERE fingerprint = @fingerprint", connection, transaction))
        {
            owner.Parameters.AddWithValue("fingerprint", fingerprint);
            if (!string.Equals((string?)await owner.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), name, StringComparison.Ordinal))
            {
                await transaction.RollbackAsync(cancellationToken).ConfigureAwait(false);
                return VerifiedRunOutcome.AnotherNamesRun;
            }
        }

        await using var command = new NpgsqlCommand(UpsertSql, connection, transaction);
        command.Parameters.AddWithValue("name", name);
        command.Parameters.AddWithValue("score", score);
        command.Parameters.AddWithValue("verified", true);
        var best = (int)(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))! > 0;
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return best ? VerifiedRunOutcome.Best : VerifiedRunOutcome.NotBest;
    }

    public Task<string?> RunOwnerAsync(string fingerprint, CancellationToken cancellationToken) =>
        RetriedOnBrokenConnectionAsync(
            async token =>
            {
                await using var command = _dataSource.CreateCommand("SELECT name FROM runs WHERE fingerprint = @fingerprint");
                command.Parameters.AddWithValue("fingerprint", fingerprint);
                return (string?)await command.ExecuteScalarAsync(token).ConfigureAwait(false);
            },
            cancellationToken);

    public Task<IReadOnlyList<ScoreEntry>> TopAsync(int limit, CancellationToken cancellationToken) =>
        RetriedOnBrokenConnectionAsync(token => TopOnceAsync(limit, token), cancellationToken);

    private async Task<IReadOnlyList<ScoreEntry>> TopOnceAsync(int limit, CancellationToken cancellationToken)
    {
        await using var command = _dataSource.CreateCommand("SELECT name, score, verified FROM scores ORDER BY score DESC, seq ASC LIMIT @limit");
        command.Parameters.AddWithValue("limit", limit);
        var entries = new List<ScoreEntry>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt32(1), reader.GetBoolean(2)));
        }

        return entries;
    }

    public Task<RankedEntry?> FindAsync(string name, CancellationToken cancellationToken) =>
        RetriedOnBrokenConnectionAsync(token => FindOnceAsync(name, token), cancellationToken);

    public Task<long> CountAsync(CancellationToken cancellationToken) =>
        RetriedOnBrokenConnectionAsync(
            async token =>
            {
                await using var command = _dataSource.CreateCommand("SELECT count(*) FROM scores");
                return (long)(await command.ExecuteScalarAsync(token).ConfigureAwait(false))!;
            },
            cancellationToken);

    private async Task<RankedEntry?> FindOnceAsync(string name, CancellationToken cancellationToken)
    {
        await using var command = _dataSource.CreateCommand(
            """
            SELECT s.score,
                   1 + (SELECT count(*) FROM scores h WHERE h.score > s.score)
                     + (SELECT count(*) FROM scores e WHERE e.score = s.score AND e.seq < s.seq)
            FROM scores s WHERE s.name = @name
            """);
        command.Parameters.AddWithValue("name", name);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        return await reader.ReadAsync(cancellationToken).ConfigureAwait(false)
            ? new RankedEntry(checked((int)reader.GetInt64(1)), name, reader.GetInt32(0))
            : null;
    }

    public async IAsyncEnumerable<ScoreEntry> AllAsync([EnumeratorCancellation] CancellationToken cancellationToken)
    {
        // Runs when enumeration starts, not when the method is called. Rows are streamed, so a
        // connection stays in use until the caller finishes or abandons the loop, which disposes
        // the reader and command.
        await using var command = _dataSource.CreateCommand("SELECT name, score, verified FROM scores ORDER BY score DESC, seq ASC");
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            yield return new ScoreEntry(reader.GetString(0), reader.GetInt32(1), reader.GetBoolean(2));
        }
    }

    public async Task<bool> RemoveAsync(string name, CancellationToken cancellationToken)
    {
        await using var command = _dataSource.CreateCommand("DELETE FROM scores WHERE name = @name");
        command.Parameters.AddWithValue("name", name);
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) > 0;
    }

    public async Task<RenameOutcome> RenameAsync(string name, string newName, CancellationToken cancellationToken)
    {
        // Both parts of the statement see the table as it was before the update, so the second
        // column is true even after a successful rename. Only the name changes; score and seq
        // stay, and with them the place among equals.
        await using var command = _dataSource.CreateCommand(
            """
            WITH renamed AS (
                UPDATE scores SET name = @new WHERE name = @old
                    AND NOT EXISTS (SELECT 1 FROM scores WHERE name = @new)
                RETURNING 1)
            SELECT (SELECT count(*) FROM renamed), EXISTS (SELECT 1 FROM scores WHERE name = @old)
            """);
        command.Parameters.AddWithValue("old", name);
        command.Parameters.AddWithValue("new", newName);
        try
        {
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            // The SELECT has no FROM of its own and yields exactly one row, so the result of the
            // read needs no check.
            await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
            // The count must be tested first, as the old name still shows as present after a
            // success. Renaming a name to itself ends as NameTaken, because the new name already
            // exists.
            if (reader.GetInt64(0) > 0)
            {
                return RenameOutcome.Renamed;
            }

            return reader.GetBoolean(1) ? RenameOutcome.NameTaken : RenameOutcome.NotFound;
        }
        catch (PostgresException exception) when (exception.SqlState == PostgresErrorCodes.UniqueViolation)
        {
            // Another instance gave the new name a score between the check and the update.
            return RenameOutcome.NameTaken;
        }
    }

    public async Task<int> ImportAsync(IReadOnlyList<ScoreEntry> entries, CancellationToken cancellationToken)
    {
        try
        {
            var changed = await RetriedOnBrokenConnectionAsync(token => ImportInOneTransactionAsync(entries, token), cancellationToken).ConfigureAwait(false);
            Writes.Succeeded();
            return changed;
        }
        catch (Exception exception) when (Writes.Failed(exception, cancellationToken))
        {
            throw;
        }
    }

    public async Task ProbeWriteAsync(CancellationToken cancellationToken)
    {
        try
        {
            await RetriedOnBrokenConnectionAsync(
                async token =>
                {
                    await using var command = _dataSource.CreateCommand(
                        "INSERT INTO write_probe (id, written_utc) VALUES (1, now()) ON CONFLICT (id) DO UPDATE SET written_utc = EXCLUDED.written_utc");
                    return await command.ExecuteNonQueryAsync(token).ConfigureAwait(false);
                },
                cancellationToken).ConfigureAwait(false);
            Writes.Succeeded();
        }
        catch (Exception exception) when (Writes.Failed(exception, cancellationToken))
        {
            throw;
        }
    }

    private async Task<int> ImportInOneTransactionAsync(IReadOnlyList<ScoreEntry> entries, CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = new NpgsqlCommand(UpsertSql, connection, transaction);
        var name = new NpgsqlParameter<string>("name", "");
        var score = new NpgsqlParameter<int>("score", 0);
        var verified = new NpgsqlParameter<bool>("verified", false);
        command.Parameters.Add(name);
        command.Parameters.Add(score);
        command.Parameters.Add(verified);
        await command.PrepareAsync(cancellationToken).ConfigureAwait(false);
        var changed = 0;
        foreach (var entry in entries)
        {
            name.TypedValue = entry.Name;
            score.TypedValue = entry.Score;
            verified.TypedValue = entry.Verified;
            changed += (int)(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;
        }

        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return changed;
    }

    // A prune, a reset and an erase are each one statement that only deletes what matches: done twice, they remove what
    // they removed once (the count the retry answers leaves out rows the lost first run took).
    public Task<int> PruneAsync(PruneCriteria criteria, bool dryRun, CancellationToken cancellationToken)
    {
        criteria.ThrowIfEmpty();
        return RetriedOnBrokenConnectionAsync(
            async token =>
            {
                const string Where = "(@best::timestamptz IS NULL OR recorded_utc < @best) AND (@seen::timestamptz IS NULL OR seen_utc < @seen)";
                await using var command = _dataSource.CreateCommand(dryRun ? $"SELECT count(*)::integer FROM scores WHERE {Where}" : $"DELETE FROM scores WHERE {Where}");
                command.Parameters.Add(new NpgsqlParameter<DateTimeOffset?>("best", NpgsqlTypes.NpgsqlDbType.TimestampTz) { TypedValue = criteria.BestBefore?.ToUniversalTime() });
                command.Parameters.Add(new NpgsqlParameter<DateTimeOffset?>("seen", NpgsqlTypes.NpgsqlDbType.TimestampTz) { TypedValue = criteria.SeenBefore?.ToUniversalTime() });
                return dryRun
                    ? (int)(await command.ExecuteScalarAsync(token).ConfigureAwait(false))!
                    : await command.ExecuteNonQueryAsync(token).ConfigureAwait(false);
            },
            cancellationToken);
    }

    public Task<int> ClearAsync(CancellationToken cancellationToken) =>
        RetriedOnBrokenConnectionAsync(
            async token =>
            {
                await using var command = _dataSource.CreateCommand("DELETE FROM scores");
                return await command.ExecuteNonQueryAsync(token).ConfigureAwait(false);
            },
            cancellationToken);

    public Task<EraseOutcome> EraseAsync(string name, CancellationToken cancellationToken) =>
        RetriedOnBrokenConnectionAsync(
            async token =>
            {
                await using var command = _dataSource.CreateCommand(
                    """
                    WITH score AS (DELETE FROM scores WHERE name = @name RETURNING 1),
                         run AS (DELETE FROM runs WHERE name = @name RETURNING 1)
                    SELECT (SELECT count(*)::integer FROM score), (SELECT count(*)::integer FROM run)
                    """);
                command.Parameters.AddWithValue("name", name);
                await using var reader = await command.ExecuteReaderAsync(token).ConfigureAwait(false);
                await reader.ReadAsync(token).ConfigureAwait(false);
                return new EraseOutcome(reader.GetInt32(0) > 0, reader.GetInt32(1));
            },
            cancellationToken);

    public Task CheckAsync(CancellationToken cancellationToken) =>
        RetriedOnBrokenConnectionAsync(
            async token =>
            {
                await using var command = _dataSource.CreateCommand("SELECT 1 FROM scores LIMIT 0");
                return await command.ExecuteScalarAsync(token).ConfigureAwait(false);
            },
            cancellationToken);

    /// <summary>
    /// Runs a step, and once more when it failed on a broken connection (see <see cref="BrokenConnection"/>), after
    /// emptying the pool: after a restart every idle connection in it is broken, and each would fail one request.
    /// Only steps that are one transaction, or that change nothing when done twice, come here: never a step whose
    /// second run would do more than its first.
    /// </summary>
    private async Task<T> RetriedOnBrokenConnectionAsync<T>(Func<CancellationToken, Task<T>> step, CancellationToken cancellationToken)
    {
        try
        {
            return await step(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception exception) when (BrokenConnection.Is(exception) && !cancellationToken.IsCancellationRequested)
        {
            _dataSource.Clear();
            return await step(cancellationToken).ConfigureAwait(false);
        }
    }

    public ValueTask DisposeAsync() => _dataSource.DisposeAsync();

    private static NpgsqlConnectionStringBuilder Parse(string connectionString)
    {
        try
        {
            return new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (Exception exception) when (exception is ArgumentException or FormatException)
        {
            // The message names a keyword at most, never a value.
            throw new StorageException($"The PostgreSQL connection string is not valid: {exception.Message}", exception);
        }
    }

    private async Task InitialiseAsync(IReadOnlyList<string> schemaSteps, CancellationToken cancellationToken)
    {
        await using var connection = await _dataSource.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using (var encoding = new NpgsqlCommand("SHOW server_encoding", connection))
        {
            var name = (string?)await encoding.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
            if (!string.Equals(name, "UTF8", StringComparison.OrdinalIgnoreCase))
            {
                throw new StorageException($"The {Description} uses the encoding {name}; player names need a UTF8 database.");
            }
        }

        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        await using (var prepare = new NpgsqlCommand(
            // write_probe, the readiness probe's scratch row, is no part of the schema versions: any release opens a board
            // that has it, and each one makes it when it is missing.
            """
            SELECT pg_advisory_xact_lock(@key);
            CREATE TABLE IF NOT EXISTS leaderboard_schema (version integer NOT NULL);
            CREATE TABLE IF NOT EXISTS write_probe (id integer NOT NULL PRIMARY KEY CHECK (id = 1), written_utc timestamptz NOT NULL);
            """,
            connection,
            transaction))
        {
            prepare.Parameters.AddWithValue("key", SchemaLockKey);
            await prepare.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        int version;
        await using (var read = new NpgsqlCommand("SELECT max(version) FROM leaderboard_schema", connection, transaction))
        {
            version = await read.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is int stored ? stored : 0;
        }

        if (version > schemaSteps.Count)
        {
            throw StorageException.NewerSchema(version, schemaSteps.Count);
        }

        for (var step = version; step < schemaSteps.Count; step++)
        {
            await using var upgrade = new NpgsqlCommand(schemaSteps[step], connection, transaction);
            await upgrade.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        if (version < schemaSteps.Count)
        {
            await using var write = new NpgsqlCommand(
                "DELETE FROM leaderboard_schema; INSERT INTO leaderboard_schema (version) VALUES (@version)",
                connection,
                transaction);
            write.Parameters.AddWithValue("version", schemaSteps.Count);
            await write.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }
}
