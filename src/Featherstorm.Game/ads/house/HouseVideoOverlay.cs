/*
 * Builds the ad overlay as one tree of entities under a single root canvas and returns the
 * HouseVideoScreen that holds its changing parts. The shade and picture come first, then the
 * clouds, crafts, texts and progress bar inside the picture. The screen component is added once
 * those exist, and the close button comes last because its click handler is a method of that
 * screen.
 */
using System.Numerics;
using Featherstorm.Game.Content;
using Featherstorm.Platform;

namespace Featherstorm.Game.HouseAds;

/// <summary>Builds the full-screen overlay a house clip plays in: a modal shade over everything, the picture, the countdown and the close button.</summary>
public static class HouseVideoOverlay
{
    /// <summary>Above every screen of the game, so nothing draws over the video or takes its input.</summary>
    public const int Order = 10_000;

    private static readonly Vector2 PictureSize = new(1600, 900);

    internal static HouseVideoScreen Open(Engine engine, HouseClipArt art, HouseVideoOptions options)
    {
        var root = UiKit.Canvas(engine, "HouseVideo", Order);
        UiKit.Panel(root, Theme.Ink.WithAlpha(0.97f), corner: 0, modal: true);

        var picture = UiKit.Element(engine, "Picture", root, new Vector2(0.5f, 0.5f), PictureSize, new Vector2(0, 20));
        UiKit.Panel(picture, Theme.Sky, Theme.PanelBorder, 6, corner: 0);

        // Without cloud art the list stays empty. Otherwise the centres sit on the picture's left
        // edge, 130, 360 and 590 down, at scales 1.4, 1.2 and 1.0.
        var clouds = new List<UIRect>();
        if (art.Cloud != null)
            for (var i = 0; i < 3; i++)
                clouds.Add(Picture(engine, "Cloud", picture, art.Cloud, new Vector2(0, 130 + 230 * i), 1.4f - 0.2f * i));

        // Crafts all start at the picture's top left corner, in the order of the art's sprites.
        var crafts = new List<UIRect>();
        foreach (var sprite in art.Crafts)
            crafts.Add(Picture(engine, "Craft", picture, sprite, Vector2.Zero, 1f));

        var title = UiKit.Text(engine, "Title", picture, art.Title, Theme.TitleSize, new Vector2(0.5f, 0.42f), new Vector2(1400, 170), color: Theme.Gold);
        var tagline = UiKit.Text(engine, "Tagline", picture, "Blast parrots, grab stars, revive once a run", Theme.BodySize,
            new Vector2(0.5f, 0.6f), new Vector2(1400, 70));

        // The track is 1600 - 80 = 1520 wide, which leaves 40 free on each side of the picture.
        var track = UiKit.Element(engine, "Progress", picture, new Vector2(0.5f, 1f), new Vector2(PictureSize.X - 80, 14), new Vector2(0, -30));
        UiKit.Panel(track, Theme.Ink.WithAlpha(0.45f), corner: 7);
        // Starts at zero width; the pivot on its left edge makes it grow only to the right when
        // widened.
        var fill = UiKit.Element(engine, "ProgressFill", track, new Vector2(0, 0.5f), new Vector2(0, 14), pivot: new Vector2(0, 0.5f));
        UiKit.Panel(fill, Theme.Gold, corner: 7);

        UiKit.Text(engine, "Badge", root, "AD - a Featherstorm house video", Theme.SmallSize, new Vector2(0, 0), new Vector2(700, 50),
            new Vector2(400, 55), Theme.Cream.WithAlpha(0.8f), TextAlign.Left);
        // Centred 580 from the right edge and 420 wide, it ends 370 from that edge, which leaves
        // the close button room to widen leftwards.
        var countdown = UiKit.Text(engine, "Countdown", root, "", Theme.BodySize, new Vector2(1, 0), new Vector2(420, 60),
            new Vector2(-580, 55), Theme.Cream, TextAlign.Right);

        var screen = root.AddComponent<HouseVideoScreen>(s =>
        {
            s.clipSeconds = options.ClipSeconds;
            s.titleSize = Theme.TitleSize;
            s.pictureSize = PictureSize;
            s.crafts = crafts.ToArray();
            s.clouds = clouds.ToArray();
            s.title = title;
            s.tagline = tagline;
            s.countdown = countdown;
            s.progressFill = fill.GetComponent<UIRect>();
        });
        var close = UiKit.Button(engine, "Close", root, "X", screen.RequestClose, new Vector2(1, 0), new Vector2(90, 80),
            new Vector2(-40, 55), Theme.Cream, Theme.PanelBorder, Theme.BodySize, Key.Escape, Key.GamepadB);
        // Pinned by its right edge, so it can widen into "Collect" without leaving the screen.
        close.GetComponent<UIRect>()!.Pivot = new Vector2(1, 0.5f);
        // Set only now, since the button needed the screen's handler before it could be made.
        screen.closeButton = close;
        screen.closeLabel = close.Entity.GetComponentInChildren<UIText>();
        return screen;
    }

    /// <summary>A sprite in the picture at the clip's pixel scale, placed by its centre from the picture's top left.</summary>
    private static UIRect Picture(Engine engine, string name, Entity picture, Sprite sprite, Vector2 offset, float scale)
    {
        // Both axes share the same factors, so the sprite keeps its proportions.
        var size = new Vector2(sprite.Width, sprite.Height) * HouseClipArt.PixelScale * scale;
        var image = UiKit.Image(engine, name, picture, sprite, Vector2.Zero, size, offset);
        return image.GetComponent<UIRect>()!;
    }
}
