using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Featherstorm.Leaderboard.Storage;

/// <summary>One line of the leaderboard.</summary>
internal readonly record struct ScoreEntry(string Name, long Score, bool Verified = false);

/// <summary>
/// The scores, one row per name holding that name's best score, in a SQLite file in WAL mode with
/// full synchronisation: once <see cref="RecordAsync(string, int, bool, CancellationToken)"/> returns, the score is on disk.
/// </summary>
internal sealed class ScoreStore : IDisposable
{
    private const int SchemaVersion = 2;

    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeGate = new(1, 1);

    private ScoreStore(string connectionString) => _connectionString = connectionString;

    public static ScoreStore Open(string databasePath)
    {
        var fullPath = Path.GetFullPath(databasePath);
        Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 10,
        }.ToString();

        var store = new ScoreStore(connectionString);
        store.Initialise();
        return store;
    }

    /// <summary>
    /// Keeps <paramref name="score"/> as the best of <paramref name="name"/> unless that name already
    /// has a score at least as high. A name's place among equal scores is the time its best was reached.
    /// </summary>
    /// <returns>True when the score became the name's best; false when an equal or higher one was kept.</returns>
    public Task<bool> RecordAsync(string name, int score, CancellationToken cancellationToken) =>
        RecordAsync(name, score, verified: false, cancellationToken);

    /// <summary>
    /// Keeps the score as the name's best when it beats the stored one; a verified score also replaces an equal,
    /// unverified one (the same score, now proven). The stored best carries the mark of the submission that set it.
    /// </summary>
    public async Task<bool> RecordAsync(string name, int score, bool verified, CancellationToken cancellationToken)
    {
        await _writeGate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = await OpenAsync(cancellationToken).ConfigureAwait(false);
            await using var command = connection.CreateCommand();
            command.CommandText =
                """
                INSERT INTO scores (name, score, seq, recorded_utc, verified)
                VALUES ($name, $score, (SELECT IFNULL(MAX(seq), 0) + 1 FROM scores), $recorded, $verified)
                ON CONFLICT (name) DO UPDATE
                    SET score = excluded.score, recorded_utc = excluded.recorded_utc, verified = excluded.verified,
                        seq = CASE WHEN excluded.score > scores.score THEN excluded.seq ELSE scores.seq END
                    WHERE excluded.score > scores.score OR (excluded.score = scores.score AND excluded.verified > scores.verified);
                """;
            command.Parameters.AddWithValue("$verified", verified ? 1 : 0);
            command.Parameters.AddWithValue("$name", name);
            command.Parameters.AddWithValue("$score", score);
            command.Parameters.AddWithValue("$recorded", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) > 0;
        }
        finally
        {
            _writeGate.Release();
        }
    }

    /// <summary>The best <paramref name="limit"/> entries, highest first, equal scores in the order they were reached.</summary>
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
            entries.Add(new ScoreEntry(reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2) != 0));
        }

        return entries;
    }

    public void Dispose()
    {
        using var connection = new SqliteConnection(_connectionString);
        SqliteConnection.ClearPool(connection);
        _writeGate.Dispose();
    }

    private void Initialise()
    {
        using var connection = new SqliteConnection(_connectionString);
        connection.Open();

        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            var mode = wal.ExecuteScalar() as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                throw new InvalidOperationException(
                    $"The leaderboard database could not be switched to write-ahead logging (it reports '{mode}').");
            }
        }

        ApplyConnectionSettings(connection);

        using var transaction = connection.BeginTransaction();
        using (var versionCommand = connection.CreateCommand())
        {
            versionCommand.CommandText = "PRAGMA user_version;";
            var version = Convert.ToInt32(versionCommand.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (version > SchemaVersion)
            {
                throw new InvalidOperationException(
                    $"The leaderboard database was made by a newer version (schema {version}, this one knows {SchemaVersion}).");
            }

            if (version == SchemaVersion)
            {
                transaction.Commit();
                return;
            }

            if (version == 1)
            {
                // Version 2 marks the scores proven by a replay; the scores already kept stay unproven.
                using var upgrade = connection.CreateCommand();
                upgrade.CommandText = $"ALTER TABLE scores ADD COLUMN verified INTEGER NOT NULL DEFAULT 0; PRAGMA user_version = {SchemaVersion};";
                upgrade.ExecuteNonQuery();
                transaction.Commit();
                return;
            }
        }

        using (var create = connection.CreateCommand())
        {
            create.CommandText =
                $"""
                CREATE TABLE IF NOT EXISTS scores (
                    name TEXT NOT NULL PRIMARY KEY,
                    score INTEGER NOT NULL,
                    seq INTEGER NOT NULL,
                    recorded_utc TEXT NOT NULL,
                    verified INTEGER NOT NULL DEFAULT 0
                );
                CREATE INDEX IF NOT EXISTS scores_by_rank ON scores (score DESC, seq ASC);
                CREATE INDEX IF NOT EXISTS scores_by_seq ON scores (seq);
                PRAGMA user_version = {SchemaVersion};
                """;
            create.ExecuteNonQuery();
        }

        transaction.Commit();
    }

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
        command.CommandText = "PRAGMA synchronous = FULL;";
        command.ExecuteNonQuery();
    }
}
