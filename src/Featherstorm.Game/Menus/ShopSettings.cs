using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>Dresses a craft in the chosen skin ("UsedSkin"), every frame, from the first frame on.</summary>
public sealed class ShopSettings : Component
{
    /// <summary>The craft's look: an entity with a sprite renderer.</summary>
    public Entity? player;

    /// <summary>The same skins, in the same order, as the shop's.</summary>
    public Sprite[] skins = Array.Empty<Sprite>();

    protected override void Update()
    {
        if (!player.Exists() || skins.Length == 0) return;
        var renderer = player.GetComponent<SpriteRenderer>();
        if (renderer == null) return;
        var used = Settings.GetInt(SavedKeys.UsedSkin, 0);
        // An index beyond the list (a hand-edited file) falls back to the starter skin rather than failing every frame.
        renderer.Sprite = skins[used >= 0 && used < skins.Length ? used : 0];
    }
}
