namespace Featherstorm.Desktop.Drawing;

/// <summary>Finds the picture Raylib's own F12 capture writes (screenshotNNN.png, into the folder the window opened from).</summary>
internal static class ScreenshotFiles
{
    /// <summary>The newest screenshotNNN.png in <paramref name="folder"/> written at or after <paramref name="since"/>, or null.</summary>
    public static string? NewestWindowPicture(string folder, DateTime since)
    {
        try
        {
            return new DirectoryInfo(folder).EnumerateFiles("screenshot*.png")
                .Where(f => f.LastWriteTimeUtc >= since)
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
