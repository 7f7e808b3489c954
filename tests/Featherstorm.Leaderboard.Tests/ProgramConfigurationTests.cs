/*
 * Checks how flags, settings files and environment variables become settings, and which exit code,
 * message and files a run leaves behind. Tests that need only the resulting values call
 * ProgramSettings.Load. Those about a refused or failed start call LeaderboardProgram.RunAsync in
 * this process with captured output, and the version test also starts a listening server through
 * ProgramRun. The environment is handed in as a Hashtable, so variables set on the machine do not
 * reach the settings. Where a test passes its temporary folder as the program directory, an
 * appsettings.json lying there is read without being named.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Featherstorm.Leaderboard.Hosting;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>What the program makes of its settings before and around a start: files, version, permissions, failed starts.</summary>
public sealed class ProgramConfigurationTests
{
    /// <summary>
    /// The permission test puts both codes into a settings file and then searches the warnings for
    /// this one, so the text must not occur in them by chance.
    /// </summary>
    private const string WriteCode = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLM-0123";
    private const string ReadCode = "0123456789abcdef01234567";

    [Theory]
    [InlineData("appsettings.json", """{ "ListLimit": 5, "ListLimt": 7 }""", "ListLimt")]
    [InlineData("extra.json", """{ "Urls": "http://127.0.0.1:0", "RateLimit": 0 }""", "RateLimit")] // the flag's name, not the key
    [InlineData("extra.json", """{ "Config": "other.json" }""", "Config")] // a file cannot name another
    [InlineData("extra.json", """{ "Kestrel": { "Certificates": {} } }""", "Kestrel")]
    public async Task A_settings_file_with_an_unknown_key_stops_the_start_naming_the_key_and_the_file(string fileName, string json, string unknown)
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, fileName);
        File.WriteAllText(file, json);
        // The database path lies in the same folder, so the listing at the end would also show a
        // database made before the settings were refused.
        var args = new List<string> { "--db", Path.Combine(folder.Path, "lb.sqlite") };
        // appsettings.json is found through the program directory, while a file of another name is
        // read only when --config names it.
        if (fileName != ProgramSettings.SettingsFileName)
        {
            args.AddRange(["--config", file]);
        }

        var output = new CapturedText();
        var error = new CapturedText();
        var exit = await LeaderboardProgram.RunAsync(args, new Hashtable(), folder.Path, output, error, CancellationToken.None);

        Assert.Equal(LeaderboardProgram.ExitBadSettings, exit);
        Assert.Contains($"\"{unknown}\"", error.ToString());
        Assert.Contains(file, error.ToString());
        Assert.Equal([file], Directory.GetFiles(folder.Path)); // nothing made
    }

    [Fact]
    public void Keys_of_a_settings_file_are_read_in_any_case_as_the_framework_reads_them()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "extra.json");
        // Besides the odd casing, the text has a comment and a trailing comma, which strict JSON
        // forbids, so the load succeeds only if the reader accepts both.
        File.WriteAllText(file, """{ "listlimit": 9, /* a comment */ "MAXNAMELENGTH": 10, }""");

        var settings = ProgramSettings.Load(["--config", file, "--db", "x.sqlite"], new Hashtable(), folder.Path, new List<string>());

        Assert.Equal((9, 10), (settings.ListLimit, settings.MaxNameLength));
    }

    [Fact]
    public async Task Version_prints_the_release_version_which_also_opens_the_log()
    {
        var output = new CapturedText();
        var exit = await LeaderboardProgram.RunAsync([ProgramSettings.VersionFlag], new Hashtable(), AppContext.BaseDirectory, output, new CapturedText(), CancellationToken.None);

        Assert.Equal(LeaderboardProgram.ExitOk, exit);
        // The \S* lets a suffix follow the three numbers: 1.2.3-beta.1 matches, but 1.2.3 beta
        // does not.
        Assert.Matches(@"^Featherstorm leaderboard \d+\.\d+\.\d+\S*$", output.ToString().Trim());

        using var folder = new TempFolder();
        await using var run = ProgramRun.Start(["--urls", LeaderboardServerOptions.LoopbackAnyPortUrls, "--db", Path.Combine(folder.Path, "lb.sqlite")]);
        await run.StartedAsync();
        // Trim takes off the carriage return that splitting at \n leaves behind where lines end in
        // \r\n.
        Assert.Equal(output.ToString().Trim(), run.Output.ToString().Split('\n')[0].Trim());
    }

    /// <summary>
    /// The second case has its https address behind a plain http one and in capitals, so checking
    /// only the first address, or only lower case, would fail it.
    /// </summary>
    [Theory]
    [InlineData("https://0.0.0.0:5057")]
    [InlineData("http://127.0.0.1:5057;HTTPS://[::]:443")]
    public async Task An_https_address_is_refused_with_one_line_saying_where_the_certificate_goes(string urls)
    {
        using var folder = new TempFolder();
        var error = new CapturedText();

        var exit = await LeaderboardProgram.RunAsync(["--urls", urls, "--db", Path.Combine(folder.Path, "lb.sqlite")], new Hashtable(), folder.Path, new CapturedText(), error, CancellationToken.None);

        Assert.Equal(LeaderboardProgram.ExitBadSettings, exit);
        // Dropping empty entries keeps the final line break from counting as a second line.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("TLS proxy", line);
        Assert.Contains("certificate", line);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Under_systemd_the_state_directory_holds_the_database_and_the_codes_file(bool postgres)
    {
        using var folder = new TempFolder();
        var state = Path.Combine(folder.Path, "state");
        // systemd separates several state directories with colons, and the first is expected to be
        // used: /tmp/t/state:/var/lib/other gives /tmp/t/state.
        var environment = new Hashtable { ["STATE_DIRECTORY"] = $"{state}:/var/lib/other" };
        if (postgres)
        {
            environment["FEATHERSTORM_LB_POSTGRES"] = "Host=localhost;Database=featherstorm";
        }

        var settings = ProgramSettings.Load([], environment, folder.Path, new List<string>());

        Assert.Equal(Path.Combine(state, LeaderboardCodes.DefaultFileName), settings.CodesFile);
        // With PostgreSQL only the codes file's place is checked, since the scores then go to the
        // server and not to a file.
        if (!postgres)
        {
            Assert.Equal(Path.Combine(state, ProgramSettings.DefaultDatabaseFileName), settings.DatabasePath);
        }
    }

    /// <summary>A start that fails after the codes were settled leaves the codes as they were: new ones gone, existing ones kept.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_failed_start_leaves_no_codes_file_it_made_and_keeps_one_that_was_there(bool codesExisted)
    {
        using var folder = new TempFolder();
        var codesFile = Path.Combine(folder.Path, LeaderboardCodes.DefaultFileName);
        if (codesExisted)
        {
            LeaderboardCodes.LoadOrCreateFile(codesFile, out _);
        }

        // Null stands for no file, so the one comparison at the end covers both cases: null means
        // the new file is gone again, and text means the old file is unchanged.
        var before = codesExisted ? File.ReadAllText(codesFile) : null;
        // Port 0 lets the system pick a free port. The listener keeps it until the test ends, so
        // the program gets through its settings and then fails to bind.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var port = ((IPEndPoint)taken.LocalEndpoint).Port;
        var error = new CapturedText();

        var exit = await LeaderboardProgram.RunAsync(
            ["--urls", $"http://127.0.0.1:{port}", "--db", Path.Combine(folder.Path, "lb.sqlite")], new Hashtable(), folder.Path, new CapturedText(), error, CancellationToken.None);

        Assert.Equal(LeaderboardProgram.ExitStartFailed, exit);
        Assert.StartsWith("The leaderboard could not start", error.ToString());
        Assert.Equal(before, File.Exists(codesFile) ? File.ReadAllText(codesFile) : null);
    }

    [Fact]
    public async Task Secrets_in_files_other_users_can_read_are_warned_about_and_private_ones_are_not()
    {
        // SetUnixFileMode throws on Windows, so the test ends there without checking anything.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        var codesFile = Path.Combine(folder.Path, LeaderboardCodes.DefaultFileName);
        LeaderboardCodes.LoadOrCreateFile(codesFile, out _);
        var withCode = Path.Combine(folder.Path, "with-code.json");
        // With two dollar signs only doubled braces insert a value, so the single ones remain as
        // JSON.
        File.WriteAllText(withCode, $$"""{ "PrivateCode": "{{WriteCode}}", "PublicCode": "{{ReadCode}}" }""");
        var withPassword = Path.Combine(folder.Path, "with-password.json");
        File.WriteAllText(withPassword, """{ "Postgres": "Host=localhost;Username=lb;Password=secret" }""");
        var plain = Path.Combine(folder.Path, "plain.json");
        File.WriteAllText(plain, """{ "ListLimit": 10 }""");
        // In octal these modes are 644 for Everyone and 640 for Group.
        const UnixFileMode Everyone = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        const UnixFileMode Group = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead;

        // Joins the warnings for both kinds of file into one text. A missing codes file warning
        // adds nothing, so a run without warnings gives just the line break.
        async Task<string> WarningsAsync(string config, params string[] more)
        {
            var settings = ProgramSettings.Load(["--config", config, .. more], new Hashtable(), folder.Path, new List<string>());
            return string.Join('\n', SecretFilePermissions.SettingsFileWarnings(settings)) + '\n' + SecretFilePermissions.CodesFileWarning(settings.CodesFile);
        }

        // Group access alone is enough for a warning about the codes file, unlike a settings file,
        // which may keep it in the last check below.
        File.SetUnixFileMode(codesFile, Group);
        File.SetUnixFileMode(withCode, Everyone);
        File.SetUnixFileMode(withPassword, Everyone);
        File.SetUnixFileMode(plain, Everyone);
        var codesAndCode = await WarningsAsync(withCode, "--codes-file", codesFile);
        Assert.Contains($"the codes file {codesFile}", codesAndCode);
        Assert.Contains($"the settings file {withCode}", codesAndCode);
        Assert.DoesNotContain(WriteCode, codesAndCode);
        Assert.Contains($"the settings file {withPassword}", await WarningsAsync(withPassword, "--codes-file", codesFile));
        // The codes file is still readable by its group and still warned about, so this looks for
        // the words of the other warning instead of expecting an empty text.
        Assert.DoesNotContain("settings file", await WarningsAsync(plain, "--codes-file", codesFile));

        // As the unit's setup leaves them: the codes file its owner's, the settings file readable by the service's group.
        File.SetUnixFileMode(codesFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        // The same file was warned about at 644, so dropping the read right of others is what
        // silences the warning.
        File.SetUnixFileMode(withCode, Group);
        Assert.Equal("", (await WarningsAsync(withCode, "--codes-file", codesFile)).Trim());
    }
}
