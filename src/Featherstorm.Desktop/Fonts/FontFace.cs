using System.Buffers.Binary;

namespace Featherstorm.Desktop.Fonts;

/// <summary>Where a face is: a font file, and which face in it (collections, .ttc, hold several).</summary>
internal readonly record struct FontLocation(string Path, int Index)
{
    public override string ToString() => Index == 0 ? Path : $"{Path}#{Index}";
}

/// <summary>
/// What the text layout needs of one face of a TrueType or OpenType file, read from its tables: which
/// characters it has (its character map), their advance widths and its vertical metrics. Only those tables are
/// read, each bounded in size; a file that is not such a font, or is damaged, fails to open rather than throw.
/// </summary>
internal sealed class FontFace
{
    /// <summary>Largest table read: a CJK font's character map and advance table are a few hundred KB.</summary>
    private const int MaximumTable = 4 << 20;

    private const uint TrueType = 0x00010000, OpenType = 0x4F54544F /* OTTO */, AppleTrueType = 0x74727565 /* true */;
    private const uint Collection = 0x74746366 /* ttcf */;

    private readonly byte[] map;
    private readonly int mapFormat;
    private readonly byte[] advances;
    private readonly int longMetrics;

    private FontFace(FontLocation location, byte[] map, int mapFormat, byte[] advances, int longMetrics, int unitsPerEm, int ascender, int descender)
    {
        Location = location;
        this.map = map;
        this.mapFormat = mapFormat;
        this.advances = advances;
        this.longMetrics = longMetrics;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
    }

    public FontLocation Location { get; }
    public int UnitsPerEm { get; }

    /// <summary>The horizontal header's ascender and descender (descender below zero), in font units.</summary>
    public int Ascender { get; }

    public int Descender { get; }

    /// <summary>Opens the face, or null with the reason when the file is missing, unreadable or not a font we can read.</summary>
    public static FontFace? TryOpen(FontLocation location, out string? problem)
    {
        try
        {
            using var file = File.OpenRead(location.Path);
            return Read(file, location, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>Reads the face from a seekable stream (the whole font file).</summary>
    public static FontFace? Read(Stream file, FontLocation location, out string? problem)
    {
        problem = null;
        try
        {
            var start = FaceStart(file, location.Index);
            var tables = Tables(file, start);
            var head = Table(file, tables, "head", 54);
            var hhea = Table(file, tables, "hhea", 36);
            var cmap = Table(file, tables, "cmap", 4);
            var hmtx = Table(file, tables, "hmtx", 4);
            var unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head.AsSpan(18));
            if (unitsPerEm is < 16 or > 16384) throw new InvalidDataException($"units per em {unitsPerEm}");
            var longMetrics = BinaryPrimitives.ReadUInt16BigEndian(hhea.AsSpan(34));
            if (longMetrics == 0 || longMetrics * 4 > hmtx.Length) throw new InvalidDataException("advance table too short");
            var (subtable, format) = CharacterMap(cmap);
            return new FontFace(location, subtable, format, hmtx, longMetrics, unitsPerEm,
                BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(4)), BinaryPrimitives.ReadInt16BigEndian(hhea.AsSpan(6)));
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentOutOfRangeException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The glyph for the character, 0 when the face has none.</summary>
    public int GlyphIndex(int codepoint) => mapFormat == 12 ? GlyphFromGroups(codepoint) : GlyphFromSegments(codepoint);

    public bool Has(int codepoint) => GlyphIndex(codepoint) != 0;

    /// <summary>The glyph's advance width in font units.</summary>
    public int Advance(int glyph)
    {
        var entry = Math.Min(glyph, longMetrics - 1);
        return BinaryPrimitives.ReadUInt16BigEndian(advances.AsSpan(entry * 4));
    }

    /// <summary>
    /// The whole file as a single face a plain TrueType reader opens at offset 0: for a collection, the face's own
    /// table directory is copied over the collection's header (its tables keep their places, since the directory's
    /// offsets count from the start of the file). Null when the file changed or the directory would cover a table.
    /// </summary>
    public byte[]? ReadAsSingleFace()
    {
        var bytes = File.ReadAllBytes(Location.Path);
        if (bytes.Length < 12) return null;
        if (BinaryPrimitives.ReadUInt32BigEndian(bytes) != Collection) return Location.Index == 0 ? bytes : null;
        using var stream = new MemoryStream(bytes, writable: false);
        try
        {
            var start = FaceStart(stream, Location.Index);
            var tables = Tables(stream, start);
            var length = 12 + 16 * tables.Count;
            foreach (var table in tables.Values)
                if (table.Offset < length) return null;
            bytes.AsSpan((int)start, length).CopyTo(bytes);
            return bytes;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    private static long FaceStart(Stream file, int index)
    {
        var header = ReadAt(file, 0, 12);
        var tag = BinaryPrimitives.ReadUInt32BigEndian(header);
        if (tag is TrueType or OpenType or AppleTrueType)
            return index == 0 ? 0 : throw new InvalidDataException($"face {index} asked of a single-face file");
        if (tag != Collection) throw new InvalidDataException("not a TrueType or OpenType font");
        var faces = BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8));
        if (index < 0 || index >= faces || faces > 1024) throw new InvalidDataException($"no face {index} of {faces}");
        return BinaryPrimitives.ReadUInt32BigEndian(ReadAt(file, 12 + 4L * index, 4));
    }

    private readonly record struct TableRecord(uint Offset, uint Length);

    private static Dictionary<string, TableRecord> Tables(Stream file, long start)
    {
        var header = ReadAt(file, start, 12);
        if (BinaryPrimitives.ReadUInt32BigEndian(header) is not (TrueType or OpenType or AppleTrueType))
            throw new InvalidDataException("not a TrueType or OpenType face");
        var count = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4));
        var records = ReadAt(file, start + 12, 16 * count);
        var tables = new Dictionary<string, TableRecord>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var record = records.AsSpan(16 * i, 16);
            var tag = string.Create(4, record[..4].ToArray(), (chars, raw) => { for (var k = 0; k < 4; k++) chars[k] = (char)raw[k]; });
            tables[tag] = new TableRecord(BinaryPrimitives.ReadUInt32BigEndian(record[8..]), BinaryPrimitives.ReadUInt32BigEndian(record[12..]));
        }
        return tables;
    }

