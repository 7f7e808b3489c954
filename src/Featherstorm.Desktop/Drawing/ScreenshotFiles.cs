using Featherstorm.Platform;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Finds the picture Raylib's own F12 capture writes (screenshotNNN.png, into the folder the window opened from)
/// and gives it a name of its own: Raylib numbers from 000 again every run, so the next run's first F12 would
/// overwrite the last run's first picture.
/// </summary>
internal static class ScreenshotFiles
{
    /// <summary>
    /// Renames Raylib's picture to screenshot-UTC time.png (with a counter when that exists already); returns the
    /// new path, or the old one when it cannot be renamed (logged), or null for no picture.
    /// </summary>
    public static string? KeepUnique(string? picture, ILog log, DateTime? now = null)
    {
        if (picture == null) return null;
        var folder = Path.GetDirectoryName(picture)!;
        var stamp = (now ?? DateTime.UtcNow).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = FreeName(Path.Combine(folder, $"screenshot-{stamp}.png"));
        return TakeAs(picture, target, log) ? target : picture;
    }

    /// <summary><paramref name="path"/>, or with -2, -3, … before its extension while that name is taken.</summary>
    public static string FreeName(string path)
    {
        var folder = Path.GetDirectoryName(path) ?? "";
        var name = Path.GetFileNameWithoutExtension(path);
        var extension = Path.GetExtension(path);
        var target = path;
        for (var n = 2; File.Exists(target); n++) target = Path.Combine(folder, $"{name}-{n}{extension}");
        return target;
    }

    /// <summary>Moves Raylib's picture to <paramref name="target"/>; false for no picture, or one that cannot be moved (logged).</summary>
    public static bool TakeAs(string? picture, string target, ILog log)
    {
        if (picture == null) return false;
        try
        {
            File.Move(picture, target);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Could not rename the window picture {picture}: {ex.Message}");
            return false;
        }
    }

    /// <summary>Raylib's own names, screenshot000.png on; the renamed ones (screenshot-…) are never taken again.</summary>
    private static readonly System.Text.RegularExpressions.Regex RaylibName = new(@"^screenshot\d{3,}\.png$");

    /// <summary>The newest screenshotNNN.png in <paramref name="folder"/> written at or after <paramref name="since"/>, or null.</summary>
    public static string? NewestWindowPicture(string folder, DateTime since)
    {
        try
        {
            return new DirectoryInfo(folder).EnumerateFiles("screenshot*.png")
                .Where(f => RaylibName.IsMatch(f.Name) && f.LastWriteTimeUtc >= since)
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .Select(f => f.FullName)
                .FirstOrDefault();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
