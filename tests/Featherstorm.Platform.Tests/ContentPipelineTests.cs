/*
 * Checks the picture half of the content pipeline: parsing palettes and text pixel maps, deriving
 * new sprites from a sprite, and drawing on a canvas. Most tests parse a tiny map with the
 * TwoColours palette, apply one operation and compare single pixels, which the Pixel helper cuts
 * out of the sprite's RGBA bytes.
 */
namespace Featherstorm.Platform.Tests;

public class ContentPipelineTests
{
    /// <summary>
    /// Green is half transparent (hex 80 is 128), so the tests can tell whether an operation keeps,
    /// replaces or blends alpha.
    /// </summary>
    private static readonly Palette TwoColours = Palette.Parse("r=#ff0000 g=#00ff0080");

    /// <summary>
    /// Rows and columns are counted from 1, and the blank lines at the start are not counted: in
    /// the last case r.r is row 2, rejected for being wider than the first row.
    /// </summary>
    [Theory]
    [InlineData("rg\nr\nrr", "row 2", null)]
    [InlineData("rg\nrg\nrq", "row 3, column 2", "'q'")]
    [InlineData("\n\nrr\nr.r", "row 2", null)]
    public void Parse_errors_name_the_sprite_and_the_row(string map, string where, string? what)
    {
        var e = Assert.Throws<FormatException>(() => PixelMap.Parse("Gull", map, TwoColours));
        Assert.Contains("'Gull'", e.Message);
        Assert.Contains(where, e.Message);
        if (what != null) Assert.Contains(what, e.Message);
    }

    [Fact]
    public void Parse_maps_palette_colours_and_leaves_dots_and_spaces_transparent()
    {
        // The line breaks at both ends add no rows, but the spaces inside a row count as pixels,
        // so the map is 3 by 2.
        var s = PixelMap.Parse("Dot", "\n r.\ngr \n", TwoColours, pixelsPerUnit: 18);

        Assert.Equal((3, 2), (s.Width, s.Height));
        Assert.Equal(18f, s.PixelsPerUnit);
        Assert.Equal((0.5f, 0.5f), (s.PivotX, s.PivotY));
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, Pixel(s, 0, 0));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(s, 1, 0));
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, Pixel(s, 2, 0));
        Assert.Equal(new byte[] { 0, 255, 0, 128 }, Pixel(s, 0, 1));
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, Pixel(s, 2, 1));
    }

    /// <summary>
    /// The dot cannot be given a colour because pixel maps use it for a transparent pixel.
    /// </summary>
    [Theory]
    [InlineData("a=#ff0000 a=#00ff00", "twice")]
    [InlineData(".=#ff0000", "transparent")]
    [InlineData("a=#ff00", "#rrggbb")]
    [InlineData("a#ff0000", "x=#rrggbb")]
    public void Palette_rejects_bad_entries(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => Palette.Parse(text));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Palette_swap_replaces_and_adds_entries_without_touching_the_original()
    {
        // Entries may be separated by line breaks as well as spaces. The one for r replaces a
        // colour, while b is new.
        var swapped = TwoColours.With("r=#0000ff\nb=#ffffff");

        Assert.Equal(Color.FromHex("#0000ff"), swapped['r']);
        Assert.Equal(Color.FromHex("#00ff0080"), swapped['g']);
        Assert.True(swapped.ContainsKey('b'));
        Assert.Equal(Color.FromHex("#ff0000"), TwoColours['r']);
    }

    [Fact]
    public void Flip_mirrors_pixels_and_pivot_and_keeps_the_source()
    {
        var s = PixelMap.Parse("Arrow", "rg.", TwoColours, pivotX: 0.25f);
        var flipped = s.FlipHorizontal();

        Assert.Equal(new byte[] { 0, 0, 0, 0 }, Pixel(flipped, 0, 0));
        Assert.Equal(new byte[] { 0, 255, 0, 128 }, Pixel(flipped, 1, 0));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(flipped, 2, 0));
        // The pivot is mirrored along with the pixels, 1 - 0.25 = 0.75, so it stays on the same
        // part of the picture.
        Assert.Equal(0.75f, flipped.PivotX);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(s, 0, 0));
    }

    [Fact]
    public void Flash_recolor_and_outline_change_only_what_they_should()
    {
        var s = PixelMap.Parse("Blob", "r.\n.g", TwoColours);

        var flash = s.Flash(Color.White);
        Assert.Equal(new byte[] { 255, 255, 255, 255 }, Pixel(flash, 0, 0));
        // Flash replaces the colour but keeps each pixel's alpha, so half transparent green
        // becomes half transparent white and empty pixels stay empty.
        Assert.Equal(new byte[] { 255, 255, 255, 128 }, Pixel(flash, 1, 1));
        Assert.Equal(0, Pixel(flash, 1, 0)[3]);

        var recolored = s.Recolor(new Dictionary<Color, Color> { [Color.Red] = Color.Black });
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, Pixel(recolored, 0, 0));
        // A colour that is missing from the map is left as it is.
        Assert.Equal(Pixel(s, 1, 1), Pixel(recolored, 1, 1));

        // Only the half-opaque-or-more red pixel counts as solid; its four sides get the outline, not its corners.
        var outlined = s.Outline(Color.Black);
        // The outline needs room, so the 2 by 2 sprite grows by one pixel on each side and its old
        // pixel (0, 0) moves to (1, 1).
        Assert.Equal((4, 4), (outlined.Width, outlined.Height));
        Assert.Equal((0.5f, 0.5f), (outlined.PivotX, outlined.PivotY));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(outlined, 1, 1));
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, Pixel(outlined, 0, 1));
        Assert.Equal(new byte[] { 0, 0, 0, 255 }, Pixel(outlined, 1, 0));
        Assert.Equal(0, Pixel(outlined, 0, 0)[3]);
    }

    [Fact]
    public void Canvas_scales_sprites_blends_by_alpha_and_clips_at_its_edges()
    {
        var c = new PixelCanvas(4, 3);
        c.Clear(Color.FromHex("#0000ff"));

        // At scale 2 the single pixel covers x and y from 1 to 2, which the checks on (1, 1) and
        // (2, 2) confirm.
        c.Draw(PixelMap.Parse("Dot", "r", TwoColours), 1, 1, scale: 2);
        c.Blend(0, 0, Color.FromHex("#ff000080"));
        c.FillCircle(10f, 10f, 2f, Color.White); // wholly outside: ignored

        var s = c.ToSprite("Canvas");
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(s, 1, 1));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, Pixel(s, 2, 2));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(s, 3, 0));
        // An alpha of 128 out of 255 mixes 128 parts of red with 127 parts of the blue below, and
        // the result stays opaque.
        Assert.Equal(new byte[] { 128, 0, 127, 255 }, Pixel(s, 0, 0));
    }

    /// <summary>
    /// Pixels are stored row by row with four bytes each: in a sprite 3 wide, (2, 1) starts at byte
    /// (1 × 3 + 2) × 4 = 20.
    /// </summary>
    private static byte[] Pixel(Sprite s, int x, int y) => s.Rgba[((y * s.Width + x) * 4)..((y * s.Width + x) * 4 + 4)];
}
