using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Hosting;

/// <summary>A rectangle of the desktop in screen pixels: a monitor, or where a window sits.</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height)
{
    public bool Holds(ScreenArea other) =>
        other.X >= X && other.Y >= Y && (long)other.X + other.Width <= (long)X + Width && (long)other.Y + other.Height <= (long)Y + Height;
}

/// <summary>
/// Where the window opens: where it was last time, if that place still lies whole on one of the monitors now
/// connected; otherwise centred at the default size on the monitor the window opened on (a saved place on a
/// monitor that has been unplugged would open the game out of sight). Sizes below the minimum are not kept.
/// </summary>
internal static class WindowPlacement
{
    /// <summary>The smallest window in which every screen stays readable: half the view, so 30 px text draws at 15 px.</summary>
    public const int MinWidth = 960, MinHeight = 540;

    /// <summary>The window's last windowed place, or null when none is saved or what is saved cannot be a window.</summary>
    public static ScreenArea? Saved(ISettingsStore settings)
    {
        const int missing = int.MinValue;
        var x = settings.GetInt(OptionKeys.WindowX, missing);
        var y = settings.GetInt(OptionKeys.WindowY, missing);
        var width = settings.GetInt(OptionKeys.WindowWidth, missing);
        var height = settings.GetInt(OptionKeys.WindowHeight, missing);
        if (x == missing || y == missing || width < MinWidth || height < MinHeight) return null;
        return new ScreenArea(x, y, width, height);
    }

    public static void Remember(ISettingsStore settings, ScreenArea window)
    {
        settings.SetInt(OptionKeys.WindowX, window.X);
        settings.SetInt(OptionKeys.WindowY, window.Y);
        settings.SetInt(OptionKeys.WindowWidth, window.Width);
        settings.SetInt(OptionKeys.WindowHeight, window.Height);
    }

    /// <param name="saved">The saved place, if any.</param>
    /// <param name="monitors">The monitors connected now.</param>
    /// <param name="home">The monitor to centre on when the saved place does not fit (an index into <paramref name="monitors"/>).</param>
    /// <param name="width">The default width.</param>
    /// <param name="height">The default height.</param>
    /// <param name="onHomeOnly">The player chose <paramref name="home"/>: the saved place is kept only when it lies on that monitor.</param>
    public static (ScreenArea Place, bool Restored) Choose(ScreenArea? saved, IReadOnlyList<ScreenArea> monitors, int home, int width, int height,
        bool onHomeOnly = false)
    {
        var homeAt = home >= 0 && home < monitors.Count ? home : 0;
        if (saved is { } place && (onHomeOnly ? monitors.Count > homeAt && monitors[homeAt].Holds(place) : monitors.Any(m => m.Holds(place))))
            return (place, true);
        if (monitors.Count == 0) return (new ScreenArea(0, 0, width, height), false);
        var monitor = monitors[homeAt];
        var w = Math.Min(width, monitor.Width);
        var h = Math.Min(height, monitor.Height);
        return (new ScreenArea(monitor.X + (monitor.Width - w) / 2, monitor.Y + (monitor.Height - h) / 2, w, h), false);
    }
}
