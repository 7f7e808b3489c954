/*
 * Runs the backup command against real boards and checks what it leaves on disk. The main test
 * backs up a running SQLite board twice, with a score added in between, then stops it and starts a
 * second program on the files of the first backup. BackupAsync runs the command and reads the new
 * folder's path from its output. The other tests cover a target that is refused and a PostgreSQL
 * board, whose backup holds the codes only.
 */
using System.Net;
using System.Text.RegularExpressions;
using Featherstorm.Leaderboard.Hosting;

namespace Featherstorm.Leaderboard.Tests;

/// <summary><c>scores backup FOLDER</c>: a new owner-only backup each time, holding the board and its codes, that restores to a working board.</summary>
public sealed partial class BackupTests
{
    /// <summary>
    /// Mode 700 for the folder: the owner needs the execute bit to enter it. The files get 600.
    /// </summary>
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Two backups in a row, a restore from the first, and the game's old codes still working on the restored board.</summary>
    [Fact]
    public async Task Each_backup_is_a_new_private_folder_with_the_board_and_its_codes_and_restores_to_a_board_the_old_codes_open()
    {
        using var folder = new TempFolder();
        var db = Path.Combine(folder.Path, "live", "leaderboard.sqlite");
        var backups = Path.Combine(folder.Path, "backups");
        string writeCode, readCode;
        // The backups are made while this program has the database open. It is disposed at the end
        // of the block, before the restored board starts.
        await using (var live = ProgramRun.Start(["--urls", LeaderboardServerOptions.LoopbackAnyPortUrls, "--db", db]))
        {
            // No codes are passed in, so the ones the server reports are kept for use against the
            // restored board.
            var server = await live.StartedAsync();
            (writeCode, readCode) = (server.PrivateCode, server.PublicCode);
            using var client = TestLeaderboard.NewClient();
            Assert.Equal(HttpStatusCode.OK, (await TestLeaderboard.GetAsync(client, server.BaseAddress, $"{writeCode}/add/Ann/42")).Status);

            var first = await BackupAsync(db, backups);
            // Keeps the first backup's bytes, to show later that the second run did not touch
            // them.
            var firstBytes = Directory.GetFiles(first).ToDictionary(file => file, File.ReadAllBytes);
            // Bob is added after the first backup, so his absence later proves which backup was
            // restored.
            Assert.Equal(HttpStatusCode.OK, (await TestLeaderboard.GetAsync(client, server.BaseAddress, $"{writeCode}/add/Bob/7")).Status);
            var second = await BackupAsync(db, backups);

            Assert.NotEqual(first, second);
            Assert.All(firstBytes, file => Assert.Equal(file.Value, File.ReadAllBytes(file.Key))); // never overwritten
            foreach (var backup in new[] { first, second })
            {
                // The two backups can fall in the same second; the pattern therefore allows a
                // number after the time.
                Assert.Matches(BackupName(), Path.GetFileName(backup));
                // Exactly these two files: a journal file of the database left beside the copy
                // would fail here.
                Assert.Equal(["leaderboard-codes.json", "leaderboard.sqlite"], Directory.GetFiles(backup).Select(Path.GetFileName).Order());
                // Unix file modes cannot be read on Windows, where the call throws.
                if (!OperatingSystem.IsWindows())
                {
                    Assert.Equal(OwnerOnlyFolder, File.GetUnixFileMode(backup));
                    foreach (var file in Directory.GetFiles(backup))
                    {
                        Assert.Equal(OwnerOnlyFile, File.GetUnixFileMode(file));
                    }
                }
            }

            // Files are listed as well as folders. The sorted names must also give the order in
            // which the backups were made, which the restore below uses to pick the first.
            Assert.Equal([first, second], Directory.GetFileSystemEntries(backups).Order()); // nothing half-made left beside them
        }

        // The restore of the README: the backup's files put in place of the board's, on a machine that has nothing else.
        var restored = Path.Combine(folder.Path, "restored");
        Directory.CreateDirectory(restored);
        var firstBackup = Directory.GetDirectories(backups).Order().First();
        foreach (var file in Directory.GetFiles(firstBackup))
        {
            File.Copy(file, Path.Combine(restored, Path.GetFileName(file)));
        }

        await using var again = ProgramRun.Start(["--urls", LeaderboardServerOptions.LoopbackAnyPortUrls, "--db", Path.Combine(restored, "leaderboard.sqlite")]);
        var restart = await again.StartedAsync();
        // The program must have read the codes from the restored file instead of making a new
        // pair.
        Assert.DoesNotContain("new codes were made", again.Output.ToString());
        using var game = TestLeaderboard.NewClient();
        // Only Ann is on the board, read with the old public code; the next line writes with the
        // old private code.
        Assert.Equal("Ann|42\n", (await TestLeaderboard.GetAsync(game, restart.BaseAddress, $"{readCode}/pipe/")).Body);
        Assert.Equal(HttpStatusCode.OK, (await TestLeaderboard.GetAsync(game, restart.BaseAddress, $"{writeCode}/add/Cy/9")).Status);
    }

