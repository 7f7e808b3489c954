using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>Opens the shop from the main menu panel and closes it back to the main menu (a panel switch, with its upload).</summary>
public sealed class ShopEntrance : Component
{
    private const float ClickVolume = 0.3f;

    public Entity? shopCanvas;
    public Entity? mainMenuCanvas;
    public MainMenuPanels? panels;
    public SoundClip? selectSound;

    public void openShop()
    {
        shopCanvas?.SetActive(true);
        mainMenuCanvas?.SetActive(false);
        Audio.PlayOneShot(selectSound, Engine.ListenerPosition, ClickVolume);
    }

    public void closeShop()
    {
        shopCanvas?.SetActive(false);
        panels?.switchToMM();
    }
}
