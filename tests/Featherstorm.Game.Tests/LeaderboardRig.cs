using Featherstorm.Game.Online;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

// Inside the namespace, so the game's client wins over the Featherstorm.Leaderboard namespace (the service).
using Leaderboard = Featherstorm.Game.Online.Leaderboard;

/// <summary>
/// A leaderboard entity (client and display with ten rows) in a test world whose HTTP client answers from
/// <see cref="Respond"/>. Disposing it checks that no log line ever carried the write code.
/// </summary>
internal sealed class LeaderboardRig : IDisposable
{
    public const string BaseUrl = "http://scores.test/lb/";
    public const string WriteCode = "Wr1te-C0de-abcdefghijklmnopqrstuvwxyzABCDEFG";
    public const string ReadCode = "0123456789abcdef01234567";
    public const string ListUrl = BaseUrl + ReadCode + "/pipe/";
    public const string AddUrl = BaseUrl + WriteCode + "/add/";

    public readonly FakeHttpClient Http;
    public readonly TestWorld World;
    public readonly UIText[] Rows;
    public readonly Entity Holder;
    public readonly Leaderboard Client;
    public readonly DisplayHighscores Display;

    /// <summary>The service's answer to a request: a body, or an error text. An empty list by default.</summary>
    public Func<string, (string? Body, string? Error)> Respond = _ => ("", null);

    public LeaderboardRig(int rows = 10, bool start = true, TimeProvider? clock = null)
    {
        Http = new FakeHttpClient(url => Respond(url));
        World = new TestWorld(http: Http);
        Rows = new UIText[rows];
        for (var i = 0; i < rows; i++) Rows[i] = World.Entity("Row" + (i + 1)).AddComponent<UIText>();
        Holder = World.Entity("Leaderboard");
        Display = Holder.AddComponent<DisplayHighscores>(d => d.highscoreText = Rows);
        Client = Holder.AddComponent<Leaderboard>(l => l.settings = new LeaderboardSettings(BaseUrl, WriteCode, ReadCode) { WallClock = clock });
        if (start) World.Frames(1);
    }

    public static LeaderboardSettings Settings => new(BaseUrl, WriteCode, ReadCode);

    public MemorySettingsStore Store => World.Settings;

    public string[] RowTexts => Rows.Select(r => r.Text).ToArray();

    /// <summary>The list the service hands out from now on (uploads answer OK).</summary>
    public void Serve(string list) => Respond = url => url.StartsWith(AddUrl, StringComparison.Ordinal) ? ("OK", null) : (list, null);

    /// <summary>Registration has begun on this installation, so downloads fill the rows.</summary>
    public void RegistrationBegun() => Store.SetInt(SavedKeys.isInLeaderboard, 0);

    public void Dispose()
    {
        var leaks = World.Log.Lines.Where(l => l.Text.Contains(WriteCode, StringComparison.Ordinal)).ToList();
        World.Dispose();
        Assert.Empty(leaks);
    }
}
