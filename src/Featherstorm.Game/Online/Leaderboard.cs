using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Online;

/// <summary>
/// The client of the online leaderboard: adds a (name, score) pair with one GET, reads the whole list with
/// another, keeps the list it read last and hands each list to the <see cref="DisplayHighscores"/> beside it.
/// Its entity survives scene switches, so an upload started just before a switch completes in the next scene.
/// Requests run inside the engine's HTTP client; the routine waiting for one resumes on the game loop, so a
/// slow or silent service never holds a frame.
/// </summary>
public sealed class Leaderboard : Component
{
    /// <summary>Written in place of the write code wherever a text could carry it into the log.</summary>
    public const string HiddenWriteCode = "(write code)";

    /// <summary>One line of the list: a player name exactly as the service sent it, and that player's score.</summary>
#pragma warning disable CS8981 // The record's name is shared by every part of the game that handles the list.
    [SuppressMessage("Style", "IDE1006", Justification = "The record and its constructor's arguments keep the names the game uses for them.")]
    [SuppressMessage("Naming", "CA1707", Justification = "The constructor's arguments keep the names the game uses for them.")]
    public record struct highscore
#pragma warning restore CS8981
    {
        public string username;
        public int score;

        /// <summary>The board proved this score by playing its run's replay (the line's third field is "verified").</summary>
        public bool verified;

        public highscore(string _username, int _score)
        {
            username = _username;
            score = _score;
        }
    }

    /// <summary>Scene data: the service's address and codes, from the game's configuration.</summary>
    public LeaderboardSettings? settings;

    /// <summary>
    /// Scene data: a board still starting (the game's own, started after the first frame), used when no
    /// <see cref="settings"/> are given. Requests wait until it has started and then use its settings; a start
    /// that ends without settings leaves the client silent.
    /// </summary>
    public Task<LeaderboardSettings?>? starting;

    private bool connected;

    /// <summary>The kept replays: the best run goes to the board to be verified when it made the score uploaded.</summary>
    public Replays.ReplayLibrary? replays;

    /// <summary>The third field of a verified score's line in the list.</summary>
    public const string VerifiedField = "verified";

    private bool verifyUnsupported;

    private string privateCode = "";
    private string publicCode = "";
    private string webCode = "";
    private highscore[]? highscoresList;
    private DisplayHighscores? highscoresDisplay;

    /// <summary>The client the class-level operations use: always the one created last.</summary>
    public static Leaderboard? instance;

    protected override void Awake()
    {
        instance = this;
        Entity.MarkSurvivesSceneLoad();
        highscoresDisplay = GetComponent<DisplayHighscores>();
        if (settings != null) connect(settings);
    }

    private void connect(LeaderboardSettings given)
    {
        privateCode = given.WriteCode;
        publicCode = given.ReadCode;
        webCode = given.BaseUrl;
        connected = true;
    }

    /// <summary>True once the address and codes are known; takes them from a start that has just finished.</summary>
    private bool isConnected()
    {
        if (!connected && starting is { IsCompletedSuccessfully: true, Result: { } started }) connect(started);
        return connected;
    }

    /// <summary>Waits while the board is still starting; afterwards <see cref="isConnected"/> tells whether it did.</summary>
    private Wait untilStarted() => Wait.Until(() => isConnected() || starting is not { IsCompleted: false });

    /// <summary>The list read last, in the order the service sent it; null until the first successful download.</summary>
    public highscore[]? getHighscoresList() => highscoresList;

    /// <summary>True once the live client holds a downloaded list, so a name can be checked against it.</summary>
    public static bool hasHighscoresList() => instance.Exists() && instance.highscoresList != null;

    /// <summary>Uploads a score under a name through the live client; without one, nothing happens.</summary>
    public static void addNewHighscore(string username, int score)
    {
        if (!instance.Exists()) return;
        instance.StartRoutine(!instance.verifyUnsupported && instance.bestRunFor(score) is { } run
            ? instance.uploadVerifiedRun(username, score, run)
            : instance.uploadNewHighscore(username, score));
    }

    /// <summary>
    /// Writes "Available" = 1 when <paramref name="input"/> is a name on the last downloaded list (exact,
    /// case-sensitive), 0 when it is not. Before the first list has arrived a name cannot be known to be free,
    /// so it counts as taken; without a live client there is no store to write to and nothing happens.
    /// </summary>
    public static void checkNameAvailability(string input)
    {
        if (!instance.Exists()) return;
        var list = instance.highscoresList;
        var taken = list == null || Array.Exists(list, record => string.Equals(record.username, input, StringComparison.Ordinal));
        instance.Settings.SetInt(SavedKeys.Available, taken ? 1 : 0);
    }

    /// <summary>Starts a download of the list; its result goes to the display.</summary>
    public void downloadHighscores() => StartRoutine(nameof(downloadHighscoresFromDatabase));

