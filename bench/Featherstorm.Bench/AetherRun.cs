using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Featherstorm.Bench;

/// <summary>The same scene in Aether.Physics2D: dynamic bodies with one sensor fixture each, no gravity, World.Step.</summary>
public sealed class AetherRun : IPhysicsRun
{
    private const float Dt = 1f / 60f;
    private readonly World world = new(AVector2.Zero);
    private readonly List<Body> bodies = new();

    public void Dispose() => world.Clear();

    public AetherRun(Mover[] movers)
    {
        foreach (var m in movers)
        {
            var body = world.CreateBody(new AVector2(m.X, m.Y), 0, BodyType.Dynamic);
            body.FixedRotation = true;
            body.LinearVelocity = new AVector2(m.Vx, m.Vy);
            var fixture = m.IsCircle ? body.CreateCircle(m.Radius, 1f) : body.CreateRectangle(m.Width, m.Height, 1f, AVector2.Zero);
            fixture.IsSensor = true;
            bodies.Add(body);
        }
    }

    public string Name => "Aether.Physics2D";

    public void Step() => world.Step(Dt);

    public void KeepInside()
    {
        foreach (var b in bodies)
        {
            var p = b.Position;
            var v = b.LinearVelocity;
            b.LinearVelocity = new AVector2(Workload.Bounce(p.X, v.X, Workload.HalfWidth), Workload.Bounce(p.Y, v.Y, Workload.HalfHeight));
        }
    }

    public int Contacts()
    {
        var touching = 0;
        foreach (var c in world.ContactList)
            if (c.IsTouching) touching++;
        return touching;
    }
}
