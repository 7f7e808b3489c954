/*
 * Sets the draw order with gaps between layers, which the sky uses: its own four run from -100 to
 * -97, all behind Hills at -90.
 */
namespace Featherstorm.Game.Content;

/// <summary>Drawing layers of the world, back to front.</summary>
public static class SortingOrders
{
    public const int Sky = -100;
    public const int Hills = -90;
    public const int FarClouds = -80;
    public const int Fireflies = -60;
    public const int Pickups = -10;
    public const int Enemies = 0;
    public const int EnemyShots = 5;
    public const int Shots = 10;
    public const int Player = 20;
    public const int Effects = 40;
    public const int NearClouds = 60;
}
