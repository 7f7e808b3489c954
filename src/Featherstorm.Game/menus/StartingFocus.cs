using Featherstorm.Platform;

namespace Featherstorm.Game;

/// <summary>
/// Keeps a keyboard focus on a screen while it is shown, so a gamepad or keyboard player can press A or Enter
/// without first finding a button: <see cref="delay"/> seconds after the screen appears, and whenever no shown
/// button holds the focus after that (a video over the screen closed), the first of <see cref="buttons"/> that
/// can take the focus gets it. A focus the player moved, or one a screen on top holds, is left alone.
/// </summary>
public sealed class StartingFocus : Component
{
    /// <summary>In order of preference.</summary>
    public UIButton[] buttons = Array.Empty<UIButton>();

    /// <summary>Real seconds (game time may stand still) before the first focus arrives.</summary>
    public float delay;

    private long lastSeenFrame = -1;
    private double shownAt;

    /// <summary>
    /// Runs after the frame's input, so the focus is judged against the buttons shown from the next frame on.
    /// A gap in the frames seen means the screen was hidden in between and has just appeared again.
    /// </summary>
    protected override void Update()
    {
        if (lastSeenFrame != Time.FrameCount - 1) shownAt = Time.UnscaledTime;
        lastSeenFrame = Time.FrameCount;
        if (Time.UnscaledTime - shownAt < delay) return;

        var focused = Engine.UI.FocusedButton;
        if (focused.Exists() && focused!.Entity.ActiveInHierarchy) return;
        foreach (var button in buttons)
        {
            if (!button.Exists() || !Engine.UI.CanFocus(button)) continue;
            Engine.UI.SetFocus(button);
            return;
        }
    }
}
