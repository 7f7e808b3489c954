using System.Globalization;
using System.Numerics;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Player;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Bench.Game;

/// <summary>
/// The game scene under a crowd far beyond play: the spawner's cap and the kinds' limits raised (and the
/// difficulty taken out, so it cannot lower them again), and before every frame the sky topped up to
/// <c>n</c> bodies in flight: three quarters enemies of the five kinds spread over the view right of the craft,
/// a quarter the craft's shots of the three kinds, cloned at the left edge so they fly into the flock. The craft keeps a shield and the autopilot flies and fires, so shots hit,
/// enemies burst and drop stars, and clones come and go as in play. Only the pilot and the engine's step are
/// timed; the topping up (the clones made by the harness) is not.
/// </summary>
public static class CrowdBench
{
    public static void Run(bool quick)
    {
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine("| bodies in flight | enemies / shots | frames | fps | mean ms | p50 ms | p95 ms | B/frame | gen0/1/2 | entities mean / peak | contacts |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var n in new[] { 200, 1_000, 4_000 })
        {
            var frames = (quick ? 1 : 4) * (n <= 1_000 ? 300 : 150);
            using var world = new GameWorld(seed: 5, startScore: 150);
            var crowd = new Crowd(world, n);
            for (var i = 0; i < 120; i++)
            {
                crowd.TopUp();
                world.Frame();
            }
            long contacts = 0;
            var figures = FrameFigures.Measure(frames, () => world.Frame(), () =>
            {
                contacts += world.Engine.Physics.ContactCount;
                var count = world.Engine.EntityCount();
                crowd.TopUp();
                return count;
            });
            Console.WriteLine(string.Format(c,
                "| {0:N0} | {1:N0} / {2:N0} | {3} | {4:0} | {5:0.000} | {6:0.000} | {7:0.000} | {8:N0} | {9}/{10}/{11} | {12:0} / {13} | {14:0} |",
                n, crowd.EnemyTarget, crowd.ShotTarget, figures.Frames, figures.FramesPerSecond, figures.MeanMs, figures.P50Ms, figures.P95Ms,
                figures.BytesPerFrame, figures.Gen0, figures.Gen1, figures.Gen2, figures.MeanCount, figures.PeakCount, (double)contacts / frames));
            var errors = world.Log.Errors.Count();
            if (errors > 0) Console.WriteLine($"  ({errors} error lines, first: {world.Log.Errors.First()})");
        }
    }

    /// <summary>Keeps the sky at its crowd: counts what flies and clones what is missing.</summary>
    private sealed class Crowd
    {
        private readonly GameWorld world;
        private readonly Random random = new(17);
        private readonly Entity[] enemyKinds;
        private readonly Entity[] shotKinds;
        private readonly Entity holder;
        private int nextEnemy;
        private int nextShot;

        public Crowd(GameWorld world, int n)
        {
            this.world = world;
            EnemyTarget = n * 3 / 4;
            ShotTarget = n - EnemyTarget;
            var content = world.Content;
            enemyKinds = [.. content.SpawnedEnemyTemplates];
            shotKinds = [content.CannonBallTemplate, content.LaserTemplate, content.RayTemplate];
            foreach (var kind in enemyKinds) kind.GetComponent<Enemy>()!.setSpawnLimit(int.MaxValue);
            var engine = world.Engine;
            // The difficulty would set the limits back at the first kill.
            engine.Destroy(engine.FindObjectOfType<EnemyStateChanger>()!.Entity);
            engine.FindObjectOfType<EnemySpawner>()!.maxEnemyCount = int.MaxValue;
            holder = engine.FindObjectOfType<PlayerFire>()!.reservers[0];
        }

        public int EnemyTarget { get; }
        public int ShotTarget { get; }

        public void TopUp()
        {
            var engine = world.Engine;
            if (PlayerStats.instance is { } stats) stats.hasShieldOn = true;
            var enemies = 0;
            foreach (var e in engine.AllOfType<Enemy>())
                if (!e.IsDestroyed && e.Entity.ActiveInHierarchy && !e.Entity.CompareTag(EnemyTags.FluffBall)) enemies++;
            var shots = 0;
            foreach (var p in engine.AllOfType<Projectile>())
                if (!p.IsDestroyed && p.Entity.Parent != null && p.Entity.ActiveInHierarchy) shots++;

            for (; enemies < EnemyTarget; enemies++)
            {
                var kind = enemyKinds[nextEnemy++ % enemyKinds.Length];
                engine.Instantiate(kind, new Vector3(Range(-4f, 9.5f), Range(-4f, 4f), 0));
                EnemySpawner.count++;
            }
            for (; shots < ShotTarget; shots++)
            {
                var shot = engine.Instantiate(shotKinds[nextShot++ % shotKinds.Length], new Vector3(Range(-8.5f, -6.5f), Range(-4.5f, 4.5f), 0));
                shot.SetParent(holder, keepWorldPosition: true);
            }
        }

        private float Range(float min, float max) => min + (max - min) * random.NextSingle();
    }
}