    private static byte[] Table(Stream file, Dictionary<string, TableRecord> tables, string tag, int minimum)
    {
        if (!tables.TryGetValue(tag, out var table)) throw new InvalidDataException($"no '{tag}' table");
        if (table.Length < minimum || table.Length > MaximumTable) throw new InvalidDataException($"'{tag}' table of {table.Length} bytes");
        return ReadAt(file, table.Offset, (int)table.Length);
    }

    /// <summary>The Unicode subtable: the full-range one (format 12) when there is one, else the basic plane's (format 4).</summary>
    private static (byte[] Subtable, int Format) CharacterMap(byte[] cmap)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(cmap.AsSpan(2));
        int? best = null;
        var bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            if (4 + 8 * (i + 1) > cmap.Length) break;
            var record = cmap.AsSpan(4 + 8 * i, 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(record);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(record[2..]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(record[4..]);
            if (offset + 2 > cmap.Length) continue;
            var format = BinaryPrimitives.ReadUInt16BigEndian(cmap.AsSpan((int)offset));
            var unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            var rank = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            if (rank > bestRank) (best, bestRank) = ((int)offset, rank);
        }
        if (best is not { } start) throw new InvalidDataException("no Unicode character map");
        var isGroups = bestRank == 2;
        var length = isGroups
            ? BinaryPrimitives.ReadUInt32BigEndian(cmap.AsSpan(start + 4))
            : BinaryPrimitives.ReadUInt16BigEndian(cmap.AsSpan(start + 2));
        if (length > cmap.Length - start || length < (isGroups ? 16u : 14u)) throw new InvalidDataException("character map runs past its table");
        return (cmap.AsSpan(start, (int)length).ToArray(), isGroups ? 12 : 4);
    }

    private int GlyphFromGroups(int codepoint)
    {
        var groups = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(map.AsSpan(12)), (uint)(map.Length - 16) / 12);
        int low = 0, high = groups - 1;
        while (low <= high)
        {
            var middle = (low + high) / 2;
            var group = map.AsSpan(16 + 12 * middle, 12);
            var first = BinaryPrimitives.ReadUInt32BigEndian(group);
            var last = BinaryPrimitives.ReadUInt32BigEndian(group[4..]);
            if ((uint)codepoint < first) high = middle - 1;
            else if ((uint)codepoint > last) low = middle + 1;
            else return (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(group[8..]) + ((uint)codepoint - first), ushort.MaxValue);
        }
        return 0;
    }

    private int GlyphFromSegments(int codepoint)
    {
        if (codepoint is < 0 or > 0xFFFF) return 0;
        var segments = BinaryPrimitives.ReadUInt16BigEndian(map.AsSpan(6)) / 2;
        int ends = 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        if (segments == 0 || ranges + 2 * segments > map.Length) return 0;
        int low = 0, high = segments - 1;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (U16(ends + 2 * middle) < codepoint) low = middle + 1;
            else high = middle;
        }
        if (U16(ends + 2 * low) < codepoint || U16(starts + 2 * low) > codepoint) return 0;
        var delta = U16(deltas + 2 * low);
        var rangeOffset = U16(ranges + 2 * low);
        if (rangeOffset == 0) return (codepoint + delta) & 0xFFFF;
        var at = ranges + 2 * low + rangeOffset + 2 * (codepoint - U16(starts + 2 * low));
        if (at + 2 > map.Length) return 0;
        var glyph = U16(at);
        return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
    }

    private int U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(map.AsSpan(at));

    private static byte[] ReadAt(Stream file, long offset, int count)
    {
        if (offset < 0 || offset + count > file.Length) throw new InvalidDataException($"{count} bytes at {offset} run past the file");
        var bytes = new byte[count];
        file.Position = offset;
        file.ReadExactly(bytes);
        return bytes;
    }
}
