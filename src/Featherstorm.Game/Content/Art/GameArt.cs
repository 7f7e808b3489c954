namespace Featherstorm.Game.Content.Art;

/// <summary>
/// Every sprite, animation clip and animator controller of the game, drawn in code from shaded pixel maps.
/// Build it once (<see cref="Build"/>) and share it: nothing is read from disk and nothing is made before
/// Build is called (the maps and palettes are expression-bodied, not static fields). World sprites use
/// 18 pixels per unit; the craft faces right, parrots and enemy cannons face left.
/// Each subject (craft, weapons, enemies, pickups, scenery, UI, effects) is drawn in its own part of this class.
/// </summary>
public sealed partial class GameArt
{
    private GameArt()
    {
        BuildCraftSkins();
        BuildCraftGear();
        BuildWeapons();
        BuildParrots();
        BuildEnemyCannon();
        BuildPickups();
        BuildEffects();
        BuildSparkles();
        BuildScenery();
        BuildUi();
    }

    public static GameArt Build() => new();
}
