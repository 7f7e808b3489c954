using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// Keeps keyboard and gamepad players in control when the screen changes under them: when the focused button
/// disappears (its screen was closed, or its part of the screen hidden), the focus moves to the first shown
/// button of the screen now shown. A mouse or touch player, who has no focus, is left alone.
/// </summary>
public sealed class ScreenFocus : Component
{
    /// <summary>Screens paired with the button that takes the focus there, topmost screen first; a screen may be
    /// listed more than once, its buttons in order of preference.</summary>
    public Entity[] screens = Array.Empty<Entity>();
    public UIButton[] firstButtons = Array.Empty<UIButton>();

    protected override void Update()
    {
        var focused = Engine.UI.FocusedButton;
        if (focused == null || (focused.Exists() && focused.Entity.ActiveInHierarchy)) return;
        for (var i = 0; i < screens.Length && i < firstButtons.Length; i++)
        {
            if (!screens[i].Exists() || !screens[i].ActiveInHierarchy || !firstButtons[i].Exists() || !firstButtons[i].Entity.ActiveInHierarchy) continue;
            Engine.UI.SetFocus(firstButtons[i]);
            return;
        }
        Engine.UI.SetFocus(null);
    }
}
