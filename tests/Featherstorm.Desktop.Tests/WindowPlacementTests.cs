using Featherstorm.Desktop.Hosting;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Tests;

public class WindowPlacementTests
{
    private static readonly ScreenArea Left = new(0, 0, 1920, 1080);
    private static readonly ScreenArea Right = new(1920, 0, 2560, 1440);

    [Theory]
    // saved place (x, y, w, h), monitors: where the window opens and whether the saved place was kept
    [InlineData(100, 80, 1280, 720, "both", 100, 80, 1280, 720, true)]
    [InlineData(2100, 200, 1600, 900, "both", 2100, 200, 1600, 900, true)]     // on the second monitor
    [InlineData(2100, 200, 1600, 900, "left", 320, 180, 1280, 720, false)]     // that monitor is gone: centred at the default size
    [InlineData(1500, 100, 1280, 720, "both", 320, 180, 1280, 720, false)]     // straddling two monitors is on neither whole
    [InlineData(-50, 100, 1280, 720, "left", 320, 180, 1280, 720, false)]      // partly off the left edge
    [InlineData(0, 0, 1920, 1080, "left", 0, 0, 1920, 1080, true)]             // exactly the monitor
    [InlineData(0, 0, 1280, 720, "none", 0, 0, 1280, 720, false)]              // no monitor reported at all
    public void A_saved_place_is_kept_only_where_it_lies_whole_on_a_connected_monitor(int x, int y, int w, int h, string monitors,
        int ex, int ey, int ew, int eh, bool restored)
    {
        var connected = monitors switch
        {
            "both" => new[] { Left, Right },
            "left" => [Left],
            _ => Array.Empty<ScreenArea>(),
        };

        // The 0 picks the monitor to fall back on. A refused place is centred there at the default
        // size: (1920 - 1280) / 2 = 320 and (1080 - 720) / 2 = 180.
        var (place, kept) = WindowPlacement.Choose(new ScreenArea(x, y, w, h), connected, 0, 1280, 720);

        Assert.Equal(new ScreenArea(ex, ey, ew, eh), place);
        Assert.Equal(restored, kept);
    }

    [Fact]
    public void Without_a_saved_place_the_window_is_centred_on_its_own_monitor_and_never_larger_than_it()
    {
        var small = new ScreenArea(1920, 0, 1024, 600);

        // Centring adds the monitor's own origin: 1920 + (2560 - 1280) / 2 = 2560 across and (1440
        // - 720) / 2 = 360 down.
        Assert.Equal((new ScreenArea(2560, 360, 1280, 720), false), WindowPlacement.Choose(null, [Left, Right], 1, 1280, 720));
        // The default size is cut to 1024x600 here, which leaves no margin, so the window starts
        // at the monitor's corner.
        Assert.Equal(new ScreenArea(1920, 0, 1024, 600), WindowPlacement.Choose(null, [Left, small], 1, 1280, 720).Place);
    }

    [Theory]
    // saved place on the left or right monitor, the monitor the player chose (0-based): where the window opens
    [InlineData(100, 80, 0, 100, 80, 1280, 720, true)]        // the saved place is on the chosen monitor: kept
    [InlineData(100, 80, 1, 2560, 360, 1280, 720, false)]     // on the other one: centred on the chosen one
    [InlineData(2100, 200, 1, 2100, 200, 1280, 720, true)]
    [InlineData(2100, 200, 0, 320, 180, 1280, 720, false)]
    public void A_chosen_monitor_keeps_the_saved_place_only_when_it_lies_on_that_monitor(int x, int y, int chosen,
        int ex, int ey, int ew, int eh, bool restored) =>
        Assert.Equal((new ScreenArea(ex, ey, ew, eh), restored),
            WindowPlacement.Choose(new ScreenArea(x, y, 1280, 720), [Left, Right], chosen, 1280, 720, onHomeOnly: true));

    [Theory]
    [InlineData(null, null, null, null)]
    [InlineData(10, 20, null, 700)]          // a key missing
    [InlineData(10, 20, 400, 300)]           // smaller than any screen stays readable in
    [InlineData(10, 20, 959, 720)]
    public void A_saved_place_that_is_missing_or_below_the_minimum_is_no_place(int? x, int? y, int? w, int? h)
    {
        var store = new MemorySettingsStore();
        // A null in the row leaves its key unset, which is how a missing setting is played.
        if (x is { } vx) store.SetInt(OptionKeys.WindowX, vx);
        if (y is { } vy) store.SetInt(OptionKeys.WindowY, vy);
        if (w is { } vw) store.SetInt(OptionKeys.WindowWidth, vw);
        if (h is { } vh) store.SetInt(OptionKeys.WindowHeight, vh);

        Assert.Null(WindowPlacement.Saved(store));
    }

    [Fact]
    public void A_remembered_place_reads_back_under_the_options_keys()
    {
        var store = new MemorySettingsStore();

        // A monitor to the left of the main one has negative coordinates, so a negative x must
        // come back as a real place.
        WindowPlacement.Remember(store, new ScreenArea(-1900, 40, 1600, 900));

        Assert.Equal(new ScreenArea(-1900, 40, 1600, 900), WindowPlacement.Saved(store));
        Assert.All(store.AllInts.Keys, k => Assert.StartsWith(OptionKeys.Prefix, k));
    }
}

public sealed class ScreenshotFilesTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-shots-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Raylibs_picture_gets_a_name_of_its_own_so_the_next_run_cannot_overwrite_it()
    {
        // A fixed time makes both captures ask for the same name, which forces the -2 ending on
        // the second.
        var at = new DateTime(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc);
        var log = new Featherstorm.Platform.MemoryLog();
        string Capture()
        {
            File.WriteAllText(Path.Combine(folder, "screenshot000.png"), "picture"); // Raylib counts from 000 every run
            return Drawing.ScreenshotFiles.KeepUnique(Drawing.ScreenshotFiles.NewestWindowPicture(folder, DateTime.UtcNow.AddMinutes(-1)), log, at)!;
        }

        var first = Capture();
        var second = Capture();

        Assert.Equal("screenshot-20261224-080000.png", Path.GetFileName(first));
        Assert.Equal("screenshot-20261224-080000-2.png", Path.GetFileName(second));
        Assert.Equal(2, Directory.GetFiles(folder, "screenshot-*.png").Length);
        // Both pictures were written moments ago, so the one-minute cutoff cannot be what rules
        // them out; their names must be.
        Assert.Null(Drawing.ScreenshotFiles.NewestWindowPicture(folder, DateTime.UtcNow.AddMinutes(-1))); // renamed ones are never taken again
        Assert.Empty(log.Errors);
    }
}
