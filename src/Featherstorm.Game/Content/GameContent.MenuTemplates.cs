using Featherstorm.Game.Content.Art.Extra;

namespace Featherstorm.Game.Content;

/// <summary>The menus' own pictures, made once per program like the rest of the art.</summary>
public sealed partial class GameContent
{
    /// <summary>Feathers of the scene transition, the info board's control icons, the hint bubbles' tail.</summary>
    public MenuArt MenuArt { get; private set; } = null!;

    private partial void BuildMenuTemplates() => MenuArt = MenuArt.Build();
}
