using Raylib_cs;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// The picture the player sees must not change when the drawing is made faster: fixed frames (seeded, fixed
/// step) of the main menu, the game and the night sky are drawn in a real window and compared with pictures
/// kept in Pictures/. A window showing the view 1:1 (fullscreen on the 1920×1080 test screen) must match pixel
/// for pixel; a smaller window scales the view, where the way of scaling may move an edge by a pixel, so it is
/// held to a small tolerance. When the picture is meant to change (new art, a new button), run the tests once
/// with FEATHERSTORM_UPDATE_PICTURES set to the test project's Pictures folder and look at what was written.
/// </summary>
public sealed class PictureTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-picture-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>How far a scaled window may drift: no more than this share of pixels beyond <see cref="PictureDifference.ScaledSlack"/>.</summary>
    private const double ScaledShareAllowed = 0.01;

    public static TheoryData<string, string[], bool> Frames => new()
    {
        // name, launch options, 1:1 (exact)
        { "menu", ["--fullscreen", "--frames", "60"], true },
        { "game", ["--fullscreen", "--scene", "1", "--frames", "150"], true },
        { "night", ["--fullscreen", "--scene", "1", "--night", "--frames", "240"], true },
        { "menu-1280", ["--frames", "60"], false },
        { "night-1280", ["--scene", "1", "--night", "--frames", "240"], false },
    };

    [WindowTheory]
    [MemberData(nameof(Frames))]
    public void A_fixed_frame_looks_as_it_always_has(string name, string[] options, bool oneToOne)
    {
        var shot = Path.Combine(folder, name + ".png");
        var result = GameProcess.Run([.. options, "--seed", "1", "--mute", "--data-dir", Path.Combine(folder, "data"), "--screenshot", shot]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");

        var update = Environment.GetEnvironmentVariable("FEATHERSTORM_UPDATE_PICTURES");
        if (!string.IsNullOrEmpty(update))
        {
            File.Copy(shot, Path.Combine(update, name + ".png"), overwrite: true);
            return;
        }

        var reference = Path.Combine(AppContext.BaseDirectory, "Pictures", name + ".png");
        var difference = PictureDifference.Between(reference, shot);
        if (oneToOne)
        {
            Assert.True(difference.Size == (1920, 1080), $"a fullscreen window needs a 1920x1080 screen (xvfb-run -s \"-screen 0 1920x1080x24\"); the picture is {difference.Size}");
            Assert.True(difference.Differing == 0, $"{name}: {difference}");
        }
        else
        {
            Assert.True(difference.Share(PictureDifference.ScaledSlack) <= ScaledShareAllowed, $"{name}: {difference}");
        }
    }
}

/// <summary>How two pictures of one size differ: the pixels whose colour differs at all, and by how much at most.</summary>
internal sealed class PictureDifference
{
    /// <summary>A channel this close to the reference counts as the same in a scaled window (filtering rounds differently).</summary>
    public const int ScaledSlack = 24;

    private readonly int[] largestChannelGap;

    private PictureDifference((int, int) size, int[] gaps, string firstAt)
    {
        Size = size;
        largestChannelGap = gaps;
        FirstAt = firstAt;
        Differing = gaps.Count(g => g > 0);
    }

    public (int Width, int Height) Size { get; }

    /// <summary>Pixels whose colour differs in any channel.</summary>
    public int Differing { get; }

    private string FirstAt { get; }

    /// <summary>The share of pixels with a channel further than <paramref name="slack"/> from the reference.</summary>
    public double Share(int slack) => largestChannelGap.Count(g => g > slack) / (double)largestChannelGap.Length;

    public override string ToString() =>
        $"{Differing} of {largestChannelGap.Length} pixels differ (largest channel gap {largestChannelGap.Max()}, " +
        $"{Share(ScaledSlack):P2} by more than {ScaledSlack}; first {FirstAt})";

    public static unsafe PictureDifference Between(string referencePath, string picturePath)
    {
        Assert.True(File.Exists(referencePath), $"no reference picture {referencePath}");
        Assert.True(File.Exists(picturePath), $"{picturePath} was not written");
        var reference = Raylib.LoadImage(referencePath);
        var picture = Raylib.LoadImage(picturePath);
        try
        {
            Assert.Equal((reference.Width, reference.Height), (picture.Width, picture.Height));
            var a = Raylib.LoadImageColors(reference);
            var b = Raylib.LoadImageColors(picture);
            try
            {
                var count = reference.Width * reference.Height;
                var gaps = new int[count];
                var firstAt = "nowhere";
                for (var i = 0; i < count; i++)
                {
                    var gap = Math.Max(Math.Max(Math.Abs(a[i].R - b[i].R), Math.Abs(a[i].G - b[i].G)), Math.Abs(a[i].B - b[i].B));
                    gaps[i] = gap;
                    if (gap > 0 && firstAt == "nowhere")
                        firstAt = $"at ({i % reference.Width}, {i / reference.Width}): {a[i]} expected, {b[i]} drawn";
                }
                return new PictureDifference((reference.Width, reference.Height), gaps, firstAt);
            }
            finally
            {
                Raylib.UnloadImageColors(a);
                Raylib.UnloadImageColors(b);
            }
        }
        finally
        {
            Raylib.UnloadImage(reference);
            Raylib.UnloadImage(picture);
        }
    }
}
