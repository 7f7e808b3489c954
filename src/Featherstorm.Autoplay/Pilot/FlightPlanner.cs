using System.Numerics;
using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Autoplay.Pilot;

/// <summary>
/// Chooses where to push the stick. It reads the sky as a player sees it (where each enemy and fluff ball is,
/// how it moves, how big it is; where the pickups fall), tries a set of straight courses for the next moment,
/// and takes the one that keeps clear of everything while getting closest to its goal: a pickup within reach,
/// else the row of the nearest enemy ahead, from the left third of the view.
/// </summary>
internal sealed class FlightPlanner
{
    private readonly record struct Body(Vector2 Position, Vector2 Velocity, Vector2 Half, bool Counted);

    private static readonly Vector2[] Courses = MakeCourses();

    private readonly List<Body> hazards = new();
    private readonly List<Body> pickups = new();
    private int lastCourse = -1;

    /// <summary>The stick deflection (each axis −1..1) for the craft now.</summary>
    public Vector2 Plan(Engine engine, PlayerMovement craft, bool shielded)
    {
        Read(engine);
        var at = craft.Entity.Position2D;
        var speed = craft.speed;
        var half = PlayerHalf(craft);
        var goal = Goal(at, speed);

        var best = 0;
        var bestCost = float.MaxValue;
        for (var c = 0; c < Courses.Length; c++)
        {
            var cost = Cost(at, Courses[c] * speed, half, goal, shielded);
            if (c == lastCourse) cost -= PilotTuning.KeepCourseBonus;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = c;
            }
        }
        lastCourse = best;
        return Courses[best];
    }

    /// <summary>Forgets the course held, as at the start of a run.</summary>
    public void Reset() => lastCourse = -1;

    private float Cost(Vector2 from, Vector2 velocity, Vector2 half, Vector2 goal, bool shielded)
    {
        var cost = 0f;
        var end = from;
        const float step = PilotTuning.Lookahead / PilotTuning.LookaheadSamples;
        for (var k = 1; k <= PilotTuning.LookaheadSamples; k++)
        {
            var t = k * step;
            var q = InsideArea(from + velocity * t, half);
            end = q;
            if (shielded) continue;
            // A meeting soon is worse than one late, which a later decision can still undo.
            var urgency = PilotTuning.LookaheadSamples + 1 - k;
            foreach (var h in hazards)
            {
                var c = h.Position + h.Velocity * t;
                var gap = MathF.Max(MathF.Abs(q.X - c.X) - half.X - h.Half.X, MathF.Abs(q.Y - c.Y) - half.Y - h.Half.Y);
                if (gap < 0) cost += PilotTuning.HitCost * urgency;
                else if (gap < PilotTuning.Clearance)
                {
                    var missing = PilotTuning.Clearance - gap;
                    cost += PilotTuning.NearCost * missing * missing * urgency;
                }
            }
        }
        cost += Vector2.Distance(end, goal) * PilotTuning.GoalCost;
        cost += WallCost(end);
        return cost;
    }

    private static float WallCost(Vector2 p)
    {
        var into = MathF.Max(0, PlayerTuning.AreaBottom + PilotTuning.WallMargin - p.Y)
                   + MathF.Max(0, p.Y - (PlayerTuning.AreaTop - PilotTuning.WallMargin))
                   + MathF.Max(0, PlayerTuning.AreaLeft + PilotTuning.WallMargin - p.X)
                   + MathF.Max(0, p.X - (PlayerTuning.AreaRight - PilotTuning.WallMargin));
        return into * PilotTuning.WallCost;
    }

    /// <summary>A pickup the craft can reach before it sinks away, else the row of the nearest enemy ahead.</summary>
    private Vector2 Goal(Vector2 at, float speed)
    {
        var bestDistance = float.MaxValue;
        Vector2? pickup = null;
        foreach (var p in pickups)
        {
            var distance = Vector2.Distance(at, p.Position);
            var there = p.Position + p.Velocity * (distance / MathF.Max(speed, 0.1f));
            if (there.Y < PlayerTuning.AreaBottom + 0.3f || there.Y > PlayerTuning.AreaTop || distance >= bestDistance) continue;
            bestDistance = distance;
            pickup = InsideArea(there, Vector2.Zero);
        }
        if (pickup is { } target) return target;

        var row = 0f;
        var bestScore = float.MaxValue;
        foreach (var h in hazards)
        {
            if (!h.Counted || h.Position.X < at.X + 0.5f || h.Position.X > 8.9f) continue;
            var score = MathF.Abs(h.Position.Y - at.Y) + 0.15f * (h.Position.X - at.X);
            if (score >= bestScore) continue;
            bestScore = score;
            row = h.Position.Y;
        }
        return InsideArea(new Vector2(PilotTuning.HomeX, row), Vector2.Zero);
    }

    private void Read(Engine engine)
    {
        hazards.Clear();
        pickups.Clear();
        var colliders = engine.AllOfType<Collider2D>();
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = (Collider2D)colliders[i];
            if (collider.IsDestroyed || !collider.Enabled || !collider.Entity.ActiveInHierarchy) continue;
            var isEnemy = collider.Layer == Layers.Enemy;
            if (!isEnemy && collider.Layer != Layers.Pickup) continue;
            var entity = collider.Entity;
            var enemy = isEnemy ? entity.GetComponent<Enemy>() : null;
            if (enemy != null && enemy.isGone()) continue;
            var body = new Body(collider.Center, entity.GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero, HalfSize(collider),
                enemy != null && !entity.CompareTag(EnemyTags.FluffBall));
            (isEnemy ? hazards : pickups).Add(body);
        }
    }

    private static Vector2 PlayerHalf(PlayerMovement craft) =>
        craft.GetComponent<Collider2D>() is { } box ? HalfSize(box) : PlayerTuning.HitBox / 2;

    private static Vector2 HalfSize(Collider2D collider) => collider switch
    {
        BoxCollider2D box => box.Size / 2,
        CircleCollider2D circle => new Vector2(circle.Radius),
        _ => new Vector2(0.5f),
    };

    /// <summary>Where a body of half size <paramref name="half"/> ends up when the walls stop it.</summary>
    private static Vector2 InsideArea(Vector2 p, Vector2 half) => new(
        Math.Clamp(p.X, PlayerTuning.AreaLeft + half.X, PlayerTuning.AreaRight - half.X),
        Math.Clamp(p.Y, PlayerTuning.AreaBottom + half.Y, PlayerTuning.AreaTop - half.Y));

    private static Vector2[] MakeCourses()
    {
        var courses = new Vector2[PilotTuning.Directions + 1];
        for (var i = 0; i < PilotTuning.Directions; i++)
        {
            var angle = MathF.Tau * i / PilotTuning.Directions;
            courses[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        courses[PilotTuning.Directions] = Vector2.Zero;
        return courses;
    }
}
