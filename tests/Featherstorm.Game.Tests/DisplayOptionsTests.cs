/*
 * Checks the window options from the menu's switches to the window and the settings file.
 * MenuSceneRun plays the menu on a given settings store; the tests click its switches, then
 * compare the window's values, the row labels and what the store holds. Tests about restarts or
 * damaged values use a real file in a temporary folder, so that a second store can read what the
 * first one wrote.
 */
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>The Display page's scaling, frame cap and monitor: saved, applied to the window at once, and read back with care.</summary>
public sealed class DisplayOptionsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own folder
    /// and settings file, and Dispose removes them.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-display-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string SettingsPath => Path.Combine(folder, "settings.json");

    /// <summary>
    /// Each call opens a new store on the same path, which is how a restart is played. Under the
    /// lenient prefixes a value of the wrong type costs only its own key, not the whole file.
    /// </summary>
    private FileSettingsStore FileStore(MemoryLog? log = null) =>
        new(SettingsPath, log ?? new MemoryLog(), lenientPrefixes: FeatherstormGame.LenientSettingsPrefixes);

    private static void OpenDisplayPage(MenuSceneRun run)
    {
        run.Click(run.Menu.OptionsButton);
        run.Click(run.Menu.Options.Tabs[1]);
    }

    [Fact]
    public void Scaling_and_the_frame_cap_apply_at_once_and_come_back_after_a_restart()
    {
        // The first run is closed before the file is read again, so the second run can know the
        // choices only from disk.
        using (var run = new MenuSceneRun(FileStore()))
        {
            var options = run.Menu.Options;
            OpenDisplayPage(run);
            Assert.False(run.Engine.Window.IntegerScaling);
            Assert.Equal(60, run.Engine.Window.FrameCap);
            run.Click(options.ScalingSwitch.GetComponent<UIButton>()!);
            run.Click(options.FrameCapSwitch.GetComponent<UIButton>()!); // 60 -> 120
            Assert.True(run.Engine.Window.IntegerScaling);
            Assert.Equal(120, run.Engine.Window.FrameCap);
            Assert.Equal("120 fps", options.FrameCapSwitch.valueText!.Text);
            for (var i = 0; i < 2; i++) run.Click(options.FrameCapSwitch.GetComponent<UIButton>()!); // 144, then unlimited
            Assert.Equal(0, run.Engine.Window.FrameCap);
            Assert.Equal("Unlimited", options.FrameCapSwitch.valueText!.Text);
        }

        var reread = FileStore();
        // The fallback of -1 is neither value expected here, so a key that was never saved cannot
        // pass for a saved 0, which means unlimited.
        Assert.Equal((1, 0), (reread.GetInt(OptionKeys.IntegerScaling, -1), reread.GetInt(OptionKeys.FrameCap, -1)));
        using var again = new MenuSceneRun(reread);
        Assert.True(again.Engine.Window.IntegerScaling);
        Assert.Equal(0, again.Engine.Window.FrameCap);
        Assert.Equal("Pixel perfect", again.Menu.Options.ScalingSwitch.valueText!.Text);
    }

    /// <summary>
    /// The values are pasted into the file as raw JSON, so "fast" keeps its own quotes and arrives
    /// as a string where a number belongs.
    /// </summary>
    [Theory]
    [InlineData(OptionKeys.FrameCap, "75")]
    [InlineData(OptionKeys.FrameCap, "-60")]
    [InlineData(OptionKeys.FrameCap, "\"fast\"")]
    [InlineData(OptionKeys.IntegerScaling, "2")]
    [InlineData(OptionKeys.Monitor, "-3")]
    [InlineData(OptionKeys.Monitor, "99")]
    public void A_window_option_that_cannot_be_falls_back_to_its_default_alone(string badKey, string badValue)
    {
        // All three good values differ from the defaults (60, off and 0), so a fallback shows.
        // With a frame cap of 75, the window must come out at 60 while scaling stays on and the
        // monitor stays 2.
        var values = new Dictionary<string, string>
        {
            [OptionKeys.FrameCap] = "30",
            [OptionKeys.IntegerScaling] = "1",
            [OptionKeys.Monitor] = "2",
        };
        values[badKey] = badValue;
        // Stars is no window option; it rides along to show that one bad option does not cost the
        // player other saved values.
        var ints = string.Join(", ", values.Select(p => $"\"{p.Key}\": {p.Value}").Append("\"Stars\": 75"));
        File.WriteAllText(SettingsPath, "{\"ints\": {" + ints + "}, \"strings\": {}}");

        var log = new MemoryLog();
        using var run = new MenuSceneRun(FileStore(log));
        var window = run.Engine.Window;

        Assert.Equal(75, run.Settings.GetInt(Progress.SavedKeys.Stars, 0));
        Assert.Equal(badKey == OptionKeys.FrameCap ? 60 : 30, window.FrameCap);
        Assert.Equal(badKey != OptionKeys.IntegerScaling, window.IntegerScaling);
        Assert.Equal(badKey == OptionKeys.Monitor ? 0 : 2, window.Monitor);
        // Named in the log: a number out of range by the game, a value of the wrong type by the store.
        Assert.Contains(log.Lines.Concat(run.Log.Lines), line => line.Text.Contains(badKey, StringComparison.Ordinal));
        // A bad option must not make the store set the whole file aside as corrupt.
        Assert.Empty(Directory.GetFiles(folder, "settings.json.corrupt-*"));
    }

    [Fact]
    public void The_monitor_row_says_when_there_is_only_one_and_otherwise_steps_through_those_connected()
    {
        using var run = new MenuSceneRun();
        var choice = run.Menu.Options.MonitorSwitch;
        var button = choice.GetComponent<UIButton>()!;
        OpenDisplayPage(run);
        Assert.Equal("Only one monitor", choice.valueText!.Text);
        Assert.False(button.Interactable);

        // The count changes while the page is open, and the row picks it up within one frame,
        // without the page being reopened.
        run.Engine.Window.MonitorCount = 2;
        run.Frames(1);
        Assert.True(button.Interactable);
        // Saved monitors count from 1, and 0 leaves the window where it was. With two connected,
        // three clicks go from 0 to 1, 2 and back to 0.
        var seen = new List<(int, string)>();
        for (var i = 0; i < 3; i++)
        {
            run.Click(button);
            seen.Add((run.Settings.GetInt(OptionKeys.Monitor, -1), choice.valueText.Text));
        }
        Assert.Equal([(1, "Monitor 1 of 2"), (2, "Monitor 2 of 2"), (0, "Where it was")], seen);
        Assert.Equal(0, run.Engine.Window.Monitor);
    }

    /// <summary>
    /// With one monitor connected the saved number does not matter to the label. With more, a
    /// number above the count is shown as absent: 4 of 2 reads "Monitor 4 (absent)".
    /// </summary>
    [Theory]
    [InlineData(0, 1, "Only one monitor")]
    [InlineData(2, 1, "Only one monitor")]
    [InlineData(0, 3, "Where it was")]
    [InlineData(3, 3, "Monitor 3 of 3")]
    [InlineData(4, 2, "Monitor 4 (absent)")]
    public void The_monitor_row_reads(int monitor, int count, string label) => Assert.Equal(label, MonitorChoice.Label(monitor, count));
}
