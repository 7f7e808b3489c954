using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// Decor: flies its entity from <see cref="fromX"/> to <see cref="toX"/> at <see cref="speed"/>, rising and
/// sinking lazily on the way, then waits <see cref="pause"/> seconds off screen and flies across again. With reduced
/// motion it flies level.
/// </summary>
public sealed class MenuFlyby : Component
{
    /// <summary>World units per second.</summary>
    public float speed = 2f;

    public float fromX = -11f;
    public float toX = 11f;

    /// <summary>World y of the flight line.</summary>
    public float height;

    /// <summary>World units the craft rises and sinks around its line, and seconds for one wave.</summary>
    public float waveHeight = 0.3f;
    public float wavePeriod = 3f;

    /// <summary>Seconds off screen between two passes.</summary>
    public float pause = 1.5f;

    private float elapsed;

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        var flight = (toX - fromX) / MathF.Max(speed, 0.01f);
        var t = elapsed % (flight + pause);
        var x = t < flight ? fromX + speed * t : toX;
        var wave = Options.GameOptions.ReducedMotion(Settings) ? 0f : waveHeight;
        var y = height + wave * MathF.Sin(elapsed * 2 * MathF.PI / MathF.Max(wavePeriod, 0.01f));
        Entity.LocalPosition = new Vector3(x, y, 0);
    }
}
