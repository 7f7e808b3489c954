using Featherstorm.Autoplay.Pilot;
using Featherstorm.Game.Ads;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Content;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Options;
using Featherstorm.Game.Replays;
using Featherstorm.Game.Scenery;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// Reduced motion and the high-contrast HUD change only how the game looks: the screen's own motion calms, and a
/// run played with them is the same run, bit for bit, as without.
/// </summary>
public sealed class ReducedMotionTests
{
    /// <summary>
    /// The pilot plays from the main menu into a run that begins at night (fireflies) and on until the lose menu or
    /// <paramref name="frames"/>, with the options given; the run's replay file, and how far the hills slid.
    /// </summary>
    private static (byte[] File, float HillsMoved) Record(int seed, int frames, bool reducedMotion, bool highContrast)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(OptionKeys.ReducedMotion, reducedMotion ? 1 : 0);
        settings.SetInt(OptionKeys.HighContrastHud, highContrast ? 1 : 0);
        using var engine = new Engine(new EngineOptions { Seed = seed, Settings = settings, Log = NullLog.Instance, CatchComponentExceptions = true });
        var content = FeatherstormGame.Install(engine, new GameConfig { Version = ReplayVerification.GameVersion });
        engine.Ads = LastMomentsVideoService.ForGame(engine, content);
        engine.SceneLoaded += scene =>
        {
            if (scene == SceneIndex.Game) DayNight.BeginAtNight(engine);
        };
        engine.LoadSceneNow(SceneIndex.MainMenu);
        var pilot = new AutoPilot(engine, seed);
        RunTape? tape = null;
        float? hillsAt = null;
        var hillsMoved = 0f;
        for (var frame = 0; frame < 60 * 60 * 5 && tape?.Recorded == null; frame++)
        {
            pilot.Drive();
            engine.Step(1f / 60f);
            if (tape == null && engine.CurrentSceneIndex == SceneIndex.Game) tape = engine.FindObjectOfType<RunTape>();
            if (tape == null) continue;
            var hills = engine.FindObjectOfType<ScrollLoop>()!.Entity.LocalPosition.X;
            hillsAt ??= hills;
            hillsMoved = MathF.Max(hillsMoved, MathF.Abs(hills - hillsAt.Value));
            if (tape.Frame >= frames) tape.Finish(RunEnding.Left);
        }
        return (ReplayFormat.Write(tape?.Recorded ?? throw new InvalidOperationException("the pilot never finished a run")), hillsMoved);
    }

    [Theory]
    [InlineData(11, 2400)]
    [InlineData(29, 5000)]
    public void A_run_with_reduced_motion_and_the_high_contrast_hud_is_the_same_run(int seed, int frames)
    {
        var plain = Record(seed, frames, reducedMotion: false, highContrast: false);
        var calm = Record(seed, frames, reducedMotion: true, highContrast: true);

        // The same run to the byte, and the board (which plays with neither) comes to its claim.
        Assert.Equal(plain.File, calm.File);
        var verdict = ReplayPlayback.Verify(ReplayFormat.Read(calm.File));
        Assert.Null(verdict.Refusal);
        Assert.True(verdict.Matches);
        // The hills really slid in one and held still in the other.
        Assert.True(plain.HillsMoved > 1f, $"the hills slid {plain.HillsMoved}");
        Assert.Equal(0f, calm.HillsMoved);
    }

    /// <summary>The main menu's title, and a firefly's sway, hold still with reduced motion and move without it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_stills_the_title_and_the_fireflies_bob(bool reduced)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt(OptionKeys.ReducedMotion, reduced ? 1 : 0);
        using var run = new MenuSceneRun(settings);
        var title = run.Engine.FindObjectsOfType<Bobbing>().Select(b => b.GetComponent<UIRect>()!).First(r => r.Entity.Name == "Title");
        var firefly = run.Engine.Instantiate(run.Content.FireflyTemplate, new System.Numerics.Vector3(0, 0, 0));
        var offsets = new List<float>();
        var heights = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            run.Frames(1);
            offsets.Add(title.Offset.Y);
            heights.Add(firefly.Position.Y);
        }

        Assert.Equal(reduced, offsets.Distinct().Count() == 1);
        // The firefly rises a little with its drift alone; its bob swings it up and down.
        var falls = heights.Zip(heights.Skip(1), (a, b) => b < a).Count(f => f);
        Assert.Equal(reduced, falls == 0);
    }
}
