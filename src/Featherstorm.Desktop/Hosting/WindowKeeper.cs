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
internal sealed class WindowKeeper(ILog log, bool uncapped, bool vsyncAtStart)
{
    /// <summary>What the window opens with, read from the saved options before it opens (see <see cref="ReadStart"/>).</summary>
    public readonly record struct Start(bool Fullscreen, bool VSync, ScreenArea? SavedPlace);

    private bool vsyncApplied = vsyncAtStart;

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
        return new Start(fullscreen, vsync, WindowPlacement.Saved(settings));
    }

    /// <summary>Right after the window opened: its size and place, its minimum size, fullscreen if chosen.</summary>
    public void Open(ScreenArea? saved, bool fullscreen, int defaultWidth, int defaultHeight)
    {
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        var (place, restored) = WindowPlacement.Choose(saved, Monitors(), Raylib.GetCurrentMonitor(), defaultWidth, defaultHeight);
        if (restored)
        {
            Raylib.SetWindowSize(place.Width, place.Height);
            Raylib.SetWindowPosition(place.X, place.Y);
            log.Info($"Window restored at {place.X},{place.Y}, {place.Width}x{place.Height}.");
        }
        // Otherwise the window stays as Raylib opened it: centred on its monitor at the default size, which Raylib
        // also scales for a high-DPI monitor.
        else if (saved is { } old)
        {
            log.Info($"The saved window place {old.X},{old.Y} ({old.Width}x{old.Height}) is on no connected monitor; the window opens centred.");
        }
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
