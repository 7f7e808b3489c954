using System.Diagnostics;
using System.Globalization;
using Featherstorm.Desktop.Hosting;
using Featherstorm.Game.Content.Art;

namespace Featherstorm.Desktop.Tests;

/// <summary>The icon on the real window, read back from the X server as a window manager or task bar would.</summary>
public sealed class WindowIconTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-icon-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [X11ToolFact("xprop", "xwininfo")]
    public void The_window_carries_the_craft_icon_in_every_size_it_hands_out()
    {
        Dictionary<int, uint[]> icons;
        string windowClass;
        // --bench-startup has the host say when the first frame is on screen.
        using (var game = new RunningGame(["--data-dir", folder, "--mute", "--frames", "36000", "--bench-startup"]))
        {
            // The icon is set before the first frame is drawn.
            game.WaitForLine("First frame shown", TimeSpan.FromMinutes(1));
            var window = WindowOf(game.Id);
            icons = ReadIcons(window);
            windowClass = Run("xprop", "-id", window, "WM_CLASS");
        }

        // Desktops match the window to the menu entry (and so to its icon) by this class.
        Assert.Contains($"\"{MenuEntryWindowClass()}\"", windowClass);

        Assert.Equal(WindowIcon.Sizes, icons.Keys.Order());
        var art = GameArt.Build();
        foreach (var size in WindowIcon.Sizes)
        {
            var expected = AppIcon.Render(art, size).Rgba;
            var shown = icons[size];
            for (var i = 0; i < size * size; i++)
            {
                // X11 keeps each pixel as ARGB in one number.
                var argb = (uint)(expected[i * 4 + 3] << 24 | expected[i * 4] << 16 | expected[i * 4 + 1] << 8 | expected[i * 4 + 2]);
                Assert.True(argb == shown[i], $"pixel {i % size},{i / size} of the {size}px window icon is {shown[i]:X8}, not {argb:X8}");
            }
        }
    }

    /// <summary>The StartupWMClass of the Linux package's menu entry.</summary>
    private static string MenuEntryWindowClass()
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder != null && !File.Exists(Path.Combine(folder.FullName, "Featherstorm.slnx"))) folder = folder.Parent;
        Assert.NotNull(folder);
        var entry = File.ReadAllLines(Path.Combine(folder.FullName, "tools", "packaging", "linux", "featherstorm.desktop"));
        return entry.Single(line => line.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
    }

    /// <summary>The top-level window the process opened (GLFW names its process on the window).</summary>
    private static string WindowOf(int pid)
    {
        var tree = Run("xwininfo", "-root", "-children");
        foreach (var line in tree.Split('\n'))
        {
            var id = line.Trim().Split(' ')[0];
            if (!id.StartsWith("0x", StringComparison.Ordinal)) continue;
            if (Run("xprop", "-id", id, "_NET_WM_PID").Trim().EndsWith($"= {pid}", StringComparison.Ordinal)) return id;
        }
        throw new InvalidOperationException($"No top-level window belongs to process {pid}:\n{tree}");
    }

    /// <summary>_NET_WM_ICON: for each image its width, its height and then its pixels.</summary>
    private static Dictionary<int, uint[]> ReadIcons(string window)
    {
        var text = Run("xprop", "-id", window, "-notype", "32c", "_NET_WM_ICON");
        var equals = text.IndexOf('=');
        Assert.True(equals > 0, $"the window has no icon: {text}");
        var numbers = text[(equals + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Select(n => uint.Parse(n, CultureInfo.InvariantCulture)).ToArray();
        var icons = new Dictionary<int, uint[]>();
        for (var at = 0; at < numbers.Length;)
        {
            var (width, height) = ((int)numbers[at], (int)numbers[at + 1]);
            Assert.Equal(width, height);
            icons[width] = numbers[(at + 2)..(at + 2 + width * height)];
            at += 2 + width * height;
        }
        return icons;
    }

    private static string Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}

/// <summary>
/// A window test that reads the X server with x11-utils: skipped without a display, and where the programs are
/// missing outside CI (CI=true installs them, so there a missing one fails the test).
/// </summary>
public sealed class X11ToolFactAttribute : FactAttribute
{
    public X11ToolFactAttribute(params string[] programs)
    {
        if (!OperatingSystem.IsLinux()) Skip = "Reads the icon from an X server.";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No X display (DISPLAY is unset); run the tests under xvfb-run to include the window tests.";
        else if (Environment.GetEnvironmentVariable("CI") != "true")
        {
            var path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator);
            var missing = programs.Where(p => !path.Any(folder => File.Exists(Path.Combine(folder, p)))).ToList();
            if (missing.Count > 0) Skip = $"{string.Join(", ", missing)} not installed (x11-utils; .ci/run installs it).";
        }
    }
}
