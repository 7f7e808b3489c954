/*
 * Builds the game's art and sounds and checks them as whole sets as well as by name. ArtFixture
 * finds the items by reflection over public properties, so a newly added sprite, clip or sound is
 * checked without being listed here. xUnit makes one fixture per test class and hands it to each
 * test, so the tests read it and must not change it. Controllers are checked by running them:
 * Playing puts one in a small engine, steps a frame and returns the clip on show.
 */
using System.Collections;
using System.Reflection;
using Featherstorm.Game.Content.Art;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>Builds the art and sounds once for all the checks below.</summary>
public sealed class ArtFixture
{
    public GameArt Art { get; } = GameArt.Build();
    public GameSounds Sounds { get; } = GameSounds.Build();

    /// <summary>Every public property of <paramref name="owner"/> holding a <typeparamref name="T"/>, directly or in a list or dictionary.</summary>
    public static IEnumerable<(string Name, T Value)> All<T>(object owner)
    {
        // The index is given before the type filter, so a name such as "Frames[2]" is the position
        // in the property's own collection, not among the matches. Enumeration is lazy: callers
        // that need a count or a second pass make a list first.
        foreach (var p in owner.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            foreach (var (i, v) in Unpack(p.GetValue(owner)).Select((v, i) => (i, v)))
                if (v is T t) yield return ($"{p.Name}[{i}]", t);
    }

    /// <summary>
    /// The dictionary case must come first, since a dictionary is also enumerable and would yield
    /// key and value pairs that match no asset type. A single value, null included, becomes a list
    /// of one, and the type test in All then drops the null.
    /// </summary>
    private static IEnumerable<object?> Unpack(object? value) => value switch
    {
        IDictionary d => d.Values.Cast<object?>(),
        IEnumerable e and not string => e.Cast<object?>(),
        _ => [value],
    };
}

public class ArtTests(ArtFixture fixture) : IClassFixture<ArtFixture>
{
    private GameArt Art => fixture.Art;

    /// <summary>
    /// Gathers sprites held directly, in clips and in controller states. Repeats are kept, so a
    /// frame reachable through both a clip and a controller is listed under two names.
    /// </summary>
    private IEnumerable<(string Name, Sprite Sprite)> EverySprite =>
        ArtFixture.All<Sprite>(Art)
            .Concat(ArtFixture.All<AnimationClip>(Art).SelectMany(c => c.Value.Frames.Select((f, i) => ($"{c.Name} frame {i}", f))))
            .Concat(ArtFixture.All<AnimatorController>(Art).SelectMany(c => c.Value.States.SelectMany(s => s.Clip.Frames.Select(f => ($"{c.Name}.{s.Name}", f)))));

    [Fact]
    public void Every_sprite_has_a_size_and_visible_pixels()
    {
        var sprites = EverySprite.ToList();
        // Assert.All passes on an empty list, so this floor catches a search that finds too
        // little.
        Assert.True(sprites.Count > 100, $"only {sprites.Count} sprites found");
        Assert.All(sprites, s =>
        {
            Assert.True(s.Sprite.Width > 0 && s.Sprite.Height > 0, s.Name);
            Assert.True(s.Sprite.OpaquePixelCount() > 0, $"{s.Name} is invisible");
        });
    }

    [Fact]
    public void Every_clip_has_frames_of_one_size()
    {
        var clips = ArtFixture.All<AnimationClip>(Art).ToList();
        Assert.NotEmpty(clips);
        Assert.All(clips, c =>
        {
            Assert.NotEmpty(c.Value.Frames);
            // A frame of another size would make the animation jump about its pivot.
            Assert.Single(c.Value.Frames.Select(f => (f.Width, f.Height, f.PivotX, f.PivotY)).Distinct());
        });
    }

    [Fact]
    public void Five_craft_skins_of_one_size_face_the_same_way_in_shop_order()
    {
        // The order is part of the check: the same five skins in another sequence fail.
        Assert.Equal([Art.Sparrow, Art.Gull, Art.Hornet, Art.Nightjar, Art.Phoenix], Art.CraftSkins);
        Assert.Equal(5, Art.CraftSkins.Select(s => s.Name).Distinct().Count());
        Assert.All(Art.CraftSkins, s =>
        {
            Assert.InRange(s.Width, 26, 30);
            Assert.InRange(s.Height, 14, 18);
            Assert.Equal(18f, s.PixelsPerUnit);
        });
    }

