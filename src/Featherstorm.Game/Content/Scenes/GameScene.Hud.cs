using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>The HUD stays out of the action's way: its pieces fade while something in play is under them.</summary>
public sealed partial class GameScene
{
    /// <summary>HUD pieces that fade: the top band (score, weapon count, pause, stars) and the lower corners (stick, badge, fire).</summary>
    private static readonly string[] FadingHud = ["Score", "WeaponCount", "PauseButton", "StarsIcon", "Stars", "Joystick", "WeaponBadge", "FireButton"];

    private partial void WireHud()
    {
        foreach (var name in FadingHud)
        {
            var piece = Hud.FindChild(name) ?? throw new InvalidOperationException($"The HUD has no '{name}' to keep clear.");
            piece.AddComponent<ClearView>(v =>
            {
                v.layers = Layers.Player | Layers.Enemy | Layers.Pickup;
                v.coveredOpacity = HudTuning.CoveredOpacity;
                v.fadeSeconds = HudTuning.FadeSeconds;
            });
        }
    }
}
