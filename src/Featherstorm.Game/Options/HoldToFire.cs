using Featherstorm.Platform;

namespace Featherstorm.Game.Options;

/// <summary>
/// On the fire button: with hold to fire on, the button (and the fire keys) repeat while held, firing whenever
/// the weapon is ready; with it off, each press fires one shot at most.
/// </summary>
public sealed class HoldToFire : Component
{
    private UIButton? button;

    protected override void Awake() => button = GetComponent<UIButton>();

    protected override void Start() => Apply();

    /// <summary>Every frame, so a change made on the options screen over the paused run is in force when it resumes.</summary>
    protected override void Update() => Apply();

    private void Apply()
    {
        if (button != null) button.RepeatWhileHeld = GameOptions.HoldToFire(Settings);
    }
}
