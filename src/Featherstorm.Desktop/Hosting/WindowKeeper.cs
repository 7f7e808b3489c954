using Featherstorm.Desktop.Startup;
using Featherstorm.Game.Options;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// The window's comforts, kept apart from its drawing: it opens where it was (<see cref="WindowPlacement"/>),
/// remembers its windowed place as the player moves and sizes it, follows the game's fullscreen and vsync
/// choices, and turns F11 into the same fullscreen choice the options screen makes.
/// </summary>
internal sealed class WindowKeeper(ILog log, bool uncapped, bool vsyncAtStart, int frameCapAtStart)
{
    /// <summary>What the window opens with, read from the saved options before it opens (see <see cref="ReadStart"/>).</summary>
    /// <param name="Fullscreen">Borderless fullscreen.</param>
    /// <param name="VSync">Frames wait for the monitor.</param>
    /// <param name="SavedPlace">The last windowed place, if one is saved.</param>
    /// <param name="FrameCap">Frames per second at most (0: none).</param>
    /// <param name="Monitor">The monitor to open on, counted from 1 (0: wherever the window was).</param>
    public readonly record struct Start(bool Fullscreen, bool VSync, ScreenArea? SavedPlace, int FrameCap = 60, int Monitor = 0);

    private bool vsyncApplied = vsyncAtStart;
    private int frameCapApplied = uncapped ? 0 : frameCapAtStart;
    private int monitorApplied = -1;

    /// <summary>
    /// How the window opens: fullscreen as saved unless --fullscreen or --windowed says otherwise for this run;
    /// vsync as saved, never for a run that draws uncapped.
    /// </summary>
    public static (bool Fullscreen, bool VSync) StartChoices(LaunchOptions options, ISettingsStore settings) =>
        (options.Fullscreen || (!options.Windowed && GameOptions.Fullscreen(settings)), GameOptions.VSync(settings) && !options.Uncapped);

    /// <summary>
    /// Everything the window reads from the saved options, read at once on the host's thread: the game is built on a
    /// worker while the window opens, and the settings store is not for two threads.
    /// </summary>
    public static Start ReadStart(LaunchOptions options, ISettingsStore settings)
    {
        var (fullscreen, vsync) = StartChoices(options, settings);
        return new Start(fullscreen, vsync, WindowPlacement.Saved(settings), options.FrameCap ?? GameOptions.FrameCap(settings),
            options.Monitor ?? GameOptions.Monitor(settings));
    }

    /// <summary>Right after the window opened: its size and place (on the chosen monitor), its minimum size, fullscreen if chosen.</summary>
    public void Open(Start start, int defaultWidth, int defaultHeight)
    {
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        var saved = start.SavedPlace;
        var monitors = Monitors();
        var chosen = ChosenMonitor(start.Monitor, monitors.Count);
        var (place, restored) = WindowPlacement.Choose(saved, monitors, chosen ?? Raylib.GetCurrentMonitor(), defaultWidth, defaultHeight, onHomeOnly: chosen != null);
        if (restored)
        {
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
            log.Info($"Window restored at {place.X},{place.Y}, {place.Width}x{place.Height}.");
        }
        // Otherwise the window stays as Raylib opened it: centred on its monitor at the default size, which Raylib
        // also scales for a high-DPI monitor; on another monitor chosen, it is centred there instead.
        else
        {
            if (saved is { } old)
                log.Info($"The saved window place {old.X},{old.Y} ({old.Width}x{old.Height}) is on {(chosen != null ? "another monitor than the chosen one" : "no connected monitor")}; the window opens centred.");
            if (chosen is { } m && m != Raylib.GetCurrentMonitor()) Raylib.SetWindowPosition(place.X, place.Y);
        }
        monitorApplied = start.Monitor;
        if (start.Fullscreen) SetFullscreen(true);
    }

    /// <summary>The chosen monitor as an index into the connected ones, or null for none chosen (or one not connected, logged).</summary>
    private int? ChosenMonitor(int monitor, int count)
    {
        if (monitor <= 0) return null;
        if (monitor <= count) return monitor - 1;
        log.Info($"Monitor {monitor} is chosen in the options, but {count} {(count == 1 ? "is" : "are")} connected; the window stays where it was.");
        return null;
    }

    /// <summary>The options chose another monitor: the window moves there, centred at its size (fullscreen goes along).</summary>
    private void MoveToMonitor(int monitor)
    {
        monitorApplied = monitor;
        var monitors = Monitors();
        if (ChosenMonitor(monitor, monitors.Count) is not { } index || index == Raylib.GetCurrentMonitor()) return;
        var fullscreen = IsFullscreen;
        if (fullscreen) SetFullscreen(false);
        var position = Raylib.GetWindowPosition();
        var here = new ScreenArea((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var (place, _) = WindowPlacement.Choose(null, monitors, index, here.Width, here.Height);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        log.Info($"Window moved to monitor {monitor}: {place.X},{place.Y}, {place.Width}x{place.Height}.");
        if (fullscreen) SetFullscreen(true);
    }

    /// <summary>F11: the same choice as the options screen's, saved.</summary>
    public static void ToggleFullscreen(Engine engine) => GameOptions.SetFullscreen(engine, !engine.Window.Fullscreen);

    /// <summary>After each frame's step: follow the game's choices, and remember the window's place while it is a window.</summary>
    public void Follow(Engine engine)
    {
        if (engine.Window.Fullscreen != IsFullscreen) SetFullscreen(engine.Window.Fullscreen);
        var vsync = engine.Window.VSync && !uncapped;
        if (vsync != vsyncApplied)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            vsyncApplied = vsync;
            log.Info(vsync ? "Vsync on." : "Vsync off.");
        }
        var cap = uncapped ? 0 : Math.Max(0, engine.Window.FrameCap);
        if (cap != frameCapApplied)
        {
            Raylib.SetTargetFPS(cap);
            frameCapApplied = cap;
            log.Info(cap == 0 ? "Frame cap off." : $"Frame cap {cap} fps.");
        }
        if (engine.Window.Monitor != monitorApplied) MoveToMonitor(engine.Window.Monitor);
        engine.Window.MonitorCount = Math.Max(1, Raylib.GetMonitorCount());
        Remember(engine.Settings);
    }

    /// <summary>Saves the windowed place (never a fullscreen or minimised one); the caller flushes the settings at the end.</summary>
    public static void Remember(ISettingsStore settings)
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var position = Raylib.GetWindowPosition();
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width < WindowPlacement.MinWidth || height < WindowPlacement.MinHeight) return;
        WindowPlacement.Remember(settings, new ScreenArea((int)position.X, (int)position.Y, width, height));
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Borderless fullscreen fills the monitor and gives the old window place back when it ends.</summary>
    private void SetFullscreen(bool on)
    {
        if (on == IsFullscreen) return;
        Raylib.ToggleBorderlessWindowed();
        log.Info(IsFullscreen ? "Fullscreen on." : "Fullscreen off.");
    }

    private static List<ScreenArea> Monitors()
    {
        var monitors = new List<ScreenArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }
}
