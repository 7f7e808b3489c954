/*
 * Builds font files in memory, so tests can choose which characters a face maps and how wide they
 * are. Tables makes one face's four tables, getting its character map from MapGroups or
 * MapSegments, both of which finish in WithHeader. Assemble then lays one or more faces out as a
 * file, with directories first and table data after. Numbers are written big-endian as the format
 * requires, and fields not written stay zero. The class keeps no state, so each call returns a
 * fresh array.
 */
using System.Buffers.Binary;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// Tiny font files for the font reader's tests: just the tables it reads (head, hhea, hmtx, cmap), with the
/// given characters mapped to glyphs 1, 2, … and each glyph's advance 100 × its number (1000 units per em).
/// </summary>
internal static class FontFileBuilder
{
    /// <summary>
    /// Public so that a test can pass it as the advance and make every glyph exactly one em wide.
    /// </summary>
    public const int UnitsPerEm = 1000;

    /// <summary>
    /// A single-face file; <paramref name="groups"/> writes the full-range map (format 12), else the basic plane's
    /// (format 4); <paramref name="advance"/>, when given, is every glyph's advance in place of 100 × its number.
    /// </summary>
    public static byte[] Face(string characters, bool groups = false, int? advance = null) => Assemble([Tables(characters, groups, advance)], collection: false);

    /// <summary>A collection (.ttc) of one face per string.</summary>
    public static byte[] Collection(params string[] faces) => Assemble(faces.Select(f => Tables(f, groups: true)).ToArray(), collection: true);

