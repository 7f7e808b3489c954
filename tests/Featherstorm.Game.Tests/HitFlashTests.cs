/*
 * Checks the tint an enemy's sprite takes when a projectile hits it. Rig builds a world with one
 * enemy carrying a SpriteRenderer, a body and a HitFlash, and steps one frame; Shoot then places a
 * projectile beside it. The tests step frames and compare the sprite's colour with
 * flash.flashColor, so each outcome is read from the sprite itself. Each test disposes the world
 * that Rig handed it.
 */
using System.Numerics;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class HitFlashTests
{
    /// <summary>
    /// The sprite has its start colour before HitFlash is added, and the one frame runs before any
    /// shot exists.
    /// </summary>
    private static (TestWorld World, SpriteRenderer Look, HitFlash Flash) Rig(Color start)
    {
        var world = new TestWorld();
        var enemy = world.Entity("Parrot");
        var look = enemy.AddComponent<SpriteRenderer>(r => r.Color = start);
        EnemyTestKit.EnemyBody(enemy, 100f);
        var flash = enemy.AddComponent<HitFlash>();
        world.Frames(1);
        return (world, look, flash);
    }

    private static void Shoot(TestWorld world, string kind = "Laser", string holder = "MiddleCannon") =>
        EnemyTestKit.Shot(world, kind, holder, 1f, new Vector3(0.2f, 0, 0));

    [Fact]
    public void A_hit_tints_the_enemy_briefly_then_restores_its_colour()
    {
        var frozen = new Color(0.5f, 0.86f, 1f, 1f);
        var (world, look, flash) = Rig(frozen);
        using var _ = world;
        Shoot(world);
        world.Frames(2);
        Assert.Equal(flash.flashColor, look.Color);
        world.Seconds(0.2f);
        Assert.Equal(frozen, look.Color);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Hit_flashes_follow_the_option(bool flashes, bool tinted)
    {
        var (world, look, flash) = Rig(Color.White);
        using var _ = world;
        // The option is written after the rig's first frame, so the false case passes only if the
        // flash follows a setting changed while the enemy is already in play.
        GameOptions.SetFlag(world.Settings, OptionKeys.HitFlashes, flashes);

        Shoot(world);
        world.Frames(2);

        Assert.Equal(tinted, look.Color == flash.flashColor);
    }

    [Fact]
    public void A_colour_set_during_the_flash_is_kept()
    {
        var (world, look, _) = Rig(Color.White);
        using var __ = world;
        Shoot(world);
        world.Frames(2);
        // This colour differs from the white the enemy started with, so a flash that restored its
        // saved colour regardless would turn the sprite white and fail below.
        look.Color = new Color(0.5f, 0.86f, 1f, 1f);
        world.Seconds(0.2f);
        Assert.Equal(new Color(0.5f, 0.86f, 1f, 1f), look.Color);
    }

    [Fact]
    public void A_ray_the_enemy_holds_off_makes_no_flash()
    {
        var (world, look, flash) = Rig(Color.White);
        using var _ = world;
        Shoot(world, "Ray", "UpperCannon");
        world.Frames(2);
        Assert.Equal(flash.flashColor, look.Color);
        // 0.11 s lets the tint end while UpperCannon's hold-off still runs, so a second tint could
        // come only from a new flash.
        world.Seconds(0.11f);
        Assert.Equal(Color.White, look.Color);

        // Within the cannon's hold-off: ignored, so no flash.
        Shoot(world, "Ray", "UpperCannon");
        world.Frames(2);
        Assert.Equal(Color.White, look.Color);

        // Another cannon's ray is not held off, and neither is this one's once the hold-off is over.
        Shoot(world, "Ray", "LowerCannon");
        world.Frames(2);
        Assert.Equal(flash.flashColor, look.Color);
        // This wait outlasts LowerCannon's tint as well as UpperCannon's hold-off, so the last
        // tint must come from the new ray.
        world.Seconds(0.2f);
        Shoot(world, "Ray", "UpperCannon");
        world.Frames(2);
        Assert.Equal(flash.flashColor, look.Color);
    }

    [Fact]
    public void Contacts_without_a_projectile_do_not_flash()
    {
        var (world, look, _) = Rig(Color.White);
        using var __ = world;
        world.Entity("Cloud", new Vector3(0.1f, 0, 0)).AddComponent<CircleCollider2D>();
        world.Frames(2);
        Assert.Equal(Color.White, look.Color);
    }
}
