using System.Collections.Concurrent;

namespace Featherstorm.Desktop.Fonts;

/// <summary>
/// Makes borrowed glyphs' pictures on a thread of its own, so a frame never waits for a font file to be read
/// (a CJK font is 5 to 20 MB) or a glyph to be rasterized: the frame asks, draws the letter's room empty, and the
/// picture is there a frame or two later. The thread starts with the first request (start-up pays nothing) and
/// lets the font file go whenever it has nothing left to do.
/// </summary>
internal sealed class GlyphPictures : IDisposable
{
    private readonly BlockingCollection<(SystemGlyph Glyph, int Grid)> requests = new();
    private readonly GlyphRasterizer rasterizer = new();
    private readonly ManualResetEventSlim idle = new(initialState: true);
    private Thread? worker;

    /// <summary>The glyph's picture on the grid, asking for it (once) when it is not made yet.</summary>
    public bool TryGet(SystemGlyph glyph, int grid, out GlyphRaster raster)
    {
        if (glyph.TryGetRaster(grid, out raster)) return true;
        if (!glyph.MarkRequested(grid) || requests.IsAddingCompleted) return false;
        idle.Reset();
        requests.Add((glyph, grid));
        if (worker == null)
        {
            worker = new Thread(Work) { IsBackground = true, Name = "Glyph pictures" };
            worker.Start();
        }
        return false;
    }

    /// <summary>Waits until every picture asked for is made; false when that took longer than <paramref name="patience"/>.</summary>
    public bool WaitUntilIdle(TimeSpan patience) => idle.Wait(patience);

    private void Work()
    {
        foreach (var (glyph, grid) in requests.GetConsumingEnumerable())
        {
            glyph.Keep(rasterizer.Rasterize(glyph, grid));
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
