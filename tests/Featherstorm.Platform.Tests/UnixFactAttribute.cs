namespace Featherstorm.Platform.Tests;

/// <summary>A test of something only Linux and macOS have (named pipes at a file path); skipped elsewhere.</summary>
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) Skip = "Named pipes at a file path exist only on Linux and macOS.";
    }
}
