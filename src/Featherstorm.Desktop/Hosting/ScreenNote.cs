using Featherstorm.Desktop.Drawing;
using Featherstorm.Game.Localization;
using Raylib_cs;

namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// A short line shown over the bottom of the window for a few seconds ("Screenshot saved: …"), drawn by the host over
/// the picture with the interface's painter, so it reads in every language the interface speaks.
/// </summary>
internal sealed class ScreenNote
{
    private const float ShowSeconds = 3f;
    private const int FontSize = 20;

    private string text = "";
    private float secondsLeft;

    /// <summary>The note for pictures kept under <paramref name="names"/> (file names, without their folder).</summary>
    public static string Saved(params string[] names) => Localized.Format(HostStrings.ScreenshotSavedFormat, string.Join(Strings.ListSeparator, names));

    public static string Failed => HostStrings.ScreenshotFailed;

    public void Show(string line)
    {
        text = line;
        secondsLeft = ShowSeconds;
    }

    /// <summary>Draws the note, if one is showing, in framebuffer pixels, and lets <paramref name="frameSeconds"/> of its time pass.</summary>
    public void Draw(TextPainter painter, int width, int height, float frameSeconds)
    {
        if (secondsLeft <= 0) return;
        secondsLeft -= float.IsNaN(frameSeconds) ? 0 : Math.Max(0, frameSeconds);
        var scale = Math.Max(1, height / 540);
        var size = FontSize * scale;
        var textWidth = painter.Measure(text, size);
        var pad = 12 * scale;
        var box = new Rectangle((width - textWidth) / 2f - pad, height - size - 4 * pad, textWidth + 2 * pad, size + 2 * pad);
        var fade = Math.Clamp(secondsLeft / 0.5f, 0f, 1f);
        Raylib.DrawRectangleRounded(box, 0.4f, 8, new Color(20, 14, 34, (int)(220 * fade)));
        painter.Draw(text, (int)(box.X + pad), (int)(box.Y + pad), size, new Color(255, 244, 214, (int)(255 * fade)));
    }
}
