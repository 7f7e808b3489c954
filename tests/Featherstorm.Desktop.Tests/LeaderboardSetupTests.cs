/*
 * Checks where the leaderboard's address and codes come from, and which board the game ends up
 * using. Some tests call LeaderboardConfiguration.Resolve, which merges flags, environment and
 * file into settings, gives null when nothing is configured, or throws. Others go on to
 * LeaderboardSetup, which takes a configured remote board as it is or runs a local service with
 * its files in the data folder. Each test has its own temporary program folder and a dictionary in
 * place of the real environment variables. Error messages, logs and printed options are also
 * searched for codes that must not appear there.
 */
using Featherstorm.Leaderboard;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so the folder and
/// the dictionary are not shared between cases.
/// </summary>
public sealed class LeaderboardSetupTests : IDisposable
{
    /// <summary>
    /// These codes have the form the configuration accepts: one more character on WriteA breaks its
    /// length of 44, and ReadA in capitals is refused. The A and B pairs differ so that a test can
    /// tell which source a value came from.
    /// </summary>
    private const string WriteA = "AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA1";
    private const string WriteB = "BBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBBB2";
    private const string ReadA = "aaaaaaaaaaaaaaaaaaaaaaa1";
    private const string ReadB = "bbbbbbbbbbbbbbbbbbbbbbb2";

