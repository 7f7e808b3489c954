using Featherstorm.Platform;

namespace Featherstorm.Game;

/// <summary>
/// Turns the flip of "isDay" into a dusk or a dawn: over <see cref="fadeSeconds"/> the day looks fade out and
/// the night looks in (or back). The animator's own look (the sun or the moon) sinks away during the first
/// half of the fade and the other one rises in the second: the animator holds its old frame until halfway.
/// </summary>
public sealed class SkyFade : Component
{
    /// <summary>The day/night animator it follows; the one on its own entity when left empty.</summary>
    public Animator? clock;
    public SpriteRenderer[] dayLooks = [];
    public SpriteRenderer[] nightLooks = [];

    /// <summary>The renderer the animator draws on: hidden at the middle of a fade, when its state changes.</summary>
    public SpriteRenderer? swappedLook;

    public float fadeSeconds = 3f;

    /// <summary>1 in full day, 0 in full night, in between while fading.</summary>
    private float daylight;
    private float[] dayAlpha = [];
    private float[] nightAlpha = [];
    private float swappedAlpha = 1f;

    public float getDaylight() => daylight;

    protected override void Start()
    {
        clock ??= GetComponent<Animator>();
        dayAlpha = dayLooks.Select(r => r.Color.A).ToArray();
        nightAlpha = nightLooks.Select(r => r.Color.A).ToArray();
        swappedAlpha = swappedLook?.Color.A ?? 1f;
        daylight = isDay() ? 1f : 0f;
        apply(1f);
    }

    protected override void Update()
    {
        var target = isDay() ? 1f : 0f;
        var step = fadeSeconds > 0f ? Time.DeltaTime / fadeSeconds : 1f;
        daylight = daylight < target ? MathF.Min(target, daylight + step) : MathF.Max(target, daylight - step);
        apply(target);
    }

    private bool isDay() => clock == null || clock.GetBool(DayNight.IsDay);

    private void apply(float target)
    {
        // Eased, so dusk starts and ends softly.
        var day = daylight * daylight * (3f - 2f * daylight);
        for (var i = 0; i < dayLooks.Length; i++) dayLooks[i].Color = dayLooks[i].Color.WithAlpha(dayAlpha[i] * day);
        for (var i = 0; i < nightLooks.Length; i++) nightLooks[i].Color = nightLooks[i].Color.WithAlpha(nightAlpha[i] * (1f - day));
        if (swappedLook == null) return;
        var past = MathF.Abs(target - daylight) <= 0.5f;
        if (clock != null) clock.Enabled = past;
        swappedLook.Color = swappedLook.Color.WithAlpha(swappedAlpha * MathF.Abs(2f * daylight - 1f));
    }
}
