/*
 * Starts the built game as a separate process in deliberately awkward surroundings and judges it
 * by exit code, printed text, logs and the files it leaves. Each test gets its own temporary
 * folder, which Dispose deletes, and Sub carves named folders out of it. Most launches go through
 * GameProcess.Run, which returns once the game has ended; the lock tests also use the lock class
 * directly and a RunningGame that stays up while a second copy is tried.
 */
using System.Text.RegularExpressions;
using Featherstorm.Desktop.Startup;
using Raylib_cs;

namespace Featherstorm.Desktop.Tests;

/// <summary>The built game started as a player or a script would: what it does when something around it is wrong.</summary>
public sealed class StartupProcessTests : IDisposable
{
    /// <summary>
    /// A null value takes the variable out of the child's environment, so these runs cannot reach a
    /// desktop session even on a developer's machine.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-startup-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Sub(string name) => Directory.CreateDirectory(Path.Combine(folder, name)).FullName;

    /// <summary>
    /// Works on a copy, since NoDisplay is shared by the whole class; a variable given here
    /// replaces an entry of the same name.
    /// </summary>
    private static Dictionary<string, string?> With(params (string Name, string? Value)[] variables)
    {
        var environment = new Dictionary<string, string?>(NoDisplay);
        foreach (var (name, value) in variables) environment[name] = value;
        return environment;
    }

    [Fact]
    public void The_data_folder_lock_admits_one_holder_at_a_time()
    {
        var data = Sub("data");

        using (DataFolderLock.Acquire(data))
        {
            var refused = Assert.Throws<DataFolderLockException>(() => DataFolderLock.Acquire(data));
            Assert.True(refused.InUse);
            Assert.Contains("already running", refused.Message);
            Assert.Contains(data, refused.Message);
            using (DataFolderLock.Acquire(Sub("other"))) { } // another folder is free
        }

        // Acquiring throws while the lock is held, so getting through this line is the check that
        // disposing released it.
        using (DataFolderLock.Acquire(data)) { } // free again once let go
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_exits_non_zero_and_touches_nothing()
    {
        var data = Sub("data");
        using var first = new RunningGame(["--headless", "--seed", "1", "--data-dir", data], NoDisplay); // runs until stopped
        // The second copy must not start sooner: it could win the lock itself, or the first copy's
        // log might not exist yet when the logs are listed.
        first.WaitForLine("loaded with seed", TimeSpan.FromMinutes(1));
        // ToList takes the listing now. Left lazy, it would run after the second copy had ended
        // and compare the folder with itself.
        var logsBefore = Directory.GetFiles(Path.Combine(data, "logs")).Select(f => (f, File.ReadAllText(f))).ToList();

        var second = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data], NoDisplay);

        Assert.Equal(ExitCodes.AlreadyRunning, second.ExitCode);
        Assert.Contains($"Featherstorm is already running with the data folder {data}", second.Error);
        Assert.Equal(logsBefore.Select(l => l.f), Directory.GetFiles(Path.Combine(data, "logs")));
        // The old logs are searched for the refusal instead of compared whole, because the first
        // copy is still running and may write more to them.
        Assert.DoesNotContain(logsBefore, l => File.ReadAllText(l.f).Contains("already running", StringComparison.Ordinal));

