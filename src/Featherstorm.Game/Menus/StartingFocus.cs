using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// Keeps a keyboard focus on a screen while it is shown, so a gamepad or keyboard player can press A or Enter
/// without first finding a button: <see cref="delay"/> seconds after the screen appears, and whenever no shown
/// button holds the focus after that (a video over the screen closed), the first of <see cref="buttons"/> that
/// can take the focus gets it. A focus the player moved, or one a screen on top holds, is left alone.
/// <para>
/// The craft is often shot down while A (fire) is being tapped, and a tap must never pick an option unseen. So
/// the delay counts from the screen appearing and again from every tap of A or Enter that finds no button of
/// this screen focused, and until it has passed no button of this screen holds the focus at all, not even one
/// the D-pad moved to: as long as the player keeps tapping, the taps land on nothing.
/// </para>
/// </summary>
public sealed class StartingFocus : Component
{
    /// <summary>In order of preference.</summary>
    public UIButton[] buttons = Array.Empty<UIButton>();

    /// <summary>Real seconds (game time may stand still) of no A or Enter tap before the focus arrives.</summary>
    public float delay;

    private long lastSeenFrame = -1;
    private double quietSince;

    /// <summary>
    /// Runs after the frame's input, so the focus is judged against the buttons shown from the next frame on.
    /// A gap in the frames seen means the screen was hidden in between and has just appeared again.
    /// </summary>
    protected override void Update()
    {
        var focused = Engine.UI.FocusedButton;
        var held = focused.Exists() && focused.Entity.ActiveInHierarchy;
        var ownFocus = held && IsOnThisScreen(focused!);
        // A tap that pressed one of this screen's buttons was meant; one that found none is a fire tap.
        if (lastSeenFrame != Time.FrameCount - 1 || (!ownFocus && ConfirmTapped())) quietSince = Time.UnscaledTime;
        lastSeenFrame = Time.FrameCount;

        if (Time.UnscaledTime - quietSince < delay)
        {
            if (ownFocus) Engine.UI.SetFocus(null);
            return;
        }

        if (held) return;
        foreach (var button in buttons)
        {
            if (!button.Exists() || !Engine.UI.CanFocus(button)) continue;
            Engine.UI.SetFocus(button);
            return;
        }
    }

    private bool ConfirmTapped() => Engine.Input.WasPressed(Key.Enter) || Engine.Input.WasPressed(Key.GamepadA);

    private bool IsOnThisScreen(UIButton button)
    {
        for (var e = button.Entity; e != null; e = e.Parent)
            if (e == Entity) return true;
        return false;
    }
}
