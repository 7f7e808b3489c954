using Featherstorm.Platform;

namespace Featherstorm.Game.Player;

/// <summary>
/// Lets the player see their craft go down: in the frame it dies, a strong camera shake starts and game time
/// drops to <see cref="slowScale"/> for <see cref="slowSeconds"/> (real seconds), then eases back to full speed
/// over <see cref="recoverSeconds"/>. The end screens wait for it (<see cref="Menus.ScreenEntrance"/>). It only
/// watches the craft; the death itself is <see cref="PlayerDeath"/>'s.
/// </summary>
public sealed class DeathBeat : Component
{
    public PlayerMovement? craft;
    public CameraShake? shake;
    public float shakeSeconds = 0.6f;
    public float shakeMagnitude = 0.45f;
    public float slowScale = 0.25f;
    public float slowSeconds = 0.35f;
    public float recoverSeconds = 0.3f;

    private bool wasAlive = true;
    private double slowSince = double.NaN;

    /// <summary>True while the beat holds game time slowed.</summary>
    public bool isSlowing() => !double.IsNaN(slowSince);

    protected override void Start() => wasAlive = craft == null || craft.Enabled;

    protected override void Update()
    {
        var alive = craft == null || craft.Enabled;
        if (wasAlive && !alive) Begin();
        wasAlive = alive;
        if (isSlowing()) Slow();
    }

    private void Begin()
    {
        if (shake != null) StartRoutine(shake.Shake(shakeSeconds, shakeMagnitude));
        // Something else holding time still (a pause, a video) is left alone.
        if (Time.TimeScale == 0f) return;
        slowSince = Time.UnscaledTime;
        Time.TimeScale = slowScale;
    }

    private void Slow()
    {
        var into = (float)(Time.UnscaledTime - slowSince);
        if (Time.TimeScale == 0f) return;
        if (into < slowSeconds) Time.TimeScale = slowScale;
        else if (into < slowSeconds + recoverSeconds) Time.TimeScale = float.Lerp(slowScale, 1f, (into - slowSeconds) / recoverSeconds);
        else End();
    }

    private void End()
    {
        slowSince = double.NaN;
        Time.TimeScale = 1f;
    }

    /// <summary>A scene that ends mid-beat must not leave time slowed for the next one.</summary>
    protected override void OnDestroy()
    {
        if (isSlowing()) End();
    }
}
