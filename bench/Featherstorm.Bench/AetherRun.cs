using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Featherstorm.Bench;

/// <summary>
/// The same scene in Aether.Physics2D: dynamic bodies with one sensor fixture each, no gravity, World.Step,
/// and a BeginContact handler that takes every new contact, as game code would. Continuous collision detection
/// is switched off (<see cref="nkast.Aether.Physics2D.Settings.ContinuousPhysics"/>): triggers do not need it,
/// and our engine has none.
/// </summary>
public sealed class AetherRun : IPhysicsRun
{
    private const float Dt = 1f / 60f;
    private readonly World world = new(AVector2.Zero);
    private readonly List<Body> bodies = new();
    private readonly Area area;
    private long enters;

    public void Dispose() => world.Clear();

    public AetherRun(Mover[] movers, Area area)
    {
        this.area = area;
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        world.ContactManager.BeginContact += OnBegin;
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

    private bool OnBegin(Contact contact)
    {
        // Touch both sides, as a handler that looks at who met whom would.
        if (contact.FixtureA.Body != contact.FixtureB.Body) enters++;
        return true;
    }

    public string Name => "Aether.Physics2D";

    public long Enters => enters;

    public void Step() => world.Step(Dt);

    public void KeepInside()
    {
        foreach (var b in bodies)
        {
            var p = b.Position;
            var v = b.LinearVelocity;
            b.LinearVelocity = new AVector2(Workload.Bounce(p.X, v.X, area.HalfWidth), Workload.Bounce(p.Y, v.Y, area.HalfHeight));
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
