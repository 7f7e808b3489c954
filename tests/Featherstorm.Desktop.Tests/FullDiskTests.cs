using System.Diagnostics;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// The built game with its data folder on a disk with no space left (a small tmpfs, filled up): nothing it writes
/// can land, yet it plays, ends with status 0 and leaves the saved settings as they were.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private const string Settings = """{"ints":{"Highscore":0,"Stars":12},"strings":{"playerName":"Zo\u00eb"}}""";

    private readonly string mount = Directory.CreateTempSubdirectory("featherstorm-fulldisk-").FullName;

    public FullDiskTests()
    {
        var problem = Tmpfs.Mount(mount, "1m");
        Assert.True(problem == null, problem);
    }

    public void Dispose()
    {
        Tmpfs.Unmount(mount);
        Directory.Delete(mount, recursive: true);
    }

    [FullDiskFact]
    public void Headless_the_game_on_a_full_disk_exits_cleanly_and_keeps_its_settings() =>
        PlayOnFullDisk(["--headless", "--scene", "1", "--seed", "1", "--frames", "600"], new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

    /// <summary>A window saves its place and size as it closes, so the game writes its settings at the very end too.</summary>
    [FullDiskFact(window: true)]
    public void In_a_window_the_game_on_a_full_disk_exits_cleanly_and_keeps_its_settings() =>
        PlayOnFullDisk(["--windowed", "--mute", "--scene", "1", "--seed", "1", "--frames", "120"], null);

    private void PlayOnFullDisk(string[] args, Dictionary<string, string?>? environment)
    {
        var data = Directory.CreateDirectory(Path.Combine(mount, "data")).FullName;
        var settings = Path.Combine(data, "settings.json");
        File.WriteAllText(settings, Settings);
        FillUp(Path.Combine(mount, "filler"));
        Assert.Equal(0, new DriveInfo(mount).AvailableFreeSpace);

        var result = GameProcess.Run([.. args, "--data-dir", data], environment);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.Equal(Settings, File.ReadAllText(settings));
        Assert.False(File.Exists(settings + ".tmp"), "a failed save left its temporary file");
    }

    /// <summary>Writes to <paramref name="path"/> until the disk refuses even one more byte.</summary>
    private static void FillUp(string path)
    {
        using var filler = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        foreach (var size in new[] { 64 * 1024, 4096, 1 })
        {
            var chunk = new byte[size];
            try
            {
                while (true) filler.Write(chunk);
            }
            catch (IOException)
            {
                // Full at this chunk size; on with a smaller one.
            }
        }
    }
}

/// <summary>
/// A test that mounts a small tmpfs: Linux only, as root or with sudo. Where no tmpfs can be mounted it is skipped,
/// saying why, except under CI (CI=true), where it runs and fails with the reason. One that opens a window is also
/// skipped without a display, as the window tests are.
/// </summary>
public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute(bool window = false)
    {
        if (!OperatingSystem.IsLinux()) Skip = "Mounts a tmpfs, which only Linux has.";
        else if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                 && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display (DISPLAY and WAYLAND_DISPLAY are unset); run the tests under xvfb-run to include the window tests.";
        else if (Environment.GetEnvironmentVariable("CI") != "true" && Tmpfs.Probe.Value is { } problem)
            Skip = problem + " (under CI=true this fails instead)";
    }
}

/// <summary>Mounting and unmounting a tmpfs, as root or through sudo.</summary>
public static class Tmpfs
{
    /// <summary>Why no tmpfs can be mounted here, or null when one can (tried once, on a scratch folder).</summary>
    public static readonly Lazy<string?> Probe = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("featherstorm-tmpfs-probe-").FullName;
        try
        {
            var problem = Mount(folder, "64k");
            if (problem == null) Unmount(folder);
            return problem;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    });

    /// <summary>Mounts a tmpfs of <paramref name="size"/> on <paramref name="folder"/>; null when done, else why not.</summary>
    public static string? Mount(string folder, string size)
    {
        var (code, error) = Privileged("mount", "-t", "tmpfs", "-o", "size=" + size, "tmpfs", folder);
        return code == 0 ? null : $"Cannot mount a tmpfs on {folder} (needs root or sudo without a password): {error.Trim()}";
    }

    public static void Unmount(string folder) => Privileged("umount", "-l", folder);

    private static (int Code, string Error) Privileged(string program, params string[] args)
    {
        var start = Environment.IsPrivilegedProcess ? new ProcessStartInfo(program) : new ProcessStartInfo("sudo") { ArgumentList = { "-n", program } };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        try
        {
            using var process = Process.Start(start)!;
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEnd();
            output.Wait();
            process.WaitForExit();
            return (process.ExitCode, error);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return (-1, ex.Message);
        }
    }
}
