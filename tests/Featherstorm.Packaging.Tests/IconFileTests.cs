/*
 * Holds the .ico encoder, the icon set written to disk and the icon file kept in the repository to
 * the sprites that the current art renders. ReadIco does the parsing for the tests that need an
 * .ico read: it walks the directory, asserts the container's layout as it goes and passes each
 * image's bytes to PngReader, so a malformed file fails in the helper before pixels are compared.
 * The Icons sprites are rendered once and serve both as encoder input and as the expected pixels.
 */
using System.Buffers.Binary;
using Featherstorm.Game.Content.Art;
using Featherstorm.Platform;
using Featherstorm.Tools.Packaging;

namespace Featherstorm.Packaging.Tests;

public class IconFileTests
{
    private static readonly IReadOnlyList<Sprite> Icons = IconSet.Render(GameArt.Build());

    /// <summary>The images of an .ico file, each as its directory entry's size and its decoded PNG.</summary>
    private static List<(int EntryWidth, int EntryHeight, (int Width, int Height, byte[] Rgba) Png)> ReadIco(byte[] ico)
    {
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var images = new List<(int, int, (int, int, byte[]))>();
        // A 6-byte header and one 16-byte entry per image precede the data, so with three images
        // the first PNG must start at 6 + 48 = 54.
        var expectedOffset = 6 + 16 * count;
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // Images must lie back to back in directory order, which rules out gaps and overlaps.
            Assert.Equal(expectedOffset, offset);
            // One colour plane, 32 bits per pixel.
            Assert.Equal((1, 32), (BinaryPrimitives.ReadUInt16LittleEndian(entry[4..]), BinaryPrimitives.ReadUInt16LittleEndian(entry[6..])));
            // 0 in the directory stands for 256.
            static int Side(byte b) => b == 0 ? 256 : b;
            images.Add((Side(entry[0]), Side(entry[1]), PngReader.Read(ico.AsSpan(offset, length).ToArray())));
            expectedOffset += length;
        }
        // The running offset now marks the end of the last image, so leftover bytes after it fail
        // here.
        Assert.Equal(ico.Length, expectedOffset);
        return images;
    }

    [Fact]
    public void The_ico_holds_every_size_as_a_png_that_matches_its_directory_entry()
    {
        var images = ReadIco(IcoEncoder.Encode(Icons));

        // Compared as sequences, so the order of the sizes matters as well as their values.
        Assert.Equal(AppIcon.Sizes, images.Select(i => i.EntryWidth));
        foreach (var (entryWidth, entryHeight, png) in images)
            Assert.Equal((entryWidth, entryHeight), (png.Width, png.Height));
        for (var i = 0; i < Icons.Count; i++) Assert.Equal(Icons[i].Rgba, images[i].Png.Rgba);
    }

    [Fact]
    public void An_icon_image_larger_than_windows_allows_is_refused()
    {
        // A directory side is one byte with 0 read as 256, so 512 cannot be expressed. The buffer
        // has its full 4 bytes per pixel, leaving the size as the reason for refusal.
        var big = new Sprite("Big", 512, 512, new byte[512 * 512 * 4]);

        Assert.Throws<ArgumentException>(() => IcoEncoder.Encode([big]));
        Assert.Throws<ArgumentException>(() => IcoEncoder.Encode([]));
    }

    [Fact]
    public void The_icon_the_game_is_built_with_is_the_one_the_art_draws_now()
    {
        // Release builds draw a fresh one; everyday builds use this copy. When the craft's art changes, refresh it with
        //   dotnet run --project tools/packaging -- icons /tmp/icons && cp /tmp/icons/featherstorm.ico src/Featherstorm.Desktop/Featherstorm.ico
        var committed = ReadIco(File.ReadAllBytes(Repository.PathOf("src", "Featherstorm.Desktop", "Featherstorm.ico")));

        // Comparing widths first makes a missing or extra image fail here, before the loop indexes
        // both lists together.
        Assert.Equal(Icons.Select(i => i.Width), committed.Select(i => i.Png.Width));
        for (var i = 0; i < Icons.Count; i++)
            Assert.True(Icons[i].Rgba.SequenceEqual(committed[i].Png.Rgba),
                $"the {Icons[i].Width}px image of src/Featherstorm.Desktop/Featherstorm.ico differs from the art: refresh it with tools/packaging");
    }

    [Fact]
    public void The_icon_set_is_written_in_the_icon_theme_layout_with_the_ico_beside_it()
    {
        var folder = Directory.CreateTempSubdirectory("featherstorm-icons-").FullName;
        try
        {
            var written = IconSet.Write(folder);

            foreach (var size in AppIcon.Sizes)
            {
                var png = PngReader.Read(File.ReadAllBytes(Path.Combine(folder, "hicolor", $"{size}x{size}", "apps", "featherstorm.png")));
                Assert.Equal((size, size), (png.Width, png.Height));
            }
            Assert.Equal(AppIcon.Sizes.Count, ReadIco(File.ReadAllBytes(Path.Combine(folder, "featherstorm.ico"))).Count);
            // One path per PNG, plus the .ico.
            Assert.Equal(AppIcon.Sizes.Count + 1, written.Count);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
