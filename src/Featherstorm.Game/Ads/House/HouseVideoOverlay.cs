using System.Numerics;
using Featherstorm.Game.Content;
using Featherstorm.Platform;

namespace Featherstorm.Game.Ads.House;

/// <summary>Builds the full-screen overlay a house clip plays in: a modal screen over everything, the picture, the countdown and the close button.</summary>
public static class HouseVideoOverlay
{
    /// <summary>Above every screen of the game, so nothing draws over the video or takes its input.</summary>
    public const int Order = 10_000;

    /// <summary>The picture: 16:9, with a margin for the countdown above and the progress bar below.</summary>
    public static readonly Vector2 PictureSize = new(1600, 900);
    private static readonly Vector2 PictureOffset = new(0, 10);

    /// <summary>Clouds, slowest (largest) first, at these heights in the picture (reference pixels from its top).</summary>
    private static readonly float[] CloudHeights = [150, 430, 720];

    internal static HouseVideoScreen Open(Engine engine, HouseClipArt art, HouseVideoOptions options)
    {
        var root = UiKit.Canvas(engine, "HouseVideo", Order);
        UiKit.Panel(root, Theme.Ink, corner: 0, modal: true);

        var picture = UiKit.Element(engine, "Picture", root, new Vector2(0.5f, 0.5f), PictureSize, PictureOffset);
        UiKit.Panel(picture, Theme.Sky, corner: 0);
        var clouds = new List<UIRect>();
        if (art.Cloud != null)
            for (var i = 0; i < CloudHeights.Length; i++)
                clouds.Add(Sprite(engine, "Cloud", picture, art.Cloud, new Vector2(0, CloudHeights[i]), 1.4f - 0.25f * i));
        var crafts = art.Crafts.Select(sprite => Sprite(engine, "Craft", picture, sprite, Vector2.Zero, 1f)).ToArray();
        var title = UiKit.Text(engine, "Title", picture, art.Title, Theme.TitleSize, new Vector2(0.5f, 0.4f), new Vector2(1400, 170), color: Theme.Gold);
        var tagline = UiKit.Text(engine, "Tagline", picture, "Blast parrots, grab stars, revive once a run", Theme.BodySize,
            new Vector2(0.5f, 0.56f), new Vector2(1400, 70));

        // Things fly in from beyond the picture's edges: masks at its sides hide them until they enter, and
        // the frame is drawn over all of it.
        var sideWidth = (UISystem.ReferenceWidth - PictureSize.X) / 2;
        Mask(engine, root, "MaskLeft", new Vector2(0, 0.5f), new Vector2(sideWidth, UISystem.ReferenceHeight), new Vector2(0, 0.5f));
        Mask(engine, root, "MaskRight", new Vector2(1, 0.5f), new Vector2(sideWidth, UISystem.ReferenceHeight), new Vector2(1, 0.5f));
        var frame = UiKit.Element(engine, "Frame", root, new Vector2(0.5f, 0.5f), PictureSize + new Vector2(12, 12), PictureOffset);
        UiKit.Panel(frame, Color.Clear, Theme.PanelBorder, 6, corner: 0).BlocksInput = false;

        var track = UiKit.Element(engine, "Progress", root, new Vector2(0.5f, 1f), new Vector2(PictureSize.X, 14), new Vector2(0, -30));
        UiKit.Panel(track, Theme.Cream.WithAlpha(0.2f), corner: 7);
        var fill = UiKit.Element(engine, "ProgressFill", track, new Vector2(0, 0.5f), new Vector2(0, 14), pivot: new Vector2(0, 0.5f));
        UiKit.Panel(fill, Theme.Gold, corner: 7);

        UiKit.Text(engine, "Badge", root, "AD - a Featherstorm house video", Theme.SmallSize, new Vector2(0, 0), new Vector2(700, 50),
            new Vector2(510, 45), Theme.Cream.WithAlpha(0.8f), TextAlign.Left);
        var countdown = UiKit.Text(engine, "Countdown", root, "", Theme.BodySize, new Vector2(1, 0), new Vector2(420, 60),
            new Vector2(-720, 45), Theme.Cream, TextAlign.Right);

        var screen = root.AddComponent<HouseVideoScreen>(s =>
        {
            s.clipSeconds = options.ClipSeconds;
            s.titleSize = Theme.TitleSize;
            s.pictureSize = PictureSize;
            s.crafts = crafts;
            s.clouds = clouds.ToArray();
            s.title = title;
            s.tagline = tagline;
            s.countdown = countdown;
            s.progressFill = fill.GetComponent<UIRect>();
        });
        var close = UiKit.Button(engine, "Close", root, "X", screen.RequestClose, new Vector2(1, 0), new Vector2(90, 70),
            new Vector2(-160, 45), Theme.Cream, Theme.PanelBorder, Theme.BodySize, Key.Escape, Key.GamepadB);
        // Pinned by its right edge (the picture's), so it can widen into "Collect" without leaving the screen.
        close.GetComponent<UIRect>()!.Pivot = new Vector2(1, 0.5f);
        screen.CloseButton = close;
        screen.closeLabel = close.Entity.GetComponentInChildren<UIText>();
        return screen;
    }

    /// <summary>A sprite in the picture at the clip's pixel scale, placed by its centre from the picture's top left.</summary>
    private static UIRect Sprite(Engine engine, string name, Entity picture, Sprite sprite, Vector2 offset, float scale)
    {
        var size = new Vector2(sprite.Width, sprite.Height) * HouseClipArt.PixelScale * scale;
        var image = UiKit.Image(engine, name, picture, sprite, Vector2.Zero, size, offset);
        return image.GetComponent<UIRect>()!;
    }

    private static void Mask(Engine engine, Entity root, string name, Vector2 anchor, Vector2 size, Vector2 pivot)
    {
        var mask = UiKit.Element(engine, name, root, anchor, size, pivot: pivot);
        UiKit.Panel(mask, Theme.Ink, corner: 0);
    }
}
