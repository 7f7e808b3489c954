using Featherstorm.Platform;

namespace Featherstorm.Game.Scenery;

/// <summary>Deletes whatever enters its trigger area. Its layer mask decides what that can be.</summary>
public sealed class Destroy : Component
{
    protected override void OnTriggerEnter(Collider2D other) => Engine.Destroy(other.Entity);
}
