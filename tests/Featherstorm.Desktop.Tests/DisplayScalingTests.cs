using Raylib_cs;

namespace Featherstorm.Desktop.Tests;

/// <summary>Pixel-perfect scaling in the real window: the view drawn at a whole multiple of 960×540, black bars around it.</summary>
public sealed class DisplayScalingTests(FullHdScreen screen) : IDisposable, IClassFixture<FullHdScreen>
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-scaling-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    // the 1280×720 window a fresh data folder opens: where the picture's view sits, read back from its bars
    [InlineData("whole", 160, 90, 960, 540)]   // ×1 of 960×540, bars all round
    [InlineData("fit", 0, 0, 1280, 720)]       // as large as fits: 2/3 of the view, no bars
    public void The_view_sits_where_its_scaling_puts_it_with_black_bars_around(string scaling, int x, int y, int width, int height)
    {
        var shot = Path.Combine(folder, scaling + ".png");
        var result = GameProcess.Run(["--windowed", "--scaling", scaling, "--frames", "30", "--seed", "1", "--mute", "--data-dir", Path.Combine(folder, "data"),
            "--screenshot", shot], screen.Environment);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");

        Assert.Equal((x, y, width, height), ViewBox(shot, 1280, 720));
    }

    /// <summary>The smallest box holding every pixel that is not black (the menu's sky reaches every edge of the view).</summary>
    private static unsafe (int X, int Y, int Width, int Height) ViewBox(string path, int width, int height)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
            var colors = Raylib.LoadImageColors(image);
            try
            {
                int left = width, top = height, right = -1, bottom = -1;
                for (var py = 0; py < height; py++)
                    for (var px = 0; px < width; px++)
                    {
                        var c = colors[py * width + px];
                        if (c.R == 0 && c.G == 0 && c.B == 0) continue;
                        (left, top, right, bottom) = (Math.Min(left, px), Math.Min(top, py), Math.Max(right, px), Math.Max(bottom, py));
                    }
                return (left, top, right - left + 1, bottom - top + 1);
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
