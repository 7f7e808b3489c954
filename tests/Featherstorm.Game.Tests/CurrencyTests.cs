/*
 * Checks the star currency from drop to display. Currency.addStars raises two totals, the static
 * count of this run and the saved one, and can spawn a star and play a sound. A Currency component
 * writes the saved total to a text each frame, and StarPop lifts and fades the star.
 */
using System.Numerics;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class CurrencyTests
{
    [Fact]
    public void A_star_drop_counts_for_the_run_and_the_saved_total_shows_plays_and_goes_after_two_seconds()
    {
        using var world = new TestWorld();
        var camera = world.Camera();
        var star = world.Engine.CreateTemplate("Star");
        var ding = EnemyTestKit.Clip("ding");
        // Starting from 4 keeps the totals apart: two drops give 2 for the run and 6 saved.
        world.Settings.SetInt(SavedKeys.Stars, 4);

        Currency.addStars(1, star, new Vector2(2, -1), ding);
        Currency.addStars(1, star, new Vector2(2, -1), ding);

        Assert.Equal(2, Currency.currentStars);
        Assert.Equal(6, world.Settings.GetInt(SavedKeys.Stars, 0));
        var clones = world.Engine.Roots.Where(r => r.Name == "Star").ToList();
        Assert.Equal(2, clones.Count);
        Assert.All(clones, c => Assert.Equal(new Vector3(2, -1, 0), c.Position));
        var plays = world.Engine.Audio.History.Where(p => p.Clip == ding).ToList();
        Assert.Equal(2, plays.Count);
        // The sound plays at the camera, not at the star's own position.
        Assert.All(plays, p => Assert.Equal((0.5f, camera.Position), (p.Volume, p.Position)));

        // Checks at 1.95 and 2.05 seconds bracket the two-second life without depending on the
        // exact frame.
        world.Seconds(1.95f);
        Assert.All(clones, c => Assert.True(c.Exists()));
        world.Seconds(0.1f);
        Assert.All(clones, c => Assert.False(c.Exists()));
    }

    [Fact]
    public void The_counter_follows_the_saved_total_every_frame_including_purchases()
    {
        using var world = new TestWorld();
        var text = world.Entity("Stars").AddComponent<UIText>();
        world.Entity("Wallet").AddComponent<Currency>(c => c.starsText = text);
        world.Frames(1);
        Assert.Equal("0", text.Text);

        // Null for the star and the sound is allowed; the star is still counted.
        Currency.addStars(1, null, Vector2.Zero, null);
        world.Frames(1);
        Assert.Equal("1", text.Text);

        // Written straight to the settings, past Currency. The text falls to 0 while the run's
        // count stays 1, so the text must come from the saved total.
        world.Settings.SetInt(SavedKeys.Stars, 0); // a revival bought for stars
        world.Frames(1);
        Assert.Equal("0", text.Text);
        Assert.Equal(1, Currency.currentStars);
    }

    [Fact]
    public void A_collected_star_floats_up_and_fades_out()
    {
        using var world = new TestWorld();
        var star = world.Entity("Star");
        var look = star.AddComponent<SpriteRenderer>();
        star.AddComponent<StarPop>(p =>
        {
            p.riseSpeed = 1f;
            p.fadeDelay = 0.5f;
            p.fadeTime = 1f;
        });
        world.Seconds(0.4f);
        Assert.Equal(1f, look.Color.A);
        // One second in, the fade has run 0.5 of its 1 second after the 0.5 delay, so alpha is
        // near 0.5; at 1.6 seconds it is past its end at 1.5.
        world.Seconds(0.6f);
        Assert.InRange(look.Color.A, 0.4f, 0.6f);
        Assert.InRange(star.Position.Y, 0.9f, 1.1f);
        world.Seconds(0.6f);
        Assert.Equal(0f, look.Color.A);
    }
}
