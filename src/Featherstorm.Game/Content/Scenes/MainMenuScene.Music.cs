/*
 * Hands the menu cue to a MenuMusic component on its own entity, as Build's last step.
 */
using Featherstorm.Game.Music;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>The main menu's music.</summary>
public sealed partial class MainMenuScene
{
    private partial void BuildMusic()
    {
        Engine.CreateEntity("MenuMusic").AddComponent<MenuMusic>(m => m.cue = Content.Music.Menu);
    }
}
