using Featherstorm.Platform;
using Raylib_cs;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Saves pictures as PNG at a full path (Raylib's TakeScreenshot would drop the folder and write into the
/// working directory).
/// </summary>
internal static class Screenshot
{
    public const string CameraFileName = "CameraScreenshot.png";

    /// <summary>The camera's picture (world and UI) rendered once at twice the view's size, 3840×2160.</summary>
    public static bool SaveCamera(Engine engine, FrameRenderer renderer, string path, ILog log)
    {
        const int zoom = 2;
        var target = Raylib.LoadRenderTexture((int)Letterbox.ViewWidth * zoom, (int)Letterbox.ViewHeight * zoom);
        try
        {
            Raylib.BeginTextureMode(target);
            renderer.Draw(engine, zoom);
            Raylib.EndTextureMode();
            // Render textures read back upside down.
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            return Export(image, path, log);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>Writes an image and releases it; logs where it went, or why it could not be written.</summary>
    public static bool Export(Image image, string path, ILog log)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (Raylib.ExportImage(image, full))
            {
                log.Info($"Screenshot saved to {full} ({image.Width}x{image.Height}).");
                return true;
            }
            log.Error($"Could not save the screenshot to {full}.");
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"Could not save the screenshot to {path}: {ex.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
