/*
 * Resets weapon state held class-wide by BulletContainer and PlayerFire, each clearing its own.
 */
using Featherstorm.Game.Player;
using Featherstorm.Game.Weapons;

namespace Featherstorm.Game;

public static partial class GameStatics
{
    private static partial void ResetWeapons()
    {
        BulletContainer.ResetStatics();
        PlayerFire.ResetStatics();
    }
}
