namespace Featherstorm.Platform.Tests;

public class SpriteResampleTests
{
    private static Sprite FromPixels(int width, int height, params uint[] rgba)
    {
        var bytes = new byte[rgba.Length * 4];
        for (var i = 0; i < rgba.Length; i++)
        {
            bytes[i * 4] = (byte)(rgba[i] >> 24);
            bytes[i * 4 + 1] = (byte)(rgba[i] >> 16);
            bytes[i * 4 + 2] = (byte)(rgba[i] >> 8);
            bytes[i * 4 + 3] = (byte)rgba[i];
        }
        return new Sprite("Test", width, height, bytes);
    }

    private static uint Pixel(Sprite s, int x, int y)
    {
        var i = (y * s.Width + x) * 4;
        return (uint)(s.Rgba[i] << 24 | s.Rgba[i + 1] << 16 | s.Rgba[i + 2] << 8 | s.Rgba[i + 3]);
    }

    [Theory]
    // Four opaque pixels: the plain average.
    [InlineData(0xFF0000FFu, 0x0000FFFFu, 0xFF0000FFu, 0x0000FFFFu, 0x800080FFu)]
    // Colour is weighted by alpha: a transparent (black) pixel does not darken its neighbour, it only thins it.
    [InlineData(0xFF0000FFu, 0x00000000u, 0xFF0000FFu, 0x00000000u, 0xFF000080u)]
    [InlineData(0x00000000u, 0x00000000u, 0x00000000u, 0x00000000u, 0x00000000u)]
    // A half-transparent pixel counts half.
    [InlineData(0xFFFFFFFFu, 0x00000080u, 0xFFFFFFFFu, 0x00000080u, 0xAAAAAAC0u)]
    public void Halving_averages_each_block_of_four_by_alpha(uint a, uint b, uint c, uint d, uint expected)
    {
        var half = FromPixels(2, 2, a, b, c, d).Resized(1, 1);

        Assert.Equal((1, 1), (half.Width, half.Height));
        Assert.Equal(expected, Pixel(half, 0, 0));
    }

    [Fact]
    public void A_whole_number_enlargement_draws_every_pixel_as_a_block()
    {
        uint[] source = [0x112233FFu, 0x00000000u, 0x445566FFu, 0x778899FFu, 0xAABBCC80u, 0xDDEEFF40u];
        var s = FromPixels(3, 2, source);

        var big = s.Resized(9, 6);

        for (var y = 0; y < 6; y++)
            for (var x = 0; x < 9; x++)
                Assert.Equal(source[y / 3 * 3 + x / 3], Pixel(big, x, y));
    }

    [Fact]
    public void A_shrink_by_a_fraction_weighs_each_source_pixel_by_the_share_it_covers()
    {
        // Three pixels into two: the middle one is split between both, each outer one falls wholly in one.
        var s = FromPixels(3, 1, 0xFF0000FFu, 0x0000FFFFu, 0x00FF00FFu);

        var two = s.Resized(2, 1);

        // Left: 1 red + 0.5 blue over 1.5 pixels; right: 0.5 blue + 1 green.
        Assert.Equal(0xAA0055FFu, Pixel(two, 0, 0));
        Assert.Equal(0x00AA55FFu, Pixel(two, 1, 0));
    }

    [Fact]
    public void Resizing_leaves_the_source_alone_and_refuses_an_empty_size()
    {
        var s = FromPixels(2, 1, 0xFF0000FFu, 0x00FF00FFu);
        var before = (byte[])s.Rgba.Clone();

        s.Resized(5, 3);

        Assert.Equal(before, s.Rgba);
        Assert.Throws<ArgumentException>(() => s.Resized(0, 3));
    }
}
