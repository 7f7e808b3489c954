using System.Numerics;

namespace Featherstorm.Platform;

/// <summary>
/// What the pair search reads for every neighbour in a cell: the bounds, layer and mask and the first cell. It is
/// copied into the cells' own array, so a cell's members lie side by side and the search reads memory in order;
/// <see cref="Index"/> leads to the rest (<see cref="ShapeFacts"/>), needed only where bounds overlap.
/// </summary>
internal readonly struct CellEntry(Vector2 min, Vector2 max, uint layer, uint mask, int index, int cellX0, int cellY0)
{
    public readonly float MinX = min.X, MinY = min.Y, MaxX = max.X, MaxY = max.Y;
    public readonly uint Layer = layer, Mask = mask;

    /// <summary>The collider's place in this step's live list.</summary>
    public readonly int Index = index;

    public readonly int CellX0 = cellX0, CellY0 = cellY0;
}

/// <summary>
/// The rest of a live collider as this step sees it, for the exact test of a pair whose bounds overlap: its centre
/// and either its radius (in <see cref="Extent"/>.X) or its box's size, whether it is a trigger, its entity (by
/// <see cref="Entity.Sequence"/>) and its slot in the world's list, so that the test reads no collider object.
/// </summary>
internal readonly struct ShapeFacts(Vector2 center, Vector2 extent, long entity, int slot, bool isCircle, bool isTrigger)
{
    public readonly Vector2 Center = center, Extent = extent;
    public readonly long Entity = entity;

    /// <summary>The collider's place in the world's list, which is in the order colliders were registered.</summary>
    public readonly int Slot = slot;

    public readonly bool IsCircle = isCircle, IsTrigger = isTrigger;

    public static ShapeFacts Of(Collider2D c, Vector2 center) => c is CircleCollider2D circle
        ? new ShapeFacts(center, new Vector2(circle.Radius, 0), c.Entity.Sequence, c.IndexInWorld, isCircle: true, c.IsTrigger)
        : new ShapeFacts(center, ((BoxCollider2D)c).Size, c.Entity.Sequence, c.IndexInWorld, isCircle: false, c.IsTrigger);
}
