/*
 * Checks that a weapon egg switches the craft's weapon and that the cannon, its effect and the HUD
 * follow. Rig builds a BulletContainer with a template, a cannon sprite and an icon per kind, and
 * a craft with PlayerFire and one Cannon. An egg carries its kind as its tag; when the craft
 * touches it, the selection in BulletContainer changes, and that state is static, so tests read it
 * from the class. The second test lets an enemy and a shot touch eggs and expects no change.
 */
using System.Numerics;
using Featherstorm.Game.Player;
using Featherstorm.Game.Weapons;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class PickupWeaponTests
{
    /// <summary>
    /// These strings serve as template names, tags and dictionary keys at once, so a kind has to be
    /// spelt the same everywhere.
    /// </summary>
    private static readonly string[] Kinds = ["CannonBall", "Laser", "Ray"];

    /// <summary>A catalogue with a template, a cannon look and an icon per kind, and a craft with one cannon.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World = new();
        /// <summary>
        /// One sprite object per kind, so comparing sprites tells which look the cannon wears.
        /// </summary>
        public readonly Dictionary<string, Sprite> Looks = Kinds.ToDictionary(k => k, k => Pixel(k + "Cannon"));
        public readonly Dictionary<string, Entity> Icons = new();
        public readonly Entity Craft, Holder, Tip;
        public readonly BulletContainer Catalogue;
        public readonly Cannon Cannon;
        public readonly UIText FireLabel;
        public readonly SoundClip Change = PickupRig.Sound("change");

        public Rig()
        {
            World.Camera();
            var templates = Kinds.ToDictionary(k => k, k =>
            {
                var t = World.Engine.CreateTemplate(k);
                // The tag equals the name, so an egg's tag can be matched to a template while the
                // tests compare by name.
                t.Tag = k;
                return t;
            });
            foreach (var k in Kinds)
            {
                var icon = World.Entity(k + "Icon");
                icon.Tag = k;
                Icons[k] = icon;
            }
            Catalogue = World.Entity("Catalogue").AddComponent<BulletContainer>(b =>
            {
                b.cannonBallPrefab = templates["CannonBall"];
                b.laserPrefab = templates["Laser"];
                b.rayPrefab = templates["Ray"];
                b.cannonSprite = Looks["CannonBall"];
                b.laserCannonSprite = Looks["Laser"];
                b.rayCannon = Looks["Ray"];
                b.icons = Kinds.Select(k => Icons[k]).ToArray();
            });
            Craft = PickupRig.Craft(World, new Vector3(-5, 0, 0));
            FireLabel = World.Entity("FireLabel").AddComponent<UIText>();
            Craft.AddComponent<PlayerFire>(f =>
            {
                f.fireButtonText = FireLabel;
                f.bulletContainer = Catalogue;
            });
            Holder = World.Entity("MiddleCannon", new Vector3(0.6f, 0, 0), Craft);
            // Starts with the cannon ball look whatever kind a test selects later, so any other
            // look has to come from the Cannon component.
            Holder.AddComponent<SpriteRenderer>(r => r.Sprite = Looks["CannonBall"]);
            Tip = World.Entity("Tip", new Vector3(0.5f, 0.1f, 0), Holder);
            Cannon = Craft.AddComponent<Cannon>(c =>
            {
                c.cannon = Holder;
                c.cannonTip = Tip;
                c.cannonChangeVFX = PickupRig.Effect(World, "ChangePuff");
                c.cannonChangeSFX = Change;
            });
            // Gives the components a first frame before a test reads the projectile list and the
            // current bullet.
            World.Frames(1);
        }

        public Entity Egg(string tag, Vector3 at)
        {
            var egg = PickupRig.Pickup(World, at, "Egg");
            egg.Tag = tag;
            egg.AddComponent<BulletChange>();
            return egg;
        }

        public void Dispose() => World.Dispose();
    }

    private static Sprite Pixel(string name) => new(name, 1, 1, [255, 255, 255, 255]);

    [Theory]
    [InlineData("CannonBall", "Laser", "Laser")]
    [InlineData("Laser", "Ray", "Ray")]
    [InlineData("Ray", "CannonBall", "CannonBall")]
    [InlineData("Laser", "Laser", "Laser")]          // the kind already in use: stays, countdown cleared anyway
    [InlineData("Ray", "Feather", "Ray")]            // a tag that names no kind selects nothing
    public void Catching_an_egg_selects_its_kind_ready_to_fire_and_the_cannon_shows_it(string before, string egg, string after)
    {
        using var rig = new Rig();
        // Sets the starting kind directly, without an egg. The change sound is expected once in
        // total, so this step must not play it; the catch does.
        BulletContainer.setCurrentProjectile(BulletContainer.projectiles.Single(p => p.name == before));
        BulletContainer.currentBulletTime = 1.5f; // a shot cooling down
        var pickup = rig.Egg(egg, rig.Craft.Position);

        rig.World.Frames(1);

        Assert.Equal(after, BulletContainer.currentBullet!.name);
        Assert.True(pickup.IsDestroyed);
        // For "Ray" with a "Feather" egg the kind stays Ray, yet the holder began with the cannon
        // ball look. The catch must therefore refresh the cannon from the current kind even when
        // the selection does not change.
        Assert.Equal(rig.Looks[after], rig.Holder.GetComponent<SpriteRenderer>()!.Sprite);
        var puff = Assert.Single(rig.Tip.Children);
        Assert.Equal("ChangePuff", puff.Name);
        // The puff sits 0.2 behind the muzzle. Five decimals are compared because the positions
        // are sums of floats through parent entities.
        Assert.Equal(rig.Tip.Position.X - 0.2f, puff.Position.X, 5);
        Assert.Equal(rig.Tip.Position.Y, puff.Position.Y, 5);
        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.Change));
        // The countdown was cleared at the catch (one frame has run off it since), and the HUD shows the kind.
        Assert.True(BulletContainer.currentBulletTime <= 0f);
        Assert.Equal("FIRE", rig.FireLabel.Text);
        Assert.All(Kinds, k => Assert.Equal(k == after, rig.Icons[k].ActiveSelf));

        rig.World.Seconds(2.05f);
        Assert.Empty(rig.Tip.Children); // the puff lasts 2 s
    }

    [Fact]
    public void An_enemy_or_a_shot_passing_an_egg_changes_nothing()
    {
        using var rig = new Rig();
        var enemy = PickupRig.Enemy(rig.World, new Vector3(3, 0, 0));
        // Widened so that the enemy does meet the egg, which leaves the egg itself to turn it
        // down.
        enemy.GetComponent<CircleCollider2D>()!.Mask = uint.MaxValue;
        var shot = rig.World.Entity("Shot", new Vector3(3, 2, 0));
        shot.AddComponent<CircleCollider2D>(c => c.Radius = 0.2f);
        // Neither egg is of the starting kind, so a wrong catch by the enemy or by the shot would
        // change the current bullet.
        var eggs = new[] { rig.Egg("Laser", enemy.Entity.Position), rig.Egg("Ray", shot.Position) };

        rig.World.Frames(2);

        Assert.Equal("CannonBall", BulletContainer.currentBullet!.name);
        Assert.All(eggs, e => Assert.False(e.IsDestroyed));
        Assert.Equal(rig.Looks["CannonBall"], rig.Holder.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(0, rig.World.Engine.Audio.CountPlays(rig.Change));
    }
}
