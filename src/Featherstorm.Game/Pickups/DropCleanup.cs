using Featherstorm.Platform;

namespace Featherstorm.Game.Pickups;

/// <summary>
/// Removes a dropped pickup that has sunk below the view uncaught. A caught freeze pickup has switched its
/// collider off and keeps the freeze's clock, so it is left to its own timer.
/// </summary>
public sealed class DropCleanup : Component
{
    /// <summary>World y below which an uncaught pickup is gone for good.</summary>
    public float removeBelowY;

    private Collider2D? area;

    protected override void Start() => area = GetComponent<Collider2D>();

    protected override void Update()
    {
        if (area is { Enabled: true } && Entity.Position.Y < removeBelowY) Destroy(Entity);
    }
}
