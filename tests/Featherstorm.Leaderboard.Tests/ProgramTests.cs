/*
 * Checks where settings come from and which source wins, how unusable ones are refused, and what a
 * first start writes and keeps. The settings tests call ProgramSettings.Load or
 * LeaderboardProgram.RunAsync in this process with a made-up environment. The first-start test
 * runs the built program as a child process through StartProgram, kills it and opens the same
 * database with a server in this process. StartProgram reports through the two objects its caller
 * passes in: the captured text, and a task that yields the address once the program listens.
 * ProgramFaultTests uses it too.
 */
using System.Collections;
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Featherstorm.Leaderboard.Hosting;

namespace Featherstorm.Leaderboard.Tests;

public sealed class ProgramTests
{
    /// <summary>
    /// Both codes are constants because attribute arguments such as the InlineData below accept
    /// nothing else.
    /// </summary>
    private const string WriteCode = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLM-0123";
    private const string ReadCode = "0123456789abcdef01234567";

    /// <summary>
    /// A null leaves that source out. Each source holds a different number, so the result shows
    /// which one won, and 100 is the default when none speaks.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, null, 100)]
    [InlineData("5", null, null, null, 5)]
    [InlineData("5", "6", null, null, 6)] // --config file over appsettings.json
    [InlineData("5", "6", "7", null, 7)] // environment over files
    [InlineData("5", "6", "7", "8", 8)] // flags over everything
    [InlineData(null, null, "7", "8", 8)]
    public void Settings_sources_override_in_order(string? programFile, string? configFile, string? environment, string? flag, int expected)
    {
        using var folder = new TempFolder();
        var args = new List<string>();
        var env = new Hashtable();
        if (programFile is not null)
        {
            File.WriteAllText(Path.Combine(folder.Path, "appsettings.json"), $$"""{ "ListLimit": {{programFile}} }""");
        }

        if (configFile is not null)
        {
            var extra = Path.Combine(folder.Path, "extra.json");
            File.WriteAllText(extra, $$"""{ "ListLimit": {{configFile}} }""");
            args.AddRange(["--config", extra]);
        }

        if (environment is not null)
        {
            env["FEATHERSTORM_LB_LIST_LIMIT"] = environment;
        }

        if (flag is not null)
        {
            // Written with an equals sign, where other tests pass flag and value as two arguments,
            // so both forms are covered.
            args.Add($"--list-limit={flag}");
        }

        var settings = ProgramSettings.Load(args, env, folder.Path, new List<string>());

        Assert.Equal(expected, settings.ListLimit);
    }

    [Fact]
    public void Flags_and_environment_variables_set_the_settings()
    {
        using var folder = new TempFolder();
        var db = Path.Combine(folder.Path, "from-flag.sqlite");
        // A name with the program's prefix but no known setting should give a warning and no
        // failure, while OTHER_URLS lacks the prefix and must not touch the address.
        var env = new Hashtable
        {
            ["FEATHERSTORM_LB_PRIVATECODE"] = WriteCode, // underscores inside the name are optional
            ["FEATHERSTORM_LB_PUBLIC_CODE"] = ReadCode,
            ["FEATHERSTORM_LB_MAX_NAME_LENGTH"] = "12",
            ["FEATHERSTORM_LB_RATE_LIMIT_WINDOW_SECONDS"] = "30",
            ["FEATHERSTORM_LB_SOMETHING"] = "x",
            ["OTHER_URLS"] = "http://127.0.0.1:1",
        };
        var warnings = new List<string>();

        var settings = ProgramSettings.Load(
            ["--urls", "http://127.0.0.1:6000", "--db", db, "--rate-limit", "0", "--codes-file", "c.json"],
            env,
            folder.Path,
            warnings);

        // The settings are compared as a whole, so a value that changed unasked fails too. 100 is
        // the untouched default, 12 and the 30 seconds come from the environment, and 0 from the
        // flag. The relative c.json is resolved against the current folder, not the program's.
        Assert.Equal(
            new ProgramSettings("http://127.0.0.1:6000", db, WriteCode, ReadCode, Path.GetFullPath("c.json"), 100, 12, 0, TimeSpan.FromSeconds(30)),
            settings);
        Assert.Contains(warnings, warning => warning.Contains("FEATHERSTORM_LB_SOMETHING"));
    }

