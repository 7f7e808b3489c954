/*
 * Checks the craft's run state: the shield and its timer, the respawn, the weapon limit and the
 * single shared instance. The rig starts with the craft switched off as after a death, so a
 * respawn has something to restore. Time passes only when a test advances the world, which lets
 * the shield tests stop just before and just after the ten-second mark.
 */
using Featherstorm.Game.Player;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class PlayerStatsTests
{
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Entity Craft, Shield, Offer;
        public readonly PlayerStats Stats;

        /// <summary>
        /// Body and cannons are created in this order because the respawn test reads them as
        /// children 0 and 1. The offer is left active so that hiding it can be seen.
        /// </summary>
        public Rig()
        {
            Craft = World.Entity("Craft");
            World.Entity("Body", parent: Craft).SetActive(false);
            World.Entity("Cannons", parent: Craft).SetActive(false);
            Craft.AddComponent<Rigidbody2D>();
            Craft.AddComponent<BoxCollider2D>().Enabled = false;
            Craft.AddComponent<PlayerMovement>().Enabled = false;
            Shield = World.Entity("Shield");
            Shield.SetActive(false);
            Offer = World.Entity("Offer");
            Stats = Craft.AddComponent<PlayerStats>(s =>
            {
                s.shield = Shield;
                s.player = Craft;
                s.adsMenu = Offer;
                s.shieldTime = 10f;
            });
            World.Frames(1);
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_second_shield_does_not_extend_the_first()
    {
        using var rig = new Rig();
        rig.Stats.setHasShieldOn(true);
        rig.World.Seconds(6f);
        rig.Stats.setHasShieldOn(true);
        // 6 + 3.9 = 9.9 seconds after the first shield it is still on, and at 10.1 it is off. Had
        // the second call restarted the timer, it would last until 16.
        rig.World.Seconds(3.9f);
        Assert.True(rig.Stats.getHasShieldOn());
        rig.World.Seconds(0.2f);
        Assert.False(rig.Stats.getHasShieldOn());
        Assert.False(rig.Shield.ActiveSelf);
    }

    /// <summary>
    /// The flag and the visible shield are separate: clearing the flag ends the protection at once,
    /// but the shield entity is hidden only by the timer.
    /// </summary>
    [Fact]
    public void Clearing_the_flag_leaves_the_shield_visible_until_its_timer_ends()
    {
        using var rig = new Rig();
        rig.Stats.setHasShieldOn(true);
        rig.Stats.setHasShieldOn(false);
        Assert.False(rig.Stats.getHasShieldOn());
        Assert.True(rig.Shield.ActiveSelf);
        rig.World.Seconds(10.1f);
        Assert.False(rig.Shield.ActiveSelf);
    }

    [Fact]
    public void Respawn_restores_the_craft_with_a_fresh_shield_and_hides_the_offer()
    {
        using var rig = new Rig();
        rig.Stats.respawn();
        Assert.True(rig.Craft.GetComponent<PlayerMovement>()!.Enabled);
        Assert.True(rig.Craft.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.True(rig.Craft.GetChild(0).ActiveSelf);
        Assert.True(rig.Craft.GetChild(1).ActiveSelf);
        Assert.True(rig.Stats.getHasRespawned());
        Assert.True(rig.Stats.getHasShieldOn());
        Assert.True(rig.Shield.ActiveSelf);
        Assert.False(rig.Offer.ActiveSelf);
        rig.World.Seconds(10.1f);
        Assert.False(rig.Stats.getHasShieldOn());
    }

    [Fact]
    public void Weapons_stop_at_three()
    {
        using var rig = new Rig();
        // Four calls would carry any starting count of zero or more past three, so the result
        // shows the cap.
        for (var i = 0; i < 4; i++) rig.Stats.incrementWeapons();
        Assert.Equal(3, rig.Stats.getNumberOfWeapons());
    }

    [Fact]
    public void A_second_stats_component_removes_itself_and_the_next_scene_claims_afresh()
    {
        using var rig = new Rig();
        var holder = rig.World.Entity("Other");
        var other = holder.AddComponent<PlayerStats>();
        // The surplus component is gone once a frame has run; only the component is removed, and
        // its entity stays.
        rig.World.Frames(1);
        Assert.False(other.Exists());
        Assert.True(holder.Exists());
        Assert.Same(rig.Stats, PlayerStats.instance);
        // Loading a scene ends the old instance. The new component must hold the claim as soon as
        // it is added, as no frame runs before the check.
        rig.World.Engine.LoadSceneNow(0);
        var fresh = rig.World.Entity("Fresh").AddComponent<PlayerStats>();
        Assert.Same(fresh, PlayerStats.instance);
    }
}
