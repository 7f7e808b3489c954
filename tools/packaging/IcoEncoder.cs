using System.Buffers.Binary;
using Featherstorm.Platform;
using Featherstorm.Tools.Images;

namespace Featherstorm.Tools.Packaging;

/// <summary>
/// Writes a Windows icon file (.ico) holding each image as PNG, the form Windows reads since Vista and the one
/// the SDK copies into the executable's icon resource unchanged.
/// </summary>
internal static class IcoEncoder
{
    private const int HeaderSize = 6;
    private const int EntrySize = 16;

    public static byte[] Encode(IReadOnlyList<Sprite> images)
    {
        if (images.Count == 0) throw new ArgumentException("An icon needs at least one image.");
        var pngs = images.Select(PngEncoder.Encode).ToList();
        var header = new byte[HeaderSize + EntrySize * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Count);
        var offset = header.Length;
        for (var i = 0; i < images.Count; i++)
        {
            var image = images[i];
            if (image.Width > 256 || image.Height > 256) throw new ArgumentException($"An icon image is at most 256x256, not {image.Width}x{image.Height}.");
            var entry = header.AsSpan(HeaderSize + EntrySize * i, EntrySize);
            entry[0] = (byte)(image.Width % 256); // 0 stands for 256
            entry[1] = (byte)(image.Height % 256);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += pngs[i].Length;
        }
        var output = new byte[offset];
        header.CopyTo(output, 0);
        var at = header.Length;
        foreach (var png in pngs)
        {
            png.CopyTo(output, at);
            at += png.Length;
        }
        return output;
    }
}
