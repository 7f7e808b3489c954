/*
 * Encodes raw RGBA pixels as a PNG held in memory. Encode checks the size, then writes the
 * signature and the IHDR, IDAT and IEND chunks in the order the format requires. WriteChunk frames
 * each one with its length and a checksum, which Crc32 computes from a table built once when the
 * class is initialised.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Featherstorm.Platform;

namespace Featherstorm.Tools.Images;

/// <summary>A minimal PNG writer (8-bit RGBA, no filtering) so sprites and sheets can be saved and looked at.</summary>
public static class PngEncoder
{
    public static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(Sprite sprite) => Encode(sprite.Width, sprite.Height, sprite.Rgba);

    /// <param name="width">Pixels per row.</param>
    /// <param name="height">Rows.</param>
    /// <param name="rgba">Rows from the top, four bytes per pixel.</param>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("A PNG needs a positive size.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"A {width}x{height} image needs {width * height * 4} bytes, got {rgba.Length}.");
        using var output = new MemoryStream();
        output.Write(Signature);

        // The last three bytes stay zero, which selects deflate compression, the standard filter
        // set and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before raw is read, since disposing writes its last
            // block and checksum; leaveOpen keeps raw usable after that.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (var y = 0; y < height; y++)
                {
                    // Every row starts with its own filter byte, so a row takes width × 4 + 1
                    // bytes before compression.
                    z.WriteByte(0); // filter: none
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        // The length counts the data alone, while the checksum below covers the type and the data.
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        output.Write(four);
        var typeBytes = new byte[4];
        for (var i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        output.Write(typeBytes);
        output.Write(data);
        // The running value passes from the type to the data uninverted; the final inversion
        // happens once, after both.
        var crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        output.Write(four);
    }

    /// <summary>
    /// Takes and returns the running register, so the caller supplies the starting value of all
    /// ones and the final inversion.
    /// </summary>
    internal static uint Crc32(ReadOnlySpan<byte> data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Eight shifts, one per bit, with the polynomial in reflected form: entry 128 shifts
            // down to 1 in seven steps, and the eighth yields 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
