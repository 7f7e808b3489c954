using System.Numerics;
using Featherstorm.Desktop.Drawing;
using Featherstorm.Desktop.Fonts;
using Featherstorm.Desktop.Startup;
using Featherstorm.Game.Localization;
using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// A small window that says why the game cannot start and where its log is. A double-clicked game has no
/// console to read, so without it a configuration mistake would look like a game that never appears. It stays
/// until it is closed (Enter, Escape or the window's close button), or for the development host's --frames N frames.
/// Its own lines are in the interface's language (the system's, when the start failed before the saved choice was
/// read), drawn with the interface's painter; the message itself says what went wrong as the log does.
/// </summary>
internal static class ErrorScreen
{
    public static string Heading => HostStrings.ErrorHeading;
    public static string CloseHint => HostStrings.ErrorCloseHint;
    public const int Width = 960;
    public const int Height = 540;

    private const int Margin = 40;
    private const int HeadingSize = 30;
    private const int TextSize = 20;
    private const int LineGap = 8;
    private static readonly Raylib_cs.Color Background = new(32, 24, 40, 255);
    private static readonly Raylib_cs.Color HeadingColour = new(255, 120, 110, 255);
    private static readonly Raylib_cs.Color TextColour = new(240, 236, 228, 255);

    /// <summary>The text below the heading: the message and the log's place, each wrapped to the width.</summary>
    public static IReadOnlyList<string> Lines(string message, string? logFolder, Func<string, int> measure, int width)
    {
        var lines = new List<string>();
        foreach (var paragraph in message.Split('\n')) lines.AddRange(Wrap(paragraph, measure, width));
        lines.Add("");
        lines.AddRange(Wrap(logFolder != null ? Localized.Format(HostStrings.ErrorLogFolderFormat, logFolder) : HostStrings.ErrorNoLog, measure, width));
        lines.Add("");
        lines.AddRange(Wrap(CloseHint, measure, width));
        return lines;
    }

    /// <summary>Breaks text at spaces so each line measures at most <paramref name="width"/>; a longer word (a path) is cut.</summary>
    public static IEnumerable<string> Wrap(string text, Func<string, int> measure, int width)
    {
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var joined = line.Length == 0 ? word : line + " " + word;
            if (measure(joined) <= width)
            {
                line = joined;
                continue;
            }
            if (line.Length > 0) yield return line;
            line = word;
            while (line.Length > 1 && measure(line) > width)
            {
                var fits = line.Length - 1;
                while (fits > 1 && measure(line[..fits]) > width) fits--;
                yield return line[..fits];
                line = line[fits..];
            }
        }
        if (line.Length > 0) yield return line;
    }

    /// <summary>Shows the message until the player closes the window; saves its picture first when asked (--screenshot).</summary>
    public static void Show(string message, string? logFolder, LaunchOptions options, ILog log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, GameWindow.Title);
        // Borrowed letters are looked up at once: the window shows a few lines, and they should show from the first frame.
        var painter = new TextPainter(new SystemGlyphs(SystemFontFinders.ForThisSystem()));
        try
        {
            Raylib.SetTargetFPS(30);
            var lines = Lines(message, logFolder, text => painter.Measure(text, TextSize), Width - 2 * Margin);
            var frames = 0;
            while (!Raylib.WindowShouldClose() && !Raylib.IsKeyPressed(KeyboardKey.Enter) && !Raylib.IsKeyPressed(KeyboardKey.KpEnter)
                   && (options.FrameLimit is not { } limit || frames < limit))
            {
                Raylib.BeginDrawing();
                Draw(painter, lines);
                Raylib.EndDrawing();
                painter.EndFrame();
                frames++;
            }
            if (options.ScreenshotPath != null)
            {
                painter.WaitForPictures(TimeSpan.FromSeconds(5));
                Raylib.BeginDrawing();
                Draw(painter, lines);
                var image = Screenshot.ReadFramebuffer(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                Raylib.EndDrawing();
                Screenshot.Export(image, options.ScreenshotPath, log);
            }
        }
        finally
        {
            painter.Dispose();
            Raylib.CloseWindow();
        }
    }

    private static void Draw(TextPainter painter, IReadOnlyList<string> lines)
    {
        Raylib.ClearBackground(Background);
        painter.Draw(Heading, Margin, Margin, HeadingSize, HeadingColour);
        var y = Margin + HeadingSize + 2 * LineGap;
        foreach (var line in lines)
        {
            painter.Draw(line, Margin, y, TextSize, TextColour);
            y += TextSize + LineGap;
        }
        Raylib.DrawRectangleV(new Vector2(Margin, Margin + HeadingSize + LineGap / 2), new Vector2(Width - 2 * Margin, 2), HeadingColour);
    }
}
