using System.Diagnostics;
using Featherstorm.Autoplay.Pilot;
using Featherstorm.Game.Ads.LastMoments;
using Featherstorm.Game.Content;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Online;
using Featherstorm.Game.Player;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Autoplay.Soak;

/// <summary>
/// Checks the game after every frame of an autoplay run, and says at the end whether it held:
/// <list type="bullet">
/// <item>no exception and no error line other than the expected service failures (<see cref="SoakLog"/>);</item>
/// <item>live entities stay under a generous bound (a leak of clones shows here first);</item>
/// <item><see cref="EnemySpawner.count"/> equals the counted enemies in the scene (active, with an <see cref="Enemy"/>,
/// not a fluff ball), whenever a spawner is running;</item>
/// <item>the saved stars are always the starting stars plus every star collected minus every star spent, in the
/// store and in the settings file, which must stay valid JSON;</item>
/// <item>the managed heap after a full collection at the start of each run does not climb from run to run;</item>
/// <item>the pilot never finds itself on a screen with no way on;</item>
/// <item>at the end, the board holds the saved highscore as the registered name's best (<see cref="SoakBoardCheck"/>).</item>
/// </list>
/// Stars collected are read from the run's own counter (<see cref="Currency.currentStars"/>); stars spent from what
/// the game did: a revival without a video, a skin that became owned.
/// </summary>
public sealed class SoakMonitor
{
    /// <summary>Live entities allowed: a busy late-game sky holds a few hundred.</summary>
    public const int MaxEntities = 3000;

    /// <summary>Breaches kept word for word; more are only counted.</summary>
    private const int KeptBreaches = 20;

    private readonly Engine engine;
    private readonly SoakLog log;
    private readonly AutoPilot pilot;
    private readonly string settingsPath;
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private readonly List<string> breaches = new();
    private readonly Dictionary<string, int> breachCounts = new();
    private readonly List<long> heapPerRun = new();

    private readonly int startingStars;
    private int expectedStars;
    private int lastRunStars;
    private int lastStoreStars;
    private bool runStartedThisFrame;
    private PlayerStats? watchedStats;
    private bool watchedRespawned;
    private int[] ownedArray = Skins.hasBought;
    private int[] ownedBefore = (int[])Skins.hasBought.Clone();
    private int stuckSeen;

    public SoakMonitor(Engine engine, SoakLog log, AutoPilot pilot, string settingsPath)
    {
        this.engine = engine;
        this.log = log;
        this.pilot = pilot;
        this.settingsPath = settingsPath;
        startingStars = expectedStars = lastStoreStars = StoredStars;
        lastRunStars = Currency.currentStars;
        engine.SceneLoaded += OnSceneLoaded;
    }

    public long Frames { get; private set; }
    public int Runs => heapPerRun.Count;
    public int BestScore { get; private set; }
    public int StarsCollected { get; private set; }
    public int StarsSpent { get; private set; }
    public int EntitiesPeak { get; private set; }
    public int StartingStars => startingStars;
    public IReadOnlyList<long> HeapPerRun => heapPerRun;
    public TimeSpan WallTime => wall.Elapsed;

    /// <summary>What the board check at the end found; null before it ran.</summary>
    public string? BoardSummary { get; private set; }

    /// <summary>Every broken check, in the order found (repeats of one kind counted, not repeated).</summary>
    public IReadOnlyList<string> Breaches => breaches;

    public int BreachCount => breachCounts.Values.Sum();

    private int StoredStars => engine.Settings.GetInt(SavedKeys.Stars, 0);

    /// <summary>Call after every frame (the engine has stepped, the settings are flushed).</summary>
    public void AfterFrame()
    {
        Frames++;
        var entities = engine.EntityCount();
        EntitiesPeak = Math.Max(EntitiesPeak, entities);
        if (entities > MaxEntities) Breach("entities", $"{entities} live entities, more than {MaxEntities}");

        if (EnemySpawner.instance.Exists())
        {
            var counted = CountedEnemies();
            if (counted != EnemySpawner.count) Breach("spawner count", $"EnemySpawner.count is {EnemySpawner.count} but {counted} counted enemies fly");
        }
        if (engine.CurrentSceneIndex == SceneIndex.Game) BestScore = Math.Max(BestScore, ScoreManager.currentScore);

        CheckStars();
        while (stuckSeen < pilot.Record.Stuck.Count) Breach("pilot stuck", "no way on from " + pilot.Record.Stuck[stuckSeen++]);
        if (log.HasFresh)
            foreach (var line in log.TakeFresh())
                Breach(SoakLog.IsCaughtException(line) ? "exception" : "error line", FirstLine(line));
    }

