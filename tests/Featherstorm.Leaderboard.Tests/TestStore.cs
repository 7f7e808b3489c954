using Featherstorm.Leaderboard.Storage;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>An empty board of the asked backend, opened through the storage interface the service uses.</summary>
internal sealed class TestStore : IAsyncDisposable
{
    private readonly List<IScoreStore> _opened = [];

    private TestStore(Backend backend, TempFolder folder)
    {
        Backend = backend;
        Folder = folder;
        SqlitePath = Path.Combine(folder.Path, "board.sqlite");
        PostgresConnectionString = backend == Backend.Postgres ? TestPostgres.BoardConnectionString(Path.GetFileName(folder.Path)) : null;
    }

    public Backend Backend { get; }

    public TempFolder Folder { get; }

    public string SqlitePath { get; }

    public string? PostgresConnectionString { get; }

    /// <summary>The settings flag that points the program at this board.</summary>
    public string[] ProgramFlags => Backend == Backend.Postgres ? ["--postgres", PostgresConnectionString!] : ["--db", SqlitePath];

    public static TestStore Create(Backend backend) => new(backend, new TempFolder());

    /// <summary>Opens the board (again): each call is a separate store, as a separate instance of the service would have.</summary>
    public async Task<IScoreStore> OpenAsync()
    {
        var store = await LeaderboardServerOptions.OpenStoreAsync(SqlitePath, PostgresConnectionString, CancellationToken.None);
        _opened.Add(store);
        return store;
    }

    /// <summary>Opens the board as a later release would, with <paramref name="extraSteps"/> after this release's schema steps.</summary>
    public async Task<IScoreStore> OpenAsLaterReleaseAsync(IReadOnlyList<string> extraSteps)
    {
        IScoreStore store = Backend == Backend.Postgres
            ? await PostgresScoreStore.OpenAsync(PostgresConnectionString!, [.. PostgresScoreStore.SchemaSteps, .. extraSteps], CancellationToken.None)
            : SqliteScoreStore.Open(SqlitePath, [.. SqliteScoreStore.SchemaSteps, .. extraSteps]);
        _opened.Add(store);
        return store;
    }

    /// <summary>Opens the board as an earlier release made it: only its first <paramref name="steps"/> schema steps.</summary>
    public async Task<IScoreStore> OpenAsEarlierReleaseAsync(int steps)
    {
        IScoreStore store = Backend == Backend.Postgres
            ? await PostgresScoreStore.OpenAsync(PostgresConnectionString!, PostgresScoreStore.SchemaSteps[..steps], CancellationToken.None)
            : SqliteScoreStore.Open(SqlitePath, SqliteScoreStore.SchemaSteps[..steps]);
        _opened.Add(store);
        return store;
    }

    /// <summary>
    /// Adds a row as a release with the first schema steps (at least 2, the verified mark) wrote it: through its columns
    /// only, since this release's statements need the columns of its own schema.
    /// </summary>
    public Task InsertAsEarlierReleaseAsync(string name, int score, bool verified, int seq) =>
        ScalarAsync(FormattableString.Invariant(
            $"INSERT INTO scores (name, score, seq, recorded_utc, verified) VALUES ('{name.Replace("'", "''", StringComparison.Ordinal)}', {score}, {seq}, '2026-01-01T00:00:00.0000000Z', {(verified ? "TRUE" : "FALSE")})"));

    /// <summary>Runs one query on the board directly and returns the first value.</summary>
    public async Task<object?> ScalarAsync(string sql)
    {
        if (Backend == Backend.Postgres)
        {
            return await TestPostgres.ScalarAsync(PostgresConnectionString!, sql);
        }

        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={SqlitePath};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return await command.ExecuteScalarAsync();
    }

    /// <summary>Sets the stored schema version, as a newer (or older) program would have left it.</summary>
    public async Task SetSchemaVersionAsync(int version)
    {
        if (Backend == Backend.Postgres)
        {
            await TestPostgres.ScalarAsync(PostgresConnectionString!, $"UPDATE leaderboard_schema SET version = {version}");
            return;
        }

        await using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={SqlitePath};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA user_version = {version};";
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var store in _opened)
        {
            await store.DisposeAsync();
        }

        Folder.Dispose();
    }
}
