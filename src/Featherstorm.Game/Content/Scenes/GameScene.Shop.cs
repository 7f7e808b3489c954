using Featherstorm.Game.Menus;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>The craft wears the skin chosen in the shop, from the first frame of the run.</summary>
public sealed partial class GameScene
{
    public ShopSettings ShopSettings { get; private set; } = null!;

    private partial void BuildShop()
    {
        ShopSettings = Engine.CreateEntity("ShopSettings").AddComponent<ShopSettings>(s =>
        {
            s.player = PlayerBody;
            s.skins = [.. Content.Art.CraftSkins];
        });
    }
}
