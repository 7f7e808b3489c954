/*
 * Walks the chunks of a PNG, inflates the joined image data and drops each row's filter byte to
 * leave plain RGBA. Unsupported variants are not converted: the assertions fail the calling test.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Featherstorm.Packaging.Tests;

/// <summary>Reads back the PNGs our encoder writes (8-bit RGBA, rows unfiltered), so tests can compare pixels.</summary>
internal static class PngReader
{
    public static (int Width, int Height, byte[] Rgba) Read(byte[] png)
    {
        Assert.Equal("\x89PNG\r\n\x1a\n", Encoding.Latin1.GetString(png, 0, 8));
        int width = 0, height = 0;
        using var compressed = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8 and colour type 6, which is RGBA.
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            // Several IDAT chunks form one zlib stream, so they are joined before inflating.
            if (type == "IDAT") compressed.Write(data);
            // Length, type and CRC take 4 bytes each; the CRC is skipped unchecked.
            at += 12 + length;
        }
        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        var rows = raw.ToArray();
        // Each row is led by a filter byte: 16 x 16 pixels give 16 * 65 = 1040 bytes.
        Assert.Equal(height * (width * 4 + 1), rows.Length);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            Array.Copy(rows, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }
}
