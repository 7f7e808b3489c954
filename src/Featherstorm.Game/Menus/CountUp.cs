using System.Globalization;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// Counts a number up on an end screen: when the screen appears, <see cref="counter"/> runs from 0 to the number
/// <see cref="label"/> holds, over <see cref="seconds"/>, once the screen's card is in; meanwhile the label itself
/// (which keeps the real number throughout) is not drawn. Then the label shows again and the counter hides.
/// </summary>
public sealed class CountUp : Component
{
    public UIText? label;
    public UIText? counter;
    public ScreenEntrance? entrance;
    public float seconds = 0.8f;
    public SoundClip? tick;

    private long lastSeenFrame = -1;
    private int target;
    private double startedAt = double.NaN;
    private int shown = -1;

    /// <summary>True while the number is still counting.</summary>
    public bool isCounting() => counter != null && counter.Entity.ActiveSelf;

    protected override void Update()
    {
        if (label == null || counter == null) return;
        if (lastSeenFrame != Time.FrameCount - 1) Begin();
        lastSeenFrame = Time.FrameCount;
        if (!counter.Entity.ActiveSelf) return;
        if (double.IsNaN(startedAt))
        {
            if (entrance != null && !entrance.isIn()) return;
            startedAt = Time.UnscaledTime;
        }
        var t = seconds > 0 ? (float)Math.Clamp((Time.UnscaledTime - startedAt) / seconds, 0, 1) : 1f;
        // Quick at first, slowing into the final number.
        var value = (int)MathF.Round(target * (1f - (1f - t) * (1f - t)));
        if (value != shown)
        {
            shown = value;
            counter.Text = value.ToString(CultureInfo.InvariantCulture);
            Audio.PlayOneShot(tick, Engine.ListenerPosition, 0.15f);
        }
        if (t >= 1f) Finish();
    }

    private void Begin()
    {
        startedAt = double.NaN;
        shown = -1;
        if (!int.TryParse(label!.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out target) || target <= 0)
        {
            Finish();
            return;
        }
        counter!.Text = "0";
        counter.Entity.SetActive(true);
        SetLabelShown(false);
    }

    private void Finish()
    {
        counter!.Entity.SetActive(false);
        SetLabelShown(true);
    }

    private void SetLabelShown(bool shownNow)
    {
        if (label!.GetComponent<UIRect>() is { } rect) rect.Opacity = shownNow ? 1f : 0f;
    }
}
