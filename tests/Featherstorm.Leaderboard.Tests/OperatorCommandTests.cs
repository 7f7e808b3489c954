/*
 * Runs the operator's score commands and the retention setting against real boards, checking the
 * exit code, the printed text and what the board holds afterwards. The command tests fill a board
 * through an open store, run a command on the same database with ScoresAsync, and read the outcome
 * back through that store, so a change made by the command must be visible to a connection that
 * was already open. Rows that have to look old get their times by SQL after they are recorded. The
 * last two tests run the service itself, one on a fake clock and one from command-line settings.
 */
using System.Text.RegularExpressions;
using Featherstorm.Leaderboard.Hosting;
using Featherstorm.Leaderboard.Storage;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Time.Testing;
using static Featherstorm.Leaderboard.Tests.ModerationTests;

namespace Featherstorm.Leaderboard.Tests;

/// <summary><c>scores prune|reset|erase|blocked</c> and the retention setting, on either backend.</summary>
public sealed partial class OperatorCommandTests
{
    private static readonly CancellationToken None = CancellationToken.None;

    /// <summary>
    /// Old has both of its times in 2020 and Fresh keeps the times of its recording, so a criterion
    /// that matches anything here matches exactly one name.
    /// </summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Prune_counts_in_a_dry_run_removes_after_and_refuses_without_a_criterion(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var store = await board.OpenAsync();
        await store.RecordAsync("Old", 50, None);
        await store.RecordAsync("Fresh", 40, None);
        // Both columns are moved because the two criteria read different ones: recorded_utc is
        // when the best was set, for --older-than, and seen_utc is the last visit, for
        // --inactive-since.
        await board.ScalarAsync("UPDATE scores SET recorded_utc = '2020-01-01T00:00:00.0000000Z', seen_utc = '2020-01-01T00:00:00.0000000Z' WHERE name = 'Old'");

