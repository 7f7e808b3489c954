namespace Featherstorm.Desktop.Tests;

/// <summary>A test of behaviour that exists only on Linux (X11/Wayland display rules); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Only Linux needs an X11 or Wayland display to be named in the environment.";
    }
}
