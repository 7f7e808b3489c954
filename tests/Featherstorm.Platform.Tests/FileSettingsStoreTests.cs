/*
 * Checks a settings store that keeps ints and strings in one JSON file, against real files in a
 * temporary folder. Most tests prepare the path, open a store on it, then look at the values, the
 * log and the folder; a second store on the same path stands for a restart. Reading happens when a
 * store is constructed, so the file must be in place before that. Setters change only memory until
 * a flush, which a test calls itself or leaves to the engine's frame. Unreadable content must be
 * moved aside, never lost.
 */
namespace Featherstorm.Platform.Tests;

public sealed class FileSettingsStoreTests : IDisposable
{
    /// <summary>
    /// A write time that no save made during a test can produce: a file still bearing it was not
    /// written again.
    /// </summary>
    private static readonly DateTime LongAgo = new(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no two cases share a folder
    /// or a log, and Dispose removes the backups and blocking folders along with the settings file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-settings-").FullName;
    private readonly MemoryLog log = new();

    private string FilePath => Path.Combine(folder, "settings.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Ints_and_strings_survive_a_restart()
    {
        var store = new FileSettingsStore(FilePath, log);
        store.SetInt("Stars", 1250);
        store.SetInt("Lowest", int.MinValue);
        // Quotes and a backslash need escaping in JSON and the other characters need more than one
        // byte in UTF-8, so a slip in either shows up after the reread.
        store.SetString("Name", "Zoë \"Ace\" \\ 鳥");
        store.SetString("Empty", "");
        store.Flush();

        var reread = new FileSettingsStore(FilePath, log);

        Assert.Equal((1250, int.MinValue), (reread.GetInt("Stars", 0), reread.GetInt("Lowest", 0)));
        Assert.Equal(("Zoë \"Ace\" \\ 鳥", ""), (reread.GetString("Name", "?"), reread.GetString("Empty", "?")));
        Assert.Equal(7, reread.GetInt("Missing", 7));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The cases cover text that is not JSON, a root that is not an object, a file cut short,
    /// values or sections of the wrong type, and a key given twice. 3000000000 is a whole number
    /// but lies above int.MaxValue, 2147483647, so it counts as damage too.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"ints\": {\"Stars\": 12")]
    [InlineData("{\"ints\": {\"Stars\": \"many\"}}")]
    [InlineData("{\"ints\": {\"Stars\": 1.5}}")]
    [InlineData("{\"ints\": {\"Stars\": 3000000000}}")]
    [InlineData("{\"ints\": {\"Stars\": null}}")]
    [InlineData("{\"strings\": {\"Name\": 5}}")]
    [InlineData("{\"ints\": [1, 2]}")]
    [InlineData("{\"strings\": \"Ace\"}")]
    [InlineData("{\"ints\": {\"Stars\": 1, \"Stars\": 2}}")]
    public void A_damaged_file_is_kept_aside_logged_as_an_error_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(FilePath, content);

        var store = new FileSettingsStore(FilePath, log);

        // Nothing is salvaged: with the doubled key the answer is the fallback 5, neither 1 nor 2.
        Assert.Equal((5, "Anon"), (store.GetInt("Stars", 5), store.GetString("Name", "Anon")));
        Assert.False(File.Exists(FilePath));
        Assert.NotNull(store.BackupPath);
        Assert.StartsWith(FilePath + ".corrupt-", store.BackupPath);
        Assert.Equal(content, File.ReadAllText(store.BackupPath!));
        // Looks at all log lines, not only the errors, so an additional warning would fail the
        // test as well.
        var error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(FilePath, error.Text);
    }

    /// <summary>Damage that is not in the JSON itself: what sits at the path, or bytes that are not text.</summary>
    public static TheoryData<string> OddThings => new() { "a folder", "bytes that are not UTF-8", "half a surrogate pair" };

    [Theory]
    [MemberData(nameof(OddThings))]
    public void Something_that_is_not_a_settings_file_is_kept_aside_whole_and_saves_then_work(string thing)
    {
        var badBytes = "{\"strings\": {\"playerName\": \"Ann\u00e9\"}}"u8.ToArray();
        // Counted from the end come two braces, the closing quote and then 0xA9 and 0xC3, the two
        // UTF-8 bytes of "é"; index ^5 is therefore its first byte.
        badBytes[^5] = 0xFF; // "Ann" then a byte no UTF-8 text holds, where "é" was
        switch (thing)
        {
            case "a folder":
                Directory.CreateDirectory(FilePath);
                File.WriteAllText(Path.Combine(FilePath, "inside.txt"), "keep me");
                break;
            case "bytes that are not UTF-8":
                File.WriteAllBytes(FilePath, badBytes);
                break;
            default:
                // The doubled backslash puts the six characters of a JSON escape into the file.
                // The bytes are valid text, and the damage shows only when the escape is decoded
                // to a high surrogate with no low one after it.
                File.WriteAllText(FilePath, "{\"strings\": {\"playerName\": \"Ann\\ud800\"}}");
                break;
        }
        // A folder has no bytes to read, so null marks that case and selects the matching check of
        // the backup below.
        var before = thing == "a folder" ? null : File.ReadAllBytes(FilePath);

        var store = new FileSettingsStore(FilePath, log);

        Assert.Equal("none", store.GetString("playerName", "none"));
        var error = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(FilePath, error.Text);
        Assert.StartsWith(FilePath + ".corrupt-", store.BackupPath);
        if (before == null) Assert.Equal("keep me", File.ReadAllText(Path.Combine(store.BackupPath!, "inside.txt")));
        else Assert.Equal(before, File.ReadAllBytes(store.BackupPath!));

        store.SetInt("Stars", 9);
        store.Flush();
        Assert.Equal(9, new FileSettingsStore(FilePath, log).GetInt("Stars", 0));
        // Still the single line from the first opening: the saved file was read back without
        // complaint.
        Assert.Single(log.Lines);
    }

    [UnixFact]
    public void A_named_pipe_at_the_path_neither_hangs_the_start_nor_stops_the_saves()
    {
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", FilePath)!)
            mkfifo.WaitForExit();
        // Makes sure the pipe really exists; with nothing at the path the store would open at once
        // and the test would prove nothing about hanging.
        Assert.True(File.Exists(FilePath));

        // An ordinary open waits for a writer for ever; the bound only turns such a hang into a failure.
        var opening = Task.Run(() => new FileSettingsStore(FilePath, log));
        if (!opening.Wait(TimeSpan.FromSeconds(30)))
        {
            using (new FileStream(FilePath, FileMode.Open, FileAccess.Write)) { } // lets the stuck reader go
            Assert.Fail("opening the store waited on the named pipe");
        }
        var store = opening.Result;

        Assert.Contains("not a regular file", Assert.Single(log.Errors));
        Assert.StartsWith(FilePath + ".corrupt-", store.BackupPath);
        // The pipe itself was moved to the backup name, which frees the path for the ordinary file
        // saved next.
        Assert.True(File.Exists(store.BackupPath));
        store.SetInt("Stars", 4);
        store.Flush();
        Assert.Equal(4, new FileSettingsStore(FilePath, log).GetInt("Stars", 0));
    }

    /// <summary>
    /// Gives the same instant on each call, so backups made one after another compete for one
    /// time-stamped name.
    /// </summary>
    private sealed class StoppedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void Files_damaged_within_one_second_are_each_kept_under_a_name_of_their_own()
    {
        var clock = new StoppedClock(new DateTimeOffset(2026, 12, 24, 7, 30, 0, TimeSpan.Zero));
        // An earlier backup with the second name is already there and must stay as it is.
        File.WriteAllText(FilePath + ".corrupt-20261224073000-2", "older backup");
        var backups = new List<string>();

        // The first backup gets the plain time-stamped name. The second finds that name taken, and
        // the one ending in -2 is held by the older backup, so it has to go on to another.
        foreach (var damage in new[] { "first damage", "second damage", "third damage" })
        {
            File.WriteAllText(FilePath, damage);
            backups.Add(new FileSettingsStore(FilePath, log, clock: clock).BackupPath!);
        }

        Assert.Equal(3, backups.Distinct().Count());
        Assert.Equal(FilePath + ".corrupt-20261224073000", backups[0]);
        Assert.Equal(new[] { "first damage", "second damage", "third damage" }, backups.Select(File.ReadAllText));
        Assert.Equal("older backup", File.ReadAllText(FilePath + ".corrupt-20261224073000-2"));
    }

    [Theory]
    [InlineData("{\"ints\": {\"Stars\": 40, \"options.volume\": \"loud\"}, \"strings\": {\"Name\": \"Ace\"}}")]
    [InlineData("{\"ints\": {\"Stars\": 40, \"options.volume\": 1.5}, \"strings\": {\"Name\": \"Ace\", \"options.key\": 7}}")]
    [InlineData("{\"ints\": {\"Stars\": 40, \"options.volume\": null}, \"strings\": {\"Name\": \"Ace\", \"options.key\": [\"F\"]}}")]
    public void A_bad_value_under_the_lenient_prefix_is_dropped_alone_and_the_rest_of_the_file_stays(string content)
    {
        File.WriteAllText(FilePath, content);

        var store = new FileSettingsStore(FilePath, log, lenientPrefixes: ["options."]);

        Assert.Equal((40, "Ace"), (store.GetInt("Stars", 0), store.GetString("Name", "")));
        // 80 and "Space" are the callers' fallbacks, returned because the bad entries were
        // dropped. In the first case options.key is not in the file at all, which must look the
        // same to the caller.
        Assert.Equal((80, "Space"), (store.GetInt("options.volume", 80), store.GetString("options.key", "Space")));
        Assert.Null(store.BackupPath);
        // Values outside the prefix are good in these cases, so a line that does not mention the
        // prefix would be a false alarm.
        Assert.All(log.Lines, line => Assert.Contains("options.", line.Text));
        Assert.NotEmpty(log.Errors);

        // The next save leaves the bad value out; progress is untouched.
        store.Flush();
        var reread = new FileSettingsStore(FilePath, log, lenientPrefixes: ["options."]);
        Assert.Equal((40, "Ace", 80), (reread.GetInt("Stars", 0), reread.GetString("Name", ""), reread.GetInt("options.volume", 80)));
    }

    [Fact]
    public void Outside_the_lenient_prefix_one_bad_value_still_keeps_the_whole_file_aside()
    {
        File.WriteAllText(FilePath, "{\"ints\": {\"Stars\": \"many\", \"options.volume\": 30}}");

        var store = new FileSettingsStore(FilePath, log, lenientPrefixes: ["options."]);

        Assert.NotNull(store.BackupPath);
        // The volume of 30 was valid by itself, yet the fallback 100 comes back: the bad Stars
        // value took the whole file with it.
        Assert.Equal(100, store.GetInt("options.volume", 100));
    }

    [Fact]
    public void The_file_is_written_only_when_a_value_changed()
    {
        var store = new FileSettingsStore(FilePath, log);
        // Setting a key that was absent counts as a change, even to 0, so the flush creates the
        // file.
        store.SetInt("Stars", 0);
        store.Flush();
        Assert.True(File.Exists(FilePath));
        File.SetLastWriteTimeUtc(FilePath, LongAgo);

        // Neither setting the value already held nor merely loading the file makes a store write,
        // so the old time stamp must survive both flushes.
        store.SetInt("Stars", 0);
        store.Flush();
        new FileSettingsStore(FilePath, log).Flush();
        Assert.Equal(LongAgo, File.GetLastWriteTimeUtc(FilePath));

        store.SetString("Name", "Ace");
        store.Flush();
        Assert.NotEqual(LongAgo, File.GetLastWriteTimeUtc(FilePath));
    }

    [Fact]
    public void Nothing_is_written_for_a_store_that_never_changed()
    {
        new FileSettingsStore(FilePath, log).Flush();

        // The whole folder is checked, so a leftover temporary file would fail the test too.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void A_write_goes_through_a_temporary_file_so_a_failed_write_leaves_the_old_content_whole()
    {
        var store = new FileSettingsStore(FilePath, log);
        store.SetInt("Stars", 1);
        store.Flush();
        Assert.False(File.Exists(FilePath + ".tmp"));
        var before = File.ReadAllText(FilePath);

        Directory.CreateDirectory(FilePath + ".tmp"); // the temporary file cannot be made
        store.SetInt("Stars", 2);
        store.Flush();

        // After the failed write the disk keeps the old value while the store answers with the new
        // one; the failure is logged, not thrown.
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Equal(2, store.GetInt("Stars", 0));
        Assert.Contains(FilePath, Assert.Single(log.Errors));

        Directory.Delete(FilePath + ".tmp");
        store.Flush(); // the change is still pending and goes out now
        Assert.Equal(2, new FileSettingsStore(FilePath, log).GetInt("Stars", 0));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void The_engine_saves_at_the_end_of_the_frame_and_a_save_that_keeps_failing_is_logged_once()
    {
        var store = new FileSettingsStore(FilePath, log);
        var engine = new Engine(new EngineOptions { Log = log, Settings = store });
        engine.Settings.SetInt("Stars", 3);
        // Flush is not called here: running the frame is what must bring the value to disk.
        engine.RunFrames(1);
        Assert.Equal(3, new FileSettingsStore(FilePath, log).GetInt("Stars", 0));

        Directory.CreateDirectory(FilePath + ".tmp");
        engine.Settings.SetInt("Stars", 4);
        engine.RunFrames(30);
        // The blocked path lasts for 30 frames but gives one error, so a lasting fault does not
        // flood the log.
        Assert.Single(log.Errors);

        Directory.Delete(FilePath + ".tmp");
        // One frame is enough once the path is free, because the unsaved change was kept and is
        // tried again.
        engine.RunFrames(1);
        Assert.Equal(4, new FileSettingsStore(FilePath, log).GetInt("Stars", 0));
        Directory.CreateDirectory(FilePath + ".tmp");
        engine.Settings.SetInt("Stars", 5);
        engine.RunFrames(5);
        Assert.Equal(2, log.Errors.Count()); // a new failure after a good save is told again
    }
}
