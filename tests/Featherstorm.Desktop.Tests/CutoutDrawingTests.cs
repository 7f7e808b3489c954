using Featherstorm.Desktop.Drawing;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// Only pictures whose every pixel is fully opaque or fully clear may be drawn cut out (blending off): a single
/// half-transparent pixel would then be drawn solid. Only the alpha bytes decide, whatever the colours are.
/// </summary>
public sealed class CutoutDrawingTests
{
    public static TheoryData<byte[], bool> Pictures => new()
    {
        // RGBA pixels; colours that are 0 or 255 or neither, so a check of the wrong byte shows
        { [], true },
        { [10, 20, 30, 255], true },
        { [10, 20, 30, 255, 0, 0, 0, 0, 255, 128, 7, 0], true },
        { [10, 20, 30, 255, 10, 20, 30, 254], false },
        { [0, 0, 0, 0, 200, 200, 200, 1], false },
        { [255, 255, 255, 128, 0, 0, 0, 255], false },
        { [128, 128, 128, 0, 255, 255, 255, 0], true },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_is_cut_out_only_when_every_pixel_is_opaque_or_clear(byte[] rgba, bool expected) =>
        Assert.Equal(expected, CutoutDrawing.OpaqueOrClear(rgba));
}
