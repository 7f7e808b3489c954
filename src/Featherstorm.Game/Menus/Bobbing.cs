using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// Floats its element gently up and down on a sine, to draw the eye (hints) or make a thing look airborne (the
/// shop's craft). UI elements move by their offset in reference pixels, world entities by their local
/// position in world units. Unscaled time, so a hint keeps floating whatever the game's time does. With reduced
/// motion it holds still where it was placed.
/// </summary>
public sealed class Bobbing : Component
{
    /// <summary>Half the swing: reference pixels for UI, world units otherwise.</summary>
    public float height = 10f;

    /// <summary>Seconds for one full up-and-down.</summary>
    public float period = 1.2f;

    /// <summary>Seconds of head start, so neighbours do not move in step.</summary>
    public float phase;

    private UIRect? rect;
    private Vector2 baseOffset;
    private Vector3 basePosition;

    protected override void Start()
    {
        rect = GetComponent<UIRect>();
        baseOffset = rect?.Offset ?? Vector2.Zero;
        basePosition = Entity.LocalPosition;
    }

    protected override void Update()
    {
        var swing = Options.GameOptions.ReducedMotion(Settings) ? 0f : height * MathF.Sin((float)((Time.UnscaledTime + phase) * 2 * Math.PI / period));
        if (rect != null) rect.Offset = baseOffset + new Vector2(0, swing);
        else Entity.LocalPosition = basePosition + new Vector3(0, swing, 0);
    }
}