    /// <summary>
    /// The first target does not exist, so its name alone must get it refused; the second is an
    /// existing file with other content.
    /// </summary>
    [Theory]
    [InlineData("old-style.sqlite", false)]
    [InlineData("a-file", true)]
    public async Task A_file_instead_of_a_folder_is_refused_and_left_alone(string target, bool exists)
    {
        await using var lb = await TestLeaderboard.StartAsync(backend: Backend.Sqlite);
        var path = Path.Combine(lb.Folder.Path, target);
        if (exists)
        {
            File.WriteAllText(path, "mine");
        }

        var (exit, _, error) = await ProgramRun.RunToEndAsync(["scores", "backup", path, "--db", lb.Server.DatabasePath!]);

        Assert.Equal(LeaderboardProgram.ExitBadSettings, exit);
        Assert.Contains("takes a folder", error);
        // An existing file keeps its text, and for a missing one both sides are null, so the
        // refused command must not have created it. The next line rules out a folder of that name.
        Assert.Equal(exists ? "mine" : null, File.Exists(path) ? File.ReadAllText(path) : null);
        Assert.False(Directory.Exists(path));
    }

    [PostgresFact]
    public async Task A_postgresql_board_backup_holds_its_codes_and_says_the_scores_need_pg_dump()
    {
        using var folder = new TempFolder();
        var codesFile = Path.Combine(folder.Path, LeaderboardCodes.DefaultFileName);
        // The file does not exist yet, so this call creates it with new codes, which the command
        // is then given by path.
        var codes = LeaderboardCodes.LoadOrCreateFile(codesFile, out _);
        var backups = Path.Combine(folder.Path, "backups");

        var (exit, output, error) = await ProgramRun.RunToEndAsync(
            ["scores", "backup", backups, "--postgres", TestPostgres.BoardConnectionString(Path.GetFileName(folder.Path)), "--codes-file", codesFile]);

        Assert.True(exit == LeaderboardProgram.ExitOk, output + error);
        // The hint about pg_dump goes to the error stream although the command succeeds.
        Assert.Contains("pg_dump", error);
        var backup = Assert.Single(Directory.GetDirectories(backups));
        Assert.Equal(codes.PrivateCode, LeaderboardCodes.Load(Path.Combine(backup, LeaderboardCodes.DefaultFileName)).PrivateCode);
    }

    private static async Task<string> BackupAsync(string db, string backups)
    {
        var (exit, output, error) = await ProgramRun.RunToEndAsync(["scores", "backup", backups, "--db", db]);
        Assert.True(exit == LeaderboardProgram.ExitOk, output + error);
        // Takes the path from a line ending in " to PATH."; Multiline lets $ match at the end of
        // any line. If nothing matches, the group is empty, the folder check fails and the whole
        // output is shown.
        var backup = Regex.Match(output, @" to (.+)\.$", RegexOptions.Multiline).Groups[1].Value;
        Assert.True(Directory.Exists(backup), output);
        return backup;
    }

    [GeneratedRegex(@"^leaderboard-backup-\d{8}T\d{6}Z(-\d+)?$")]
    private static partial Regex BackupName();
}
