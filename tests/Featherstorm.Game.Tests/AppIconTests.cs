/*
 * Checks the app icon in two stages: the subject cropped from the game art, then its rendering at
 * each icon size. The checks find the visible art with Painted and compare its bounds with the
 * square, its margin and its centre. The last check goes pixel by pixel and leans on the subject
 * having no transparent border, which the first check establishes.
 */
using Featherstorm.Game.Content.Art;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class AppIconTests(ArtFixture fixture) : IClassFixture<ArtFixture>
{
    private Sprite Subject => AppIcon.Subject(fixture.Art);

    /// <summary>
    /// Public and static because xUnit's MemberData reads it without an instance; each size becomes
    /// its own test case.
    /// </summary>
    public static TheoryData<int> Sizes => new(AppIcon.Sizes);

    /// <summary>The rectangle of pixels that are not fully transparent.</summary>
    private static (int Left, int Top, int Right, int Bottom) Painted(Sprite s)
    {
        // The bounds start inside out, so the first visible pixel sets all four. They are
        // inclusive, which makes a width right - left + 1; a blank sprite returns (Width, Height,
        // -1, -1).
        int left = s.Width, top = s.Height, right = -1, bottom = -1;
        for (var y = 0; y < s.Height; y++)
            for (var x = 0; x < s.Width; x++)
            {
                if (s.Rgba[(y * s.Width + x) * 4 + 3] == 0) continue;
                (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
            }
        return (left, top, right, bottom);
    }

    [Fact]
    public void The_subject_is_the_starter_craft_with_its_cannon_tightly_cropped()
    {
        var subject = Subject;

        var (left, top, right, bottom) = Painted(fixture.Art.Sparrow);
        Assert.True(subject.Width >= right - left + 1 && subject.Height >= bottom - top + 1, $"the subject ({subject.Width}x{subject.Height}) lost part of the craft");
        // Strictly more opaque pixels than the bare craft means the cannon shows beyond the hull
        // and is not merely drawn over it.
        Assert.True(subject.OpaquePixelCount() > fixture.Art.Sparrow.OpaquePixelCount(), "the cannon is not on the craft");
        Assert.Equal((0, 0, subject.Width - 1, subject.Height - 1), Painted(subject));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_size_is_that_square_with_the_craft_centred_and_filling_its_room(int size)
    {
        var icon = AppIcon.Render(Subject, size);

        Assert.Equal((size, size), (icon.Width, icon.Height));
        var (left, top, right, bottom) = Painted(icon);
        // Whole-number division: a 32px icon keeps 2px free on each side.
        var margin = size / 16;
        Assert.True(left >= margin && top >= margin && right < size - margin && bottom < size - margin,
            $"the art ({left},{top})-({right},{bottom}) reaches into the {margin}px margin of the {size}px icon");
        // An odd leftover cannot be split evenly, so one pixel of difference is allowed: in a 32px
        // icon, art from 2 to 28 leaves 2 and 3, giving -1.
        Assert.InRange(left - (size - 1 - right), -1, 1);
        Assert.InRange(top - (size - 1 - bottom), -1, 1);
        // The craft is wider than tall, so its width is what fills the square.
        Assert.True(right - left + 1 >= 0.75 * (size - 2 * margin), $"the craft is only {right - left + 1}px wide in the {size}px icon");
    }

    [Theory]
    [InlineData(32, 1)]
    [InlineData(64, 2)]
    [InlineData(128, 4)]
    [InlineData(256, 8)]
    public void Where_a_whole_number_enlargement_fits_every_art_pixel_is_a_sharp_block(int size, int scale)
    {
        var subject = Subject;
        var icon = AppIcon.Render(subject, size);

        var (left, top, _, _) = Painted(icon);
        for (var y = 0; y < subject.Height * scale; y++)
            for (var x = 0; x < subject.Width * scale; x++)
            {
                // Integer division sends each scale × scale block to one art pixel: at scale 4, x
                // 0 to 3 read column 0 and x 4 reads column 1.
                var from = (y / scale * subject.Width + x / scale) * 4;
                var to = ((top + y) * size + left + x) * 4;
                Assert.True(subject.Rgba.AsSpan(from, 4).SequenceEqual(icon.Rgba.AsSpan(to, 4)),
                    $"pixel ({left + x},{top + y}) of the {size}px icon is not art pixel ({x / scale},{y / scale}) at ×{scale}");
            }
    }
}
