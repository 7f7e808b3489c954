namespace Featherstorm.Game.Content;

/// <summary>Collision layers: what a collider is. Masks say what it meets.</summary>
public static class Layers
{
    public const uint Player = 1 << 0;
    public const uint PlayerShot = 1 << 1;
    public const uint Enemy = 1 << 2;
    public const uint Pickup = 1 << 3;
    public const uint Wall = 1 << 4;
    public const uint Remover = 1 << 5;
    public const uint Scenery = 1 << 6;

    /// <summary>The craft meets enemies, pickups and its walls.</summary>
    public const uint PlayerMask = Enemy | Pickup | Wall;

    /// <summary>Enemies meet the craft, the craft's shots, the blast query and the removal areas.</summary>
    public const uint EnemyMask = Player | PlayerShot | Remover;
    public const uint PlayerShotMask = Enemy | Remover;
    public const uint PickupMask = Player | Remover;
    public const uint WallMask = Player;
    public const uint RemoverMask = PlayerShot | Enemy | Pickup | Scenery;
    public const uint SceneryMask = Remover;
}
