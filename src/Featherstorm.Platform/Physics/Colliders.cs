using System.Numerics;

namespace Featherstorm.Platform;

/// <summary>
/// A collision shape. Trigger colliders report contacts and never block; solid colliders on entities without
/// a moving body are walls that stop dynamic bodies. <see cref="Layer"/> is what the collider is and
/// <see cref="Mask"/> what it meets: a pair is considered only when one side's layer is in the other's mask.
/// </summary>
public abstract class Collider2D : Component
{
    internal int IndexInWorld = -1;
    private bool isTrigger = true;

    /// <summary>A trigger reports contacts and never blocks; a solid box is a wall (see the class summary).</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            // The world keeps its solid boxes apart, so that finding the walls reads no trigger.
            if (IndexInWorld >= 0) Engine.Physics.SolidnessChanged();
        }
    }
    public Vector2 Offset { get; set; }

    /// <summary>One bit for what this collider is.</summary>
    public uint Layer { get; set; } = 1;

    /// <summary>The layers this collider meets.</summary>
    public uint Mask { get; set; } = uint.MaxValue;

    public Vector2 Center
    {
        get
        {
            var p = Entity.Position;
            return new Vector2(p.X + Offset.X, p.Y + Offset.Y);
        }
    }

    /// <summary>The rigid body on the own entity, if any.</summary>
    public Rigidbody2D? AttachedRigidbody => Entity.GetComponent<Rigidbody2D>();

    internal abstract (Vector2 Min, Vector2 Max) Bounds(Vector2 center);

    public bool Meets(Collider2D other) => (Layer & other.Mask) != 0 || (other.Layer & Mask) != 0;

    protected internal override void Awake() => Engine.Physics.Register(this);

    // A copy of a live collider must not inherit its world slot, or it is never registered.
    protected internal override void OnCloned() => IndexInWorld = -1;
}

/// <summary>An axis-aligned box (the entity's rotation does not turn it).</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override (Vector2 Min, Vector2 Max) Bounds(Vector2 center) => (center - Size / 2, center + Size / 2);
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override (Vector2 Min, Vector2 Max) Bounds(Vector2 center) =>
        (center - new Vector2(Radius), center + new Vector2(Radius));
}
