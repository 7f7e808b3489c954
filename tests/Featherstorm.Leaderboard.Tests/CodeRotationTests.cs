/*
 * Checks the replacement of a board's pair of codes at three levels: the codes file, a running
 * board on a clock the test moves, and the program with its command line. Rotating makes a new
 * current pair and moves the replaced one to Previous with the time until which it is accepted.
 * That time is the border the tests probe: the old pair works before it and is refused from that
 * moment on. The tests share only the fixed start time; codes, folders and boards are made afresh
 * in each.
 */
using System.Net;
using System.Text.Json;
using Featherstorm.Leaderboard.Hosting;
using Microsoft.Extensions.Time.Testing;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>New codes beside the old ones: both work until the old ones' time runs out, then only the new.</summary>
public sealed class CodeRotationTests
{
    /// <summary>
    /// A fixed start makes the expected end of an overlap exact. The test that runs the program has
    /// no such clock and reads the end from the codes file instead.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2027, 1, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Two rotations of one file: the first at Start, whose end is probed to the tick, the second a
    /// day after the first pair's time ran out.
    /// </summary>
    [Fact]
    public void Rotation_keeps_the_old_codes_in_the_file_until_their_time_and_the_current_pair_where_older_releases_read_it()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, LeaderboardCodes.DefaultFileName);
        var first = LeaderboardCodes.LoadOrCreate(folder.Path);
        Assert.DoesNotContain("previous", File.ReadAllText(file), StringComparison.Ordinal); // a file never rotated keeps today's form

        var second = LeaderboardCodes.Rotate(file, TimeSpan.FromDays(7), Start);
        var loaded = LeaderboardCodes.LoadOrCreateFile(file, out var created);

        // False shows that the pair was read from the file and not generated anew.
        Assert.False(created);
        Assert.NotEqual(first.PrivateCode, second.PrivateCode);
        Assert.Equal((second.PrivateCode, second.PublicCode), (loaded.PrivateCode, loaded.PublicCode));
        Assert.Equal([new RetiredCodes(first.PrivateCode, first.PublicCode, Start.AddDays(7))], loaded.Previous);
        // The end is exclusive: one tick before seven days the old pair is still listed, at seven
        // days exactly it is gone.
        Assert.Single(loaded.PreviousAt(Start.AddDays(7).AddTicks(-1)));
        Assert.Empty(loaded.PreviousAt(Start.AddDays(7)));
        // The file holds the write code, so after being rewritten it must still be readable by its
        // owner alone. Windows has no such mode, and asking for it there throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }

        using (var json = JsonDocument.Parse(File.ReadAllText(file)))
        {
            // What a release before rotation reads: the two top-level codes, the current pair.
            Assert.Equal(second.PrivateCode, json.RootElement.GetProperty("privateCode").GetString());
            Assert.Equal(second.PublicCode, json.RootElement.GetProperty("publicCode").GetString());
        }

        // A second rotation after the first pair's time keeps only the pair it replaces.
        var third = LeaderboardCodes.Rotate(file, TimeSpan.FromDays(7), Start.AddDays(8));
        // The first pair ended on day 7 and the rotation is on day 8, so that pair is dropped. The
        // second pair's overlap runs from the rotation: 8 + 7 = day 15.
        Assert.Equal([new RetiredCodes(second.PrivateCode, second.PublicCode, Start.AddDays(15))], LeaderboardCodes.LoadOrCreateFile(file, out _).Previous);
        Assert.Equal(third.PublicCode, LeaderboardCodes.LoadOrCreateFile(file, out _).PublicCode);
    }

    [Fact]
    public void A_damaged_previous_entry_is_reported_and_left_alone()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, LeaderboardCodes.DefaultFileName);
        var codes = LeaderboardCodes.Generate();
        // Only the retired private code is malformed; the current pair and the other fields are
        // valid, so the error can come from nothing else.
        var content = $$"""{"privateCode":"{{codes.PrivateCode}}","publicCode":"{{codes.PublicCode}}","previous":[{"privateCode":"short","publicCode":"{{codes.PublicCode}}","acceptedUntil":"2027-01-01T00:00:00Z"}]}""";
        File.WriteAllText(file, content);

        var error = Assert.Throws<InvalidDataException>(() => LeaderboardCodes.LoadOrCreateFile(file, out _));

        Assert.Contains("\"previous\"", error.Message, StringComparison.Ordinal);
        // The message names the field to look at but must not show the write code, since messages
        // end up in logs.
        Assert.DoesNotContain(codes.PrivateCode, error.Message, StringComparison.Ordinal);
        // The file must stay as it was: fresh codes written over it would lose the pair that
        // clients already use.
        Assert.Equal(content, File.ReadAllText(file));
    }

    [Fact]
    [Trait("Board", "protocol")]
    public async Task Old_and_new_codes_both_work_during_the_overlap_and_the_old_ones_are_refused_after()
    {
        // This clock stands still until it is advanced, so the test can stop a second before the
        // end and then exactly on it.
        var clock = new FakeTimeProvider(Start);
        var (old, current) = (LeaderboardCodes.Generate(), LeaderboardCodes.Generate());
        await using var lb = await TestLeaderboard.StartAsync(options =>
        {
            options.PrivateCode = current.PrivateCode;
            options.PublicCode = current.PublicCode;
            options.PreviousCodes = [new RetiredCodes(old.PrivateCode, old.PublicCode, Start.AddDays(7))];
            options.Clock = clock;
        });

        // Tries old write, old read, new write and new read, in that order, and returns the four
        // statuses. The names carry the score, so the list at the end tells which adds got
        // through.
        async Task<HttpStatusCode[]> TryBothAsync(int score) =>
        [
            await lb.AddAsync($"Old{score}", score.ToString(System.Globalization.CultureInfo.InvariantCulture), old.PrivateCode),
            (await lb.GetAsync($"{old.PublicCode}/pipe/")).Status,
            await lb.AddAsync($"New{score}", score.ToString(System.Globalization.CultureInfo.InvariantCulture), current.PrivateCode),
            (await lb.GetAsync($"{current.PublicCode}/pipe/")).Status,
        ];

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK], await TryBothAsync(1));
        clock.Advance(TimeSpan.FromDays(7) - TimeSpan.FromSeconds(1));
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK], await TryBothAsync(2));
        // The last second brings the clock to the end exactly, and the old codes are refused at
        // that moment, not after it.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal([HttpStatusCode.Forbidden, HttpStatusCode.Forbidden, HttpStatusCode.OK, HttpStatusCode.OK], await TryBothAsync(3));
        // Old3 is missing because a refused add records nothing. Equal scores keep the order they
        // were reached in, so each old name stands before the new one.
        Assert.Equal(["New3|3", "Old2|2", "New2|2", "Old1|1", "New1|1"], await lb.ListAsync());
    }

    /// <summary>The command on a codes file, then the program started on it: it says until when the old codes work, and both do.</summary>
    [Fact]
    public async Task Rotate_codes_then_a_start_accepts_both_and_says_until_when()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "codes.json");
        var old = LeaderboardCodes.LoadOrCreateFile(file, out _);
        // The command and the started program get the same codes file and database, so what one
        // writes the other reads.
        string[] board = ["--codes-file", file, "--db", Path.Combine(folder.Path, "lb.sqlite")];

        var rotate = await ProgramRun.RunToEndAsync(["scores", "rotate-codes", "--overlap-days", "3", .. board]);
        // Passing the error text makes a failed run show its reason and not just a wrong exit
        // code.
        Assert.True(rotate.Exit == LeaderboardProgram.ExitOk, rotate.Error);
        var current = LeaderboardCodes.LoadOrCreateFile(file, out _);
        Assert.Contains($"Read code: {current.PublicCode}", rotate.Output, StringComparison.Ordinal);
        // The read code is printed for the operator; the write code must appear on neither stream.
        Assert.DoesNotContain(current.PrivateCode, rotate.Output + rotate.Error, StringComparison.Ordinal);

        await using var run = ProgramRun.Start(["--urls", "http://127.0.0.1:0", .. board]);
        var server = await run.StartedAsync();
        // The command ran on the real time, so the end is taken from the rotated file and written
        // as the program prints it, in UTC to the minute.
        Assert.Contains($"Previous codes (read code {old.PublicCode}) accepted until {current.Previous[0].AcceptedUntil.UtcDateTime:yyyy-MM-dd HH:mm} UTC", run.Output.ToString(), StringComparison.Ordinal);
        using var client = TestLeaderboard.NewClient();
        Assert.Equal(HttpStatusCode.OK, (await TestLeaderboard.GetAsync(client, server.BaseAddress, $"{old.PrivateCode}/add/Ann/5")).Status);
        Assert.Equal(HttpStatusCode.OK, (await TestLeaderboard.GetAsync(client, server.BaseAddress, $"{current.PrivateCode}/add/Bob/6")).Status);

        // A backup keeps both pairs, so a board restored within the overlap still takes the old codes.
        var backups = Path.Combine(folder.Path, "backups");
        // The backup is made while the server is still running on the same database.
        Assert.Equal(LeaderboardProgram.ExitOk, (await ProgramRun.RunToEndAsync(["scores", "backup", backups, .. board])).Exit);
        // Assert.Single both checks that one backup folder was made and returns its path.
        var saved = LeaderboardCodes.LoadOrCreateFile(Path.Combine(Assert.Single(Directory.GetDirectories(backups)), LeaderboardCodes.DefaultFileName), out _);
        Assert.Equal(current.PrivateCode, saved.PrivateCode);
        Assert.Equal(current.Previous, saved.Previous);

        // Here the pair comes from the settings, not the file, so the command has to refuse and
        // say so instead of rotating.
        var refused = await ProgramRun.RunToEndAsync(["scores", "rotate-codes", "--private-code", current.PrivateCode, "--public-code", current.PublicCode, .. board]);
        Assert.Equal(LeaderboardProgram.ExitBadSettings, refused.Exit);
        Assert.Contains("given in the configuration", refused.Error, StringComparison.Ordinal);
    }
}
