using Featherstorm.Platform;

namespace Featherstorm.Game.Player;

/// <summary>What a death switches off on the craft and a revival switches on again.</summary>
internal static class CraftLife
{
    /// <summary>The controls, the trigger area and the first two children (the looks that show it is there).</summary>
    public static void SetAlive(Entity craft, bool alive)
    {
        var movement = craft.GetComponent<PlayerMovement>();
        if (movement != null) movement.Enabled = alive;
        var area = craft.GetComponent<BoxCollider2D>();
        if (area != null) area.Enabled = alive;
        if (craft.ChildCount > 0) craft.GetChild(0).SetActive(alive);
        if (craft.ChildCount > 1) craft.GetChild(1).SetActive(alive);
    }
}
