using System.Reflection;
using Npgsql;
using Xunit.Sdk;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>
/// The PostgreSQL server the tests use, named by the Npgsql connection string in
/// <see cref="ConnectionVariable"/> (<c>.ci/postgres</c> starts one and prints it). Each test run makes its
/// own database and drops it when the run ends; each board inside it is a schema of its own. Without the
/// variable the PostgreSQL tests are skipped, except under CI (CI=true), where they run and fail.
/// </summary>
internal static class TestPostgres
{
    public const string ConnectionVariable = "FEATHERSTORM_TEST_POSTGRES";

    private static readonly Lazy<string> RunDatabase = new(CreateRunDatabase, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string? ServerConnectionString => Environment.GetEnvironmentVariable(ConnectionVariable) is { Length: > 0 } text ? text : null;

    /// <summary>Why the PostgreSQL tests are skipped, or null when they run.</summary>
    public static string? SkipReason =>
        ServerConnectionString is null && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase)
            ? $"No PostgreSQL server: set {ConnectionVariable} to an Npgsql connection string (bash .ci/postgres start DIR prints one)."
            : null;

    /// <summary>A connection string to an empty board of its own (a fresh schema in this run's database), the same for the same key.</summary>
    public static string BoardConnectionString(string key)
    {
        var schema = "board_" + new string(key.Where(char.IsAsciiLetterOrDigit).ToArray()).ToLowerInvariant();
        var builder = new NpgsqlConnectionStringBuilder(RunDatabase.Value) { SearchPath = schema };
        using (var connection = new NpgsqlConnection(builder.ConnectionString))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE SCHEMA IF NOT EXISTS {schema}", connection);
            create.ExecuteNonQuery();
        }

        return builder.ConnectionString;
    }

    /// <summary>Runs one SQL text on a board.</summary>
    public static async Task<object?> ScalarAsync(string boardConnectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(boardConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return await command.ExecuteScalarAsync();
    }

    private static string CreateRunDatabase()
    {
        var server = ServerConnectionString
            ?? throw new InvalidOperationException($"CI=true but {ConnectionVariable} is not set: the PostgreSQL tests need a server (bash .ci/postgres start DIR).");
        var name = $"featherstorm_test_{Environment.ProcessId}_{Guid.NewGuid():N}"[..48];
        using (var connection = new NpgsqlConnection(server))
        {
            connection.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name} TEMPLATE template0 ENCODING 'UTF8'", connection);
            create.ExecuteNonQuery();
        }

        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            NpgsqlConnection.ClearAllPools();
            using var connection = new NpgsqlConnection(server);
            connection.Open();
            using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
            drop.ExecuteNonQuery();
        };
        return new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
    }
}

/// <summary>Where a test's board is kept.</summary>
public enum Backend
{
    Sqlite,
    Postgres,
}

/// <summary>Runs a theory on the SQLite backend.</summary>
public sealed class SqliteBackendAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Backend.Sqlite]];
}

/// <summary>Runs a theory on the PostgreSQL backend, or skips it (with the reason) where there is no server.</summary>
public sealed class PostgresBackendAttribute : DataAttribute
{
    public PostgresBackendAttribute() => Skip = TestPostgres.SkipReason!;

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[Backend.Postgres]];
}

/// <summary>A fact that needs the PostgreSQL server; skipped (with the reason) where there is none.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() => Skip = TestPostgres.SkipReason!;
}

/// <summary>One row of backends for a theory; skipped (with the reason) when it needs PostgreSQL and there is none.</summary>
public sealed class BackendsAttribute : DataAttribute
{
    private readonly Backend[] _backends;

    public BackendsAttribute(params Backend[] backends)
    {
        _backends = backends;
        Skip = backends.Contains(Backend.Postgres) ? TestPostgres.SkipReason! : null!;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[.. _backends.Cast<object>()]];
}
