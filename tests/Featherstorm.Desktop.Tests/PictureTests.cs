using Raylib_cs;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// The picture the player sees must not change when the drawing is made faster: fixed frames (seeded, fixed
/// step) of the main menu, the game and the night sky are drawn in a real window and compared with pictures
/// kept in Pictures/, drawn by the renderer as it was. Each drawn pixel must have its reference colour, or the
/// colour its reference has one pixel away: where a texel's edge falls exactly on a pixel's centre, a window and
/// a render texture round the tie opposite ways. A window that scales the view (1280×720) may draw an edge sharp
/// where the reference blended it, up to two pixels away, so there a blend of nearby colours passes as well. A missing, moved or recoloured sprite or text
/// fails either way. When the picture is meant to change (new art, a new button), run these tests once with
/// FEATHERSTORM_UPDATE_PICTURES set to the test project's Pictures folder, and look at what was written.
/// </summary>
[Collection(nameof(PictureTests))]
public sealed class PictureTests(FullHdScreen screen) : IDisposable, IClassFixture<FullHdScreen>
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-picture-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public static TheoryData<string, string[], int> Frames => new()
    {
        // name, launch options, channel slack (0 where the view is shown 1:1)
        { "menu", ["--fullscreen", "--frames", "60"], 0 },
        { "game", ["--fullscreen", "--scene", "1", "--frames", "150"], 0 },
        { "night", ["--fullscreen", "--scene", "1", "--night", "--frames", "240"], 0 },
        { "menu-1280", ["--frames", "60"], PictureDifference.ScaledSlack },
        { "night-1280", ["--scene", "1", "--night", "--frames", "240"], PictureDifference.ScaledSlack },
    };

    [WindowTheory]
    [MemberData(nameof(Frames))]
    public void A_fixed_frame_looks_as_it_always_has(string name, string[] options, int slack)
    {
        var shot = Path.Combine(folder, name + ".png");
        var result = GameProcess.Run([.. options, "--seed", "1", "--mute", "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot], screen.Environment);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");

        var update = Environment.GetEnvironmentVariable("FEATHERSTORM_UPDATE_PICTURES");
        if (!string.IsNullOrEmpty(update))
        {
            File.Copy(shot, Path.Combine(update, name + ".png"), overwrite: true);
            return;
        }

        var difference = PictureDifference.Between(Path.Combine(AppContext.BaseDirectory, "Pictures", name + ".png"), shot, slack);
        if (slack == 0)
            Assert.True(difference.Size == (1920, 1080), $"a fullscreen window needs a 1920x1080 screen (FullHdScreen gives one); the picture is {difference.Size}");
        // A scaled picture's lone texels (a dark pixel of an outline) are blended away in one and kept in the other.
        var allowed = slack == 0 ? 0 : difference.Size.Width * difference.Size.Height / 10_000;
        Assert.True(difference.Unexplained <= allowed, $"{name}: {difference}; {allowed} allowed");
    }

    [Fact]
    public void The_comparison_forgives_a_tie_rounded_the_other_way_but_not_a_moved_sprite()
    {
        // A 6×4 sky with a 2×2 sprite; drawn again with its bottom edge a row lower (a tie), moved two columns,
        // and left out; and sharp where the reference blended its right edge halfway into the sky (scaled).
        const uint sky = 0x87CEEBFF, ink = 0x202040FF;
        uint[] reference = Picture(sky, (1, 1, 2, 2, ink));
        uint[] tie = Picture(sky, (1, 1, 2, 3, ink));
        uint[] moved = Picture(sky, (3, 1, 2, 2, ink));

        Assert.Equal(0, PictureDifference.Of(reference, tie, 6, 4, 0).Unexplained);
        Assert.True(PictureDifference.Of(reference, moved, 6, 4, 0).Unexplained > 0);
        Assert.True(PictureDifference.Of(reference, Picture(sky), 6, 4, 0).Unexplained > 0, "a missing sprite");
        Assert.True(PictureDifference.Of(reference, Picture(sky), 6, 4, PictureDifference.ScaledSlack).Unexplained > 0, "a missing sprite, scaled");
        uint[] softEdge = Picture(sky, (1, 1, 2, 2, ink), (2, 1, 1, 2, 0x547796FF));
        Assert.Equal(0, PictureDifference.Of(softEdge, reference, 6, 4, PictureDifference.ScaledSlack).Unexplained);
        Assert.True(PictureDifference.Of(softEdge, reference, 6, 4, 0).Unexplained > 0, "a blend is no tie");
    }

    private static uint[] Picture(uint background, params (int X, int Y, int W, int H, uint Color)[] boxes)
    {
        var pixels = Enumerable.Repeat(background, 6 * 4).ToArray();
        foreach (var (x0, y0, w, h, color) in boxes)
            for (var y = y0; y < y0 + h; y++)
                for (var x = x0; x < x0 + w; x++)
                    pixels[y * 6 + x] = color;
        return pixels;
    }
}

