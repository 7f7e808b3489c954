/*
 * Encodes a 3 by 2 image and reads the PNG back at fixed byte offsets, which hold because the
 * header chunk has a constant size.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Featherstorm.Tools.Images;

namespace Featherstorm.Images.Tests;

public class PngEncoderTests
{
    [Fact]
    public void Png_starts_with_the_signature_and_carries_the_size_and_pixels()
    {
        var rgba = new byte[3 * 2 * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7);

        var png = PngEncoder.Encode(3, 2, rgba);

        Assert.Equal(PngEncoder.Signature.ToArray(), png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        // The checksum covers the chunk's type and its 13 data bytes, 17 in all. Crc32 takes and
        // returns the running value, so the caller supplies the starting ones and the final
        // inversion.
        Assert.Equal(PngEncoder.Crc32(png.AsSpan(12, 17), 0xFFFFFFFFu) ^ 0xFFFFFFFFu, BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(29)));

        var idatLength = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(33));
        Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(png, 37, 4));
        using var z = new ZLibStream(new MemoryStream(png, 41, idatLength), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        Assert.Equal(2 * (1 + 3 * 4), rows.Length);
        // Each row is one filter byte plus 12 pixel bytes, so pixels sit at 1 to 12 and 14 to 25.
        Assert.Equal(rgba[..12], rows[1..13]);
        Assert.Equal(rgba[12..], rows[14..]);
        Assert.Equal("IEND", System.Text.Encoding.ASCII.GetString(png, png.Length - 8, 4));
    }
}
