namespace Featherstorm.Desktop.Startup;

/// <summary>
/// On Linux, opening a window without an X11 or Wayland display crashes inside GLFW instead of failing, so
/// the host looks at the environment first.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display found: neither DISPLAY nor WAYLAND_DISPLAY is set. Featherstorm needs a graphical session " +
        "(on a machine without a screen, run it under xvfb-run).";

    /// <summary>Null when a window can be opened, else the reason it cannot.</summary>
    public static string? Problem(Func<string, string?> environment, DesktopSystem system)
    {
        if (system != DesktopSystem.Linux) return null;
        var x11 = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        return string.IsNullOrEmpty(x11) && string.IsNullOrEmpty(wayland) ? NoDisplayMessage : null;
    }
}
