/*
 * Runs the whole program into faults and secrets, and checks its exit code, its log and what it
 * leaves on disk. Most runs happen in this process through ProgramRun: RunToEndAsync for starts
 * that fail by themselves, or Start, StartedAsync and StopAsync around requests to a live server.
 * The data folder test starts a separate process instead, because the working folder and the
 * environment belong to a process. Log checks come after the stop, when no more lines can follow.
 * The last test asks git whether the service's files are ignored.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Featherstorm.Leaderboard.Hosting;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>How the stand-alone program meets the faults an operator runs into: one clear line, the documented exit code.</summary>
public sealed class ProgramFaultTests
{
    /// <summary>
    /// The cases are an empty file, text that is not JSON, an object without codes, and a write
    /// code that is too short beside a well-formed read code.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{}")]
    [InlineData("""{"privateCode":"short","publicCode":"0123456789abcdef01234567"}""")]
    public async Task Damaged_codes_file_stops_the_program_with_one_line_and_exit_1(string content)
    {
        using var folder = new TempFolder();
        var codesFile = Path.Combine(folder.Path, LeaderboardCodes.DefaultFileName);
        File.WriteAllText(codesFile, content);

        // No --codes-file is given, so the program looks beside the database and finds the damaged
        // file there.
        var (exit, output, error) = await ProgramRun.RunToEndAsync(["--db", Path.Combine(folder.Path, "lb.sqlite"), "--urls", "http://127.0.0.1:0"]);

        Assert.Equal(LeaderboardProgram.ExitStartFailed, exit);
        var line = Assert.Single(Lines(error));
        Assert.Contains(codesFile, line);
        Assert.Contains("damaged", line);
        Assert.Empty(output);
        // The file must stay as it was: replacing it with new codes would lock out clients that
        // use the old ones and destroy what an operator could still repair.
        Assert.Equal(content, File.ReadAllText(codesFile));
    }

    [Fact]
    public async Task Address_in_use_stops_the_program_with_one_line_and_no_stack_trace()
    {
        using var folder = new TempFolder();
        // Holds a port picked by the system until the test ends, so the program cannot bind to it.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;

        var (exit, output, error) = await ProgramRun.RunToEndAsync(["--db", Path.Combine(folder.Path, "lb.sqlite"), "--urls", $"http://127.0.0.1:{port}"]);

        Assert.Equal(LeaderboardProgram.ExitStartFailed, exit);
        var line = Assert.Single(Lines(error));
        Assert.Contains("could not start", line);
        Assert.Contains("address already in use", line, StringComparison.OrdinalIgnoreCase);
        // Ordinary log lines are allowed here, so the check looks only for stack frames, which
        // begin with "at ", and for exception names.
        Assert.DoesNotContain(Lines(output), text => text.TrimStart().StartsWith("at ", StringComparison.Ordinal) || text.Contains("Exception"));
    }

    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--log-level", "debug" }, true)]
    public async Task Requests_are_logged_only_at_debug_level(string[] extra, bool logged)
    {
        using var folder = new TempFolder();
        await using var run = ProgramRun.Start(["--db", Path.Combine(folder.Path, "lb.sqlite"), "--urls", "http://127.0.0.1:0", .. extra]);
        var server = await run.StartedAsync();
        using var client = TestLeaderboard.NewClient();

        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(HttpStatusCode.OK, (await TestLeaderboard.GetAsync(client, server.BaseAddress, $"{server.PrivateCode}/add/Ann+Lee/{i}")).Status);
        }

        // A negative score is refused, which adds one request of another outcome to the 20
        // accepted ones.
        Assert.Equal(HttpStatusCode.BadRequest, (await TestLeaderboard.GetAsync(client, server.BaseAddress, $"{server.PrivateCode}/add/Ann/-1")).Status);
        Assert.Equal(LeaderboardProgram.ExitOk, await run.StopAsync());

        // A line with both words counts once, so each request is expected to give a single line.
        var requestLines = Lines(run.Output.ToString()).Count(line => line.Contains("Ann") || line.Contains("refused"));
        // 20 accepted scores and 1 refused make 21 at debug level. At the default level none may
        // appear.
        Assert.Equal(logged ? 21 : 0, requestLines);
    }

    [Fact]
    public async Task Json_log_has_one_object_per_line_with_the_values_and_never_the_write_code()
    {
        using var folder = new TempFolder();
        await using var run = ProgramRun.Start(
            ["--db", Path.Combine(folder.Path, "lb.sqlite"), "--urls", "http://127.0.0.1:0", "--log-format", "json", "--log-level", "debug"]);
        var server = await run.StartedAsync();
        using var client = TestLeaderboard.NewClient();
        // The name decodes to "Ann" {} with its quotes. Quotes would break JSON that is not
        // escaped, and braces could be taken for placeholders of a log message.
        await TestLeaderboard.GetAsync(client, server.BaseAddress, $"{server.PrivateCode}/add/%22Ann%22+%7b%7d/42");
        // The read code stands where the write code belongs, so this request is refused and
        // counted as one wrong write code.
        await TestLeaderboard.GetAsync(client, server.BaseAddress, $"{server.PublicCode}/add/Bob/1");
        // The summary of wrong codes may be written only at the stop, so the output is read after
        // it.
        await run.StopAsync();

        // Every line is one object, the start-up lines too.
        var records = Lines(run.Output.ToString()).Select(line => JsonDocument.Parse(line).RootElement).ToList();
        Assert.Contains(records, record => record.GetProperty("message").GetString() == $"Read code: {server.PublicCode}");
        // Single also proves that the refused request was not logged under the event of a recorded
        // score.
        var recorded = Assert.Single(records, record => record.GetProperty("eventId").GetInt32() == 1);
        Assert.Equal("Debug", recorded.GetProperty("level").GetString());
        Assert.Equal("\"Ann\" {}", recorded.GetProperty("Name").GetString());
        Assert.Equal(42, recorded.GetProperty("Score").GetInt32());
        // The wrong code is at debug on its own, and in the warning that sums them up (written at the latest when the program stops).
        Assert.Contains(records, record => record.GetProperty("level").GetString() == "Debug" && record.GetProperty("message").GetString()!.Contains("wrong write code"));
        Assert.Contains(records, record => record.GetProperty("level").GetString() == "Warning" && record.GetProperty("message").GetString()!.Contains("with a wrong code (1 write)"));
        Assert.DoesNotContain(server.PrivateCode, run.Output.ToString());
    }

    [Fact]
    public async Task Unreachable_postgres_stops_the_program_with_one_line_that_never_holds_the_password()
    {
        // An unusual text, so that finding it in the output can only mean the password leaked.
        const string password = "Pw-4b1d-never-shown";
        using var folder = new TempFolder();

        // Npgsql takes a host that begins with a slash as a folder of Unix sockets. This one does
        // not exist, so the connection fails without a network. Trace level makes the program
        // write the most, which gives a leak the best chance to show.
        var (exit, output, error) = await ProgramRun.RunToEndAsync(
            ["--urls", "http://127.0.0.1:0", "--codes-file", Path.Combine(folder.Path, "codes.json"), "--log-level", "trace",
             "--postgres", $"Host={folder.Path}/no-server;Username=lb;Password={password};Database=lb;Timeout=3"]);

        Assert.Equal(LeaderboardProgram.ExitStartFailed, exit);
        var line = Assert.Single(Lines(error));
        Assert.Contains("PostgreSQL database lb", line);
        // Both streams are searched, since the log could give away what the error line hides.
        Assert.DoesNotContain(password, output + error);
    }

    [PostgresFact]
    public async Task Password_of_a_working_postgres_connection_never_reaches_the_output()
    {
        const string password = "Pw-7e3a-never-shown";
        using var folder = new TempFolder();
        // The builder puts the marked password in place of any other, so the text searched for
        // below is the one the program really connects with.
        var connection = new Npgsql.NpgsqlConnectionStringBuilder(TestPostgres.BoardConnectionString(Path.GetFileName(folder.Path))) { Password = password };
        await using var run = ProgramRun.Start(
            ["--urls", "http://127.0.0.1:0", "--codes-file", Path.Combine(folder.Path, "codes.json"), "--log-level", "trace", "--postgres", connection.ConnectionString]);
        var server = await run.StartedAsync();
        using var client = TestLeaderboard.NewClient();
        Assert.Equal(HttpStatusCode.OK, (await TestLeaderboard.GetAsync(client, server.BaseAddress, $"{server.PrivateCode}/add/Ann/3")).Status);
        // Reading the score back shows that the connection worked, so the search below covers a
        // run that used the database.
        Assert.Equal("Ann|3\n", (await TestLeaderboard.GetAsync(client, server.BaseAddress, $"{server.PublicCode}/pipe/")).Body);
        await run.StopAsync();

        // Shows that the log does describe the database, so the missing password is not just due
        // to a silent log.
        Assert.Contains("Database: PostgreSQL database", run.Output.ToString());
        Assert.DoesNotContain(password, run.Output.ToString() + run.Error);
    }

    /// <summary>
    /// The real program started from a working folder without --db: the database and the codes file (which
    /// holds the write code) go to the user's data folder, and the working folder stays empty.
    /// </summary>
    [Fact]
    public async Task Without_db_the_scores_and_codes_go_to_the_user_data_folder_not_the_working_folder()
    {
        using var folder = new TempFolder();
        var working = Directory.CreateDirectory(Path.Combine(folder.Path, "checkout")).FullName;
        // The folder is not made here, so the program has to create it along with its own folder
        // inside.
        var dataHome = Path.Combine(folder.Path, "data-home");
        var output = new CapturedText();
        // Asynchronous continuations keep the rest of the test off the thread that reads the
        // program's output and completes this task.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);

        using (var process = ProgramTests.StartProgram(
            ["--urls", "http://127.0.0.1:0"],
            output,
            listening,
            working,
            new Dictionary<string, string> { ["XDG_DATA_HOME"] = dataHome }))
        {
            try
            {
                await listening.Task.WaitAsync(TimeSpan.FromSeconds(30));
            }
            finally
            {
                // Runs after a timeout too, so no process is left behind. Waiting for its end lets
                // the files be checked, and the folder deleted, with nobody writing to them.
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
        }

        var serviceFolder = Path.Combine(dataHome, ProgramSettings.DataFolderName);
        // The program's output serves as the failure message, since it tells where the files went
        // instead.
        Assert.True(File.Exists(Path.Combine(serviceFolder, LeaderboardCodes.DefaultFileName)), output.ToString());
        Assert.True(File.Exists(Path.Combine(serviceFolder, ProgramSettings.DefaultDatabaseFileName)), output.ToString());
        Assert.Contains($"Database: {Path.Combine(serviceFolder, ProgramSettings.DefaultDatabaseFileName)}", output.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(working));
    }

    /// <summary>Files the service may leave in a checkout (when told to keep its data there) are never committed by accident.</summary>
    [Fact]
    public void Git_ignores_the_service_database_and_codes_file()
    {
        var root = AppContext.BaseDirectory;
        // Climbs from the test binaries to the folder with the solution file. The base directory
        // ends in a separator, so the first step may only strip that: /r/bin/ becomes /r/bin, then
        // /r. Above the root GetDirectoryName gives null, which ends the search with an exception.
        while (!File.Exists(Path.Combine(root, "Featherstorm.slnx")))
        {
            root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("The repository root was not found.");
        }

        string[] paths = ["leaderboard-codes.json", "leaderboard.sqlite", "leaderboard.sqlite-wal", "leaderboard.sqlite-shm", "sub/lb.sqlite", "lb.sqlite-journal"];
        var start = new ProcessStartInfo("git") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        // --no-index makes git judge by the ignore patterns alone, even for a path that is already
        // tracked, and -- ends the options. The paths need not exist.
        foreach (var argument in new[] { "check-ignore", "--no-index", "--" }.Concat(paths))
        {
            start.ArgumentList.Add(argument);
        }

        using var git = Process.Start(start)!;
        // The output is read to its end before waiting, because git could block on a full pipe and
        // never exit.
        var ignored = git.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        git.WaitForExit();

        // git prints the ignored paths in the order given, so equal lists mean that none was left
        // out.
        Assert.Equal(paths, ignored);
    }

    /// <summary>
    /// Splitting at both characters and dropping empty entries makes \r\n one break: "a\r\nb\n"
    /// gives two lines.
    /// </summary>
    private static string[] Lines(string text) => text.Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
}
