/*
 * Runs the built game as a separate process and judges it by its exit code, its output and the
 * files it leaves. Each test passes its options through GameProcess.Run, and those that need files
 * point the game at a temporary folder that Dispose deletes. The two window tests then load the
 * saved picture and check its size and colours.
 */
using Featherstorm.Desktop.Startup;
using Raylib_cs;

namespace Featherstorm.Desktop.Tests;

/// <summary>The built game run as a process: the window tests need a display, the others do not.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowFact]
    public void The_game_scene_runs_its_frames_and_saves_a_real_picture()
    {
        // The pictures folder does not exist yet, so the run must also create it.
        var shot = Path.Combine(folder, "pictures", "shot.png");

        var result = GameProcess.Run(["--scene", "1", "--frames", "120", "--screenshot", shot, "--data-dir", folder, "--seed", "1", "--mute"]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.Contains("Ran 120 frames", result.Output);
        AssertPictureOf(shot, 1280, 720);
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(folder, "logs"), "featherstorm-*.log"));
    }

    [WindowFact]
    public void The_main_menu_starts_by_default_and_draws_something()
    {
        var shot = Path.Combine(folder, "menu.png");

        var result = GameProcess.Run(["--frames", "30", "--screenshot", shot, "--data-dir", folder, "--mute"]);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.Contains("(MainMenu)", result.Output);
        AssertPictureOf(shot, 1280, 720);
    }

    [Fact]
    public void An_unknown_option_exits_non_zero_with_a_hint()
    {
        var result = GameProcess.Run(["--no-such-option"]);

        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("--no-such-option", result.Error);
    }

    [LinuxFact]
    public void Without_a_display_the_game_says_so_and_exits_non_zero_instead_of_crashing()
    {
        // Both variables are nulled, so the test holds on a machine that has a display too.
        var result = GameProcess.Run(["--frames", "1", "--data-dir", folder], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(ExitCodes.NoDisplay, result.ExitCode);
        Assert.Contains("No display found", result.Output);
    }

    [Fact]
    public void A_scene_that_does_not_exist_is_refused_before_a_window_opens()
    {
        // Naming a display keeps the missing-display exit out of the way, so the refusal has to
        // come from the scene number.
        var result = GameProcess.Run(["--scene", "9", "--data-dir", folder], new Dictionary<string, string?> { ["DISPLAY"] = ":0" });

        Assert.Equal(ExitCodes.UsageError, result.ExitCode);
        Assert.Contains("There is no scene 9", result.Output);
    }

    /// <summary>The PNG exists, has the size, and is a picture rather than one flat colour.</summary>
    private static unsafe void AssertPictureOf(string path, int width, int height)
    {
        Assert.True(File.Exists(path), $"{path} was not written");
        var image = Raylib.LoadImage(path);
        try
        {
            // The size must be proven first: the loop below indexes unmanaged memory up to width ×
            // height, with no bounds check.
            Assert.Equal((width, height), (image.Width, image.Height));
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var distinct = new HashSet<uint>();
                // Every 97th pixel is enough: 1280 × 720 gives 9502 samples, and as 97 shares no
                // factor with 1280 they drift across the columns.
                for (var i = 0; i < width * height; i += 97)
                {
                    var c = colors[i];
                    // Packing the four channels into one number makes equal colours equal keys in
                    // the set.
                    distinct.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
                }
                Assert.True(distinct.Count > 8, $"{path} has only {distinct.Count} colours");
            }
            finally
            {
                // Raylib allocated the colours and the image natively, so each is freed in a
                // finally, even when an assertion fails.
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
