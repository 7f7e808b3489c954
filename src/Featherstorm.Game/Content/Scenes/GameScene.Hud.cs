using System.Collections.Immutable;
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// The HUD stays out of the action's way: its pieces fade while something in play is under them. With the
/// high-contrast HUD its pieces (score, stars, cannon count, pause button, the hint) sit on solid dark plates.
/// </summary>
public sealed partial class GameScene
{
    /// <summary>HUD pieces that fade: the top band (score, weapon count, pause, stars) and the lower corners (stick, badge, fire).</summary>
    private static readonly ImmutableArray<string> FadingHud = ["Score", "WeaponCount", "PauseButton", "StarsIcon", "Stars", "Joystick", "WeaponBadge", "FireButton"];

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
        BuildHighContrastBackings();
    }

    /// <summary>The pieces the high-contrast HUD backs, by name under the HUD (a path for a nested one), and whether round.</summary>
    private static readonly ImmutableArray<(string Path, bool Round)> BackedHud =
        [("Score", false), ("Stars", false), ("StarsIcon", false), ("WeaponCount", false), ("WeaponCount/WeaponCountIcon", false),
            ("PauseButton", true), ("MoveHint", false)];

    /// <summary>A canvas under the HUD with one plate per backed piece; each shows only while the option is on.</summary>
    private void BuildHighContrastBackings()
    {
        var canvas = UiKit.Canvas(Engine, "HighContrastBackings", order: HudTuning.BackingsOrder);
        foreach (var (path, round) in BackedHud)
        {
            var piece = path.Split('/').Aggregate(Hud, (at, name) => at.FindChild(name) ?? throw new InvalidOperationException($"The HUD has no '{path}' to back."));
            var plate = UiKit.Element(Engine, piece.Name + "Backing", canvas, Vector2.Zero, Vector2.Zero);
            var panel = UiKit.Panel(plate, HudTuning.BackingFill, HudTuning.BackingRim, HudTuning.BackingRimWidth, HudTuning.BackingCorner);
            panel.BlocksInput = false;
            panel.Enabled = false;
            // A hint over play never shows through a menu's shade, nor does its plate.
            plate.GetComponent<UIRect>()!.HideUnderModal = piece.GetComponent<UIRect>()!.HideUnderModal;
            plate.AddComponent<HighContrastBacking>(b =>
            {
                b.piece = piece.GetComponent<UIRect>();
                b.measure = MenuScreens.TextWidth;
                b.padding = HudTuning.BackingPadding;
                b.round = round;
            });
        }
    }
}
