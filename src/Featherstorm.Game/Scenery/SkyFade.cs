using Featherstorm.Platform;

namespace Featherstorm.Game.Scenery;

/// <summary>
/// Turns the flip of "isDay" into a dusk or a dawn lasting <see cref="fadeSeconds"/>. When the animator changes
/// the backdrop's state, the look it had is shown once more on <see cref="afterimage"/>, above the new one, and
/// faded out; meanwhile <see cref="nightLooks"/> (drawn over their day versions) fade in or out.
/// With a <see cref="twilight"/> look (drawn between the two) the turn goes through it: the old look fades into
/// the twilight over the first half, the twilight into the new look over the second, so day and night are never
/// mixed straight into each other.
/// Add it after the animator, so it sees each state change in the frame the animator makes it.
/// </summary>
public sealed class SkyFade : Component
{
    /// <summary>The day/night animator it follows; the one on its own entity when left empty.</summary>
    public Animator? clock;
    public SpriteRenderer? afterimage;

    /// <summary>The sky between day and night, drawn between the backdrop and <see cref="afterimage"/>; none to fade straight across.</summary>
    public SpriteRenderer? twilight;
    public SpriteRenderer[] nightLooks = [];
    public float fadeSeconds = 3f;

    /// <summary>1 in full day, 0 in full night, in between while fading.</summary>
    private float daylight;
    private float[] nightAlpha = [];
    private AnimatorState? lastState;
    private Sprite? lastSprite;
    private float afterimageLeft;

    public float getDaylight() => daylight;

    /// <summary>How much of the night look is shown: 0 by day, 1 by night, eased as the fade draws it.</summary>
    public float getNightShown() => 1f - Ease(daylight);

    protected override void Start()
    {
        clock ??= GetComponent<Animator>();
        nightAlpha = nightLooks.Select(r => r.Color.A).ToArray();
        daylight = isDay() ? 1f : 0f;
        if (afterimage != null) afterimage.Enabled = false;
        if (twilight != null) twilight.Enabled = false;
        apply();
    }

    protected override void Update()
    {
        var step = fadeSeconds > 0f ? Time.DeltaTime / fadeSeconds : 1f;
        var target = isDay() ? 1f : 0f;
        daylight = daylight < target ? MathF.Min(target, daylight + step) : MathF.Max(target, daylight - step);
        followBackdrop(step);
        apply();
    }

    private bool isDay() => clock == null || clock.GetBool(DayNight.IsDay);

    /// <summary>Starts an afterimage of the old look when the animator has just switched state.</summary>
    private void followBackdrop(float step)
    {
        if (clock == null || afterimage == null) return;
        var shown = clock.Target ?? clock.GetComponent<SpriteRenderer>();
        if (lastState != null && clock.CurrentState != lastState && lastSprite != null)
        {
            afterimage.Sprite = lastSprite;
            afterimageLeft = 1f;
        }
        else
        {
            afterimageLeft = MathF.Max(0f, afterimageLeft - step);
        }
        lastState = clock.CurrentState;
        lastSprite = shown?.Sprite;
        // With a twilight, the old look is gone by half-way and the twilight covers the new look until then.
        var oldShown = twilight == null ? afterimageLeft : Math.Clamp(2f * afterimageLeft - 1f, 0f, 1f);
        afterimage.Enabled = oldShown > 0f;
        afterimage.Color = afterimage.Color.WithAlpha(Ease(oldShown));
        if (twilight == null) return;
        var twilightShown = Math.Clamp(2f * afterimageLeft, 0f, 1f);
        twilight.Enabled = twilightShown > 0f;
        twilight.Color = twilight.Color.WithAlpha(Ease(twilightShown));
    }

    private void apply()
    {
        var night = 1f - Ease(daylight);
        for (var i = 0; i < nightLooks.Length; i++) nightLooks[i].Color = nightLooks[i].Color.WithAlpha(nightAlpha[i] * night);
    }

    /// <summary>Smooth at both ends, so dusk neither starts nor ends with a jolt.</summary>
    private static float Ease(float t) => t * t * (3f - 2f * t);
}