    /// <summary>The upload routine for one pair, not yet started.</summary>
    public IEnumerator uploadNewHighscore(string username, int score)
    {
        if (!isConnected()) yield return untilStarted();
        if (!isConnected()) yield break;
        var request = Engine.Http.Get(webCode + privateCode + "/add/" + escapeName(username) + "/" + score.ToString(CultureInfo.InvariantCulture));
        yield return request;
        if (string.IsNullOrEmpty(request.Error))
        {
            Log.Info("Upload Successful");
            downloadHighscores();
        }
        else
        {
            Log.Error("Error Uploading" + hideWriteCode(request.Error));
        }
    }

    /// <summary>The kept best run's file when it claims exactly this score (so it proves the score uploaded), else null.</summary>
    private byte[]? bestRunFor(int score)
    {
        if (replays?.ExistingBestPath is not { } path) return null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            return Replays.ReplayFormat.TryRead(bytes, out var replay, out _) && replay!.Claim.Score == score ? bytes : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Sends the run's replay to be verified: the board plays it and keeps the score with its mark. A board without
    /// the request (404, 405) gets the plain add instead, and is not asked again; a board that played the run to
    /// another score (422) gets nothing, since the plain add would only post the same unproven claim.
    /// </summary>
    public IEnumerator uploadVerifiedRun(string username, int score, byte[] replay)
    {
        if (!isConnected()) yield return untilStarted();
        if (!isConnected()) yield break;
        var request = Engine.Http.Post(webCode + privateCode + "/verify/" + escapeName(username), replay);
        yield return request;
        if (string.IsNullOrEmpty(request.Error))
        {
            Log.Info("Upload Successful (verified)");
            downloadHighscores();
            yield break;
        }
        var error = hideWriteCode(request.Error);
        if (error.StartsWith("422", StringComparison.Ordinal))
        {
            Log.Error("Error Uploading" + error);
            yield break;
        }
        if (error.StartsWith("404", StringComparison.Ordinal) || error.StartsWith("405", StringComparison.Ordinal)) verifyUnsupported = true;
        else Log.Info("The board did not verify the run (" + error + "); sending the score alone");
        yield return uploadNewHighscore(username, score);
    }

    /// <summary>The download routine, not yet started.</summary>
    public IEnumerator downloadHighscoresFromDatabase()
    {
        if (!isConnected()) yield return untilStarted();
        if (!isConnected()) yield break;
        var request = Engine.Http.Get(webCode + publicCode + "/pipe/");
        yield return request;
        if (!string.IsNullOrEmpty(request.Error))
        {
            Log.Error("Error Downloading" + hideWriteCode(request.Error));
            yield break;
        }
        if (formatHighscores(request.Body ?? "") && highscoresDisplay.Exists())
            highscoresDisplay.onHighscoresDownloaded(highscoresList!);
    }

    /// <summary>
    /// Reads a list response (lines of "name|score", further fields ignored) into a new list, logging each
    /// record. A malformed record ends the reading there: the records before it stay, the places after it hold
    /// empty records, and the result is false so the display keeps what it shows.
    /// </summary>
    public bool formatHighscores(string textStream)
    {
        var lines = textStream.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        highscoresList = new highscore[lines.Length];
        Array.Fill(highscoresList, new highscore("", 0));
        for (var i = 0; i < lines.Length; i++)
        {
            var fields = lines[i].Split('|');
            // NumberStyles.Integer: an optional sign, and blank, tab, LF, VT, FF and CR allowed on both sides.
            if (fields.Length < 2 || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var score))
            {
                Log.Error($"Error Reading Highscores: record {(i + 1).ToString(CultureInfo.InvariantCulture)} is not a name and a score");
                return false;
            }
            highscoresList[i] = new highscore(fields[0], score) { verified = fields.Length > 2 && fields[2].Trim() == VerifiedField };
            Log.Info(hideWriteCode(fields[0] + ": " + score.ToString(CultureInfo.InvariantCulture)));
        }
        return true;
    }

    /// <summary>
    /// Escapes a name for the add request, byte by byte over its UTF-8 form: a blank becomes "+", control
    /// bytes, bytes above 126 and the reserved characters become "%" and two lower-case hex digits, and
    /// letters, digits and ( ) * - . _ ~ stay as they are.
    /// </summary>
    public static string escapeName(string username)
    {
        var text = new StringBuilder(username.Length * 3);
        foreach (var b in Encoding.UTF8.GetBytes(username))
        {
            if (b == ' ') text.Append('+');
            else if (b < 32 || b > 126 || ReservedCharacters.Contains((char)b)) text.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            else text.Append((char)b);
        }
        return text.ToString();
    }

    /// <summary>The printable characters that never travel as themselves inside a path piece.</summary>
    private const string ReservedCharacters = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>The engine's error texts may echo the request URL, which carries the write code.</summary>
    private string hideWriteCode(string text) =>
        privateCode.Length == 0 ? text : text.Replace(privateCode, HiddenWriteCode, StringComparison.Ordinal);

    internal static void ResetStatics() => instance = null;
}
