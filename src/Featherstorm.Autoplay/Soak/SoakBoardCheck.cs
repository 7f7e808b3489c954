using System.Diagnostics;
using System.Globalization;
using Featherstorm.Game.Online;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Autoplay.Soak;

/// <summary>
/// The end of an autoplay run: the board must hold the saved highscore as the best of the registered name.
/// First the client sends the saved highscore, as the game's next scene switch would, and the run waits (in
/// frames of no game time, so nothing else moves) until the client has nothing in flight; then the board's
/// list is read directly, apart from the client.
/// </summary>
public static class SoakBoardCheck
{
    /// <summary>Real time allowed for the last upload and its list to come back.</summary>
    public static readonly TimeSpan SettleLimit = TimeSpan.FromSeconds(30);

    public sealed record Outcome(string Summary, string? Breach);

    public static Outcome Run(Engine engine, LeaderboardSettings? board)
    {
        if (board == null) return new("no leaderboard this run", null);
        // The client is the one of this engine's game, whichever engine the calling thread ran last.
        engine.MakeCurrent();
        var settings = engine.Settings;
        if (settings.GetInt(SavedKeys.hasName, 1) != 0) return new("no name registered, nothing to compare", null);
        var name = settings.GetString(SavedKeys.playerName, "");
        var highscore = settings.GetInt(SavedKeys.Highscore, 0);
        var client = Game.Online.Leaderboard.instance;
        if (!client.Exists()) return new("no leaderboard client", $"the registered name {name} has no client to upload its highscore {highscore}");

        Game.Online.Leaderboard.addNewHighscore(name, highscore);
        var wall = Stopwatch.StartNew();
        while (client!.IsBusy && wall.Elapsed < SettleLimit)
        {
            engine.Step(0f);
            Thread.Sleep(1); // the requests finish on other threads
        }
        if (client.IsBusy) return new("the last upload did not finish", $"the last upload of {highscore} for {name} was still out after {SettleLimit.TotalSeconds:0} s");
        if (client.getPendingUpload() != null) return new("the last upload failed", $"the board did not accept the saved highscore {highscore} for {name}");

        var (best, problem) = ReadBest(board, name);
        if (problem != null) return new("the board's list could not be read", "the board's list could not be read: " + problem);
        var text = string.Create(CultureInfo.InvariantCulture, $"{name}: board {(best?.ToString(CultureInfo.InvariantCulture) ?? "none")}, saved {highscore}");
        return best == highscore ? new(text, null) : new(text, $"the board's best for {name} is {best?.ToString(CultureInfo.InvariantCulture) ?? "missing"}, the saved highscore {highscore}");
    }

    private static (int? Best, string? Problem) ReadBest(LeaderboardSettings board, string name)
    {
        try
        {
            using var http = new DotNetHttpClient();
            var request = http.Get(board.BaseUrl + board.ReadCode + "/pipe/");
            var wall = Stopwatch.StartNew();
            while (!request.IsDone && wall.Elapsed < SettleLimit) Thread.Sleep(1);
            if (!request.IsDone) return (null, "no answer");
            if (!string.IsNullOrEmpty(request.Error)) return (null, request.Error);
            var records = HighscoreList.TryParse(request.Body ?? "", out var problem);
            if (records == null) return (null, problem);
            foreach (var record in records)
                if (string.Equals(record.username, name, StringComparison.Ordinal)) return (record.score, null);
            return (null, null);
        }
        catch (Exception ex) when (ex is InvalidOperationException or HttpRequestException)
        {
            return (null, ex.Message);
        }
    }
}
