using Featherstorm.Game.Player;
using Featherstorm.Game.Weapons;

namespace Featherstorm.Game;

public static partial class GameStatics
{
    static partial void ResetWeapons()
    {
        BulletContainer.ResetStatics();
        PlayerFire.ResetStatics();
    }
}