    [Fact]
    public void Codes_file_defaults_to_beside_the_database()
    {
        using var folder = new TempFolder();
        // The folder sub does not exist, and loading the settings works without it.
        var db = Path.Combine(folder.Path, "sub", "lb.sqlite");

        var settings = ProgramSettings.Load(["--db", db], new Hashtable(), folder.Path, new List<string>());

        Assert.Equal(Path.Combine(folder.Path, "sub", LeaderboardCodes.DefaultFileName), settings.CodesFile);
        // Loading only settles where the codes file is. The write code stays null until the start
        // reads or makes the codes.
        Assert.Null(settings.PrivateCode);
    }

    [Theory]
    [InlineData("--bogus", "x")]
    [InlineData("--db")]
    [InlineData("--list-limit", "many")]
    [InlineData("--list-limit", "0")]
    [InlineData("--rate-limit", "-1")]
    [InlineData("--private-code", WriteCode)] // the read code is missing
    [InlineData("--private-code", "too-short", "--public-code", ReadCode)]
    [InlineData("--config", "/no/such/file.json")]
    public async Task Unusable_settings_stop_the_program_with_a_message_that_never_repeats_a_code(params string[] args)
    {
        // This is the program directory and is still empty at the end, which shows that the
        // settings are refused before a database or codes file is made there.
        using var folder = new TempFolder();
        var output = new CapturedText();
        var error = new CapturedText();

        var exit = await LeaderboardProgram.RunAsync(args, new Hashtable(), folder.Path, output, error, CancellationToken.None);

        Assert.Equal(LeaderboardProgram.ExitBadSettings, exit);
        Assert.NotEmpty(error.ToString());
        // Matters for the case that passes a valid write code without its read code: the message
        // must name the problem without quoting the value.
        Assert.DoesNotContain(WriteCode, error.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public async Task Help_lists_every_flag_and_environment_variable()
    {
        var output = new CapturedText();

        var exit = await LeaderboardProgram.RunAsync(["--help"], new Hashtable(), AppContext.BaseDirectory, output, new CapturedText(), CancellationToken.None);

        Assert.Equal(LeaderboardProgram.ExitOk, exit);
        // The space after the flag keeps a longer flag that starts alike from passing for this
        // one. ConfigFile is added because All does not supply it to this check.
        Assert.All(
            ProgramSettings.All.Append(ProgramSettings.ConfigFile),
            setting => Assert.Contains($"{setting.Flag} ", output.ToString()));
        Assert.All(
            ProgramSettings.All.Append(ProgramSettings.ConfigFile),
            setting => Assert.Contains($"FEATHERSTORM_LB_{setting.Environment}", output.ToString()));
    }

    /// <summary>
    /// The real program, started without codes: it makes them, says where they are without showing
    /// the write code, and a score it acknowledged is still there after the process is killed.
    /// </summary>
    [Fact]
    public async Task First_start_makes_codes_hides_the_write_code_and_keeps_acknowledged_scores_when_killed()
    {
        using var folder = new TempFolder();
        // The folder data is not made here, so the program has to create it for both files.
        var db = Path.Combine(folder.Path, "data", "lb.sqlite");
        var codesFile = Path.Combine(folder.Path, "data", LeaderboardCodes.DefaultFileName);
        var output = new CapturedText();
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);

        // Debug level makes the program log requests, whose paths hold the write code, so its
        // absence from the output means something.
        using var process = StartProgram(["--urls", "http://127.0.0.1:0", "--db", db, "--log-level", "debug"], output, listening);
        LeaderboardCodes codes;
        try
        {
            var baseAddress = await listening.Task.WaitAsync(TimeSpan.FromSeconds(30));
            // The codes file must be complete by the time the program says it is listening,
            // because it is read right after that.
            codes = ReadCodesFile(codesFile);
            using var client = TestLeaderboard.NewClient();
            Assert.Equal(HttpStatusCode.OK, (await TestLeaderboard.GetAsync(client, baseAddress, $"{codes.PrivateCode}/add/Ann+Lee/42")).Status);
            // %ff alone is not valid UTF-8, so the name is refused. This and the unknown command
            // below send the write code along failing paths as well.
            Assert.Equal(HttpStatusCode.BadRequest, (await TestLeaderboard.GetAsync(client, baseAddress, $"{codes.PrivateCode}/add/%ff/1")).Status);
            Assert.Equal(HttpStatusCode.NotFound, (await TestLeaderboard.GetAsync(client, baseAddress, $"{codes.PrivateCode}/x")).Status);
        }
        finally
        {
            // Killing gives the program no chance to save at shutdown, so only what it had stored
            // before answering can survive. The wait lets the database be released, and the last
            // output arrive, before either is used.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }

        var text = output.ToString();
        Assert.Contains(codesFile, text);
        Assert.Contains(codes.PublicCode, text);
        // The plus sign was decoded to a space. Finding the name proves that the request was
        // logged, which gives the next check its weight.
        Assert.Contains("Ann Lee", text);
        Assert.DoesNotContain(codes.PrivateCode, text);
        if (!OperatingSystem.IsWindows())
        {
            // Only the owner may read or write the file, which is mode 600.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(codesFile));
        }

        // Opens the database the killed process left, with the same codes, so the score can be
        // read with the read code as before.
        await using var restarted = await LeaderboardServer.StartAsync(new LeaderboardServerOptions
        {
            Urls = LeaderboardServerOptions.LoopbackAnyPortUrls,
            DatabasePath = db,
            PrivateCode = codes.PrivateCode,
            PublicCode = codes.PublicCode,
        });
        using var check = TestLeaderboard.NewClient();
        Assert.Equal("Ann Lee|42\n", (await TestLeaderboard.GetAsync(check, restarted.BaseAddress, $"{codes.PublicCode}/pipe/")).Body);
    }

    /// <summary>
    /// Reads the file's JSON directly, so the test also pins its two property names. A missing one
    /// throws and fails the test.
    /// </summary>
    private static LeaderboardCodes ReadCodesFile(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        return new LeaderboardCodes(json.RootElement.GetProperty("privateCode").GetString()!, json.RootElement.GetProperty("publicCode").GetString()!);
    }

    /// <summary>
    /// Starts the built program as a child process and returns at once. The listening task gives
    /// its address, or fails if the process ends first. Normal and error output both go to the
    /// captured text. The caller must kill and dispose the process.
    /// </summary>
    internal static Process StartProgram(
        IEnumerable<string> args,
        CapturedText output,
        TaskCompletionSource<Uri> listening,
        string? workingDirectory = null,
        IReadOnlyDictionary<string, string>? environment = null,
        IReadOnlyList<string>? runAs = null)
    {
        // The dotnet command sets this variable to its own path, so the child runs on the same
        // host as the tests. Otherwise dotnet is looked up on the PATH.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(runAs is null ? dotnet : runAs[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? "",
        };
        // With runAs the first entry becomes the program to start, and the rest goes before
        // dotnet: ["sudo", "-n"] gives sudo -n dotnet, then the assembly and its arguments.
        foreach (var arg in runAs is null ? [] : runAs.Skip(1).Append(dotnet))
        {
            start.ArgumentList.Add(arg);
        }

        start.ArgumentList.Add(typeof(LeaderboardServer).Assembly.Location);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Settings inherited from the machine would change the outcome. The names are copied to a
        // list first because the collection is changed in the loop.
        foreach (var name in start.Environment.Keys.Where(k => k.StartsWith(ProgramSettings.EnvironmentPrefix, StringComparison.OrdinalIgnoreCase)).ToList())
        {
            start.Environment.Remove(name);
        }

        // Runs after the removal, so a caller can still set variables with the program's prefix.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) =>
        {
            // Null marks the end of the stream, not an empty line.
            if (line.Data is null)
            {
                return;
            }

            output.WriteLine(line.Data);
            if (line.Data.StartsWith("Listening on ", StringComparison.Ordinal))
            {
                listening.TrySetResult(new Uri(line.Data["Listening on ".Length..]));
            }
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is not null)
            {
                output.WriteLine(line.Data);
            }
        };
        // Once the address has been set this has no effect, so a later kill does not turn the
        // result into a failure.
        process.Exited += (_, _) => listening.TrySetException(new InvalidOperationException($"The program ended early:\n{output}"));
        // Exited is raised only with this on. It is set, like the handlers, before the start, so
        // even a program that ends at once is noticed.
        process.EnableRaisingEvents = true;
        process.Start();
        // Reading can begin only once the process has started, and without these two calls the
        // handlers above would receive nothing.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
