namespace Featherstorm.Bench;

/// <summary>One moving trigger shape: a circle (radius) or a box (width, height), with a velocity.</summary>
public readonly record struct Mover(float X, float Y, float Vx, float Vy, bool IsCircle, float Radius, float Width, float Height);

/// <summary>The rectangle the movers fly in, centred on the origin.</summary>
public readonly record struct Area(float HalfWidth, float HalfHeight)
{
    /// <summary>40 × 24 units, a little more than two screens of the game, whatever the number of movers.</summary>
    public static readonly Area Fixed = new(20f, 12f);

    /// <summary>Colliders for which <see cref="ConstantDensity"/> is as crowded as <see cref="Fixed"/>.</summary>
    public const int DensityReference = 500;

    /// <summary>The fixed area's crowding at 500 movers kept for any number: both sides grow with √n, the area with n.</summary>
    public static Area ConstantDensity(int count)
    {
        var grow = MathF.Sqrt(count / (float)DensityReference);
        return new Area(Fixed.HalfWidth * grow, Fixed.HalfHeight * grow);
    }
}

/// <summary>
/// The benchmark's scene: moving trigger colliders scattered over an area, a third circles and two thirds
/// boxes, sized like game objects (0.3 to 1.5 units across), each flying at 0.5 to 3 units per second.
/// Seeded, so both engines get the very same scene.
/// </summary>
public static class Workload
{
    public static Mover[] Make(int count, Area area, int seed = 12345)
    {
        var random = new Random(seed);
        float Range(float min, float max) => min + (max - min) * random.NextSingle();
        var movers = new Mover[count];
        for (var i = 0; i < count; i++)
        {
            var angle = Range(0, MathF.Tau);
            var speed = Range(0.5f, 3f);
            var isCircle = i % 3 == 0;
            movers[i] = new Mover(
                Range(-area.HalfWidth, area.HalfWidth), Range(-area.HalfHeight, area.HalfHeight),
                MathF.Cos(angle) * speed, MathF.Sin(angle) * speed,
                isCircle, Range(0.15f, 0.75f), Range(0.3f, 1.5f), Range(0.3f, 1.5f));
        }
        return movers;
    }

    /// <summary>A velocity component turned back at the area's edge, so the crowd stays as dense as it started.</summary>
    public static float Bounce(float position, float velocity, float half) =>
        (position < -half && velocity < 0) || (position > half && velocity > 0) ? -velocity : velocity;
}
