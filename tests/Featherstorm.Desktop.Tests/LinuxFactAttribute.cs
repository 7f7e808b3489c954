namespace Featherstorm.Desktop.Tests;

/// <summary>A test of behaviour that exists only on Linux (X11/Wayland display rules); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Only Linux needs an X11 or Wayland display to be named in the environment.";
    }
}

/// <summary>A table of cases that exist only on Linux; skipped elsewhere like <see cref="LinuxFactAttribute"/>.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Only Linux runs these.";
    }
}
