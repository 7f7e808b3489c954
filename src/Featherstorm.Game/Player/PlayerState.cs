namespace Featherstorm.Game.Player;

/// <summary>The craft's components one game registers, for the parts of the game that reach the craft.</summary>
public sealed class PlayerState
{
    /// <summary><c>PlayerStats.instance</c>: the craft's revives and cannons.</summary>
    public PlayerStats? Stats { get; set; }

    /// <summary><c>PlayerFire.instance</c>: the fire button and the camera shake.</summary>
    public PlayerFire? Fire { get; set; }
}
