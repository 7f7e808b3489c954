using Featherstorm.Game.Content.Tuning;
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
    public float shakeSeconds = RunEndTuning.DeathShakeSeconds;
    public float shakeMagnitude = RunEndTuning.DeathShakeMagnitude;
    public float slowScale = RunEndTuning.DeathSlowScale;
    public float slowSeconds = RunEndTuning.DeathSlowSeconds;
    public float recoverSeconds = RunEndTuning.DeathRecoverSeconds;

    private bool wasAlive = true;

    /// <summary>
    /// Real seconds since the beat began, added up frame by frame (NaN: no beat). Added rather than taken from the
    /// clock, so the slow motion eases the same however long the program ran before the run, as its replay needs.
    /// </summary>
    private float slowFor = float.NaN;

    /// <summary>True while the beat holds game time slowed.</summary>
    public bool isSlowing() => !float.IsNaN(slowFor);

    protected override void Start() => wasAlive = craft == null || craft.Enabled;

    protected override void Update()
    {
        var alive = craft == null || craft.Enabled;
        var began = wasAlive && !alive && Begin();
        wasAlive = alive;
        if (!isSlowing()) return;
        // The frame it began counts from 0, as the clock's difference did.
        if (!began) slowFor += Time.UnscaledDeltaTime;
        Slow();
    }

    private bool Begin()
    {
        if (shake != null) StartRoutine(shake.Shake(shakeSeconds, shakeMagnitude));
        // Something else holding time still (a pause, a video) is left alone.
        if (Time.TimeScale == 0f) return false;
        slowFor = 0f;
        Time.TimeScale = slowScale;
        return true;
    }

    private void Slow()
    {
        var into = slowFor;
        if (Time.TimeScale == 0f) return;
        if (into < slowSeconds) Time.TimeScale = slowScale;
        else if (into < slowSeconds + recoverSeconds) Time.TimeScale = float.Lerp(slowScale, 1f, (into - slowSeconds) / recoverSeconds);
        else End();
    }

    private void End()
    {
        slowFor = float.NaN;
        Time.TimeScale = 1f;
    }

    /// <summary>A scene that ends mid-beat must not leave time slowed for the next one.</summary>
    protected override void OnDestroy()
    {
        if (isSlowing()) End();
    }
}