    private static (string Tag, byte[] Data)[] Tables(string characters, bool groups, int? advance = null)
    {
        // Runes, not chars: a surrogate pair counts as one character and takes one glyph number.
        var codepoints = characters.EnumerateRunes().Select(r => r.Value).ToArray();
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), UnitsPerEm);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 800);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -200);
        // The extra one is glyph 0, the missing glyph, which has a metric but no character.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), (ushort)(codepoints.Length + 1));
        var hmtx = new byte[4 * (codepoints.Length + 1)];
        for (var glyph = 0; glyph <= codepoints.Length; glyph++) BinaryPrimitives.WriteUInt16BigEndian(hmtx.AsSpan(4 * glyph), (ushort)(advance ?? 100 * glyph));
        // Tags stay in alphabetical order, as a font's table directory requires.
        return [("cmap", groups ? MapGroups(codepoints) : MapSegments(codepoints)), ("head", head), ("hhea", hhea), ("hmtx", hmtx)];
    }

    /// <summary>
    /// One 12-byte group per character, its first and last code equal, so code points beyond 0xFFFF
    /// fit too.
    /// </summary>
    private static byte[] MapGroups(int[] codepoints)
    {
        var sub = new byte[16 + 12 * codepoints.Length];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 12);
        BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(4), (uint)sub.Length);
        BinaryPrimitives.WriteUInt32BigEndian(sub.AsSpan(12), (uint)codepoints.Length);
        // Groups must ascend by code, but glyph numbers follow the string: "BA" gives B glyph 1
        // and A glyph 2, written A first.
        var sorted = codepoints.Select((c, i) => (c, Glyph: i + 1)).OrderBy(p => p.c).ToArray();
        for (var i = 0; i < sorted.Length; i++)
        {
            var group = sub.AsSpan(16 + 12 * i);
            BinaryPrimitives.WriteUInt32BigEndian(group, (uint)sorted[i].c);
            BinaryPrimitives.WriteUInt32BigEndian(group[4..], (uint)sorted[i].c);
            BinaryPrimitives.WriteUInt32BigEndian(group[8..], (uint)sorted[i].Glyph);
        }
        return WithHeader(sub, platform: 3, encoding: 10);
    }

    /// <summary>One segment per character, the first through the glyph array (a range offset), the rest by delta; then the closing 0xFFFF segment.</summary>
    private static byte[] MapSegments(int[] codepoints)
    {
        var sorted = codepoints.Select((c, i) => (c, Glyph: i + 1)).OrderBy(p => p.c).ToArray();
        var segments = sorted.Length + 1;
        // Four parallel arrays follow the 14-byte header, with two spare bytes after the ends. For
        // two characters there are three segments: ends 14, starts 22, deltas 28, ranges 34, glyph
        // array 40, 42 bytes in all.
        var ends = 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        var glyphArray = ranges + 2 * segments;
        var sub = new byte[glyphArray + 2];
        BinaryPrimitives.WriteUInt16BigEndian(sub, 4);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(2), (ushort)sub.Length);
        BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(6), (ushort)(2 * segments));
        for (var i = 0; i < segments; i++)
        {
            // Codes are stored in 16 bits, so this map suits only characters of the basic plane.
            var c = i < sorted.Length ? sorted[i].c : 0xFFFF;
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(ends + 2 * i), (ushort)c);
            BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(starts + 2 * i), (ushort)c);
            if (i == 0 && sorted.Length > 0)
            {
                // A range offset counts from its own position: with three segments, 40 - 34 = 6
                // bytes on to the glyph array.
                BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(ranges), (ushort)(glyphArray - ranges));
                BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(glyphArray), (ushort)sorted[0].Glyph);
            }
            else
            {
                var glyph = i < sorted.Length ? sorted[i].Glyph : 0;
                // The reader adds the delta modulo 65536: B (66) as glyph 1 stores 65471, and 66 +
                // 65471 wraps to 1. The closing segment stores 1, so 0xFFFF wraps to glyph 0.
                BinaryPrimitives.WriteUInt16BigEndian(sub.AsSpan(deltas + 2 * i), (ushort)((glyph - c) & 0xFFFF));
            }
        }
        return WithHeader(sub, platform: 3, encoding: 1);
    }

    private static byte[] WithHeader(byte[] subtable, ushort platform, ushort encoding)
    {
        var cmap = new byte[12 + subtable.Length];
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(4), platform);
        BinaryPrimitives.WriteUInt16BigEndian(cmap.AsSpan(6), encoding);
        // The subtable starts after the 4-byte header and its single 8-byte record.
        BinaryPrimitives.WriteUInt32BigEndian(cmap.AsSpan(8), 12);
        subtable.CopyTo(cmap.AsSpan(12));
        return cmap;
    }

    private static byte[] Assemble((string Tag, byte[] Data)[][] faces, bool collection)
    {
        var header = collection ? 12 + 4 * faces.Length : 0;
        var directories = faces.Sum(f => 12 + 16 * f.Length);
        // Each table is padded to a multiple of four, so the 54-byte head takes 56. The loop below
        // must advance by the same rounding.
        var bytes = new byte[header + directories + faces.Sum(f => f.Sum(t => (t.Data.Length + 3) & ~3))];
        if (collection)
        {
            BinaryPrimitives.WriteUInt32BigEndian(bytes, 0x74746366);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), 0x00010000);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), (uint)faces.Length);
        }
        var directory = header;
        // Directories and data are filled by two separate cursors. With two faces of four tables,
        // the directories start at 20 and 96 and the data at 172.
        var data = header + directories;
        for (var f = 0; f < faces.Length; f++)
        {
            if (collection) BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + 4 * f), (uint)directory);
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(directory), 0x00010000);
            BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(directory + 4), (ushort)faces[f].Length);
            for (var t = 0; t < faces[f].Length; t++)
            {
                var (tag, table) = faces[f][t];
                var record = bytes.AsSpan(directory + 12 + 16 * t);
                for (var k = 0; k < 4; k++) record[k] = (byte)tag[k];
                // Offsets count from the start of the file, even for later faces of a collection.
                // The length beside it leaves out the padding.
                BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)data);
                BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)table.Length);
                table.CopyTo(bytes.AsSpan(data));
                data += (table.Length + 3) & ~3;
            }
            directory += 12 + 16 * faces[f].Length;
        }
        return bytes;
    }
}
