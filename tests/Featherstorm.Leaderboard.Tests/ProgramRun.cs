using System.Collections;
using Featherstorm.Leaderboard.Hosting;

namespace Featherstorm.Leaderboard.Tests;

/// <summary>The program's <c>RunAsync</c> in this process, with its output captured, until the test stops it.</summary>
internal sealed class ProgramRun : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly TaskCompletionSource<LeaderboardServer> _started = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ProgramRun(IReadOnlyList<string> args, IDictionary? environment, string programDirectory)
    {
        Exit = LeaderboardProgram.RunAsync(args, environment ?? new Hashtable(), programDirectory, Output, Error, _stop.Token, server => _started.TrySetResult(server));
        _ = Exit.ContinueWith(
            exit => _started.TrySetException(new InvalidOperationException($"The program ended with {exit.Result}:\n{Output}\n{Error}")),
            TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    public CapturedText Output { get; } = new();

    public CapturedText Error { get; } = new();

    public Task<int> Exit { get; }

    /// <summary>Runs the program; for a run that is expected to end by itself, await <see cref="Exit"/>.</summary>
    public static ProgramRun Start(IReadOnlyList<string> args, IDictionary? environment = null, string? programDirectory = null) =>
        new(args, environment, programDirectory ?? AppContext.BaseDirectory);

    /// <summary>The program's whole run to its end, for commands that end by themselves.</summary>
    public static async Task<(int Exit, string Output, string Error)> RunToEndAsync(IReadOnlyList<string> args, IDictionary? environment = null)
    {
        await using var run = Start(args, environment);
        var exit = await run.Exit.WaitAsync(TimeSpan.FromSeconds(60));
        return (exit, run.Output.ToString(), run.Error.ToString());
    }

    /// <summary>The server once the program says it is listening.</summary>
    public Task<LeaderboardServer> StartedAsync() => _started.Task.WaitAsync(TimeSpan.FromSeconds(60));

    /// <summary>Asks the program to stop (as Ctrl+C does) and returns its exit code.</summary>
    public async Task<int> StopAsync()
    {
        await _stop.CancelAsync();
        return await Exit.WaitAsync(TimeSpan.FromSeconds(60));
    }

    public async ValueTask DisposeAsync()
    {
        if (!Exit.IsCompleted)
        {
            await StopAsync();
        }

        _stop.Dispose();
    }
}
