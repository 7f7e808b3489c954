using System.Collections.Concurrent;

namespace Featherstorm.Desktop.Fonts;

/// <summary>
/// The system fonts' work, on a thread of its own, so a frame never waits for fontconfig, a font file to be read
/// (a CJK font is 5 to 20 MB) or a glyph to be rasterized: the frame asks, draws the letter's room empty, and the
/// answer is there a frame or two later. Borrowed glyphs' pictures are made here, and the lookups of
/// <see cref="BackgroundLookup"/> run here. The thread starts with the first request (start-up pays nothing) and
/// lets the font file go whenever it has nothing left to do.
/// </summary>
internal sealed class GlyphPictures : IDisposable
{
    private readonly BlockingCollection<Action> requests = new();
    private readonly GlyphRasterizer rasterizer = new();
    private readonly ManualResetEventSlim idle = new(initialState: true);
    private Thread? worker;

    /// <summary>The glyph's picture on the grid, asking for it (once) when it is not made yet.</summary>
    public bool TryGet(SystemGlyph glyph, int grid, out GlyphRaster raster)
    {
        if (glyph.TryGetRaster(grid, out raster)) return true;
        if (glyph.MarkRequested(grid)) Post(() => glyph.Keep(rasterizer.Rasterize(glyph, grid)));
        return false;
    }

    /// <summary>Runs the job on the fonts' thread, after those asked for before it; called from the drawing thread.</summary>
    public void Post(Action job)
    {
        if (requests.IsAddingCompleted) return;
        idle.Reset();
        requests.Add(job);
        if (worker != null) return;
        worker = new Thread(Work) { IsBackground = true, Name = "System fonts" };
        worker.Start();
    }

    /// <summary>Waits until every job asked for is done; false when that took longer than <paramref name="patience"/>.</summary>
    public bool WaitUntilIdle(TimeSpan patience) => idle.Wait(patience);

    private void Work()
    {
        foreach (var job in requests.GetConsumingEnumerable())
        {
            job();
            if (requests.Count > 0) continue;
            rasterizer.Release();
            idle.Set();
        }
    }

    public void Dispose()
    {
        requests.CompleteAdding();
        worker?.Join(TimeSpan.FromSeconds(2));
    }
}
