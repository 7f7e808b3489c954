/*
 * Runs the scores commands through the program's own arguments and checks the board they leave
 * behind. TestStore makes a database, StartOnAsync puts a service on it, and ScoresAsync runs a
 * command with flags that point to the same database; the outcome is then read from the service's
 * list or from a store opened on that database. The import tests write a small CSV file and look
 * at the exit code, the message and the rows left. Order matters where scores tie, since a rename,
 * a mark or a move between backends has to keep an entry's place among its equals.
 */
using Featherstorm.Leaderboard.Hosting;

namespace Featherstorm.Leaderboard.Tests;

/// <summary><c>scores list|remove|rename|export|import</c> on either backend, while the service runs on the same board.</summary>
public sealed class ModerationTests
{
    [Theory]
    [SqliteBackend]
    [PostgresBackend]
    public async Task Remove_rename_and_list_change_the_board_the_running_service_shows(Backend backend)
    {
        // Disposal runs in reverse, so the service stops before the database under it goes away.
        await using var board = TestStore.Create(backend);
        await using var lb = await StartOnAsync(board);
        // Ann and Cy tie at 50 with Ann added first, so a rename that lost her place would show in
        // the list.
        foreach (var (name, score) in new[] { ("Ann", 50), ("Bob", 80), ("Cy", 50), ("Spam", 99) })
        {
            await lb.AddOkAsync(name, score);
        }

        // Repeating Bob's 80 as verified leaves the score alone and sets the mark. It goes through
        // a second store on the board the service is using.
        await (await board.OpenAsync()).RecordAsync("Bob", 80, verified: true, CancellationToken.None);

        // The order matters: Spam can be removed once and is then unknown, and Bob must still be
        // there for the rename of Cy to clash. ExitStartFailed answers a well-formed command that
        // does not fit the board, ExitBadSettings one whose arguments are wrong in themselves.
        var commands = new (string[] Args, int Exit, string Says)[]
        {
            (["remove", "Spam"], LeaderboardProgram.ExitOk, "Removed \"Spam\""),
            (["remove", "Spam"], LeaderboardProgram.ExitStartFailed, "not on the board"),
            (["rename", "Ann", "Ann Lee"], LeaderboardProgram.ExitOk, "Renamed \"Ann\" to \"Ann Lee\""),
            (["rename", "Cy", "Bob"], LeaderboardProgram.ExitStartFailed, "already on the board"),
            (["rename", "Cy", "Cy|x"], LeaderboardProgram.ExitBadSettings, "refused"),
            (["rename", "Nobody", "Anyone"], LeaderboardProgram.ExitStartFailed, "not on the board"),
            (["frobnicate"], LeaderboardProgram.ExitBadSettings, "Usage: scores"),
            (["remove"], LeaderboardProgram.ExitBadSettings, "Usage: scores"),
            (["list", "--allow-unverified"], LeaderboardProgram.ExitBadSettings, "Usage: scores"),
        };
        foreach (var (args, exit, says) in commands)
        {
            var result = await ScoresAsync(board, args);
            Assert.True(exit == result.Exit, $"scores {string.Join(' ', args)}: exit {result.Exit}\n{result.Output}{result.Error}");
            Assert.Contains(says, result.Output + result.Error);
        }

        // Asked of the running service, which has to show changes that were made without going
        // through it.
        Assert.Equal(["Bob|80|verified", "Ann Lee|50", "Cy|50"], await lb.ListAsync());
        var list = await ScoresAsync(board, ["list"]);
        Assert.Equal(LeaderboardProgram.ExitOk, list.Exit);
        // An unverified row leaves the verified column blank at full width, so the names line up;
        // trimming \r allows for Windows line ends.
        Assert.Equal(
            ["     1           80  verified  Bob", "     2           50            Ann Lee", "     3           50            Cy"],
            list.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.TrimEnd('\r')));
        var limited = await ScoresAsync(board, ["list", "--limit", "1"]);
        Assert.Equal("     1           80  verified  Bob", limited.Output.Trim('\r', '\n'));
    }

    [Theory]
    [Backends(Backend.Sqlite, Backend.Postgres)]
    [Backends(Backend.Postgres, Backend.Sqlite)]
    [Backends(Backend.Sqlite, Backend.Sqlite)]
    public async Task Export_then_import_moves_a_board_between_backends_exactly(Backend from, Backend to)
    {
        await using var source = TestStore.Create(from);
        await using var target = TestStore.Create(to);
        // Names that a CSV can spoil: first characters a spreadsheet takes for a formula, quotes,
        // a comma, spaces at either end, characters beyond ASCII.
        string[] names = ["=HYPERLINK(\"x\")", "+1", "@SUM(A1)", "-1", "'quoted", "a,b", "say \"hi\"", " lead", "trail ", "é", "🐦 Jay", "Plain"];
        await using (var lb = await StartOnAsync(source))
        {
            for (var i = 0; i < names.Length; i++)
            {
                // Scores run 0, 10, 20 and round again, so four names share each one and their
                // order has to survive the move. Escaping turns +1 into %2B1, so its plus is not
                // mistaken for the + that stands for a space.
                await lb.AddOkAsync(Uri.EscapeDataString(names[i]).Replace("%20", "+"), i % 3 * 10);
            }
        }

        // Every other name's score proven (the mark on an equal score keeps its place among equals).
        var marking = await source.OpenAsync();
        // Positions 0, 2, 4 and so on up to 10 are marked: six of the twelve.
        foreach (var entry in (await marking.TopAsync(100, CancellationToken.None)).Where((_, i) => i % 2 == 0))
        {
            // An equal score still counts as a change when it brings the mark, hence true.
            Assert.True(await marking.RecordAsync(entry.Name, entry.Score, verified: true, CancellationToken.None));
        }

        var file = Path.Combine(source.Folder.Path, "board.csv");
        var export = await ScoresAsync(source, ["export", file]);
        Assert.Equal(LeaderboardProgram.ExitOk, export.Exit);
        var csv = File.ReadAllLines(file);
        Assert.Equal(BoardCsv.Header, csv[0]);
        Assert.All(csv.Skip(1), line => Assert.DoesNotMatch("^[0-9]+,[=+\\-@]", line)); // nothing a spreadsheet runs

        // Opening the store once gives the import a board to write to; the mistyped path test
        // below shows the program reporting a missing database instead of making one.
        await (await target.OpenAsync()).DisposeAsync();
        var import = await ScoresAsync(target, ["import", file]);
        Assert.Equal(LeaderboardProgram.ExitOk, import.Exit);

        var exported = (await (await source.OpenAsync()).TopAsync(100, CancellationToken.None)).ToList();
        var imported = (await (await target.OpenAsync()).TopAsync(100, CancellationToken.None)).ToList();
        Assert.Equal(names.Length, exported.Count);
        Assert.Equal(names.Length / 2, exported.Count(entry => entry.Verified));
        // Compares the lists entry by entry, so place among equals counts as well as name, score
        // and mark.
        Assert.Equal(exported, imported);
    }

    /// <summary>
    /// An import keeps each row's mark (a file without the verified column, as older builds wrote, is all unverified); a
    /// verified-only board takes proven rows and registrations (score 0), and an unverified score only with the flag.
    /// The board holds "Zed" at 5, proven, before each import.
    /// </summary>
    [Theory]
    [InlineData("rank,name,score,verified\n1,Ann,30,yes\n2,New,0,no\n", true, false, LeaderboardProgram.ExitOk, "Imported 2 rows", "Ann|30|verified Zed|5|verified New|0")]
    [InlineData("rank,name,score,verified\n1,Ann,30,YES\n2,Bob,20,no\n", true, false, LeaderboardProgram.ExitBadSettings, "line 3: the score 20 is not verified", "Zed|5|verified")]
    [InlineData("rank,name,score,verified\n1,Ann,30,yes\n2,Bob,20,no\n", true, true, LeaderboardProgram.ExitOk, "Imported 2 rows", "Ann|30|verified Bob|20 Zed|5|verified")]
    [InlineData("rank,name,score\n1,Ann,30\n", true, false, LeaderboardProgram.ExitBadSettings, "line 2: the score 30 is not verified", "Zed|5|verified")]
    [InlineData("rank,name,score\n1,Ann,30\n2,Zed,5\n", false, false, LeaderboardProgram.ExitOk, "Imported 2 rows", "Ann|30 Zed|5|verified")]
    [InlineData("rank,name,score,verified\n1,Ann,30,maybe\n", false, true, LeaderboardProgram.ExitBadSettings, "Line 2 has the verified field 'maybe'", "Zed|5|verified")]
    public async Task Import_keeps_the_mark_and_a_verified_only_board_takes_unverified_scores_only_when_allowed(
        string content, bool verifiedOnly, bool allowUnverified, int exit, string says, string board)
    {
        await using var target = TestStore.Create(Backend.Sqlite);
        var store = await target.OpenAsync();
        await store.RecordAsync("Zed", 5, verified: true, CancellationToken.None);
        var file = Path.Combine(target.Folder.Path, "board.csv");
        File.WriteAllText(file, content);

        // No service runs here; the rule reaches the import as a flag. It is passed with either
        // value, so the program's default plays no part.
        string[] flags = [.. allowUnverified ? ["--allow-unverified"] : Array.Empty<string>(), "--verified-only", verifiedOnly ? "true" : "false"];
        var result = await ScoresAsync(target, ["import", file, .. flags]);

        Assert.True(exit == result.Exit, $"exit {result.Exit}\n{result.Output}{result.Error}");
        Assert.Contains(says, result.Output + result.Error, StringComparison.Ordinal);
        // A refused file leaves the board as it was, even where a good row for Ann came before the
        // bad one. Where the file lists Zed at 5 without a mark, the proven mark stays.
        Assert.Equal(board, string.Join(' ', (await store.TopAsync(10, CancellationToken.None)).Select(e => $"{e.Name}|{e.Score}" + (e.Verified ? "|verified" : ""))));
    }

    [Theory]
    [InlineData("rank,name,score\n1,Ann,10\n2,Bob,-5\n", "line 3: the score is negative")]
    [InlineData("rank,name,score\n1,Ann,10\n2,Bob,lots\n", "line 3: the score is not a whole number")]
    [InlineData("rank,name,score\n1,Ann,10\n2,\"B|b\",5\n", "line 3: the name holds '|'")]
    [InlineData("rank,name,score\n1,Ann,10\n2,\"Bob,5\n", "Line 3 has a quoted field that is never closed")]
    [InlineData("rank,name,score\n1,Ann,10\n2,Bob\n", "Line 3 has 2 fields")]
    [InlineData("player,points\nAnn,10\n", "header naming the columns")]
    [InlineData("", "empty")]
    public async Task Import_of_a_bad_file_changes_nothing_and_names_the_line(string content, string says)
    {
        await using var board = TestStore.Create(Backend.Sqlite);
        var store = await board.OpenAsync();
        await store.RecordAsync("Zed", 1, CancellationToken.None);
        var file = Path.Combine(board.Folder.Path, "bad.csv");
        File.WriteAllText(file, content);

        var result = await ScoresAsync(board, ["import", file]);

        Assert.Equal(LeaderboardProgram.ExitBadSettings, result.Exit);
        Assert.Contains(says, result.Error);
        Assert.Equal([new Storage.ScoreEntry("Zed", 1)], await store.TopAsync(10, CancellationToken.None));
    }

    [Fact]
    public async Task A_mistyped_database_path_is_reported_instead_of_making_an_empty_board()
    {
        using var folder = new TempFolder();
        var missing = Path.Combine(folder.Path, "typo.sqlite");

        var (exit, _, error) = await ProgramRun.RunToEndAsync(["scores", "list", "--db", missing]);

        Assert.Equal(LeaderboardProgram.ExitStartFailed, exit);
        Assert.Contains("There is no board", error);
        // SQLite by default creates a missing file when it is opened, so the message alone would
        // not prove that none was made.
        Assert.False(File.Exists(missing));
    }

    /// <summary>
    /// Points the service at the store's own database, so that it and the commands run through
    /// ScoresAsync work on the same board.
    /// </summary>
    internal static Task<TestLeaderboard> StartOnAsync(TestStore board) =>
        TestLeaderboard.StartAsync(
            options =>
            {
                options.DatabasePath = board.Backend == Backend.Sqlite ? board.SqlitePath : null;
                options.PostgresConnectionString = board.PostgresConnectionString;
            },
            backend: board.Backend);

    /// <summary>
    /// The store's flags are added after the arguments, so a test gives just the command and what
    /// belongs to it.
    /// </summary>
    internal static Task<(int Exit, string Output, string Error)> ScoresAsync(TestStore board, string[] args) =>
        ProgramRun.RunToEndAsync(["scores", .. args, .. board.ProgramFlags]);
}
