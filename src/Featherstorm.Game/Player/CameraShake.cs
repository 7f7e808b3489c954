using System.Collections;
using System.Numerics;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Game.Player;

/// <summary>
/// Shakes its entity (the main camera) for a moment when asked, then puts it back. The player's screen-shake
/// option scales every shake (full, half, or off: then the camera never moves).
/// </summary>
public sealed class CameraShake : Component
{
    /// <summary>
    /// A shake routine, not yet started: the caller starts it. Every frame for <paramref name="duration"/> seconds
    /// the entity jumps to a random point within ±<paramref name="magnitude"/> of its local origin on x and y
    /// (its z kept); at the end it returns to the local position it had when the shake began.
    /// </summary>
    public IEnumerator Shake(float duration, float magnitude)
    {
        // The numbers are drawn whatever the option says, so the run's random numbers (and its replay) never
        // depend on a comfort setting; with the shake off the camera just stays put.
        var strength = GameOptions.ShakeScale(Settings);
        var shakes = strength > 0f;
        magnitude *= strength;
        var elapsed = 0f;
        var start = Entity.LocalPosition;
        while (elapsed < duration)
        {
            var x = Random.Range(-1f, 1f) * magnitude;
            var y = Random.Range(-1f, 1f) * magnitude;
            if (shakes) Entity.LocalPosition = new Vector3(x, y, start.Z);
            elapsed += Time.DeltaTime;
            yield return Wait.NextFrame;
        }
        if (shakes) Entity.LocalPosition = start;
    }
}
