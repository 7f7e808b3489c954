using Featherstorm.Platform;

namespace Featherstorm.Game.Enemies;

/// <summary>A mark and nothing more: an enemy that carries it is left alone by cannon-ball area blasts.</summary>
public sealed class Armored : Component;
