using System.Numerics;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// Brings an end screen in once the player has seen what led to it. The screen is active (and modal) from the
/// moment it is shown, as the run's flow needs, but its card waits below the view until <see cref="delay"/>
/// real seconds after the craft's death (none when it opens later, from a button), then slides up with a small
/// overshoot over <see cref="slideSeconds"/> while the shade darkens. Its buttons take presses and the focus only
/// once it is in.
/// </summary>
public sealed class ScreenEntrance : Component
{
    public UIRect? card;
    public UIPanel? shade;
    public UIButton[] buttons = Array.Empty<UIButton>();
    public PlayerDeath? death;
    public float delay = 1f;
    public float slideSeconds = 0.35f;

    /// <summary>Reference pixels below its place that the card starts from (off the view).</summary>
    public float fromBelow = 1100f;

    private Vector2 restOffset;
    private Color shadeColor;
    private long lastSeenFrame = -1;
    private double enterAt;
    private bool answered;

    /// <summary>True once the card is in place and its buttons answer.</summary>
    public bool isIn() => lastSeenFrame >= Time.FrameCount - 1 && Time.UnscaledTime >= enterAt + slideSeconds;

    protected override void Awake()
    {
        if (card != null) restOffset = card.Offset;
        if (shade != null) shadeColor = shade.Background;
    }

    protected override void Update()
    {
        // A gap in the frames seen means the screen has just been shown (again).
        if (lastSeenFrame != Time.FrameCount - 1)
        {
            var sinceDeath = death != null ? Time.UnscaledTime - death.getDiedAt() : double.PositiveInfinity;
            enterAt = Time.UnscaledTime + Math.Max(0, delay - sinceDeath);
            answered = false;
        }
        lastSeenFrame = Time.FrameCount;
        var t = slideSeconds > 0 ? (float)Math.Clamp((Time.UnscaledTime - enterAt) / slideSeconds, 0, 1) : 1f;
        if (card != null) card.Offset = restOffset + new Vector2(0, fromBelow * (1f - EaseOutBack(t)));
        if (shade != null) shade.Background = shadeColor.WithAlpha(shadeColor.A * MathF.Min(1f, t * 1.5f));
        var answering = t >= 1f;
        if (answering && !answered) Log.Info($"{Entity.Name} is in: its buttons answer");
        answered = answering;
        foreach (var button in buttons)
            if (button.Exists()) button.Enabled = answering;
    }

    /// <summary>Rises past its place by about a tenth and settles back: the card lands rather than stops.</summary>
    private static float EaseOutBack(float t)
    {
        const float c = 1.5f;
        var u = t - 1f;
        return 1f + (c + 1f) * u * u * u + c * u * u;
    }
}
