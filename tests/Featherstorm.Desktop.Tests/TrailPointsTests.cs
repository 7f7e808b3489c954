/*
 * Checks that a trail read by index gives the same points in the same order as its enumeration.
 */
using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Tests;

/// <summary>The trail drawing walks the points by index; it must see what the engine's own enumeration sees.</summary>
public class TrailPointsTests
{
    [Fact]
    public void Points_by_index_match_the_enumeration_oldest_first_with_their_ages()
    {
        using var engine = new Engine();
        var shot = engine.CreateEntity("Shot");
        // One second outlasts the 5 × 0.1 s simulated below, so no point expires before the count.
        var trail = shot.AddComponent<TrailRenderer>(t => t.Lifetime = 1f);
        for (var i = 0; i < 5; i++)
        {
            shot.LocalPosition = new Vector3(i, 2 * i, 0);
            engine.Step(0.1f);
        }

        var expected = trail.Points.ToList();
        var byIndex = Enumerable.Range(0, trail.PointCount).Select(trail.PointAt).ToList();

        Assert.Equal(5, byIndex.Count);
        Assert.Equal(expected, byIndex);
        Assert.Equal(new Vector2(0, 0), byIndex[0].Position);
        // Laid in the first step, then aged by the four that follow: 4 × 0.1 = 0.4.
        Assert.Equal(0.4f, byIndex[0].Age, 4);
        Assert.Equal(0f, byIndex[4].Age, 4);
    }
}
