using System.Collections.Concurrent;

namespace Featherstorm.Desktop.Fonts;

/// <summary>Glyphs from the system's fonts, for characters the pixel font cannot show.</summary>
internal interface ISystemGlyphSource
{
    /// <summary>False while the answer is not known yet; then <paramref name="glyph"/> is the glyph, or null when no font has it.</summary>
    bool TryFind(int codepoint, out SystemGlyph? glyph);
}

/// <summary>
/// <see cref="SystemGlyphs"/> asked on the fonts' thread: a character asked for the first time is not known yet
/// (<see cref="TryFind"/> is false, and the layout leaves room for it); the answers come in at <see cref="Apply"/>,
/// between frames, so a frame measures and draws with one set of answers.
/// </summary>
internal sealed class BackgroundLookup(SystemGlyphs lookup, GlyphPictures worker) : ISystemGlyphSource
{
    private readonly Dictionary<int, SystemGlyph?> known = new();
    private readonly HashSet<int> asked = [];
    private readonly ConcurrentQueue<(int Codepoint, SystemGlyph? Glyph)> arrived = new();

    public bool TryFind(int codepoint, out SystemGlyph? glyph)
    {
        if (known.TryGetValue(codepoint, out glyph)) return true;
        if (asked.Add(codepoint)) worker.Post(() => arrived.Enqueue((codepoint, lookup.Find(codepoint))));
        return false;
    }

    /// <summary>Takes in the answers found since the last call; true when there were any.</summary>
    public bool Apply()
    {
        var any = false;
        while (arrived.TryDequeue(out var answer))
        {
            known[answer.Codepoint] = answer.Glyph;
            any = true;
        }
        return any;
    }
}

/// <summary>
/// Characters the pixel font cannot show, borrowed from the system's fonts. The first time a character is asked
/// for, the finder names candidate fonts and the first face whose character map has it wins; the answer (a glyph
/// or none) is kept for the session. The candidates found for one character are tried first for its neighbours
/// (the same block of 128 code points: one script, mostly; all the common ideographs, and all Hangul syllables, are
/// one neighbourhood), so a name in one script asks the system once. Faces are opened once each (a face that fails
/// to open is not tried again). On Linux each question is one fontconfig process, about 10 ms.
/// </summary>
internal sealed class SystemGlyphs(ISystemFontFinder finder) : ISystemGlyphSource
{
    /// <summary>Pixel-font units in a borrowed glyph's em: capitals about as tall as the font's seven rows.</summary>
    public const int EmUnits = 9;

    private readonly Dictionary<int, SystemGlyph?> glyphs = new();
    private readonly Dictionary<int, IReadOnlyList<FontLocation>> candidatesByBlock = new();
    private readonly Dictionary<FontLocation, FontFace?> faces = new();

    /// <summary>How many times the finder was asked: each costs a process on Linux.</summary>
    public int Searches { get; private set; }

    public bool TryFind(int codepoint, out SystemGlyph? glyph)
    {
        glyph = Find(codepoint);
        return true;
    }

    /// <summary>The glyph for the character from the system's fonts, or null when none of them has it.</summary>
    public SystemGlyph? Find(int codepoint)
    {
        if (glyphs.TryGetValue(codepoint, out var known)) return known;
        var block = Neighbourhood(codepoint);
        SystemGlyph? found = null;
        if (candidatesByBlock.TryGetValue(block, out var neighbours)) found = FirstCovering(neighbours, codepoint);
        if (found == null)
        {
            Searches++;
            var candidates = finder.Candidates(codepoint);
            candidatesByBlock.TryAdd(block, candidates);
            found = FirstCovering(candidates, codepoint);
        }
        glyphs[codepoint] = found;
        return found;
    }

    /// <summary>Characters that one font most likely has all of, or none of.</summary>
    private static int Neighbourhood(int codepoint) => codepoint switch
    {
        >= 0x3400 and <= 0x9FFF => -1,   // CJK ideographs (extension A, the unified block)
        >= 0xAC00 and <= 0xD7AF => -2,   // Hangul syllables
        _ => codepoint >> 7,
    };

    private SystemGlyph? FirstCovering(IReadOnlyList<FontLocation> candidates, int codepoint)
    {
        foreach (var location in candidates)
        {
            if (!faces.TryGetValue(location, out var face)) faces[location] = face = FontFace.TryOpen(location, out _);
            if (face == null) continue;
            var glyph = face.GlyphIndex(codepoint);
            if (glyph == 0) continue;
            var width = (int)Math.Round(face.Advance(glyph) * (double)EmUnits / face.UnitsPerEm, MidpointRounding.AwayFromZero);
            return new SystemGlyph(codepoint, face, Math.Max(1, width));
        }
        return null;
    }
}

/// <summary>
/// A character from a system font: its face, its advance in pixel-font units, and its pictures by grid, made when
/// first drawn (by <see cref="GlyphPictures"/>' thread, so they are kept in a concurrent map).
/// </summary>
internal sealed class SystemGlyph(int codepoint, FontFace face, int width)
{
    private readonly ConcurrentDictionary<int, GlyphRaster> rasters = new();
    private readonly HashSet<int> requested = [];

    public int Codepoint { get; } = codepoint;
    public FontFace Face { get; } = face;
    public int Width { get; } = width;

    public bool TryGetRaster(int grid, out GlyphRaster raster) => rasters.TryGetValue(grid, out raster!);

    public void Keep(GlyphRaster raster) => rasters[raster.Grid] = raster;

    /// <summary>Notes that the picture on the grid is asked for; false when it already was. The drawing thread's alone.</summary>
    public bool MarkRequested(int grid) => requested.Add(grid);

    public override string ToString() => $"U+{Codepoint:X4} from {Face.Location}";
}
