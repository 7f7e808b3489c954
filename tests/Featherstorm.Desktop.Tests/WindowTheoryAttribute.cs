namespace Featherstorm.Desktop.Tests;

/// <summary>A table of window tests: skipped, like <see cref="WindowFactAttribute"/>, on Linux machines without a display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset); run the tests under xvfb-run to include the window tests.";
    }
}