    [Fact]
    public void The_exhaust_boosts_only_while_going_forward()
    {
        // Assert.Same compares references, so the controller has to play the very clip the art
        // exposes, not an equal copy.
        Assert.Same(Art.ExhaustBoost, Playing(Art.CraftExhaust, ("isGoingForward", true)));
        Assert.Same(Art.ExhaustIdle, Playing(Art.CraftExhaust, ("isGoingForward", false)));
        Assert.Same(Art.ExhaustIdle, Playing(Art.CraftExhaust));
    }

    [Fact]
    public void Every_enemy_controller_shows_hurt_only_while_hurt()
    {
        // The exhaust is left out because it is switched by isGoingForward and has no hurt clip to
        // show.
        var controllers = ArtFixture.All<AnimatorController>(Art).Where(c => c.Value != Art.CraftExhaust).ToList();
        Assert.Equal(6, controllers.Count); // four parrots, the enemy cannon and its fluff ball
        Assert.All(controllers, c =>
        {
            var hurt = Playing(c.Value, ("IsHurt", true));
            var calm = Playing(c.Value, ("IsHurt", false));
            Assert.NotSame(hurt, calm);
            // With nothing set the controller must rest in the calm clip, so an enemy that was
            // never hit does not start out hurt.
            Assert.Same(calm, Playing(c.Value));
            Assert.EndsWith("Hurt", hurt.Name);
        });
    }

    [Fact]
    public void Backdrops_cover_the_whole_view_at_scale_one()
    {
        foreach (var sky in new[] { Art.DaySky, Art.NightSky })
        {
            // The view is 10 units high at 16:9, so 16 / 9 × 10 gives about 17.78 units of width.
            Assert.Equal(16f / 9f * 10f, sky.WorldWidth, 0.05f);
            Assert.Equal(10f, sky.WorldHeight, 0.05f);
        }
        // The hills are held to the view's width only; their height is not checked.
        foreach (var hills in new[] { Art.DayHills, Art.NightHills })
            Assert.Equal(16f / 9f * 10f, hills.WorldWidth, 0.05f);
    }

    [Fact]
    public void Building_twice_gives_the_same_pixels()
    {
        // Clips are paired by position in the two lists, so the counts are compared before any
        // index is used.
        var again = GameArt.Build();
        var first = ArtFixture.All<AnimationClip>(Art).ToList();
        var second = ArtFixture.All<AnimationClip>(again).ToList();
        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
            for (var f = 0; f < first[i].Value.Frames.Count; f++)
                Assert.True(first[i].Value.Frames[f].Rgba.AsSpan().SequenceEqual(second[i].Value.Frames[f].Rgba), first[i].Name);
    }

    [Fact]
    public void Every_sound_is_short_audible_and_under_the_peak()
    {
        var sounds = ArtFixture.All<SoundClip>(fixture.Sounds).ToList();
        Assert.True(sounds.Count >= 20, $"only {sounds.Count} sounds found");
        Assert.All(sounds, s =>
        {
            Assert.Equal(44100, s.Value.SampleRate);
            Assert.InRange(s.Value.Duration, 0.03f, 2f);
            // The peak is the largest absolute sample, so a deep negative swing counts as much as
            // a positive one.
            var peak = s.Value.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.05f, 0.9f);
            // Max passes over NaN when real numbers are present, so a broken sample would slip by
            // the peak check without this one.
            Assert.DoesNotContain(s.Value.Samples, float.IsNaN);
        });
    }

    /// <summary>The clip a real animator with this controller shows after a frame with the given parameters set.</summary>
    private static AnimationClip Playing(AnimatorController controller, params (string Name, bool Value)[] set)
    {
        // Each call gets its own engine with a fixed seed and in-memory settings, so no animator
        // state carries over from an earlier call.
        var engine = new Engine(new EngineOptions { Seed = 1, Log = new MemoryLog(), Settings = new MemorySettingsStore() });
        var entity = engine.CreateEntity("Animated");
        var renderer = entity.AddComponent<SpriteRenderer>();
        var animator = entity.AddComponent<Animator>(a => a.Controller = controller);
        // The parameters go in before the step, so that this one frame already acts on them.
        foreach (var (name, value) in set) animator.SetBool(name, value);
        engine.Step(1f / 60f);
        Assert.NotNull(animator.CurrentState);
        // The renderer must show a frame of the current state's clip; otherwise the returned clip
        // would be the animator's claim and not what is drawn.
        Assert.Contains(renderer.Sprite, animator.CurrentState.Clip.Frames);
        return animator.CurrentState.Clip;
    }
}
