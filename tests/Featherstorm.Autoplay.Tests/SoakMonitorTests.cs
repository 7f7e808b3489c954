/*
 * Flies the game with an autopilot and checks what SoakMonitor reports in Breaches. The
 * constructor joins engine, log, pilot and monitor around one settings file in a temporary folder,
 * and Play advances them frame by frame. Each test then plants a fault, or none, and reads the
 * breaches. xUnit builds a new instance for each test case, so folder and engine start fresh,
 * while EnemySpawner.count is static and shared.
 */
using Featherstorm.Autoplay.Pilot;
using Featherstorm.Autoplay.Soak;
using Featherstorm.Game;
using Featherstorm.Game.Ads;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Content;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Autoplay.Tests;

/// <summary>The monitor on the real game, flown by the autopilot: each fault planted in the game is caught, and a clean run passes.</summary>
public sealed class SoakMonitorTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-monitor-").FullName;
    private readonly SoakLog log = new(new MemoryLog());
    private readonly Engine engine;
    private readonly AutoPilot pilot;
    private readonly SoakMonitor monitor;

    public SoakMonitorTests()
    {
        // Engine and settings store write to the SoakLog the monitor also gets, so it can judge
        // error lines from both. CatchComponentExceptions keeps a throwing component from ending
        // the run before the assertions.
        engine = new Engine(new EngineOptions
        {
            Seed = 3,
            Log = log,
            Settings = new FileSettingsStore(SettingsPath, log),
            CatchComponentExceptions = true,
        });
        var content = FeatherstormGame.Install(engine, new GameConfig());
        engine.Ads = LastMomentsVideoService.ForGame(engine, content);
        pilot = new AutoPilot(engine, seed: 3, steady: true);
        monitor = new SoakMonitor(engine, log, pilot, SettingsPath);
        engine.LoadSceneNow(SceneIndex.Game);
    }

    private string SettingsPath => Path.Combine(folder, "settings.json");

    public void Dispose()
    {
        // The engine goes first, because its settings store keeps its file in the folder deleted
        // next.
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private void Play(float seconds)
    {
        // At 60 frames a second, Play(5) runs 300 frames. The monitor comes last in each, so it
        // sees the state the pilot's input led to.
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            pilot.Drive();
            engine.Step(1f / 60f);
            monitor.AfterFrame();
        }
    }

    private sealed class Throwing : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }

    public static TheoryData<string, string?> Faults => new()
    {
        { "none", null },
        { "a miscounted enemy", "spawner count" },
        { "stars from nowhere", "stars" },
        { "an error line", "error line" },
        { "a failing component", "exception" },
        { "a leak of entities", "entities" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_planted_in_play_breaks_its_check_and_a_clean_run_breaks_none(string fault, string? broken)
    {
        Play(5);
        // A clean start shows that a later breach comes from the planted fault.
        Assert.Empty(monitor.Breaches);

        switch (fault)
        {
            case "a miscounted enemy": EnemySpawner.count += 2; break;
            case "stars from nowhere": engine.Settings.SetInt(SavedKeys.Stars, engine.Settings.GetInt(SavedKeys.Stars, 0) + 3); break;
            case "an error line": engine.Log.Error("Something went wrong"); break;
            case "a failing component": engine.CreateEntity("Faulty").AddComponent<Throwing>(); break;
            case "a leak of entities":
                // The <= creates MaxEntities + 1 entities, which passes the limit however few the
                // scene holds.
                for (var i = 0; i <= SoakMonitor.MaxEntities; i++) engine.CreateEntity("Leaked");
                break;
        }
        // The expected failures of the services never break anything.
        engine.Log.Error("Error Downloading404 Not Found");
        Play(1);

        // The colons on both sides match the check's name as a whole field, so "stars" within
        // another breach's wording does not count.
        if (broken == null) Assert.Empty(monitor.Breaches);
        else Assert.Contains(monitor.Breaches, b => b.Contains($": {broken}: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_settings_file_is_caught()
    {
        Play(2);
        // Both braces are left open, so the text breaks off as a half-written file would.
        File.WriteAllText(SettingsPath, "{ \"ints\": { \"Stars\": 4");

        monitor.Finish(board: null);

        Assert.Contains(monitor.Breaches, b => b.Contains("settings file", StringComparison.Ordinal) && b.Contains("not valid JSON", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_star_collected_less_every_star_spent_is_saved()
    {
        engine.Settings.SetInt(SavedKeys.Stars, 0);
        Play(90);

        Assert.Empty(monitor.Breaches);
        // Without a collected star the balance below could hold as 0 + 0 - 0 = 0 and prove
        // nothing.
        Assert.True(monitor.StarsCollected > 0, "the pilot collected no star in 90 s");
        Assert.Equal(monitor.StartingStars + monitor.StarsCollected - monitor.StarsSpent, engine.Settings.GetInt(SavedKeys.Stars, 0));
    }
}