    /// <summary>Ends the watch: the board is compared with the saved highscore, and the heap trend and the settings file are judged once more.</summary>
    public SoakHeapTrend.Verdict Finish(LeaderboardSettings? board)
    {
        var outcome = SoakBoardCheck.Run(engine, board);
        BoardSummary = outcome.Summary;
        if (outcome.Breach != null) Breach("board", outcome.Breach);
        if (log.HasFresh)
            foreach (var line in log.TakeFresh())
                Breach(SoakLog.IsCaughtException(line) ? "exception" : "error line", FirstLine(line));
        wall.Stop();
        CheckFile();
        var verdict = SoakHeapTrend.Judge(heapPerRun);
        if (verdict.Rising) Breach("heap", "the managed heap climbs from run to run: " + verdict.Text);
        return verdict;
    }

    private void OnSceneLoaded(int scene)
    {
        if (scene != SceneIndex.Game) return;
        runStartedThisFrame = true;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        heapPerRun.Add(GC.GetTotalMemory(forceFullCollection: true));
    }

    private int CountedEnemies()
    {
        var enemies = engine.AllOfType<Enemy>();
        var n = 0;
        for (var i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsDestroyed && enemy.Entity.ActiveInHierarchy && !enemy.Entity.CompareTag(EnemyTags.FluffBall)) n++;
        }
        return n;
    }

    private void CheckStars()
    {
        var spent = SpentOnRevival() + SpentOnSkins();
        var run = Currency.currentStars;
        var stored = StoredStars;
        int collected;
        if (runStartedThisFrame)
        {
            // A new run set the run's counter back to 0 in this frame; a star collected in the same frame before
            // that is seen only in the store.
            runStartedThisFrame = false;
            if (run != 0) Breach("run stars", $"a new run began with {run} run stars instead of 0");
            collected = stored - lastStoreStars + spent;
            if (collected < 0) Breach("stars", $"{-collected} saved stars vanished as a run began");
            collected = Math.Max(0, collected) + run;
        }
        else
        {
            collected = run - lastRunStars;
            if (collected < 0) Breach("run stars", $"the run's stars fell from {lastRunStars} to {run} within a run");
            collected = Math.Max(0, collected);
        }
        StarsCollected += collected;
        StarsSpent += spent;
        expectedStars += collected - spent;
        if (stored != expectedStars)
        {
            Breach("stars", $"{stored} stars saved, but {expectedStars} expected ({startingStars} at the start + {StarsCollected} collected - {StarsSpent} spent)");
            expectedStars = stored;
        }
        if (stored != lastStoreStars) CheckFile();
        lastRunStars = run;
        lastStoreStars = stored;
    }

    /// <summary>A revival that came without a video was paid for with stars.</summary>
    private int SpentOnRevival()
    {
        var stats = PlayerStats.instance;
        if (!stats.Exists()) return 0;
        if (stats != watchedStats)
        {
            watchedStats = stats;
            watchedRespawned = stats!.getHasRespawned();
            return 0;
        }
        if (watchedRespawned || !stats!.getHasRespawned()) return 0;
        watchedRespawned = true;
        if (engine.AllOfType<LastMomentsScreen>().Any(v => !v.IsDestroyed)) return 0;
        var offers = engine.AllOfType<BuyRespawn>();
        return offers.Count > 0 ? ((BuyRespawn)offers[0]).price : 0;
    }

    /// <summary>A skin that became owned was bought. The table is rebuilt from the saved keys when a shop opens;
    /// a rebuild must find what was owned before.</summary>
    private int SpentOnSkins()
    {
        var owned = Skins.hasBought;
        var spent = 0;
        if (!ReferenceEquals(owned, ownedArray))
        {
            for (var i = 0; i < Math.Min(owned.Length, ownedBefore.Length); i++)
                if (owned[i] != ownedBefore[i]) Breach("skins", $"skin {i} was {(ownedBefore[i] == 1 ? "owned" : "not owned")} before the shop reopened, and is {(owned[i] == 1 ? "owned" : "not owned")} now");
        }
        else
        {
            var shop = engine.AllOfType<Skins>();
            var prices = shop.Count > 0 ? ((Skins)shop[0]).skinPrices : [];
            for (var i = 0; i < owned.Length && i < ownedBefore.Length; i++)
                if (ownedBefore[i] == 0 && owned[i] == 1) spent += i < prices.Length ? prices[i] : 0;
        }
        ownedArray = owned;
        if (ownedBefore.Length != owned.Length) ownedBefore = new int[owned.Length];
        Array.Copy(owned, ownedBefore, owned.Length);
        return spent;
    }

    private void CheckFile()
    {
        var (stars, problem) = SoakSettingsFile.ReadStars(settingsPath, SavedKeys.Stars);
        if (problem != null) Breach("settings file", $"{settingsPath} is unusable: {problem}");
        else if (stars != StoredStars) Breach("settings file", $"{settingsPath} holds {stars} stars, the game {StoredStars}");
    }

    private void Breach(string kind, string text)
    {
        breachCounts[kind] = breachCounts.GetValueOrDefault(kind) + 1;
        if (breachCounts[kind] > 3 || breaches.Count >= KeptBreaches) return;
        var line = $"frame {engine.Time.FrameCount}: {kind}: {text}";
        breaches.Add(line);
        log.Report("Soak check broken at " + line);
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        return end < 0 ? text : text[..end];
    }
}
