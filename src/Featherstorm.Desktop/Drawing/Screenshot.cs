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

    /// <summary>
    /// The window's back buffer as an image, top row first. (LoadImageFromScreen multiplies the size by the
    /// DPI scale a second time on high-DPI windows, so it reads beyond the picture.)
    /// </summary>
    public static unsafe Image ReadFramebuffer(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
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
