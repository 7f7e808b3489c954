/*
 * Checks what a contact with the craft does: nothing while it is shielded or the other object is
 * no enemy, otherwise a death that ends in one of two menus. Each test builds a Rig, sets scores
 * and stars through static fields and the engine's saved settings, then calls Touch, which runs
 * the frame that delivers the contact. The first death of a run opens the offer; after a respawn
 * the next one goes to the lose menu, where the best score is compared. Because the score and
 * stars are static, each test sets the ones it asserts on.
 */
using System.Globalization;
using System.Numerics;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class PlayerDeathTests
{
    /// <summary>A craft as the game scene builds it (body, cannons, shield), its stats and death, the offer and the lose menu.</summary>
    private sealed class Rig : RunEndRig
    {
        public Entity Hint = null!, Effect = null!;
        public readonly SoundClip DeathSound = new("death", new float[10]);
        public readonly SoundClip ExplodeSound = new("explode", new float[10]);

        public Rig() : base(alive: true)
        {
            // Off the origin and away from the craft, so the check that sounds play at the camera
            // cannot pass by matching some other position.
            Camera.LocalPosition = new Vector3(1, 2, -10);
            Stats.shieldTime = 1f;
            World.Frames(1);
        }

        /// <summary>
        /// The base class calls this, not Rig. Field initializers of a derived class run before the
        /// base constructor, so both clips are ready here, and the null initializers of Hint and
        /// Effect cannot wipe what is assigned below.
        /// </summary>
        protected override void BuildMore()
        {
            Hint = World.Entity("Hint");
            Effect = World.Engine.CreateTemplate("DeathEffect");
            Craft.AddComponent<PlayerDeath>(d =>
            {
                d.ps = Stats;
                d.loseMenu = Lose;
                d.adMenu = Offer;
                d.deathVFX = Effect;
                d.deathSFX = DeathSound;
                d.explodeSFX = ExplodeSound;
                d.moveText = Hint;
            });
        }

        /// <summary>Something with a trigger area appears on the craft; the contact arrives in the next physics step.</summary>
        public Entity Touch(bool isEnemy)
        {
            // Placed exactly on the craft, so the two areas overlap from the start and no movement
            // is needed for a contact.
            var thing = World.Entity(isEnemy ? "Parrot" : "Cloud", Craft.Position);
            thing.AddComponent<BoxCollider2D>(c => c.Size = Vector2.One);
            if (isEnemy) thing.AddComponent<Enemy>(e => e.spawnLimit = 100);
            World.Frames(1);
            return thing;
        }

        /// <summary>
        /// Counts live copies among the root entities by name. The template shares that name yet is
        /// not counted, since the tests expect 0 before a death.
        /// </summary>
        public int EffectClones => World.Engine.Roots.Count(r => r.Name == "DeathEffect" && !r.IsDestroyed);

        /// <summary>
        /// True only if all four parts that a death switches off are on: movement, collider and the
        /// first two children. The craft entity itself stays active through a death, so it would
        /// tell nothing.
        /// </summary>
        public bool CraftIsAlive =>
            Craft.GetComponent<PlayerMovement>()!.Enabled && Craft.GetComponent<BoxCollider2D>()!.Enabled
            && Craft.GetChild(0).ActiveSelf && Craft.GetChild(1).ActiveSelf;
    }

    [Theory]
    [InlineData(true, true)]   // an enemy, but the shield is on
    [InlineData(false, false)] // no shield, but a cloud, a pickup or anything else without an Enemy
    [InlineData(true, false)]
    public void A_contact_that_is_not_an_unshielded_enemy_changes_nothing(bool shielded, bool isEnemy)
    {
        using var rig = new Rig();
        if (shielded) rig.Stats.setHasShieldOn(true);
        // Drops whatever was played during setup, so the empty history asserted below speaks for
        // the contact alone.
        rig.World.Engine.Audio.ClearHistory();

        rig.Touch(isEnemy);

        Assert.True(rig.CraftIsAlive);
        Assert.True(rig.Hint.ActiveSelf);
        Assert.False(rig.Offer.ActiveSelf);
        Assert.False(rig.Lose.Entity.ActiveSelf);
        Assert.Equal(0, rig.EffectClones);
        Assert.Empty(rig.World.Engine.Audio.History);
    }

    /// <summary>
    /// The score of 40 beats the saved 10, yet 10 must still be stored afterwards: while a revival
    /// is on offer the run is not over, so the comparison waits.
    /// </summary>
    [Fact]
    public void The_first_death_of_a_run_opens_the_offer_and_leaves_the_score_uncompared()
    {
        using var rig = new Rig();
        ScoreManager.currentScore = 40;
        rig.World.Settings.SetInt(SavedKeys.Highscore, 10);

        rig.Touch(isEnemy: true);

        Assert.True(rig.Offer.ActiveSelf);
        Assert.False(rig.Lose.Entity.ActiveSelf);
        Assert.Equal(10, rig.World.Settings.GetInt(SavedKeys.Highscore, 0));
        Assert.False(rig.Craft.GetComponent<PlayerMovement>()!.Enabled);
        Assert.False(rig.Craft.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.False(rig.Craft.GetChild(0).ActiveSelf);
        Assert.False(rig.Craft.GetChild(1).ActiveSelf);
        Assert.True(rig.Craft.ActiveSelf);
        Assert.False(rig.Hint.ActiveSelf);

        var plays = rig.World.Engine.Audio.History.ToList();
        Assert.Equal(new[] { (rig.DeathSound, 0.8f), (rig.ExplodeSound, 1.0f) }, plays.Select(p => (p.Clip, p.Volume)));
        Assert.All(plays, p => Assert.Equal(rig.Camera.Position, p.Position));

        Assert.Equal(1, rig.EffectClones);
        // Brackets the effect's life of about five seconds: still there after 4.9, gone after 5.1.
        rig.World.Seconds(4.9f);
        Assert.Equal(1, rig.EffectClones);
        rig.World.Seconds(0.2f);
        Assert.Equal(0, rig.EffectClones);
    }

    [Fact]
    public void A_second_enemy_in_the_same_moment_is_not_a_second_death()
    {
        using var rig = new Rig();
        // Boxes one unit wide at -0.2 and 0.2 both cover the craft's centre. Both exist before the
        // single frame runs, so their contacts fall in the same physics step.
        foreach (var x in new[] { -0.2f, 0.2f })
        {
            var parrot = rig.World.Entity("Parrot", rig.Craft.Position + new Vector3(x, 0, 0));
            parrot.AddComponent<BoxCollider2D>(c => c.Size = Vector2.One);
            parrot.AddComponent<Enemy>(e => e.spawnLimit = 100);
        }
        rig.World.Frames(1);

        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.DeathSound));
        Assert.Equal(1, rig.EffectClones);
    }

    [Theory]
    [InlineData(25, 10, true, 25)]  // a new best: stored, and the marker shows
    [InlineData(10, 10, false, 10)] // level with the best: nothing stored, no marker
    public void A_death_after_the_revival_goes_straight_to_the_lose_menu(int score, int savedBest, bool marker, int shownBest)
    {
        using var rig = new Rig();
        rig.World.Settings.SetInt(SavedKeys.Highscore, savedBest);
        Currency.currentStars = 3;
        // The enemy has to go before the respawn, or it would still lie on the craft when the
        // shield ends and cause another death too early.
        rig.World.Engine.Destroy(rig.Touch(isEnemy: true));
        rig.Stats.respawn();
        rig.World.Seconds(1.1f); // the revival's shield runs out
        Assert.True(rig.CraftIsAlive);
        ScoreManager.currentScore = score;

        rig.Touch(isEnemy: true);

        Assert.True(rig.Lose.Entity.ActiveSelf);
        // The first death opened the offer, so this shows both that the respawn closed it and that
        // the second death did not open it again.
        Assert.False(rig.Offer.ActiveSelf);
        Assert.Equal(marker, rig.Marker.ActiveSelf);
        Assert.Equal(shownBest, rig.World.Settings.GetInt(SavedKeys.Highscore, 0));
        Assert.Equal(shownBest.ToString(CultureInfo.InvariantCulture), rig.Best.Text);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), rig.Score.Text);
        Assert.Equal("3", rig.Stars.Text);
        Assert.False(rig.CraftIsAlive);
    }
}
