using System.Diagnostics;
using Featherstorm.Desktop.Hosting;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Bench;

/// <summary>
/// Logs, once, how long the game took from the process's start to its first picture on screen (runtime start,
/// content, the leaderboard service, the window and the first frame): the start-up figure of the benchmarks.
/// </summary>
internal sealed class BenchFirstFrame(IFrameSurface inner, ILog log) : IFrameSurface
{
    private bool shown;

    public bool CloseRequested => inner.CloseRequested;

    public float LastFrameSeconds => inner.LastFrameSeconds;

    public void BeforeStep(Engine engine) => inner.BeforeStep(engine);

    public void AfterStep(Engine engine)
    {
        inner.AfterStep(engine);
        if (shown) return;
        shown = true;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        log.Info($"First frame shown {since.TotalMilliseconds:0} ms after the process started (scene {engine.CurrentSceneName}).");
    }

    public void Dispose() => inner.Dispose();
}
