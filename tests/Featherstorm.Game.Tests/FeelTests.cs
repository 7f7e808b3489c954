/*
 * Runs the built game and menu scenes with simulated mouse clicks and frames, then reads what a
 * player would see or hear: tints, texts, offsets, opacity and sound plays. OfferRig brings the
 * game scene to the moment when the craft is dead and the respawn offer has finished sliding in.
 * The shop test drives the menu scene, and the scenery tests check art pixels and a freshly
 * started run. Most expected numbers come from the tuning classes, so the tests follow changes
 * made there.
 */
using System.Numerics;
using Featherstorm.Game.Ads;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Scenes;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>Feedback on presses and the end of a run: buttons that say no, notes, the count-up, the highscore sparkles.</summary>
public class FeelTests
{
    /// <summary>The game scene with the revive's video (optionally failing every load), dead craft and the offer in.</summary>
    private sealed class OfferRig : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly GameScene Scene;

        /// <summary>
        /// Returns only when the offer is at rest, so tests can click its buttons straight away.
        /// The stars are saved before the first frame, and thus before the offer appears.
        /// </summary>
        public OfferRig(bool videosFail = false, int stars = 0)
        {
            var content = FeatherstormGame.Install(World.Engine, new GameConfig { AdsAlwaysFail = videosFail });
            World.Engine.Ads = LastMomentsVideoService.ForGame(World.Engine, content);
            // The scene reaches the rig through the builder callback, which LoadSceneNow runs
            // before it returns; that is why built can be used right after the load.
            GameScene? built = null;
            World.Engine.RegisterScene(SceneIndex.Game, "Game", e => built = GameScene.Build(e, content));
            World.Engine.LoadSceneNow(SceneIndex.Game);
            Scene = built!;
            World.Settings.SetInt(SavedKeys.Stars, stars);
            World.Frames(1);
            // With the shield on, the parrot placed on the craft below would not end the run.
            Scene.PlayerStats.hasShieldOn = false;
            World.Engine.Instantiate(content.NormalParrotTemplate, Scene.Player.Position);
            World.Frames(3);
            // Waits out the delay and the slide, plus 0.1 s of slack. A click aims at a button's
            // place on screen, so the buttons must have stopped moving.
            World.Seconds(RunEndTuning.EntranceDelay + RunEndTuning.EntranceSlideSeconds + 0.1f);
        }

        public UIButton Buy => Scene.RespawnOfferButtons.Buy;
        public UIText Note => Scene.RespawnOffer.GetComponentInChildren<PriceTag>()!.note!;

        /// <summary>
        /// Press and release go in separate frames, because a button sees one input state per
        /// frame. The input is cleared at the end so that the pointer does not carry over into
        /// later frames.
        /// </summary>
        public void Click(UIButton button)
        {
            var at = button.Entity.GetComponent<UIRect>()!.ScreenRect.Center;
            World.Engine.Input.SetMouse(at, down: true, pressed: true, released: false);
            World.Frames(1);
            World.Engine.Input.SetMouse(at, down: false, pressed: false, released: true);
            World.Frames(1);
            World.Engine.Input.Clear();
        }

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_revival_the_player_cannot_afford_looks_dimmed_and_a_press_shakes_it_with_the_missing_stars()
    {
        // Three stars short of the price, which is the number the note must name.
        using var rig = new OfferRig(stars: RunEndTuning.RevivalPrice - 3);
        Assert.True(rig.Scene.RespawnOffer.ActiveSelf);
        Assert.Equal(PriceTag.Dimmed, rig.Buy.NormalTint);
        var rest = rig.Buy.Entity.GetComponent<UIRect>()!.Offset;
        // Counted before the click, so that only plays caused by the click are compared.
        var fails = rig.World.Engine.Audio.CountPlays(rig.Scene.Content.Sounds.Fail);

        rig.Click(rig.Buy);

        Assert.Equal(fails + 1, rig.World.Engine.Audio.CountPlays(rig.Scene.Content.Sounds.Fail));
        Assert.True(rig.Note.Entity.ActiveInHierarchy);
        Assert.Equal("3 more stars needed", rig.Note.Text);
        var moved = false;
        // The shake may pass through the rest position in any single frame, so it is enough that
        // one of ten frames shows the button elsewhere.
        for (var i = 0; i < 10; i++)
        {
            rig.World.Frames(1);
            moved |= rig.Buy.Entity.GetComponent<UIRect>()!.Offset != rest;
        }
        Assert.True(moved, "the button shakes");
        // Once the shake is over the button must be back at exactly its old offset, or repeated
        // presses would make it wander. The note is gone too, and the offer itself is still open.
        rig.World.Seconds(2f);
        Assert.Equal(rest, rig.Buy.Entity.GetComponent<UIRect>()!.Offset);
        Assert.False(rig.Note.Entity.ActiveInHierarchy);
        Assert.True(rig.Scene.RespawnOffer.ActiveSelf);

        // Exactly the price is enough to afford the revival, and the tint must follow the saved
        // stars within a frame, without a click.
        rig.World.Settings.SetInt(SavedKeys.Stars, RunEndTuning.RevivalPrice);
        rig.World.Frames(1);
        Assert.Equal(Color.White, rig.Buy.NormalTint);
    }

