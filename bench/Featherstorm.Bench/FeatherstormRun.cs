using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Bench;

/// <summary>
/// Our engine: one frame of 1/60 s runs exactly one physics step. The frame's own work around it (start list,
/// UI pass, routines, end of frame) is in the figure too; the zero-collider row shows how little that is.
/// </summary>
public sealed class FeatherstormRun : IPhysicsRun
{
    private readonly Engine engine = new(new EngineOptions { Seed = 1, Log = NullLog.Instance });
    private readonly List<Rigidbody2D> bodies = new();

    public FeatherstormRun(Mover[] movers)
    {
        foreach (var m in movers)
        {
            var e = engine.CreateEntity("Mover");
            e.LocalPosition = new Vector3(m.X, m.Y, 0);
            bodies.Add(e.AddComponent<Rigidbody2D>(b => (b.GravityScale, b.Velocity) = (0, new Vector2(m.Vx, m.Vy))));
            if (m.IsCircle) e.AddComponent<CircleCollider2D>(c => c.Radius = m.Radius);
            else e.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(m.Width, m.Height));
        }
    }

    public string Name => "Featherstorm";

    public void Dispose() => engine.Dispose();

    public void Step() => engine.Step(engine.Time.FixedDeltaTime);

    public void KeepInside()
    {
        foreach (var b in bodies)
        {
            var p = b.Position;
            var v = b.Velocity;
            b.Velocity = new Vector2(Workload.Bounce(p.X, v.X, Workload.HalfWidth), Workload.Bounce(p.Y, v.Y, Workload.HalfHeight));
        }
    }

    public int Contacts() => engine.Physics.ContactCount;
}
