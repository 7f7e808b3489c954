using Featherstorm.Platform;

namespace Featherstorm.Game.Player;

/// <summary>Shows a cannon on its holder only while the holder's tip fires, so the craft wears the cannons it uses.</summary>
public sealed class CannonMount : Component
{
    public CannonTip? tip;
    public SpriteRenderer? look;

    protected override void Update()
    {
        if (look != null) look.Enabled = tip != null && tip.getIsUsed();
    }
}