    [Fact]
    public void After_a_failed_video_load_the_video_button_looks_unavailable_and_still_answers_with_the_notice()
    {
        using var rig = new OfferRig(videosFail: true);
        var video = rig.Scene.RespawnOfferButtons.Video;

        Assert.Equal(PriceTag.Dimmed, video.NormalTint);
        Assert.Equal("No video right now", video.Entity.GetComponentInChildren<UIText>()!.Text);
        // The dimmed look must not disable the button: a press still has to open the notice.
        rig.Click(video);
        Assert.True(rig.Scene.NoVideoNotice.ActiveSelf);
    }

    [Fact]
    public void With_a_video_ready_the_button_looks_as_usual()
    {
        // The counterpart of the failed load: same scene, but with a video available.
        using var rig = new OfferRig();
        var video = rig.Scene.RespawnOfferButtons.Video;

        Assert.NotEqual(PriceTag.Dimmed, video.NormalTint);
        Assert.Equal("Watch your last moments", video.Entity.GetComponentInChildren<UIText>()!.Text);
    }

    [Fact]
    public void The_lose_menu_counts_the_score_up_once_its_card_is_in_and_then_shows_the_real_label()
    {
        using var rig = new OfferRig();
        ScoreManager.currentScore = 240;
        rig.Scene.AdsMenu.showLoseMenu();
        rig.World.Frames(1);
        var label = rig.Scene.LoseMenu.scoreText!;
        var counter = rig.Scene.LoseMenu.Entity.GetComponentInChildren<CountUp>()!;
        // The real label holds the final score from the start but is fully transparent, while the
        // separate counter text does the counting.
        Assert.Equal("240", label.Text);
        Assert.Equal(0f, label.Entity.GetComponent<UIRect>()!.Opacity);
        Assert.True(counter.isCounting());

        var seen = new HashSet<string>();
        // Turns the slide and count times, plus 0.2 s of slack, into frames at 60 per second.
        for (var i = 0; i < (RunEndTuning.EntranceSlideSeconds + RunEndTuning.ScoreCountSeconds + 0.2f) * 60; i++)
        {
            rig.World.Frames(1);
            // Texts are kept only while the count runs; the set drops repeats, so its size is the
            // number of different values shown.
            if (counter.isCounting()) seen.Add(counter.counter!.Text);
        }

        Assert.False(counter.isCounting());
        Assert.Equal(1f, label.Entity.GetComponent<UIRect>()!.Opacity);
        Assert.Equal("240", label.Text);
        Assert.Contains("0", seen);
        Assert.True(seen.Count > 10, $"the count passed {seen.Count} numbers");
        // No frame may show a value below zero or beyond the final score.
        Assert.All(seen, s => Assert.InRange(int.Parse(s, System.Globalization.CultureInfo.InvariantCulture), 0, 240));
    }

    [Fact]
    public void The_new_highscore_sparkles_frame_the_score_and_never_cover_it()
    {
        using var world = new TestWorld();
        var content = FeatherstormGame.Install(world.Engine, new GameConfig());
        var at = new Vector3(0, 4.3f, 0);
        var clone = world.Engine.Instantiate(content.NewHighscoreEffect, at);

        var looks = new List<SpriteRenderer>();
        Collect(clone, looks);
        Assert.NotEmpty(looks);
        // Measured sideways from the point where the effect is placed: 1.5 units on either side
        // stay free for the score. The two checks after this one make sure that sparkles sit on
        // both sides, not just one.
        Assert.All(looks, r => Assert.True(MathF.Abs(r.Entity.Position.X - at.X) >= 1.5f, $"{r.Entity.Name} sits over the score"));
        Assert.Contains(looks, r => r.Entity.Position.X < at.X);
        Assert.Contains(looks, r => r.Entity.Position.X > at.X);
    }

