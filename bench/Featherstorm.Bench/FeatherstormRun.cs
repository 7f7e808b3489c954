using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Bench;

/// <summary>
/// Our engine: one frame of 1/60 s runs exactly one physics step, and every mover carries a component that
/// takes each trigger enter, as game code would. The frame's own work around the step (start list, UI pass,
/// routines, end of frame) is in the figure too; the zero-collider row shows how little that is.
/// </summary>
public sealed class FeatherstormRun : IPhysicsRun
{
    private readonly Engine engine = new(new EngineOptions { Seed = 1, Log = NullLog.Instance });
    private readonly List<Rigidbody2D> bodies = new();
    private readonly Area area;
    private readonly EnterCount count = new();

    public FeatherstormRun(Mover[] movers, Area area)
    {
        this.area = area;
        foreach (var m in movers)
        {
            var e = engine.CreateEntity("Mover");
            e.LocalPosition = new Vector3(m.X, m.Y, 0);
            bodies.Add(e.AddComponent<Rigidbody2D>(b => (b.GravityScale, b.Velocity) = (0, new Vector2(m.Vx, m.Vy))));
            if (m.IsCircle) e.AddComponent<CircleCollider2D>(c => c.Radius = m.Radius);
            else e.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(m.Width, m.Height));
            e.AddComponent<EnterCounter>(c => c.Count = count);
        }
    }

    public string Name => "Featherstorm";

    public long Enters => count.Value;

    public void Dispose() => engine.Dispose();

    public void Step() => engine.Step(engine.Time.FixedDeltaTime);

    public void KeepInside()
    {
        foreach (var b in bodies)
        {
            var p = b.Position;
            var v = b.Velocity;
            b.Velocity = new Vector2(Workload.Bounce(p.X, v.X, area.HalfWidth), Workload.Bounce(p.Y, v.Y, area.HalfHeight));
        }
    }

    public int Contacts() => engine.Physics.ContactCount;

    /// <summary>Shared by a run's counters.</summary>
    private sealed class EnterCount
    {
        public long Value;
    }

    /// <summary>Takes every trigger enter of its entity: both sides of a pair hear of it, so a pair counts once, on its lower side.</summary>
    private sealed class EnterCounter : Component
    {
        public EnterCount Count = null!;

        protected override void OnTriggerEnter(Collider2D other)
        {
            if (other.Entity.Sequence > Entity.Sequence) Count.Value++;
        }
    }
}
