/*
 * Checks how EnemyStateChanger.changeDifficulty turns the score into spawn limits and a flying
 * speed on five enemy templates. Each test builds a Rig, whose constructor makes the templates and
 * starts the component over them; the test then sets ScoreManager.currentScore, calls
 * changeDifficulty and compares State(). The score is static, so it has to be set before the call
 * that reads it.
 */
using System.Collections.Immutable;
using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class EnemyDifficultyTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Enemy Normal, Fast, Big, Cannon, Armor;
        public EnemyStateChanger Changer = null!;

        public Rig()
        {
            // The 99s match no start value or step given in Start(), so a value the component
            // failed to write shows up in State().
            Normal = EnemyTestKit.ParrotTemplate(World.Engine, "Normal", limit: 99);
            Fast = EnemyTestKit.ParrotTemplate(World.Engine, "Fast", speed: 99f);
            Big = EnemyTestKit.ParrotTemplate(World.Engine, "Big", limit: 99);
            Cannon = EnemyTestKit.ParrotTemplate(World.Engine, "Cannon", limit: 99);
            Armor = EnemyTestKit.ParrotTemplate(World.Engine, "Armor", limit: 99);
            Start();
        }

        /// <summary>A kind with its own start limit and steps, and no change of speed.</summary>
        private static EnemyKind Kind(int startLimit, ImmutableArray<LimitStep> steps) =>
            EnemyTuning.Normal with { StartLimit = startLimit, LimitSteps = steps, LateSpeed = null };

        /// <summary>A difficulty component as a game scene holds one, over kinds of its own steps.</summary>
        public EnemyStateChanger Start()
        {
            Changer = World.Entity("Difficulty").AddComponent<EnemyStateChanger>(d => d.kinds =
            [
                (Normal, Kind(10, [new(30, 6)])),
                (Fast, Kind(100, []) with { Speed = 4f, LateSpeed = 7f, LateSpeedScore = 25 }),
                (Big, Kind(1, [new(20, 2), new(40, 4)])),
                (Cannon, Kind(0, [new(20, 1), new(50, 2)])),
                (Armor, Kind(0, [new(60, 3)])),
            ]);
            // The templates hold their start values once this frame has run, so State() can be
            // read straight after the constructor.
            World.Frames(1);
            return Changer;
        }

        /// <summary>
        /// Fast is read by its speed, the other four by their spawn limit.
        /// </summary>
        public (int Normal, float FastSpeed, int Big, int Cannon, int Armor) State() =>
            (Normal.getSpawnLimit(), Fast.Entity.GetComponent<MoveObject>()!.getSpeed(), Big.getSpawnLimit(), Cannon.getSpawnLimit(), Armor.getSpawnLimit());

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void The_start_of_a_run_puts_every_template_back_to_its_start_values()
    {
        using var rig = new Rig();
        Assert.Equal((10, 4f, 1, 0, 0), rig.State());
    }

    /// <summary>
    /// At 45, Big has passed both 20 and 40 and must end at 4, not 2, while Cannon has passed 20
    /// but not 50 and stays at 1.
    /// </summary>
    [Theory]
    [InlineData(19, 10, 4f, 1, 0, 0)]  // below every threshold
    [InlineData(20, 10, 4f, 2, 1, 0)]  // mid stages of big parrot and cannon
    [InlineData(45, 6, 7f, 4, 1, 0)]   // the late stage written directly
    [InlineData(60, 6, 7f, 4, 2, 3)]
    public void Each_threshold_reached_applies_its_stage_and_the_late_value_wins(int score, int normal, float fast, int big, int cannon, int armor)
    {
        using var rig = new Rig();
        ScoreManager.currentScore = score;
        rig.Changer.changeDifficulty();
        // A repeat at the same score must leave the same values.
        rig.Changer.changeDifficulty();
        Assert.Equal((normal, fast, big, cannon, armor), rig.State());
    }

    [Fact]
    public void Parrots_already_flying_keep_their_speed_and_the_next_clones_fly_faster()
    {
        using var rig = new Rig();
        var early = rig.World.Engine.Instantiate(rig.Fast.Entity, Vector3.Zero);
        rig.World.Frames(1);
        // Exactly Fast's LateSpeedScore, so reaching the threshold is enough. The velocities below
        // are negative because the template flies left.
        ScoreManager.currentScore = 25;
        rig.Changer.changeDifficulty();
        var late = rig.World.Engine.Instantiate(rig.Fast.Entity, Vector3.Zero);
        rig.World.Frames(1);
        Assert.Equal(-4f, early.GetComponent<Rigidbody2D>()!.Velocity.X);
        Assert.Equal(-7f, late.GetComponent<Rigidbody2D>()!.Velocity.X);
    }

    [Fact]
    public void A_second_run_starts_again_from_the_start_values()
    {
        using var rig = new Rig();
        ScoreManager.currentScore = 100;
        rig.Changer.changeDifficulty();
        // The rig keeps its templates across the load, still with the values for 100 (6, 7, 4, 2,
        // 3), so the new component has to write the start values again.
        rig.World.Engine.LoadSceneNow(0);
        ScoreManager.currentScore = 0;
        var next = rig.Start();
        Assert.Same(next, EnemyStateChanger.instance);
        Assert.Equal((10, 4f, 1, 0, 0), rig.State());
    }
}