    /// <summary>
    /// Walks the entity and its whole tree of children, so renderers at any depth are found.
    /// </summary>
    private static void Collect(Entity e, List<SpriteRenderer> into)
    {
        if (e.GetComponent<SpriteRenderer>() is { } r) into.Add(r);
        foreach (var child in e.Children) Collect(child, into);
    }

    [Fact]
    public void In_the_shop_a_press_short_of_stars_says_how_many_and_a_purchase_is_celebrated()
    {
        using var menu = new MenuSceneRun();
        var price = ShopTuning.SkinPrices[1];
        // One star short, which also tests the singular form of the note.
        menu.Settings.SetInt(SavedKeys.Stars, price - 1);
        menu.Click(menu.Menu.ShopButton);
        menu.Seconds(1f);
        // Moves from the first skin to the one at index 1, whose price was read above.
        menu.Click(menu.Menu.ShopRightButton);
        menu.Seconds(0.5f);
        var tag = menu.Menu.ShopPanel.GetComponent<PriceTag>()!;
        Assert.Equal(PriceTag.Dimmed, menu.Menu.BuyButton.NormalTint);

        menu.Click(menu.Menu.BuyButton);
        Assert.Equal("1 more star needed", tag.note!.Text);
        Assert.True(tag.note.Entity.ActiveInHierarchy);
        Assert.Equal(price - 1, menu.Settings.GetInt(SavedKeys.Stars, 0));

        menu.Settings.SetInt(SavedKeys.Stars, price);
        // Gives the first note time to go, so that the text read after the purchase belongs to the
        // second press.
        menu.Seconds(2f);
        menu.Click(menu.Menu.BuyButton);

        // The purchase takes the full price, and price - price leaves 0.
        Assert.Equal(0, menu.Settings.GetInt(SavedKeys.Stars, 0));
        Assert.Equal(Featherstorm.Game.Localization.Strings.ShopBoughtNote, tag.note.Text);
        Assert.True(tag.note.Entity.ActiveInHierarchy);
        Assert.Contains(menu.Engine.Roots, r => r.Name.StartsWith("NewHighscoreSparkles", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sun_and_the_moon_sit_on_opposite_sides_and_no_fading_sky_carries_either()
    {
        var art = Content.Art.GameArt.Build();
        // The day and twilight skies are plain bands: a sun painted into them would fade out with them over the
        // darker sky under them, into a muddy brown disc.
        foreach (var sky in new[] { art.DaySky, art.TwilightSky })
            for (var y = 0; y < sky.Height; y++)
                for (var x = 1; x < sky.Width; x++)
                    Assert.True(sky.Rgba.AsSpan((y * sky.Width + x) * 4, 4).SequenceEqual(sky.Rgba.AsSpan(y * sky.Width * 4, 4)), $"{sky.Name} at ({x}, {y})");
        var lit = PixelCanvas.From(art.Moon);
        // Collects the moon's fully opaque colours, turning the running index into x (remainder)
        // and y (quotient). The night sky must contain none of them exactly, so no second moon is
        // painted into it.
        var litColours = Enumerable.Range(0, lit.Width * lit.Height).Select(i => lit.Get(i % lit.Width, i / lit.Width)).Where(c => c.A >= 1f).ToHashSet();
        var night = PixelCanvas.From(art.NightSky);
        for (var y = 0; y < night.Height; y++)
            for (var x = 0; x < night.Width; x++) Assert.DoesNotContain(night.Get(x, y), litColours);

        using var run = new GameSceneRun();
        Assert.True(run.Scene.Sun.Entity.Position.X > 0, "the sun is up right");
        Assert.True(run.Scene.Moon.Entity.Position.X < 0, "the moon is up left");
    }

    [Fact]
    public void A_run_starts_under_a_sky_that_already_has_clouds_across_it()
    {
        using var run = new GameSceneRun();

        var clouds = run.Engine.Roots.Where(r => r.CompareTag("Cloud")).ToList();

        Assert.True(clouds.Count >= SceneryTuning.CloudsAtStart, $"{clouds.Count} clouds");
        // Clouds beyond 3 units on both sides show that they are spread across the sky, not all
        // waiting at the edge where they would enter.
        Assert.Contains(clouds, c => c.Position.X < -3);
        Assert.Contains(clouds, c => c.Position.X > 3);
        Assert.All(clouds, c => Assert.InRange(c.Position.Y, Scenery.CloudSpawner.LowestY, Scenery.CloudSpawner.HighestY));
    }
}
