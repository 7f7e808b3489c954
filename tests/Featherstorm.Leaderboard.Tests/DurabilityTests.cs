/*
 * Checks what the leaderboard keeps on disk, by restarting the server on its file and by opening
 * the database directly.
 */
using Microsoft.Data.Sqlite;

namespace Featherstorm.Leaderboard.Tests;

public sealed class DurabilityTests
{
    [Fact]
    public async Task Scores_and_their_order_survive_a_restart_on_the_same_file()
    {
        await using var lb = await TestLeaderboard.StartAsync();
        await lb.AddOkAsync("Ann", 10);
        await lb.AddOkAsync("Bob", 20);

        await lb.RestartAsync();

        Assert.Equal(["Bob|20", "Ann|10"], await lb.ListAsync());
        // Equal scores rank by who reached them first, so Cy must come after Ann, whose earlier
        // place has to survive the restart.
        await lb.AddOkAsync("Cy", 10); // ties Ann, reached after the restart
        // Lower than Bob's stored 20, so it must not replace it.
        await lb.AddOkAsync("Bob", 15);
        Assert.Equal(["Bob|20", "Ann|10", "Cy|10"], await lb.ListAsync());
    }

    [Fact]
    public async Task Database_is_kept_in_write_ahead_log_mode()
    {
        await using var lb = await TestLeaderboard.StartAsync();
        await lb.AddOkAsync("Ann", 10);

        // Without pooling, disposing the connection really closes the database file instead of
        // keeping a handle open.
        await using var connection = new SqliteConnection($"Data Source={lb.Server.DatabasePath};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode;";
        Assert.Equal("wal", await command.ExecuteScalarAsync());
    }
}
