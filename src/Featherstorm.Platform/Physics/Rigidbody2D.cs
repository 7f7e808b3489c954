using System.Numerics;

namespace Featherstorm.Platform;

public enum BodyType { Dynamic, Kinematic, Static }

[Flags]
public enum RigidbodyConstraints2D
{
    None = 0,
    FreezePositionX = 1,
    FreezePositionY = 2,
    FreezeRotation = 4,
    FreezePosition = FreezePositionX | FreezePositionY,
    FreezeAll = FreezePositionX | FreezePositionY | FreezeRotation,
}

/// <summary>
/// An arcade body. Dynamic bodies feel gravity, forces and drag and are stopped by solid static colliders;
/// kinematic bodies move by their velocity only; static bodies do not move. Constraints freeze motion along
/// an axis (and zero the velocity there).
/// </summary>
public sealed class Rigidbody2D : Component
{
    internal Vector2 PendingForce;
    internal Vector2? PendingMove;
    internal Vector2 SimPosition;
    internal Vector3 LastLocal;
    internal bool HasSimPosition;

    public BodyType BodyType { get; set; } = BodyType.Dynamic;

    public bool IsKinematic
    {
        get => BodyType == BodyType.Kinematic;
        set => BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    public Vector2 Velocity { get; set; }
    public float GravityScale { get; set; } = 1f;
    public float Mass { get; set; } = 1f;

    /// <summary>Linear drag per second.</summary>
    public float Drag { get; set; }

    public RigidbodyConstraints2D Constraints { get; set; }

    /// <summary>The body's position: its entity's world x and y.</summary>
    public Vector2 Position
    {
        get => Entity.Position2D;
        set
        {
            var p = Entity.Position;
            Entity.Position = new Vector3(value, p.Z);
        }
    }

    /// <summary>Carries the body to <paramref name="target"/> in the next physics step.</summary>
    public void MovePosition(Vector2 target) => PendingMove = target;

    /// <summary>A continuous force: applied over the next physics step (velocity += force / mass × step).</summary>
    public void AddForce(Vector2 force) => PendingForce += force;

    protected internal override void Awake() => Engine.Physics.Register(this);

    protected internal override void OnCloned()
    {
        PendingForce = Vector2.Zero;
        PendingMove = null;
        HasSimPosition = false;
    }
}
