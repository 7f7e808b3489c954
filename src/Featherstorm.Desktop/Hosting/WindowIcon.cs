using Featherstorm.Game.Content.Art;
using Raylib_cs;

namespace Featherstorm.Desktop.Hosting;

/// <summary>
/// Puts the program icon (the craft, <see cref="AppIcon"/>) on the open window, in several sizes so the title bar,
/// the task switcher and the taskbar each pick a sharp one. (macOS takes the icon from an app bundle instead.)
/// </summary>
internal static class WindowIcon
{
    /// <summary>The sizes handed to the window: title bars use 16 to 32, task switchers 48 to 128.</summary>
    public static readonly int[] Sizes = [16, 32, 48, 64, 128];

    public static unsafe void Apply(GameArt art)
    {
        var subject = AppIcon.Subject(art);
        var icons = Sizes.Select(size => AppIcon.Render(subject, size)).ToArray();
        var handles = icons.Select(icon => System.Runtime.InteropServices.GCHandle.Alloc(icon.Rgba, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = stackalloc Image[icons.Length];
            for (var i = 0; i < icons.Length; i++)
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icons[i].Width,
                    Height = icons[i].Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            // GLFW copies the pixels, so they need to stay pinned only for the call.
            Raylib.SetWindowIcons(images, icons.Length);
        }
        finally
        {
            foreach (var handle in handles) handle.Free();
        }
    }
}