/// <summary>
/// The pictures are taken with no other test's window on the screen: another window opening, going fullscreen or
/// closing on the same X display while a picture is drawn has changed what the picture held.
/// </summary>
[CollectionDefinition(nameof(PictureTests), DisableParallelization = true)]
public sealed class PictureTestsAlone;

/// <summary>
/// How a drawn picture differs from its reference. A drawn pixel is explained when its colour is accounted for
/// by its reference pixel's neighbourhood (see <see cref="Explained"/>), and the same the other way round
/// (so a thin line that vanishes is not excused by the background beside it); the rest are unexplained.
/// </summary>
internal sealed class PictureDifference
{
    /// <summary>A channel this close counts as the same in a scaled window (point-sampled edges against filtered ones).</summary>
    public const int ScaledSlack = 48;

    private PictureDifference((int, int) size, int differing, int unexplained, string firstUnexplained)
    {
        Size = size;
        Differing = differing;
        Unexplained = unexplained;
        FirstUnexplained = firstUnexplained;
    }

    public (int Width, int Height) Size { get; }

    /// <summary>Pixels whose colour differs at all.</summary>
    public int Differing { get; }

    /// <summary>Pixels whose colour is not within the slack of their reference neighbourhood, or the other way round.</summary>
    public int Unexplained { get; }

    private string FirstUnexplained { get; }

    public override string ToString() =>
        $"{Differing} of {Size.Width * Size.Height} pixels differ, {Unexplained} of them not by a pixel's shift (first {FirstUnexplained})";

    /// <summary>Pixels as 0xRRGGBBAA, row by row.</summary>
    public static PictureDifference Of(uint[] reference, uint[] drawn, int width, int height, int slack)
    {
        var differing = 0;
        var unexplained = 0;
        var first = "nowhere";
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var colour = drawn[y * width + x];
                if (colour == reference[y * width + x]) continue;
                differing++;
                if (Explained(reference, width, height, x, y, colour, slack) && Explained(drawn, width, height, x, y, reference[y * width + x], slack)) continue;
                if (unexplained++ == 0) first = $"at ({x}, {y}): #{reference[y * width + x]:X8} expected, #{colour:X8} drawn";
            }
        }
        return new PictureDifference((width, height), differing, unexplained, first);
    }

    /// <summary>
    /// With no slack, the colour must be one of its eight neighbours'. With slack (a scaled picture, where one
    /// side may blend neighbours that the other draws sharp, and an edge may move by up to two pixels), each
    /// channel must lie within the range of the pixels up to two away, widened by the slack: a blend of two
    /// colours lies between them.
    /// </summary>
    private static bool Explained(uint[] pixels, int width, int height, int x, int y, uint colour, int slack)
    {
        Span<int> low = [255, 255, 255], high = [0, 0, 0];
        var reach = slack == 0 ? 1 : 2;
        for (var dy = -reach; dy <= reach; dy++)
            for (var dx = -reach; dx <= reach; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                var near = pixels[ny * width + nx];
                if (slack == 0)
                {
                    if ((near | 0xFF) == (colour | 0xFF)) return true;
                    continue;
                }
                for (var c = 0; c < 3; c++)
                {
                    low[c] = Math.Min(low[c], Channel(near, c));
                    high[c] = Math.Max(high[c], Channel(near, c));
                }
            }
        if (slack == 0) return false;
        for (var c = 0; c < 3; c++)
            if (Channel(colour, c) < low[c] - slack || Channel(colour, c) > high[c] + slack) return false;
        return true;
    }

    /// <summary>Red, green or blue (0, 1, 2) of 0xRRGGBBAA.</summary>
    private static int Channel(uint colour, int c) => (int)(colour >> (24 - 8 * c)) & 0xFF;

    public static unsafe PictureDifference Between(string referencePath, string picturePath, int slack)
    {
        Assert.True(File.Exists(referencePath), $"no reference picture {referencePath}");
        Assert.True(File.Exists(picturePath), $"{picturePath} was not written");
        var reference = Pixels(referencePath);
        var picture = Pixels(picturePath);
        Assert.Equal((reference.Width, reference.Height), (picture.Width, picture.Height));
        return Of(reference.Pixels, picture.Pixels, reference.Width, reference.Height, slack);
    }

    private static unsafe (uint[] Pixels, int Width, int Height) Pixels(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var pixels = new uint[image.Width * image.Height];
                for (var i = 0; i < pixels.Length; i++)
                    pixels[i] = (uint)colors[i].R << 24 | (uint)colors[i].G << 16 | (uint)colors[i].B << 8 | colors[i].A;
                return (pixels, image.Width, image.Height);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