        // The rows run in order on one board, and the last column is the board after each.
        // Refusals and dry runs come first and must leave both names; the real prune then takes
        // Old, and the final one finds nothing to remove, which still counts as success. A cutoff
        // may be a date, a UTC timestamp or an age in days such as 1d.
        var commands = new (string[] Args, int Exit, string Says, string[] Board)[]
        {
            (["prune"], LeaderboardProgram.ExitBadSettings, "needs --older-than DATE", ["Old", "Fresh"]),
            (["prune", "--older-than", "last year"], LeaderboardProgram.ExitBadSettings, "--older-than needs a date", ["Old", "Fresh"]),
            (["prune", "--inactive-since", "2025-01-01", "--dry-run"], LeaderboardProgram.ExitOk, "1 names that sent nothing since 2025-01-01 would be removed", ["Old", "Fresh"]),
            (["prune", "--older-than", "2025-01-01T00:00:00Z", "--inactive-since", "1d", "--dry-run"], LeaderboardProgram.ExitOk, "1 names whose best was set before 2025-01-01 and that sent nothing since", ["Old", "Fresh"]),
            (["list", "--dry-run"], LeaderboardProgram.ExitBadSettings, "Usage: scores", ["Old", "Fresh"]),
            (["prune", "--inactive-since", "2025-01-01"], LeaderboardProgram.ExitOk, "Removed 1 names", ["Fresh"]),
            (["prune", "--inactive-since", "365d"], LeaderboardProgram.ExitOk, "Removed 0 names", ["Fresh"]),
        };
        foreach (var (args, exit, says, after) in commands)
        {
            var result = await ScoresAsync(board, args);
            // Assert.True with a message is used so that a failing row shows its command line and
            // everything it printed, not just two numbers.
            Assert.True(exit == result.Exit, $"scores {string.Join(' ', args)}: exit {result.Exit}\n{result.Output}{result.Error}");
            // Refusals and reports are searched for in both streams together, so the table need
            // not say which one carries the text.
            Assert.Contains(says, result.Output + result.Error, StringComparison.Ordinal);
            // The names come highest score first, so Old with 50 stands before Fresh with 40.
            Assert.Equal(after, (await store.TopAsync(10, None)).Select(entry => entry.Name));
        }
    }

    /// <summary>
    /// A reset backs the board up and then empties it; the backup holds the whole board (a SQLite copy that opens as a
    /// board, or a PostgreSQL board's export that scores import puts back, marks included).
    /// </summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Reset_backs_the_board_up_then_empties_it_and_only_when_told_to(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var store = await board.OpenAsync();
        // The run is stored under this 64-character key, and the same key finds its owner again
        // after the reset.
        var run = new string('a', 64);
        await store.RecordVerifiedRunAsync("Ann", 50, run, None);
        await store.RecordAsync("Bob", 30, None);
        // Ann's entry carries the verified mark and Bob's does not, so the comparisons with the
        // backup below also fail if a mark is lost.
        ScoreEntry[] before = [new("Ann", 50, true), new("Bob", 30)];

        // Without --yes the command must stop before it touches anything, which the unchanged
        // board shows.
        var unconfirmed = await ScoresAsync(board, ["reset"]);
        Assert.Equal(LeaderboardProgram.ExitBadSettings, unconfirmed.Exit);
        Assert.Contains("add --yes", unconfirmed.Error, StringComparison.Ordinal);
        Assert.Equal(before, await store.TopAsync(10, None));

        var reset = await ScoresAsync(board, ["reset", "--yes", "--codes-file", Path.Combine(board.Folder.Path, "codes.json")]);

        Assert.True(reset.Exit == LeaderboardProgram.ExitOk, reset.Output + reset.Error);
        Assert.Contains("2 names removed", reset.Output, StringComparison.Ordinal);
        // The folder's name is learned only from the command's own message, so a change of that
        // wording breaks this step and the checks after it.
        var backup = BackupPath().Match(reset.Output).Groups[1].Value;
        Assert.True(Directory.Exists(backup), reset.Output);
        Assert.Empty(await store.TopAsync(10, None));
        Assert.Equal("Ann", await store.RunOwnerAsync(run, None)); // a new season keeps who posted each run

        // No folder was named on the command line, so the backup must lie in the default backup
        // folder beside the board.
        Assert.Equal(Path.Combine(board.Folder.Path, OperatorCommands.DefaultBackupFolder), Path.GetDirectoryName(backup));
        if (backend == Backend.Sqlite)
        {
            // The SQLite copy keeps the file name of the board it was made from, inside the new
            // backup folder.
            await using var copy = SqliteScoreStore.Open(Path.Combine(backup, Path.GetFileName(board.SqlitePath)));
            Assert.Equal(before, await copy.TopAsync(10, None));
        }
        else
        {
            // The import goes into the board that the reset has just emptied, so everything listed
            // afterwards must have come from the CSV file.
            Assert.Equal(LeaderboardProgram.ExitOk, (await ScoresAsync(board, ["import", Path.Combine(backup, OperatorCommands.ScoresCsvName)])).Exit);
            Assert.Equal(before, await store.TopAsync(10, None));
        }
    }

    /// <summary>Erase forgets a player's score and runs; on SQLite the same command erases it from a backup file.</summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Erase_forgets_a_player_on_the_board_and_in_a_backup(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var store = await board.OpenAsync();
        var run = new string('b', 64);
        await store.RecordVerifiedRunAsync("Ann", 50, run, None);
        await store.RecordAsync("Bob", 30, None);
        var backups = Path.Combine(board.Folder.Path, "backups");
        // The backup is taken before the erase, so that it still holds Ann when the command is
        // later pointed at it.
        if (backend == Backend.Sqlite)
        {
            Assert.Equal(LeaderboardProgram.ExitOk, (await ScoresAsync(board, ["backup", backups])).Exit);
        }

        var erase = await ScoresAsync(board, ["erase", "Ann"]);
        Assert.Equal(LeaderboardProgram.ExitOk, erase.Exit);
        Assert.Contains("Erased \"Ann\": its score and 1 verified runs", erase.Output, StringComparison.Ordinal);
        Assert.Equal([new ScoreEntry("Bob", 30)], await store.TopAsync(10, None));
        Assert.Null(await store.RunOwnerAsync(run, None));
        // A second erase finds neither score nor runs, and reports that with a failing exit code
        // instead of passing silently.
        var again = await ScoresAsync(board, ["erase", "Ann"]);
        Assert.Equal(LeaderboardProgram.ExitStartFailed, again.Exit);
        Assert.Contains("not on the board", again.Error, StringComparison.Ordinal);

        if (backend == Backend.Sqlite)
        {
            // One backup command makes one subfolder, so Assert.Single both finds it and fails if
            // there are more.
            var backup = Path.Combine(Assert.Single(Directory.GetDirectories(backups)), Path.GetFileName(board.SqlitePath));
            // This call names the backup file with --db, so the erase works on the copy and not on
            // the board.
            Assert.Equal(LeaderboardProgram.ExitOk, (await ProgramRun.RunToEndAsync(["scores", "erase", "Ann", "--db", backup])).Exit);
            await using var copy = SqliteScoreStore.Open(backup);
            Assert.Equal([new ScoreEntry("Bob", 30)], await copy.TopAsync(10, None));
        }
    }

    /// <summary>Scores already on the board under a newly blocked name stay listed until this command removes them.</summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Blocked_lists_the_names_a_blocklist_catches_and_removes_them_when_told(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var store = await board.OpenAsync();
        // The scores fix the places that the printed lines must show: ADMIN is second and
        // GrammarNazi third.
        foreach (var (name, score) in new[] { ("Ann", 50), ("ADMIN", 40), ("GrammarNazi", 30), ("Bob", 20) })
        {
            await store.RecordAsync(name, score, None);
        }

        var list = Path.Combine(board.Folder.Path, "blocked.txt");
        // The first entry catches ADMIN because case is folded, and the second catches GrammarNazi
        // because the stars stand for any text around it.
        BlocklistTests.Replace(list, "admin\n*nazi*\n");

        var shown = await ScoresAsync(board, ["blocked", "--name-blocklist", list]);
        Assert.Equal(LeaderboardProgram.ExitOk, shown.Exit);
        // The first column is the place on the whole board, not a count of matches, so ADMIN shows
        // 2 although it is the first match.
        Assert.Equal(
            ["     2           40            ADMIN", "     3           30            GrammarNazi", "2 names on the board match the blocklist; they stay listed until removed (scores blocked --remove)."],
            Lines(shown.Output));
        // Without --remove the command only reports, so all four names are still there.
        Assert.Equal(4, (await store.TopAsync(10, None)).Count);

        var removed = await ScoresAsync(board, ["blocked", "--remove", "--name-blocklist", list]);
        Assert.Contains("Removed 2 names the blocklist catches.", removed.Output, StringComparison.Ordinal);
        Assert.Equal(["Ann", "Bob"], (await store.TopAsync(10, None)).Select(entry => entry.Name));

        var none = await ScoresAsync(board, ["blocked", "--name-blocklist", list]);
        Assert.Equal(["No name on the board matches the blocklist."], Lines(none.Output));
        // With no blocklist named there is nothing to compare against, and the command refuses
        // instead of reporting no matches.
        var unnamed = await ScoresAsync(board, ["blocked"]);
        Assert.Equal(LeaderboardProgram.ExitBadSettings, unnamed.Exit);
        Assert.Contains("needs the blocklist", unnamed.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// With a retention period the service removes, every hour, the names that sent nothing for that long, and only
    /// those (Bob was seen later than the clock will reach).
    /// </summary>
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Retention_removes_names_inactive_for_the_period_each_hour(Backend backend)
    {
        await using var board = TestStore.Create(backend);
        var clock = new FakeTimeProvider(DateTimeOffset.UtcNow);
        var log = new CapturedText();
        using var loggerFactory = LoggerFactory.Create(logging => logging.AddProvider(new Logging.TextWriterLoggerProvider(log, new object())));
        await using var lb = await TestLeaderboard.StartAsync(
            options =>
            {
                // The service has to open the same database that the SQL below edits, so it gets
                // the path or the connection string of this board.
                options.DatabasePath = board.Backend == Backend.Sqlite ? board.SqlitePath : null;
                options.PostgresConnectionString = board.PostgresConnectionString;
                options.Retention = TimeSpan.FromDays(365);
                options.Clock = clock;
                options.LoggerFactory = loggerFactory;
            },
            backend: backend);
        await lb.AddOkAsync("Ann", 10);
        await lb.AddOkAsync("Bob", 20);
        // Bob's last visit is moved far beyond the advanced clock, so only Ann can be past the
        // period.
        await board.ScalarAsync("UPDATE scores SET seen_utc = '2999-01-01T00:00:00.0000000Z' WHERE name = 'Bob'");

        // The line is asked for before the clock moves, because the removal happens in the
        // background and may be logged as soon as time advances.
        var pruned = log.LineWithAsync("Retention: removed 1 names that sent nothing for 365 days");
        // 366 days is one day more than the period, so Ann's visit is overdue when the hourly
        // check comes round. The limit on the wait below runs on real time, not on this clock.
        clock.Advance(TimeSpan.FromDays(366));
        await pruned.WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(["Bob|20"], await lb.ListAsync());
    }

    /// <summary>
    /// Passes the settings as command-line arguments, so their parsing, their range check and the
    /// start-up messages are covered as well.
    /// </summary>
    [Fact]
    public async Task The_retention_and_blocklist_settings_reach_the_service_and_it_says_so_at_start()
    {
        using var folder = new TempFolder();
        var list = Path.Combine(folder.Path, "blocked.txt");
        BlocklistTests.Replace(list, "admin\n*nazi*\n");
        // Port 0 lets the system pick a free port, so the test does not collide with another
        // listener.
        string[] board = ["--urls", "http://127.0.0.1:0", "--db", Path.Combine(folder.Path, "lb.sqlite"), "--name-blocklist", list];

        // The block disposes the first run before the second is started with the same database
        // path.
        await using (var run = ProgramRun.Start([.. board, "--retention-days", "30"]))
        {
            await run.StartedAsync();
            var output = run.Output.ToString();
            Assert.Contains("Retention: names that send nothing for 30 days are removed", output, StringComparison.Ordinal);
            // An entry without wildcards counts as a name and one with them as a pattern: admin is
            // the one, *nazi* the other.
            Assert.Contains($"Name blocklist {list}: 1 names and 1 patterns", output, StringComparison.Ordinal);
        }

        // 36501 is one above the largest period allowed, so the program must end by itself with
        // the settings error.
        var (exit, _, error) = await ProgramRun.RunToEndAsync([.. board, "--retention-days", "36501"]);
        Assert.Equal(LeaderboardProgram.ExitBadSettings, exit);
        Assert.Contains("RetentionDays must be at most 36500", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Trimming the carriage return gives the same lines on Windows and elsewhere. Blank lines are
    /// dropped, but leading spaces stay, since the expected columns depend on them.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.TrimEnd('\r')).ToArray();

    /// <summary>
    /// The lazy group stops at the first semicolon followed by a space, so it captures the path
    /// alone and not the rest of the sentence.
    /// </summary>
    [GeneratedRegex("The backup is (.+?); ")]
    private static partial Regex BackupPath();
}
