using System.Globalization;
using Featherstorm.Game.Online;
using Featherstorm.Leaderboard;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// The real leaderboard service on loopback (a temporary SQLite folder, a free port) and an engine whose requests
/// reach it through the engine's real HTTP client, finishing on other threads while a test steps frames. Disposing
/// it stops both, and checks that no log line ever carried the write code.
/// </summary>
internal sealed class LoopbackBoard : IAsyncDisposable
{
    private LoopbackBoard(string name, Func<IHttpClient, IHttpClient>? wrap)
    {
        Folder = Path.Combine(Path.GetTempPath(), "featherstorm-" + name + "-" + Guid.NewGuid().ToString("N"));
        engine = NewEngine(wrap is null ? Http : wrap(Http));
    }

    public string Folder { get; }

    /// <summary>The engine's real client (5 s timeout); a test may wrap it to count or record requests.</summary>
    public DotNetHttpClient Http { get; } = new(TimeSpan.FromSeconds(5));

    public MemoryLog Log { get; } = new();

    /// <summary>The running service; a test that restarts it puts the new one here, so disposing stops that one.</summary>
    public LeaderboardServer Server { get; set; } = null!;

    /// <summary>
    /// The engine the test steps, made the thread's current one (xUnit may run a test on another thread than its set-up,
    /// and an await moves it on), so the game's class-wide names read this game. A test may put another here (made by
    /// <see cref="NewEngine"/>), and disposing disposes it.
    /// </summary>
    public Engine Engine
    {
        get
        {
            engine.MakeCurrent();
            return engine;
        }
        set => engine = value;
    }

    private Engine engine;

    /// <summary>Starts the service in a fresh folder; <paramref name="wrap"/> wraps the engine's HTTP client.</summary>
    public static async Task<LoopbackBoard> StartAsync(string name, Func<IHttpClient, IHttpClient>? wrap = null, bool verifiedOnly = false)
    {
        var board = new LoopbackBoard(name, wrap);
        board.Server = await LeaderboardServer.StartAsync(Options(board.Folder, verifiedOnly));
        return board;
    }

    /// <summary>The service's options for a board kept in <paramref name="dataFolder"/> (its codes made there on first use).</summary>
    public static LeaderboardServerOptions Options(string dataFolder, bool verifiedOnly = false)
    {
        var codes = LeaderboardCodes.LoadOrCreate(dataFolder);
        return new LeaderboardServerOptions
        {
            Urls = LeaderboardServerOptions.LoopbackAnyPortUrls,
            DatabasePath = Path.Combine(dataFolder, "scores.sqlite"),
            PrivateCode = codes.PrivateCode,
            PublicCode = codes.PublicCode,
            RateLimitPermits = 0,
            VerifiedOnly = verifiedOnly,
        };
    }

    /// <summary>An engine logging into <see cref="Log"/>, with fresh settings in memory.</summary>
    public Engine NewEngine(IHttpClient http) => new(new EngineOptions { Seed = 1, Log = Log, Settings = new MemorySettingsStore(), Http = http });

    /// <summary>The game's settings for this board (or for another write code or address).</summary>
    public LeaderboardSettings Settings(string? writeCode = null, Uri? address = null) =>
        new((address ?? Server.BaseAddress).ToString(), writeCode ?? Server.PrivateCode, Server.PublicCode);

    /// <summary>Steps frames, as the game loop does while requests are out, until <paramref name="done"/> holds (or a cap).</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        for (var frame = 0; frame < 2000 && !done(); frame++)
        {
            Engine.Step(1 / 60f);
            Thread.Sleep(5);
        }
        Assert.True(done(), "never happened: " + what + string.Create(CultureInfo.InvariantCulture, $" (log: {string.Join(" / ", Log.Lines)})"));
    }

    public async ValueTask DisposeAsync()
    {
        Engine.Dispose();
        Http.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder does no harm.
        }
        Assert.DoesNotContain(Log.Lines, l => l.Text.Contains(Server.PrivateCode, StringComparison.Ordinal));
    }
}
