using System.Collections.Immutable;
using System.Numerics;
using Featherstorm.Game.Content;
using Featherstorm.Platform;

namespace Featherstorm.Game.Ads.LastMoments;

/// <summary>
/// Builds the full-screen overlay the revive's video plays in: a modal screen over everything, the picture (the
/// recording's, drawn there by the host; under it the still of the craft in the sky), the caption, the countdown,
/// the progress bar and the close button.
/// </summary>
public static class LastMomentsOverlay
{
    /// <summary>Above every screen of the game, so nothing draws over the video or takes its input.</summary>
    public const int Order = 10_000;

    /// <summary>The picture: 16:9, with a margin for the caption above and the progress bar below.</summary>
    public static readonly Vector2 PictureSize = new(1600, 900);
    private static readonly Vector2 PictureOffset = new(0, 10);

    /// <summary>Clouds, slowest (largest) first, at these heights in the still (reference pixels from its top).</summary>
    private static readonly ImmutableArray<float> CloudHeights = [150, 430, 720];

    /// <summary>What the caption says over a recording, and over the still when there is none.</summary>
    public static string ClipCaption => Strings.VideoClipCaption;
    public static string StillCaption => Strings.VideoStillCaption;

    internal static LastMomentsScreen Open(Engine engine, Sprite? craft, Sprite? cloud, ClipContent content)
    {
        var root = UiKit.Canvas(engine, "LastMomentsVideo", Order);
        UiKit.Panel(root, Theme.Ink, corner: 0, modal: true);

        var picture = UiKit.Element(engine, "Picture", root, new Vector2(0.5f, 0.5f), PictureSize, PictureOffset);
        var still = UiKit.Element(engine, "Still", picture, new Vector2(0.5f, 0.5f), PictureSize);
        UiKit.Panel(still, Theme.Sky, corner: 0);
        var clouds = new List<UIRect>();
        if (cloud != null)
            for (var i = 0; i < CloudHeights.Length; i++)
                clouds.Add(Sprite(engine, "Cloud", still, cloud, new Vector2(0, CloudHeights[i]), 1.4f - 0.25f * i));
        var flying = craft != null ? Sprite(engine, "Craft", still, craft, new Vector2(PictureSize.X / 2, PictureSize.Y * 0.45f), 1.5f) : null;
        var line = UiKit.Text(engine, "StillLine", still, content.Winding ? Strings.VideoRewinding : "", Theme.BodySize,
            new Vector2(0.5f, 0.72f), new Vector2(1400, 70), color: Theme.Cream);

        // Clouds drift in from beyond the still's edges: masks at its sides hide them until they enter, and the
        // frame is drawn over all of it.
        var sideWidth = (UISystem.ReferenceWidth - PictureSize.X) / 2;
        Mask(engine, root, "MaskLeft", new Vector2(0, 0.5f), new Vector2(sideWidth, UISystem.ReferenceHeight), new Vector2(0, 0.5f));
        Mask(engine, root, "MaskRight", new Vector2(1, 0.5f), new Vector2(sideWidth, UISystem.ReferenceHeight), new Vector2(1, 0.5f));
        var frame = UiKit.Element(engine, "Frame", root, new Vector2(0.5f, 0.5f), PictureSize + new Vector2(12, 12), PictureOffset);
        UiKit.Panel(frame, Color.Clear, Theme.PanelBorder, 6, corner: 0).BlocksInput = false;

        var track = UiKit.Element(engine, "Progress", root, new Vector2(0.5f, 1f), new Vector2(PictureSize.X, 14), new Vector2(0, -30));
        UiKit.Panel(track, Theme.Cream.WithAlpha(0.2f), corner: 7);
        var fill = UiKit.Element(engine, "ProgressFill", track, new Vector2(0, 0.5f), new Vector2(0, 14), pivot: new Vector2(0, 0.5f));
        UiKit.Panel(fill, Theme.Gold, corner: 7);

        var caption = UiKit.Text(engine, "Caption", root, content is RecordedStretch ? ClipCaption : StillCaption, Theme.SmallSize, new Vector2(0, 0),
            new Vector2(800, 50), new Vector2(560, 45), Theme.Cream.WithAlpha(0.9f), TextAlign.Left);
        var countdown = UiKit.Text(engine, "Countdown", root, "", Theme.BodySize, new Vector2(1, 0), new Vector2(420, 60),
            new Vector2(-720, 45), Theme.Cream, TextAlign.Right);

        var screen = root.AddComponent<LastMomentsScreen>(s =>
        {
            s.content = content;
            s.pictureSize = PictureSize;
            s.picture = picture.GetComponent<UIRect>();
            s.still = still;
            s.craft = flying;
            s.clouds = clouds.ToArray();
            s.stillLine = line;
            s.caption = caption;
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

    /// <summary>A sprite in the still at its pixel scale, placed by its centre from the still's top left.</summary>
    private static UIRect Sprite(Engine engine, string name, Entity still, Sprite sprite, Vector2 offset, float scale)
    {
        var size = new Vector2(sprite.Width, sprite.Height) * StillArt.PixelScale * scale;
        var image = UiKit.Image(engine, name, still, sprite, Vector2.Zero, size, offset);
        return image.GetComponent<UIRect>()!;
    }

    private static void Mask(Engine engine, Entity root, string name, Vector2 anchor, Vector2 size, Vector2 pivot)
    {
        var mask = UiKit.Element(engine, name, root, anchor, size, pivot: pivot);
        UiKit.Panel(mask, Theme.Ink, corner: 0);
    }
}
