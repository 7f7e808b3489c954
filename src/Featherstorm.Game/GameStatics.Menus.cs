/*
 * Resets the menus' class-wide state, which here means only that of Skins.
 */
using Featherstorm.Game.Menus;

namespace Featherstorm.Game;

public static partial class GameStatics
{
    private static partial void ResetMenus() => Skins.ResetStatics();
}
