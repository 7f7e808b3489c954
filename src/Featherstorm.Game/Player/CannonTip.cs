using Featherstorm.Platform;

namespace Featherstorm.Game.Player;

/// <summary>One muzzle point of the craft and whether it fires.</summary>
public sealed class CannonTip : Component
{
    public bool isUsed = true;

    public bool getIsUsed() => isUsed;

    public void setIsUsed(bool value) => isUsed = value;
}
