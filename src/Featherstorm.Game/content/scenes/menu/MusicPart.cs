/*
 * Gives the menu its music through one entity whose component holds the cue.
 */
namespace Featherstorm.Game.Content;

/// <summary>The main menu's music.</summary>
public sealed partial class MainMenuScene
{
    partial void BuildMusic()
    {
        Engine.CreateEntity("MenuMusic").AddComponent<MenuMusic>(m => m.cue = Content.Music.Menu);
    }
}
