using System.Buffers.Binary;
using System.Reflection.PortableExecutable;

namespace Featherstorm.Tools.Packaging;

/// <summary>What a Windows executable's headers say about how it starts and looks: its subsystem and its resources.</summary>
internal sealed record WindowsExecutable(Subsystem Subsystem, IReadOnlyList<int> ResourceTypes)
{
    /// <summary>Win32 resource type ids (winuser.h).</summary>
    public const int IconResource = 3;
    public const int IconGroupResource = 14;
    public const int VersionResource = 16;

    /// <summary>Starts without a console window.</summary>
    public bool IsGui => Subsystem == Subsystem.WindowsGui;

    /// <summary>Explorer, the taskbar and shortcuts show an icon group together with its images.</summary>
    public bool HasIcon => ResourceTypes.Contains(IconGroupResource) && ResourceTypes.Contains(IconResource);

    /// <exception cref="BadImageFormatException">The file is not a PE image.</exception>
    public static WindowsExecutable Read(string path)
    {
        using var stream = File.OpenRead(path);
        using var reader = new PEReader(stream);
        var headers = reader.PEHeaders;
        if (headers.PEHeader is not { } pe) throw new BadImageFormatException($"{path} has no optional header: it is not an executable.");
        var directory = pe.ResourceTableDirectory;
        if (directory.Size == 0 || !headers.TryGetDirectoryOffset(directory, out var offset))
            return new WindowsExecutable(pe.Subsystem, []);
        var image = reader.GetEntireImage().GetContent();
        return new WindowsExecutable(pe.Subsystem, RootTypes(image.AsSpan(offset, directory.Size)));
    }

    /// <summary>The ids of the resource directory's first level, which is the resource types.</summary>
    private static int[] RootTypes(ReadOnlySpan<byte> table)
    {
        // IMAGE_RESOURCE_DIRECTORY: 12 bytes of dates and versions, then the named and the numbered entry counts.
        var named = BinaryPrimitives.ReadUInt16LittleEndian(table[12..]);
        var numbered = BinaryPrimitives.ReadUInt16LittleEndian(table[14..]);
        var types = new int[numbered];
        for (var i = 0; i < numbered; i++)
        {
            // Each entry is 8 bytes: the id (high bit clear for an id), then where its subdirectory is.
            var id = BinaryPrimitives.ReadUInt32LittleEndian(table[(16 + 8 * (named + i))..]);
            types[i] = (int)(id & 0x7FFFFFFF);
        }
        return types;
    }
}
