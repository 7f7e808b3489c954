using Featherstorm.Game.Menus;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>The high-contrast HUD: a dark plate behind each HUD piece while the option is on, following the piece.</summary>
public sealed class HighContrastHudTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_hud_piece_has_a_plate_while_the_option_is_on(bool on)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(OptionKeys.HighContrastHud, on ? 1 : 0);
        using var run = new GameSceneRun(settings);
        run.World.Frames(2);
        var plates = run.Engine.FindObjectsOfType<HighContrastBacking>().ToDictionary(b => b.piece!.Entity.Name, b => b.GetComponent<UIPanel>()!);

        // The score, the stars and their icon, the pause button and the hint show; the cannon count waits for a second cannon.
        Assert.Equal(["MoveHint", "PauseButton", "Score", "Stars", "StarsIcon", "WeaponCount", "WeaponCountIcon"], plates.Keys.Order());
        foreach (var name in new[] { "Score", "Stars", "StarsIcon", "PauseButton", "MoveHint" }) Assert.Equal(on, plates[name].Enabled);
        Assert.False(plates["WeaponCount"].Enabled);
        Assert.False(plates["WeaponCountIcon"].Enabled);

        // The score's plate fits round its digits, inside the score's box.
        var score = run.Scene.ScoreManager.scoreText!.Entity.GetComponent<UIRect>()!;
        var plate = plates["Score"].GetComponent<UIRect>()!;
        if (on)
        {
            Assert.True(plate.Size.X < score.ScreenRect.Width, "the plate is as wide as the score's whole box");
            Assert.Equal(score.ScreenRect.Center.X, plate.Offset.X + plate.Size.X / 2, 1);
        }

        // Switched at once, from the options screen's key.
        settings.SetInt(OptionKeys.HighContrastHud, on ? 0 : 1);
        run.World.Frames(1);
        Assert.Equal(!on, plates["Score"].Enabled);
    }
}
