using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Ads.LastMoments;

/// <summary>
/// One playing video, on the root of its full-screen overlay: what it shows (moved on by the video service's tick,
/// in real seconds, since the run is paused meanwhile), the close request, and the overlay, which follows it every
/// frame. While the recording is on screen the host draws its playback into the picture (the window's
/// <see cref="HostWindow.Inset"/>); until then, or without one, the still of the craft in the sky shows.
/// </summary>
public sealed class LastMomentsScreen : Component
{
    internal ClipContent content = new StillContent(0);
    internal Vector2 pictureSize;
    internal UIRect? picture;
    internal Entity? still;
    internal UIRect? craft;
    internal UIRect[] clouds = Array.Empty<UIRect>();
    internal UIText? stillLine;
    internal UIText? caption;
    internal UIText? countdown;
    internal UIRect? progressFill;
    internal UIText? closeLabel;
    private float stillClock;
    private ViewInset? shown;

    public bool Finished { get; private set; }
    public bool CloseRequested { get; private set; }

    /// <summary>The countdown as the player sees it: "Reward in 12" down to "Reward in 1", then the reward.</summary>
    public string CountdownText => countdown?.Text ?? "";

    /// <summary>The caption over the picture: the recording's, or the still's.</summary>
    public string CaptionText => caption?.Text ?? "";

    /// <summary>True while the run's recording is what the picture shows (not the still).</summary>
    public bool ShowsRecording => content is RecordedStretch { Winding: false };

    /// <summary>The recorded frames shown: the first, the last, and the one on screen now (null for the still).</summary>
    public (int From, int To, int Now)? RecordedFrames => content is RecordedStretch s ? (s.From, s.To, s.Frame) : null;

    /// <summary>Real seconds the video plays once under way.</summary>
    public float Seconds => content.Seconds;

    public UIButton? CloseButton { get; internal set; }

    /// <summary>The close button's action (also Escape): closes at once, earned or not.</summary>
    public void RequestClose() => CloseRequested = true;

    /// <summary>Moves the video on; true exactly once, when it reaches its end.</summary>
    internal bool Advance(float seconds)
    {
        stillClock += seconds;
        var ended = content.Advance(seconds);
        if (Finished || !ended) return false;
        Finished = true;
        ShowFinished();
        return true;
    }

    /// <summary>The video is closed: its playback ends and the host's picture goes with it.</summary>
    internal void End()
    {
        ClearInset();
        content.End();
    }

    private void ShowFinished()
    {
        if (closeLabel != null) closeLabel.Text = Strings.VideoCollect;
        if (CloseButton != null)
        {
            Widen(CloseButton.GetComponent<UIRect>());
            Widen(closeLabel?.GetComponent<UIRect>());
            CloseButton.Hotkeys = [Key.Escape, Key.GamepadB, Key.Enter, Key.GamepadA];
            Engine.UI.SetFocus(CloseButton);
        }
    }

    private static void Widen(UIRect? rect)
    {
        if (rect != null) rect.Size = new Vector2(300, rect.Size.Y);
    }

    protected override void Update()
    {
        var seconds = content.Seconds;
        var t = content.Elapsed;
        if (countdown != null)
            countdown.Text = Finished ? Strings.VideoRewardEarned : Localized.Format(Strings.VideoRewardInFormat, Math.Max(1, (int)MathF.Ceiling(seconds - t)));
        if (progressFill != null && progressFill.Entity.Parent?.GetComponent<UIRect>() is { } track)
            progressFill.Size = new Vector2(track.Size.X * (seconds > 0 ? t / seconds : 1f), progressFill.Size.Y);
        if (stillLine != null) stillLine.Text = content.Winding ? Strings.VideoRewinding : "";
        ShowPicture();
        if (still is { ActiveSelf: true }) MoveStill();
    }

    /// <summary>The recording's picture, once it is under way, goes into the picture's rectangle, and the still under it is hidden.</summary>
    private void ShowPicture()
    {
        var engine = content.Picture;
        if (engine == null || picture == null)
        {
            ClearInset();
            still?.SetActive(true);
            return;
        }
        if (shown?.Picture != engine || shown.Rect != picture.ScreenRect) shown = new ViewInset(engine, picture.ScreenRect);
        Engine.Window.Inset = shown;
        still?.SetActive(false);
    }

    private void ClearInset()
    {
        if (shown != null && Engine.Window.Inset == shown) Engine.Window.Inset = null;
        shown = null;
    }

    protected override void OnDestroy() => ClearInset();

    /// <summary>The craft bobs in the middle of the sky while the clouds drift by behind it, slowly, the nearer (larger) ones faster.</summary>
    private void MoveStill()
    {
        var t = stillClock;
        if (craft != null)
            craft.Offset = new Vector2(pictureSize.X / 2 + 30f * MathF.Sin(MathF.Tau * t * 0.25f), pictureSize.Y * 0.45f + 14f * MathF.Sin(MathF.Tau * t * 0.9f));
        for (var i = 0; i < clouds.Length; i++)
        {
            var rect = clouds[i];
            var u = Fraction(0.35f + i * 0.37f - t * 0.05f * (1.6f - i * 0.4f));
            rect.Offset = new Vector2(-rect.Size.X / 2 + u * (pictureSize.X + rect.Size.X), rect.Offset.Y);
        }
    }

    private static float Fraction(float v) => v - MathF.Floor(v);
}
