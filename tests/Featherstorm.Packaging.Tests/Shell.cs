using System.Diagnostics;

namespace Featherstorm.Packaging.Tests;

/// <summary>Runs a program to its end and keeps what it printed.</summary>
internal static class Shell
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    public sealed record Result(int ExitCode, string Output, string Error)
    {
        public override string ToString() => $"exit {ExitCode}\n{Output}\n{Error}";
    }

    public static Result Run(string program, IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Repository.Root,
        };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish within {Timeout.TotalSeconds:0} s.");
        }
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The full path of a program on PATH, or null.</summary>
    public static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);
}

/// <summary>
/// A Linux test that needs a program from the machine (desktop-file-validate, gio): skipped where it is missing,
/// except in CI (CI=true), which installs it, so there a missing program fails the test instead of hiding it.
/// </summary>
public sealed class LinuxToolFactAttribute : FactAttribute
{
    public LinuxToolFactAttribute(params string[] programs) => Skip = SkipReason(programs);

    internal static string? SkipReason(string[] programs)
    {
        if (!OperatingSystem.IsLinux()) return "Only the Linux package has a menu entry and install.sh.";
        if (Environment.GetEnvironmentVariable("CI") == "true") return null;
        var missing = programs.Where(p => Shell.Find(p) == null).ToList();
        return missing.Count == 0 ? null : $"{string.Join(", ", missing)} not installed here (.ci/run installs it).";
    }
}

/// <summary>The theory form of <see cref="LinuxToolFactAttribute"/>.</summary>
public sealed class LinuxToolTheoryAttribute : TheoryAttribute
{
    public LinuxToolTheoryAttribute(params string[] programs) => Skip = LinuxToolFactAttribute.SkipReason(programs);
}
