/*
 * Compares ExactMath's SinCos and Atan2 with System.Math, on chosen angles and points and on
 * 20,000 generated ones per function. The generators have fixed seeds, so a failure comes back
 * with the same values on the next run.
 */
namespace Featherstorm.Platform.Tests;

/// <summary>The simulation's own trigonometry agrees with the maths library to a float's rounding, in every quadrant.</summary>
public class ExactMathTests
{
    [Fact]
    public void Sine_and_cosine_match_the_library_within_a_float_rounding_over_many_turns()
    {
        var random = new GameRandom(3);
        for (var i = 0; i < 20_000; i++)
        {
            // The first 100 angles are the multiples of π/4 from -50 to 49, where quadrants and
            // octants meet; the rest reach about 318 turns either way.
            var x = i < 100 ? (i - 50) * MathF.PI / 4 : random.Range(-2000f, 2000f);
            var (s, c) = ExactMath.SinCos(x);
            Assert.True(Math.Abs(s - Math.Sin(x)) <= 2e-7, $"sin {x}: {s} vs {Math.Sin(x)}");
            Assert.True(Math.Abs(c - Math.Cos(x)) <= 2e-7, $"cos {x}: {c} vs {Math.Cos(x)}");
        }
    }

    /// <summary>
    /// The first eight points go round the circle in steps of 45°, including x = 0, where y/x has
    /// no value. The pair at x = -3 lies on either side of the jump from π to -π.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1f, -1f)]
    [InlineData(0f, -1f)]
    [InlineData(-1f, -1f)]
    [InlineData(-1f, 0f)]
    [InlineData(-1f, 1f)]
    [InlineData(0.001f, -3f)]
    [InlineData(-0.001f, -3f)]
    [InlineData(5f, 0.0001f)]
    public void Atan2_matches_the_library_in_every_octant(float y, float x) =>
        Assert.True(Math.Abs(ExactMath.Atan2(y, x) - Math.Atan2(y, x)) <= 3e-7, $"atan2({y}, {x}) = {ExactMath.Atan2(y, x)}, library {Math.Atan2(y, x)}");

    [Fact]
    public void Atan2_of_random_points_matches_the_library()
    {
        var random = new GameRandom(4);
        for (var i = 0; i < 20_000; i++)
        {
            var (y, x) = (random.Range(-50f, 50f), random.Range(-50f, 50f));
            Assert.True(Math.Abs(ExactMath.Atan2(y, x) - Math.Atan2(y, x)) <= 3e-7, $"atan2({y}, {x})");
        }
    }
}
