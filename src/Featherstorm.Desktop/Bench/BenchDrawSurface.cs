using System.Diagnostics;
using System.Globalization;
using Featherstorm.Desktop.Hosting;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Bench;

/// <summary>
/// The drawing benchmark (--bench-draw SECONDS): the window runs uncapped for that long of wall time while
/// each frame's full cost (input, step, sound, drawing, presenting) is timed. Every second it logs the frame
/// rate and what was on screen; at the end the mean rate and the frame-time percentiles, then it closes. It
/// wraps a window only (the launch options refuse --bench-draw with --headless).
/// </summary>
internal sealed class BenchDrawSurface(IFrameSurface inner, double seconds, ILog log) : IFrameSurface
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly List<double> frameMs = new(capacity: 1 << 16);
    private long lastTick = Stopwatch.GetTimestamp();
    private double secondStartedAt;
    private int framesThisSecond;
    private int entitiesPeak;
    private long entitiesTotal;

    public bool CloseRequested => inner.CloseRequested || clock.Elapsed.TotalSeconds >= seconds;

    public float LastFrameSeconds => inner.LastFrameSeconds;

    public void BeforeStep(Engine engine) => inner.BeforeStep(engine);

    public void AfterStep(Engine engine)
    {
        inner.AfterStep(engine);
        var now = Stopwatch.GetTimestamp();
        frameMs.Add((now - lastTick) * 1000.0 / Stopwatch.Frequency);
        lastTick = now;
        var entities = engine.EntityCount();
        entitiesPeak = Math.Max(entitiesPeak, entities);
        entitiesTotal += entities;
        framesThisSecond++;
        var elapsed = clock.Elapsed.TotalSeconds;
        if (elapsed - secondStartedAt < 1) return;
        log.Info(string.Format(CultureInfo.InvariantCulture, "Drawing: {0:0} fps ({1} entities, score {2})",
            framesThisSecond / (elapsed - secondStartedAt), entities, Game.Progress.ScoreManager.currentScore));
        secondStartedAt = elapsed;
        framesThisSecond = 0;
    }

    public void Dispose()
    {
        // The first frames (textures made on first use, the JIT) are left out.
        var steady = frameMs.Skip(Math.Min(60, frameMs.Count / 10)).Order().ToArray();
        if (steady.Length > 0)
        {
            double Percentile(double p) => steady[Math.Clamp((int)Math.Ceiling(p * steady.Length) - 1, 0, steady.Length - 1)];
            log.Info(string.Format(CultureInfo.InvariantCulture,
                "Draw benchmark: {0:0.0} fps mean over {1} frames in {2:0.0} s in a {8}x{9} window; frame time p50 {3:0.00} ms, p95 {4:0.00} ms, p99 {5:0.00} ms; entities mean {6:0}, peak {7}",
                1000.0 / steady.Average(), steady.Length, clock.Elapsed.TotalSeconds, Percentile(0.5), Percentile(0.95), Percentile(0.99),
                (double)entitiesTotal / frameMs.Count, entitiesPeak, Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));
        }
        inner.Dispose();
    }
}
