using Featherstorm.Game.Content.Art;
using Featherstorm.Platform;
using Featherstorm.Tools.Images;

namespace Featherstorm.Tools.Packaging;

/// <summary>The program icon in every form a release carries: one PNG per size in the desktops' icon-theme layout, and the Windows .ico.</summary>
internal static class IconSet
{
    public const string Name = "featherstorm";

    /// <summary>Where the PNG of one size goes, relative to an icon theme's folder (hicolor/NxN/apps/featherstorm.png).</summary>
    public static string ThemePath(int size) => Path.Combine($"{size}x{size}", "apps", Name + ".png");

    public static IReadOnlyList<Sprite> Render(GameArt art)
    {
        var subject = AppIcon.Subject(art);
        return AppIcon.Sizes.Select(size => AppIcon.Render(subject, size)).ToList();
    }

    /// <summary>Writes hicolor/NxN/apps/featherstorm.png for every size and featherstorm.ico into <paramref name="folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        var icons = Render(GameArt.Build());
        var written = new List<string>();
        foreach (var icon in icons)
        {
            var path = Path.Combine(folder, "hicolor", ThemePath(icon.Width));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, PngEncoder.Encode(icon));
            written.Add(path);
        }
        var ico = Path.Combine(folder, Name + ".ico");
        File.WriteAllBytes(ico, IcoEncoder.Encode(icons));
        written.Add(ico);
        return written;
    }
}
