using System.Runtime.InteropServices;

namespace Featherstorm.Desktop.Startup;

/// <summary>What trying the X display found.</summary>
public enum DisplayProbe { Answers, NoServer, NoXlib }

/// <summary>
/// On Linux the window is an X11 window (Raylib's GLFW is built for X11; Wayland desktops run it through
/// XWayland, which sets DISPLAY). When GLFW cannot reach the display it crashes inside window creation
/// instead of failing, so the host first makes sure the display named in DISPLAY answers: it opens it with
/// Xlib and closes it again, which costs a millisecond.
/// </summary>
internal static partial class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display found: DISPLAY is not set. Featherstorm needs a graphical session with X11 (on Wayland, " +
        "XWayland provides it; on a machine without a screen, run it under xvfb-run).";

    /// <summary>Null when a window can be opened, else the reason it cannot (for the display this process has).</summary>
    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, DataFolder.CurrentSystem, DisplayAnswers);

    /// <summary>Null when a window can be opened, else the reason it cannot.</summary>
    /// <param name="environment">Reads the environment.</param>
    /// <param name="system">The desktop system; only Linux needs a display named.</param>
    /// <param name="probe">Tries to open the named X display.</param>
    public static string? Problem(Func<string, string?> environment, DesktopSystem system, Func<string, DisplayProbe> probe)
    {
        if (system != DesktopSystem.Linux) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display)) return NoDisplayMessage;
        return probe(display) switch
        {
            DisplayProbe.NoServer =>
                $"Cannot open the X display '{display}' named in DISPLAY: no X server answers there, or it refused this program. " +
                "Start Featherstorm from a graphical session (or under xvfb-run), or set DISPLAY to a display that is running.",
            DisplayProbe.NoXlib =>
                "The X11 client library (libX11.so.6) is not installed, so no window can open. Install it (on Debian and Ubuntu: libx11-6).",
            _ => null,
        };
    }

    /// <summary>Opens and closes the display with Xlib, the library GLFW itself loads for its window.</summary>
    private static DisplayProbe DisplayAnswers(string display)
    {
        try
        {
            // Before any other Xlib call, as Xlib asks of a program with threads (GLFW calls it again, harmlessly).
            _ = XInitThreads();
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return DisplayProbe.NoServer;
            _ = XCloseDisplay(connection);
            return DisplayProbe.Answers;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return DisplayProbe.NoXlib;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
