using System.Diagnostics;

namespace Featherstorm.Desktop.Tests;

/// <summary>Drives a real window with xdotool, as a player's mouse and keys would.</summary>
internal static class XdotoolDriver
{
    internal static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed");
        return output;
    }
}

/// <summary>Tests that move the one X pointer (focus follows it with no window manager) run one at a time.</summary>
[CollectionDefinition(PointerTests.Name)]
public sealed class PointerTests
{
    public const string Name = "The X pointer";
}