        // The first copy is killed, not asked to quit, so the lock has to vanish with its process
        // and not depend on an orderly shutdown.
        first.Kill();
        var third = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", data], NoDisplay);
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}\n{third.Output}\n{third.Error}"); // the lock ended with the first copy
    }

    [LinuxFact]
    public void A_display_with_no_x_server_is_told_and_logged_and_the_game_exits_without_crashing()
    {
        var display = UnusedDisplay();

        var result = GameProcess.Run(["--frames", "1", "--data-dir", folder], new Dictionary<string, string?> { ["DISPLAY"] = display });

        Assert.True(result.ExitCode == ExitCodes.NoDisplay, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        // The same sentence must reach both the console and the single log file, for a player who
        // started the game without a terminal sees only the log.
        var message = $"Cannot open the X display '{display}'";
        Assert.Contains(message, result.Output);
        var log = Assert.Single(Directory.GetFiles(Path.Combine(folder, "logs")));
        Assert.Contains(message, File.ReadAllText(log));
    }

    /// <summary>A display number no X server on this machine listens on (each has its socket in /tmp/.X11-unix).</summary>
    private static string UnusedDisplay()
    {
        // Counts up from 999 past numbers that have a socket or a lock file; if X999 exists and
        // 1000 has neither, the result is ":1000".
        var number = 999;
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) number++;
        return ":" + number;
    }

    [LinuxFact]
    public void Without_a_home_and_a_named_folder_the_game_asks_for_one_and_leaves_the_temporary_folder_alone()
    {
        var temp = Sub("tmp");

        // TMPDIR points at an empty folder, so a fallback to temporary storage would leave
        // something there for the check below to find.
        var result = GameProcess.Run(["--headless", "--frames", "1"], With(("HOME", null), ("XDG_DATA_HOME", null), ("TMPDIR", temp)));

        Assert.Equal(ExitCodes.UsageError, result.ExitCode);
        Assert.Contains("HOME is not set", result.Error);
        Assert.Contains("--data-dir", result.Error);
        Assert.Empty(Directory.GetFileSystemEntries(temp));

        // The same missing variables are harmless once --data-dir names a folder, which shows that
        // the refusal is about the unknown location alone.
        var named = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(folder, "named")], With(("HOME", null), ("XDG_DATA_HOME", null)));
        Assert.True(named.ExitCode == 0, $"exit {named.ExitCode}\n{named.Output}\n{named.Error}");
    }

    [WindowFact]
    public void A_configuration_error_in_a_windowed_launch_is_shown_in_a_window_and_logged()
    {
        var shot = Path.Combine(folder, "error.png");

        // A remote address without its codes is the configuration error. The frame limit and
        // --screenshot apply to the error window too, so it closes by itself and leaves a picture.
        var result = GameProcess.Run(["--frames", "3", "--screenshot", shot, "--data-dir", folder, "--leaderboard-url", "http://scores.test:5057/lb/"]);

        Assert.True(result.ExitCode == ExitCodes.UsageError, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(folder, "logs"))));
        Assert.Contains("Leaderboard settings: A remote leaderboard needs its URL and both codes", log);
        AssertErrorScreen(shot);
    }

    /// <summary>The error window's picture: its size, its background, and lines of text in the heading's and the body's colours.</summary>
    private static unsafe void AssertErrorScreen(string path)
    {
        Assert.True(File.Exists(path), $"no picture of the error window at {path}");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((960, 540), (image.Width, image.Height));
            // The colours are a separate native block that the garbage collector does not free,
            // hence a finally of its own inside the image's.
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var rowsWithText = new HashSet<int>();
                var headingPixels = 0;
                for (var y = 0; y < image.Height; y++)
                    for (var x = 0; x < image.Width; x++)
                    {
                        var c = colors[y * image.Width + x];
                        // Light pixels mark text. Rows are grouped in bands of 28 pixels, so y =
                        // 60 falls in band 2, and the set counts a band once however many pixels
                        // it holds.
                        if (c.R > 200 && c.G > 200 && c.B > 200) rowsWithText.Add(y / 28);
                        // Heading pixels are reddish: strong red, green from 91 to 149, blue below
                        // 140. The green range keeps them apart from the light text above.
                        if (c.R > 200 && c.G is > 90 and < 150 && c.B < 140) headingPixels++;
                    }
                Assert.True(headingPixels > 200, $"the heading is missing ({headingPixels} pixels)");
                Assert.True(rowsWithText.Count >= 4, $"only {rowsWithText.Count} lines of text");
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_autoplay_run_without_a_folder_removes_its_fresh_one_unless_asked_to_keep_it(bool keep)
    {
        var temp = Sub("tmp");
        // At 3600 frames a minute, 0.05 minutes is 180 frames: long enough to create the data
        // folder, short enough for two runs.
        string[] args = ["--headless", "--autoplay", "--minutes", "0.05", "--seed", "2"];

        var result = GameProcess.Run(keep ? [.. args, "--keep-data"] : args, With(("TMPDIR", temp)));

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var left = Directory.GetDirectories(temp, "featherstorm-autoplay-*");
        if (!keep)
        {
            Assert.Empty(left);
            Assert.Contains("Removed the run's data folder", result.Output);
            return;
        }
        var kept = Assert.Single(left);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(kept, "logs")));
        Assert.Contains("Kept the run's data folder " + kept, result.Output);
        // The folder must be open to its owner alone, with no group or other bits; Windows has no
        // such modes to read.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(kept));
    }

    /// <summary>
    /// The data folder is kept apart from the working folder, so the file can only be found through
    /// the working directory. One known key stands beside the unknown one, and the message must
    /// give both the full path and the offending key.
    /// </summary>
    [Fact]
    public void A_leaderboard_file_in_the_working_folder_is_read_and_an_unknown_key_in_it_stops_the_start()
    {
        var working = Sub("working");
        var file = Path.Combine(working, "leaderboard.json");
        File.WriteAllText(file, """{ "url": "http://scores.test/lb/", "secretCode": "x" }""");

        var result = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", Sub("data")], NoDisplay, workingDirectory: working);

        Assert.Equal(ExitCodes.UsageError, result.ExitCode);
        Assert.Contains($"{file} holds the unknown key \"secretCode\"", result.Output);
    }

    /// <summary>
    /// A rename survives a power cut only once the folder holding the name is synced too. The test
    /// runs the game under strace and looks, after each rename of settings.json.tmp to
    /// settings.json, for the data folder being opened and that same descriptor being synced.
    /// </summary>
    [LinuxFact]
    public void A_settings_save_syncs_the_folder_after_the_rename()
    {
        var strace = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(folder => Path.Combine(folder, "strace")).FirstOrDefault(File.Exists);
        Assert.True(strace != null, "strace is needed to watch the game's file calls (apt-get install strace; .ci/run installs it)");
        var data = Sub("data");
        // The traces get a folder of their own because strace adds a suffix per thread to this
        // name, and the loop below reads whatever files lie there.
        var trace = Path.Combine(Sub("trace"), "calls");

        // -ff: one file per thread, so no call is split around another thread's.
        var result = GameProcess.Run(["--headless", "--autoplay", "--minutes", "0.5", "--seed", "3", "--data-dir", data], NoDisplay,
            runUnder: [strace!, "-ff", "-e", "trace=openat,rename,renameat,renameat2,fsync", "-o", trace]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var settings = Path.Combine(data, "settings.json");
        var saves = 0;
        foreach (var threadFile in Directory.GetFiles(Path.GetDirectoryName(trace)!))
        {
            var lines = File.ReadAllLines(threadFile);
            for (var at = 0; at < lines.Length; at++)
            {
                if (!lines[at].Contains($"\"{settings}.tmp\", \"{settings}\"", StringComparison.Ordinal)) continue;
                saves++;
                // Only the listed calls are traced, so the opening and the fsync must come within
                // the thread's next four opens, renames or syncs.
                var next = lines.Skip(at + 1).Take(4).ToList();
                // Captures the descriptor that the open returned: a line ending in "= 57" yields
                // 57, and the next check wants "fsync(57)", whose closing bracket rules out 570.
                var opened = next.Select(l => Regex.Match(l, $"openat\\(AT_FDCWD, \"{Regex.Escape(data)}\", O_RDONLY[^)]*\\) = (\\d+)")).FirstOrDefault(m => m.Success);
                Assert.True(opened != null, $"the folder was not opened after the rename:\n{string.Join('\n', next)}");
                Assert.Contains(next, l => l.StartsWith($"fsync({opened!.Groups[1].Value})", StringComparison.Ordinal));
            }
        }
        // Without a single save the loop would check nothing and the test would pass empty.
        Assert.True(saves > 0, "the run saved no settings");
    }
}
