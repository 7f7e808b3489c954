using System.Diagnostics;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// Runs the built game as a separate process: the development host (Featherstorm.DevHost.dll, copied next to the
/// tests), the player's game host with the test switches (--frames, --scene, --ads-fail…) on top.
/// </summary>
internal static class GameProcess
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <param name="args">The game's arguments.</param>
    /// <param name="environment">Variables to set, or to remove (null values).</param>
    /// <param name="workingDirectory">Where the game starts; the tests' own folder when null.</param>
    /// <param name="runUnder">A program (and its arguments) that runs the game, such as a tracer.</param>
    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? workingDirectory = null,
        IReadOnlyList<string>? runUnder = null)
    {
        var start = StartInfo(args, environment, runUnder);
        if (workingDirectory != null) start.WorkingDirectory = workingDirectory;

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {Timeout.TotalSeconds:0} s.");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// How the built game is started: through the dotnet host (or <paramref name="runUnder"/>), its output piped,
    /// with no data folder from the machine's environment.
    /// </summary>
    internal static ProcessStartInfo StartInfo(IEnumerable<string> args, IDictionary<string, string?>? environment = null,
        IReadOnlyList<string>? runUnder = null)
    {
        var start = new ProcessStartInfo(runUnder?[0] ?? DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (runUnder != null)
        {
            foreach (var arg in runUnder.Skip(1)) start.ArgumentList.Add(arg);
            start.ArgumentList.Add(DotnetHost());
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Featherstorm.DevHost.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // The tests choose the data folder; one from the machine's environment must not leak in.
        start.Environment.Remove("FEATHERSTORM_DATA_DIR");
        // The pictures and texts the tests look for are English, whatever the machine speaks (the game's first
        // start takes the system's language).
        start.Environment["LC_ALL"] = "en_US.UTF-8";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return start;
    }

    /// <summary>The dotnet host running these tests (the SDK sets DOTNET_HOST_PATH for its children).</summary>
    internal static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}

/// <summary>The built game started as a separate process and left running, its output read line by line as it comes.</summary>
internal sealed class RunningGame : IDisposable
{
    private readonly Process process;
    private readonly List<string> lines = new();
    private readonly SemaphoreSlim lineArrived = new(0);
    private bool ended;

    public RunningGame(IEnumerable<string> args, IDictionary<string, string?>? environment = null)
    {
        var start = GameProcess.StartInfo(args, environment);
        process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            lock (lines)
            {
                if (e.Data == null) ended = true;
                else lines.Add(e.Data);
            }
            lineArrived.Release();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    /// <summary>Waits until the game prints a line containing <paramref name="text"/>; fails if it exits or the time runs out first.</summary>
    public void WaitForLine(string text, TimeSpan timeout) => WaitForLines(text, 1, timeout);

    /// <summary>Waits until the game has printed <paramref name="count"/> lines containing <paramref name="text"/>.</summary>
    public void WaitForLines(string text, int count, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            lock (lines)
            {
                if (lines.Count(l => l.Contains(text, StringComparison.Ordinal)) >= count) return;
                if (ended) throw new InvalidOperationException($"The game exited before printing '{text}':\n{string.Join('\n', lines)}");
            }
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero || !lineArrived.Wait(left))
                throw new TimeoutException($"The game did not print '{text}' {count} time(s) within {timeout.TotalSeconds:0} s.");
        }
    }

    /// <summary>How many lines printed so far contain <paramref name="text"/>.</summary>
    public int CountLines(string text)
    {
        lock (lines) return lines.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>The lines printed so far that contain any of <paramref name="texts"/>, in order, each given as the text it contains.</summary>
    public IReadOnlyList<string> Lines(IReadOnlyList<string> texts)
    {
        lock (lines)
            return lines.Select(l => texts.FirstOrDefault(t => l.Contains(t, StringComparison.Ordinal))).OfType<string>().ToList();
    }

    /// <summary>Ends the game at once (as a crash or a power cut would), and waits until it has gone.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
        lineArrived.Dispose();
    }
}
