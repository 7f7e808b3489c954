/*
 * Checks the number generator from outside: integer draws leave out the upper end, float draws can
 * reach both ends, and equal seeds give equal sequences. The generators are built from fixed
 * seeds, so a failure repeats on the next run. The restore test brings a second generator to the
 * position of the first through its seed and its count of samples, then compares what both draw
 * next.
 */
namespace Featherstorm.Platform.Tests;

public class RandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(10, 12)]
    public void Range_of_ints_gives_every_value_from_min_up_to_but_never_max(int min, int max)
    {
        var random = new GameRandom(3);
        var seen = new HashSet<int>();
        // The widest case has ten values, so 20,000 draws leave practically no chance of missing
        // one. For -5 and 5 the sorted set must be -5 to 4: a missing value fails the comparison,
        // and so does a drawn 5.
        for (var i = 0; i < 20_000; i++) seen.Add(random.Range(min, max));

        Assert.Equal(Enumerable.Range(min, max - min), seen.Order());
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    public void Range_of_ints_with_no_room_gives_min(int min, int max) => Assert.Equal(min, new GameRandom(1).Range(min, max));

    // Seeds found by search: one draw in about 16.8 million lands exactly on an end.
    [Theory]
    [InlineData(20844, 204, 3.9f)]
    [InlineData(1395, 253, -4.2f)]
    public void Range_of_floats_can_give_both_ends_exactly(int seed, int draw, float end)
    {
        var random = new GameRandom(seed);
        // Seed and draw count belong together: seed 20844 gives 3.9 on the draw after 204 others.
        // A change to how a float draw uses the generator needs new pairs.
        for (var i = 0; i < draw; i++) random.Range(-4.2f, 3.9f);

        Assert.Equal(end, random.Range(-4.2f, 3.9f));
    }

    [Fact]
    public void Range_of_floats_stays_inside_its_ends()
    {
        var random = new GameRandom(5);
        for (var i = 0; i < 200_000; i++)
        {
            var v = random.Range(-4.2f, 3.9f);
            Assert.InRange(v, -4.2f, 3.9f);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_a_reseed_starts_them_over()
    {
        static List<float> Draws(GameRandom r) => Enumerable.Range(0, 50).Select(i => i % 2 == 0 ? r.Range(0, 1000) : r.Range(-1f, 1f)).ToList();
        var engine = new Engine(new EngineOptions { Seed = 42 });
        var first = Draws(engine.Random);

        Assert.Equal(first, Draws(new GameRandom(42)));
        Assert.NotEqual(first, Draws(new GameRandom(43)));
        engine.Random.Reseed(42);
        Assert.Equal(first, Draws(engine.Random));
    }
}

/// <summary>A generator put back where it stood gives the same numbers from there on.</summary>
public class GameRandomRestoreTests
{
    [Fact]
    public void Restoring_the_seed_and_the_count_drawn_continues_the_same_sequence()
    {
        var random = new GameRandom(77);
        for (var i = 0; i < 1000; i++)
        {
            if (i % 3 == 0) random.Range(0f, 1f);
            else if (i % 3 == 1) random.Range(-5, 9);
            else random.Range(3, 3); // no room: draws nothing
        }
        random.Range(int.MinValue, int.MaxValue); // a range over 2^31 takes two numbers
        var restored = new GameRandom(1);
        // Starts from another seed, so agreement below has to come from Restore. Samples must
        // count numbers taken, not calls: the empty range above adds none, the widest one two.
        restored.Restore(random.Seed, random.Samples);

        for (var i = 0; i < 200; i++) Assert.Equal(random.Range(0, 1_000_000), restored.Range(0, 1_000_000));
        Assert.Equal(random.Samples, restored.Samples);
    }
}
