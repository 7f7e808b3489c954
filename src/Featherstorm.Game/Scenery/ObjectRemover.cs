using Featherstorm.Game.Enemies;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Scenery;

/// <summary>
/// A removal area beyond an edge of the view: it deletes the projectiles, clouds and enemies that fly into it,
/// each kind only when its flag is set, and keeps the spawner's live-enemy count right for the enemies it takes.
/// </summary>
public sealed class ObjectRemover : Component
{
    public bool removeBullets;
    public bool removeEnemies;
    public bool removeClouds;

    protected override void OnTriggerEnter(Collider2D other)
    {
        var e = other.Entity;
        if (removeBullets && e.HasComponent<Projectile>()) Destroy(e);
        if (removeClouds && e.CompareTag(SceneryTags.Cloud)) Destroy(e);
        if (removeEnemies && e.GetComponent<Enemy>() is { } enemy)
        {
            // Counted off once, even when it has exploded this frame or reaches the area with two colliders.
            enemy.leavePlay();
            Destroy(e);
        }
    }
}
