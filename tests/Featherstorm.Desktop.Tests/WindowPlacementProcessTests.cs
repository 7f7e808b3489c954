using System.Text.Json.Nodes;
using Raylib_cs;

namespace Featherstorm.Desktop.Tests;

/// <summary>The window opens where the player left it, in a real window (on a 1920×1080 screen of its own).</summary>
public sealed class WindowPlacementProcessTests(FullHdScreen screen) : IDisposable, IClassFixture<FullHdScreen>
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-placement-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [WindowTheory]
    // saved place, then where the window must open and what the log says
    [InlineData(100, 50, 1024, 576, 100, 50, 1024, 576, "Window restored at 100,50, 1024x576.")]
    [InlineData(2500, 100, 1280, 720, 320, 180, 1280, 720, "is on no connected monitor")]      // a second monitor that is gone
    [InlineData(300, 200, 1900, 1000, 320, 180, 1280, 720, "is on no connected monitor")]     // too big for the screen now
    public void The_window_opens_at_its_saved_place_only_where_that_fits_a_connected_monitor(int x, int y, int w, int h,
        int ex, int ey, int ew, int eh, string logged)
    {
        var saved = new JsonObject
        {
            ["ints"] = new JsonObject
            {
                ["options.window.x"] = x, ["options.window.y"] = y, ["options.window.width"] = w, ["options.window.height"] = h, ["Stars"] = 9,
            },
        };
        File.WriteAllText(Path.Combine(folder, "settings.json"), saved.ToJsonString());
        var shot = Path.Combine(folder, "shot.png");

        var result = GameProcess.Run(["--frames", "20", "--screenshot", shot, "--data-dir", folder, "--mute"], screen.Environment);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        Assert.Contains(logged, result.Output);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((ew, eh), (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        // On the way out the window's place is saved as it was, and nothing else changed.
        var ints = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "settings.json")))!["ints"]!;
        Assert.Equal((ex, ey, ew, eh), ((int)ints["options.window.x"]!, (int)ints["options.window.y"]!, (int)ints["options.window.width"]!,
            (int)ints["options.window.height"]!));
        Assert.Equal(9, (int)ints["Stars"]!);
    }

    [WindowTheory]
    [InlineData(new string[0], 1920, 1080)]            // the saved choice: fullscreen fills the 1920×1080 screen
    [InlineData(new[] { "--windowed" }, 1280, 720)]  // this run only: the saved choice stays
    public void A_saved_fullscreen_choice_opens_fullscreen_unless_this_run_asks_for_a_window(string[] flags, int width, int height)
    {
        File.WriteAllText(Path.Combine(folder, "settings.json"), new JsonObject { ["ints"] = new JsonObject { ["options.fullscreen"] = 1 } }.ToJsonString());
        var shot = Path.Combine(folder, "shot.png");

        var result = GameProcess.Run(["--frames", "20", "--screenshot", shot, "--data-dir", folder, "--mute", .. flags], screen.Environment);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}\n{result.Error}");
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((width, height), (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        var ints = JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "settings.json")))!["ints"]!;
        Assert.Equal(1, (int)ints["options.fullscreen"]!);
    }
}
