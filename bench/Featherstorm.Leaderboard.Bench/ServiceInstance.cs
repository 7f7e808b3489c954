/*
 * Runs the leaderboard program as a child process and yields an instance only once the program has
 * printed its address. The output handlers complete a task that StartAsync awaits, and callers
 * build their request URLs on the address it carries. The process runs until DisposeAsync kills
 * it.
 */
using System.Diagnostics;

namespace Featherstorm.Leaderboard.Bench;

/// <summary>One leaderboard program as its own process on loopback at a free port, given its board by flags.</summary>
internal sealed class ServiceInstance : IAsyncDisposable
{
    private readonly Process _process;

    private ServiceInstance(Process process, Uri baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    public Uri BaseAddress { get; }

    /// <summary>The program's process, for its memory figures.</summary>
    public int ProcessId => _process.Id;

    /// <summary>Starts the program beside this benchmark, or the one at <paramref name="programPath"/> (an older build, for a before/after).</summary>
    public static async Task<ServiceInstance> StartAsync(IEnumerable<string> boardFlags, string codesFile, string? programPath = null)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(programPath ?? Path.Combine(AppContext.BaseDirectory, "Featherstorm.Leaderboard.dll"));
        // Port 0 lets the system pick a free port, so several instances can run side by side; the
        // real port is known only from the program's output.
        foreach (var arg in new[] { "--urls", "http://127.0.0.1:0", "--rate-limit", "0", "--codes-file", codesFile }.Concat(boardFlags))
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("The leaderboard program did not start.");
        // Continuations run asynchronously so the awaiting caller doesn't resume inside the output
        // handler and hold up later lines.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var said = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, line) =>
        {
            // Null marks the end of output. After a successful start the task is already complete,
            // so TrySetException does nothing.
            if (line.Data is null)
            {
                listening.TrySetException(new InvalidOperationException($"The leaderboard program ended:\n{said}"));
                return;
            }

            lock (said)
            {
                said.AppendLine(line.Data);
            }

            if (line.Data.StartsWith("Listening on ", StringComparison.Ordinal))
            {
                listening.TrySetResult(new Uri(line.Data["Listening on ".Length..]));
            }
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is not null)
            {
                // Both streams' handlers can run at once, and StringBuilder isn't thread-safe.
                lock (said)
                {
                    said.AppendLine(line.Data);
                }
            }
        };
        // Reading goes on after startup too, since a full pipe would block the program.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return new ServiceInstance(process, await listening.Task.WaitAsync(TimeSpan.FromSeconds(60)));
    }

    public async ValueTask DisposeAsync()
    {
        // Waiting for the exit matters: callers delete the scratch folder holding the database
        // afterwards.
        _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
        _process.Dispose();
    }
}
