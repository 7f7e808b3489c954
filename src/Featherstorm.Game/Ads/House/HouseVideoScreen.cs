using System.Globalization;
using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Ads.House;

/// <summary>
/// One playing house clip, on the root of its full-screen overlay: the clip's clock (advanced by the video
/// service's tick, in real seconds, since the game is paused meanwhile), the close request, and the pictures,
/// which follow the clock every frame.
/// </summary>
public sealed class HouseVideoScreen : Component
{
    /// <summary>Seconds one craft takes to cross the picture.</summary>
    private const float CrossSeconds = 2.8f;

    /// <summary>Seconds the title takes to pop up at the start.</summary>
    private const float TitlePopSeconds = 0.6f;

    /// <summary>When the tagline appears.</summary>
    private const float TaglineAt = 1.4f;

    /// <summary>Heights of the crafts' lanes, as fractions of the picture's height, clear of the title and tagline.</summary>
    private static readonly float[] Lanes = [0.13f, 0.72f, 0.25f, 0.85f, 0.93f];

    internal float clipSeconds;
    internal float titleSize;
    internal Vector2 pictureSize;
    internal UIRect[] crafts = Array.Empty<UIRect>();
    internal UIRect[] clouds = Array.Empty<UIRect>();
    internal UIText? title;
    internal UIText? tagline;
    internal UIText? countdown;
    internal UIRect? progressFill;
    internal UIText? closeLabel;

    public float Elapsed { get; private set; }
    public bool Finished { get; private set; }
    public bool CloseRequested { get; private set; }

    /// <summary>The countdown as the player sees it: "Reward in 5" down to "Reward in 1", then the reward.</summary>
    public string CountdownText => countdown?.Text ?? "";

    public UIButton? CloseButton { get; internal set; }

    /// <summary>The close button's action (also Escape): closes at once, earned or not.</summary>
    public void RequestClose() => CloseRequested = true;

    /// <summary>Moves the clock on; true exactly once, when the clip reaches its end.</summary>
    internal bool Advance(float seconds)
    {
        Elapsed += seconds;
        if (Finished || Elapsed < clipSeconds) return false;
        Finished = true;
        ShowFinished();
        return true;
    }

    private void ShowFinished()
    {
        if (closeLabel != null) closeLabel.Text = "Collect";
        if (CloseButton != null)
        {
            Widen(CloseButton.GetComponent<UIRect>());
            Widen(closeLabel?.GetComponent<UIRect>());
            CloseButton.Hotkeys = [Key.Escape, Key.GamepadB, Key.Enter, Key.GamepadA];
            Engine.UI.SetFocus(CloseButton);
        }
        if (tagline != null) tagline.Text = "Your revival is ready!";
    }

    private static void Widen(UIRect? rect)
    {
        if (rect != null) rect.Size = new Vector2(300, rect.Size.Y);
    }

    protected override void Update()
    {
        var t = Math.Min(Elapsed, clipSeconds);
        if (countdown != null)
            countdown.Text = Finished ? "Reward earned" : "Reward in " + Math.Max(1, (int)MathF.Ceiling(clipSeconds - t)).ToString(CultureInfo.InvariantCulture);
        if (progressFill != null && progressFill.Entity.Parent?.GetComponent<UIRect>() is { } track)
            progressFill.Size = new Vector2(track.Size.X * (clipSeconds > 0 ? t / clipSeconds : 1f), progressFill.Size.Y);
        FlyCrafts();
        DriftClouds();
        PopTitle(t);
    }

    /// <summary>Every skin crosses in its own lane, left to right, spread evenly in time, bobbing a little.</summary>
    private void FlyCrafts()
    {
        for (var i = 0; i < crafts.Length; i++)
        {
            var rect = crafts[i];
            var u = Fraction(Elapsed / CrossSeconds + i / (float)crafts.Length);
            var bob = 12f * MathF.Sin(MathF.Tau * (Elapsed * 0.9f + i * 0.3f));
            rect.Offset = new Vector2(AcrossThePicture(u, rect.Size.X), Lanes[i % Lanes.Length] * pictureSize.Y + bob);
        }
    }

    /// <summary>Clouds drift the other way, slowly, the nearer (larger) ones faster.</summary>
    private void DriftClouds()
    {
        for (var i = 0; i < clouds.Length; i++)
        {
            var rect = clouds[i];
            var u = Fraction(0.35f + i * 0.37f - Elapsed * 0.05f * (1.6f - i * 0.4f));
            rect.Offset = new Vector2(AcrossThePicture(u, rect.Size.X), rect.Offset.Y);
        }
    }

    /// <summary>Where something of this width is at progress 0..1 of a crossing: from just off the left edge to just off the right.</summary>
    private float AcrossThePicture(float progress, float width) => -width / 2 + progress * (pictureSize.X + width);

    private void PopTitle(float t)
    {
        if (title != null)
        {
            var pop = Math.Clamp(t / TitlePopSeconds, 0f, 1f);
            // A little overshoot, so the name lands with a bounce.
            var scale = pop < 1 ? pop * (1.15f - 0.15f * pop) : 1f;
            // Whole tens only: the pixel font's strokes stay even at those sizes.
            title.FontSize = Math.Max(10f, MathF.Round(titleSize * scale / 10f) * 10f);
            title.Color = title.Color.WithAlpha(pop);
        }
        if (tagline != null) tagline.Color = tagline.Color.WithAlpha(Math.Clamp((t - TaglineAt) / 0.4f, 0f, 1f));
    }

    private static float Fraction(float v) => v - MathF.Floor(v);
}