    /// <summary>
    /// The random name keeps test runs that overlap in time out of each other's folders.
    /// </summary>
    private readonly string programFolder = Path.Combine(Path.GetTempPath(), "featherstorm-lbsetup-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read through a lambda at the time of each Resolve call, so a test can add variables between
    /// two calls and see the effect.
    /// </summary>
    private readonly Dictionary<string, string?> environment = new();

    public LeaderboardSetupTests() => Directory.CreateDirectory(programFolder);

    public void Dispose()
    {
        // Cleanup must not turn a passed test into a failed one, for example when a file in the
        // folder is still open.
        try
        {
            Directory.Delete(programFolder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
    }

    private void WriteFile(string json) => File.WriteAllText(Path.Combine(programFolder, LeaderboardConfiguration.FileName), json);

    /// <summary>
    /// A name that is not in the dictionary gives null, just as an unset environment variable does.
    /// The program folder is the one place searched for the file.
    /// </summary>
    private Game.Online.LeaderboardSettings? Resolve(LeaderboardValues? flags = null) =>
        LeaderboardConfiguration.Resolve(flags ?? LeaderboardValues.None, name => environment.GetValueOrDefault(name), programFolder);

    [Fact]
    public void Nothing_configured_means_the_game_runs_its_own()
    {
        // A variable of blanks counts as not set. Taken as an address, it would make the settings
        // incomplete, and those are refused with an exception instead of giving null.
        environment[LeaderboardConfiguration.UrlVariable] = "  ";
        Assert.Null(Resolve());
    }

    [Fact]
    public void Each_value_comes_from_the_flags_then_the_environment_then_the_file()
    {
        // The file fills all three values first, then stronger sources are laid over it one at a
        // time.
        WriteFile($$"""{ "url": "http://file.test/lb/", "writeCode": "{{WriteA}}", "readCode": "{{ReadA}}" }""");
        Assert.Equal(("http://file.test/lb/", WriteA, ReadA), Triple(Resolve()));

        environment[LeaderboardConfiguration.UrlVariable] = "http://env.test/lb/";
        environment[LeaderboardConfiguration.ReadCodeVariable] = ReadB;
        // The sources are merged value by value: the write code still comes from the file,
        // although the environment now supplies the other two.
        Assert.Equal(("http://env.test/lb/", WriteA, ReadB), Triple(Resolve()));

        var flags = new LeaderboardValues("http://flag.test/lb/", WriteB, null);
        // The flags leave the read code null, so it falls through to the environment's ReadB,
        // which in turn wins over ReadA in the file.
        Assert.Equal(("http://flag.test/lb/", WriteB, ReadB), Triple(Resolve(flags)));
    }

    /// <summary>
    /// Puts the three values in a tuple, which compares by value, so one assertion covers them
    /// together. Null settings throw here and fail the test.
    /// </summary>
    private static (string, string, string) Triple(Game.Online.LeaderboardSettings? s) => (s!.BaseUrl, s.WriteCode, s.ReadCode);

    [Fact]
    public void The_address_gets_its_final_slash()
    {
        // Requests are built by joining the base address and a code directly, so without the final
        // slash the code would run into "lb".
        var settings = Resolve(new LeaderboardValues("http://scores.test:5057/lb", WriteA, ReadA));
        Assert.Equal("http://scores.test:5057/lb/", settings!.BaseUrl);
    }

    /// <summary>
    /// Each row spoils one value of an otherwise good set; the last column is text the message must
    /// hold to point at that fault. WriteA + "x" still contains WriteA, so a message that quoted
    /// the bad value would be caught.
    /// </summary>
    public static TheoryData<string?, string?, string?, string> Faults => new()
    {
        { "http://scores.test/lb/", null, ReadA, "write code" },
        { null, WriteA, ReadA, "URL" },
        { "ftp://scores.test/lb/", WriteA, ReadA, "http://" },
        { "http://scores.test/lb/", WriteA + "x", ReadA, "44 characters" },
        { "http://scores.test/lb/", WriteA, ReadA.ToUpperInvariant(), "hexadecimal" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Incomplete_or_malformed_settings_are_refused_without_showing_the_write_code(string? url, string? write, string? read, string hint)
    {
        var error = Assert.Throws<LeaderboardConfigurationException>(() => Resolve(new LeaderboardValues(url, write, read)));
        Assert.Contains(hint, error.Message);
        Assert.DoesNotContain(WriteA, error.Message);
    }

    [Fact]
    public void A_damaged_file_is_refused_without_quoting_it()
    {
        // The code stands without quotation marks, which makes the JSON invalid at the code
        // itself. An error that quoted the text around the fault would therefore reveal it.
        WriteFile($$"""{ "url": "http://file.test/lb/", "writeCode": {{WriteA}} }""");
        var error = Assert.Throws<LeaderboardConfigurationException>(() => Resolve());
        Assert.Contains(LeaderboardConfiguration.FileName, error.Message);
        Assert.DoesNotContain(WriteA, error.Message);
    }

    [Fact]
    public void The_file_is_taken_from_the_first_folder_that_has_one_working_then_data_then_program()
    {
        var working = Directory.CreateDirectory(Path.Combine(programFolder, "working")).FullName;
        var data = Directory.CreateDirectory(Path.Combine(programFolder, "data")).FullName;
        // Strongest folder first. The working and data folders lie inside the program folder, so
        // Dispose removes them as well.
        string[] order = [working, data, programFolder];
        static void Write(string folder, string host) => File.WriteAllText(Path.Combine(folder, LeaderboardConfiguration.FileName),
            $$"""{ "url": "http://{{host}}/lb/", "writeCode": "{{WriteA}}", "readCode": "{{ReadA}}" }""");

        // The files are added from the weakest folder to the strongest and none is removed, so
        // each new one has to win over those already there.
        Write(programFolder, "program.test");
        Assert.Equal("http://program.test/lb/", LeaderboardConfiguration.Resolve(LeaderboardValues.None, _ => null, order)!.BaseUrl);
        Write(data, "data.test");
        Assert.Equal("http://data.test/lb/", LeaderboardConfiguration.Resolve(LeaderboardValues.None, _ => null, order)!.BaseUrl);
        Write(working, "working.test");
        Assert.Equal("http://working.test/lb/", LeaderboardConfiguration.Resolve(LeaderboardValues.None, _ => null, order)!.BaseUrl);
    }

    [Fact]
    public void The_services_own_codes_file_is_read_with_its_key_names()
    {
        // The very file the service writes beside its database, copied beside the game.
        var serviceFolder = Path.Combine(programFolder, "service");
        // Creates the service's folder and codes file. That file supplies the codes under the
        // service's own key names, and the address has to come from the environment.
        var codes = LeaderboardCodes.LoadOrCreate(serviceFolder);
        File.Copy(Path.Combine(serviceFolder, LeaderboardCodes.DefaultFileName), Path.Combine(programFolder, LeaderboardConfiguration.FileName));
        environment[LeaderboardConfiguration.UrlVariable] = "http://scores.test:5057/lb/";

        // The service's private code must arrive as the write code and its public code as the read
        // code; swapped, the comparison fails.
        Assert.Equal(("http://scores.test:5057/lb/", codes.PrivateCode, codes.PublicCode), Triple(Resolve()));
    }

    /// <summary>
    /// The first two rows must be refused by naming the unknown key, and the quotation marks in the
    /// hint keep a mention of a similar key from matching. In the last row writeCode and
    /// privateCode both give the write code, with different values, so neither can be chosen.
    /// </summary>
    public static TheoryData<string, string> FileFaults => new()
    {
        { $$"""{ "url": "http://file.test/lb/", "writecode": "{{WriteA}}", "readCode": "{{ReadA}}", "readcodes": "x" }""", "\"readcodes\"" },
        { $$"""{ "URL": "http://file.test/lb/", "write_code": "{{WriteA}}", "readCode": "{{ReadA}}" }""", "\"write_code\"" },
        { $$"""{ "url": "http://file.test/lb/", "writeCode": "{{WriteA}}", "privateCode": "{{WriteB}}", "readCode": "{{ReadA}}" }""", "keep one" },
    };

    [Theory]
    [MemberData(nameof(FileFaults))]
    public void A_file_with_an_unknown_or_doubled_key_is_refused_by_name_and_never_quotes_a_code(string json, string hint)
    {
        WriteFile(json);

        var error = Assert.Throws<LeaderboardConfigurationException>(() => Resolve());

        Assert.Contains(hint, error.Message);
        Assert.Contains(LeaderboardConfiguration.FileName, error.Message);
        Assert.DoesNotContain(WriteA, error.Message);
        Assert.DoesNotContain(WriteB, error.Message);
    }

    /// <summary>
    /// The path has to end in a segment that is exactly "lb". The rows miss it with no path,
    /// another name, "flb", which merely ends in those letters, a doubled slash, and full request
    /// addresses that carry a code.
    /// </summary>
    [Theory]
    [InlineData("http://scores.test:5057/")]
    [InlineData("http://scores.test:5057")]
    [InlineData("http://scores.test/leaderboard/")]
    [InlineData("http://scores.test/flb/")]
    [InlineData("http://scores.test/lb//")]
    [InlineData("http://scores.test/lb/" + WriteA + "/")]
    [InlineData("http://scores.test/lb/" + WriteA + "/add/Ann/5")]
    [InlineData("http://scores.test/lb/" + ReadA + "/pipe/")]
    public void An_address_that_is_not_the_boards_base_is_refused_at_start_without_quoting_a_code(string url)
    {
        var error = Assert.Throws<LeaderboardConfigurationException>(() => Resolve(new LeaderboardValues(url, WriteA, ReadA)));

        Assert.Contains("/lb/", error.Message);
        // The host must stay readable, so hiding the codes by leaving out the whole address would
        // not do.
        Assert.Contains("http://scores.test", error.Message);
        Assert.DoesNotContain(WriteA, error.Message);
        Assert.DoesNotContain(ReadA, error.Message);
    }

    /// <summary>
    /// The final slash is optional on input and present in the result. Folders before "lb" are
    /// allowed, as is https.
    /// </summary>
    [Theory]
    [InlineData("http://scores.test/lb/", "http://scores.test/lb/")]
    [InlineData("http://scores.test/lb", "http://scores.test/lb/")]
    [InlineData("https://scores.test/games/featherstorm/lb/", "https://scores.test/games/featherstorm/lb/")]
    public void A_base_address_under_the_boards_path_is_taken(string url, string expected) =>
        Assert.Equal(expected, Resolve(new LeaderboardValues(url, WriteA, ReadA))!.BaseUrl);

    /// <summary>
    /// Name and password are replaced together, while a code in the path is replaced alone and the
    /// rest stays. This also works without a scheme. The last host has 46 characters, more than a
    /// write code, yet stays as it is, so length alone is no reason to hide something.
    /// </summary>
    [Theory]
    [InlineData("http://ann:" + WriteA + "@scores.test/lb/", "http://(hidden)@scores.test/lb/")]
    [InlineData("http://scores.test/lb/" + WriteA + "/add/Ann/5", "http://scores.test/lb/(hidden)/add/Ann/5")]
    [InlineData("scores.test/lb/" + WriteA, "scores.test/lb/(hidden)")]
    [InlineData("http://a-rather-long-host-name-for-scores.example.org:5057/lb/", "http://a-rather-long-host-name-for-scores.example.org:5057/lb/")]
    public void Addresses_are_quoted_with_codes_and_passwords_hidden(string url, string quoted) =>
        Assert.Equal(quoted, SecretText.Url(url));

    [Fact]
    public void Launch_options_print_without_a_code_even_one_pasted_into_the_address()
    {
        // WriteB is in the address and WriteA in its own property, so the checks below can tell
        // which of the two leaked.
        var options = new Startup.LaunchOptions { Leaderboard = new LeaderboardValues("http://scores.test/lb/" + WriteB + "/add/Ann/5", WriteA, ReadA) };

        Assert.DoesNotContain(WriteA, options.ToString());
        Assert.DoesNotContain(WriteB, options.ToString());
        Assert.Contains("scores.test/lb/", options.ToString());
    }

    [Fact]
    public async Task A_remote_board_is_logged_without_the_password_in_its_address()
    {
        var log = new MemoryLog();
        await using var setup = await LeaderboardSetup.StartAsync(new LeaderboardValues("http://ann:" + WriteB + "@scores.test/lb/", WriteA, ReadA),
            Path.Combine(programFolder, "data"), log, _ => null, programFolder);

        // Makes sure the address is logged at all; otherwise the next check would pass on an empty
        // log.
        Assert.Contains(log.Infos, l => l.Contains("scores.test/lb/", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(WriteB, StringComparison.Ordinal));
    }

    [Fact]
    public async Task Without_settings_the_service_runs_locally_on_codes_kept_in_the_data_folder()
    {
        var data = Path.Combine(programFolder, "data");
        var log = new MemoryLog();
        string firstWriteCode;
        // The block disposes the first setup before the second one starts on the same data folder.
        // The write code is kept in a variable outside so that the two runs can be compared.
        await using (var setup = await LeaderboardSetup.StartAsync(LeaderboardValues.None, data, log, _ => null, programFolder))
        {
            Assert.True(setup.IsLocal);
            var settings = setup.Settings!;
            Assert.StartsWith("http://127.0.0.1:", settings.BaseUrl);
            Assert.EndsWith("/lb/", settings.BaseUrl);
            Assert.True(File.Exists(Path.Combine(data, LeaderboardCodes.DefaultFileName)));
            firstWriteCode = settings.WriteCode;

            using var client = new HttpClient();
            // A real round trip over HTTP: the write code adds a score and the read code fetches
            // the list. The plus sign in the address stands for a space, so Ann+Lee comes back as
            // Ann Lee.
            Assert.Equal("OK\n", await client.GetStringAsync(settings.BaseUrl + settings.WriteCode + "/add/Ann+Lee/120"));
            Assert.Equal("Ann Lee|120\n", await client.GetStringAsync(settings.BaseUrl + settings.ReadCode + "/pipe/"));
        }

        await using (var again = await LeaderboardSetup.StartAsync(LeaderboardValues.None, data, log, _ => null, programFolder))
            Assert.Equal(firstWriteCode, again.Settings!.WriteCode); // the same installation keeps its codes and scores

        // Both runs share this log, so the second start is checked along with the first.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(firstWriteCode, StringComparison.Ordinal));
        Assert.Contains(log.Infos, l => l.StartsWith("Leaderboard: this computer's own at http://127.0.0.1:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_prepared_local_board_starts_only_when_asked_and_a_setup_disposed_while_starting_stops_it()
    {
        var data = Path.Combine(programFolder, "data");
        var log = new MemoryLog();
        Game.Online.LeaderboardSettings settings;
        using var client = new HttpClient();
        // Prepare does not start the local service, unlike StartAsync above. Until
        // StartInBackground is called, Settings is null and Ready stays pending.
        await using (var setup = LeaderboardSetup.Prepare(LeaderboardValues.None, data, log, _ => null, programFolder))
        {
            Assert.True(setup.IsLocal);
            Assert.Null(setup.Settings);
            Assert.False(setup.Ready.IsCompleted);
            Assert.False(Directory.Exists(data)); // nothing has started: no codes, no database yet

            setup.StartInBackground();
            // Ready delivers the settings once the service is up, so the request below needs no
            // waiting or retrying. A new board answers with an empty text.
            settings = (await setup.Ready)!;
            Assert.Equal("", await client.GetStringAsync(settings.BaseUrl + settings.ReadCode + "/pipe/"));
        }
        // The setup was disposed at the end of the block, so nothing answers at its old address
        // and the client throws. This is why settings and client are declared outside it.
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetStringAsync(settings.BaseUrl + settings.ReadCode + "/pipe/"));

        // Disposed straight after the start was asked for: the start is let finish and the service stopped.
        var again = LeaderboardSetup.Prepare(LeaderboardValues.None, data, log, _ => null, programFolder);
        again.StartInBackground();
        await again.DisposeAsync();
        // Ready must still complete with settings after the disposal. They give the address at
        // which the service would be reachable if it had been left running.
        var late = (await again.Ready)!;
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetStringAsync(late.BaseUrl + late.ReadCode + "/pipe/"));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(settings.WriteCode, StringComparison.Ordinal));
    }

    [Fact]
    public async Task The_games_own_board_never_turns_the_game_away_and_both_kinds_of_board_are_paced_by_the_real_clock()
    {
        await using var setup = LeaderboardSetup.Prepare(LeaderboardValues.None, Path.Combine(programFolder, "data"), new MemoryLog(), _ => null, programFolder);
        setup.StartInBackground();
        var settings = (await setup.Ready)!;
        using var client = new HttpClient();
        // Far more than any client may send to a public board in a window of the service's rate limit.
        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => client.GetAsync(settings.BaseUrl + settings.ReadCode + "/pipe/")));
        // The 200 requests are sent together, and a single refusal for sending too many would fail
        // the test.
        Assert.All(answers, answer => Assert.Equal(System.Net.HttpStatusCode.OK, answer.StatusCode));
        Assert.Same(TimeProvider.System, settings.WallClock);

        var flags = new LeaderboardValues("http://scores.test/lb/", WriteA, ReadA);
        // A configured board has its settings without being started, so the clock can be read
        // straight after Prepare.
        await using var remote = LeaderboardSetup.Prepare(flags, Path.Combine(programFolder, "data2"), new MemoryLog(), _ => null, programFolder);
        Assert.Same(TimeProvider.System, remote.Settings!.WallClock);
    }

    [Fact]
    public async Task A_prepared_configured_board_is_ready_at_once()
    {
        var flags = new LeaderboardValues("http://scores.test/lb/", WriteA, ReadA);
        await using var setup = LeaderboardSetup.Prepare(flags, Path.Combine(programFolder, "data"), new MemoryLog(), _ => null, programFolder);

        Assert.False(setup.IsLocal);
        Assert.True(setup.Ready.IsCompletedSuccessfully);
        // Awaiting Ready must give the very object that Settings holds, not an equal second one.
        Assert.Same(setup.Settings, await setup.Ready);
        // Callers may start a setup without asking which kind it is: for a configured board the
        // call must leave the disk alone, as the missing data folder shows.
        setup.StartInBackground();
        Assert.False(Directory.Exists(Path.Combine(programFolder, "data")));
    }

    [Fact]
    public async Task A_configured_service_is_used_as_given_and_nothing_runs_locally()
    {
        var log = new MemoryLog();
        // The three values come from the environment here, with no flags and no file, so this also
        // shows that StartAsync reads through the lookup it is given.
        environment[LeaderboardConfiguration.UrlVariable] = "http://scores.test/lb/";
        environment[LeaderboardConfiguration.WriteCodeVariable] = WriteA;
        environment[LeaderboardConfiguration.ReadCodeVariable] = ReadA;
        await using var setup = await LeaderboardSetup.StartAsync(LeaderboardValues.None, Path.Combine(programFolder, "data"), log,
            name => environment.GetValueOrDefault(name), programFolder);
        Assert.False(setup.IsLocal);
        Assert.Equal("http://scores.test/lb/", setup.Settings!.BaseUrl);
        // A local service would have created this folder for its codes, so its absence shows that
        // none was started.
        Assert.False(Directory.Exists(Path.Combine(programFolder, "data")));
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(WriteA, StringComparison.Ordinal));
    }
}
