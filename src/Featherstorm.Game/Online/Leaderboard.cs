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
    /// that ends without settings leaves the client silent, and registration says the board cannot be reached.
    /// </summary>
    public Task<LeaderboardSettings?>? starting;

    /// <summary>Real time between two uploads at least, where game time runs faster (see <see cref="WallPacer"/>).</summary>
    public static readonly TimeSpan UploadGap = TimeSpan.FromSeconds(1);

    /// <summary>Real time between two downloads a player's tries ask for, at least.</summary>
    public static readonly TimeSpan RetryGap = TimeSpan.FromSeconds(2);

    /// <summary>Real time between two refreshes at least; the display also waits 30 s of game time.</summary>
    public static readonly TimeSpan RefreshGap = TimeSpan.FromSeconds(30);

    private bool connected;

    /// <summary>The kept replays: the best run goes to the board to be verified when it made the score uploaded.</summary>
    public Replays.ReplayLibrary? replays;

    /// <summary>
    /// How long a verify request may take, in place of the HTTP client's own timeout (10 s, which a list or an add
    /// never comes near). The board plays the whole run before it answers: a 60-minute run, the longest it takes, needs
    /// 5 s or so alone and over 12 s while six others are verified beside it, so this leaves a busy board room.
    /// </summary>
    public static readonly TimeSpan VerifyTimeout = TimeSpan.FromMinutes(2);

    /// <summary>The third field of a verified score's line in the list.</summary>
    public const string VerifiedField = "verified";

    /// <summary>Logged when a score the board refused (403) is sent again at 0, to hold the name.</summary>
    public const string HoldingNameLine = "The board refused the score (it may take only scores it verified); sending the name at 0 to hold it";

    private bool verifyUnsupported;

    private string privateCode = "";
    private string publicCode = "";
    private string webCode = "";
    private highscore[]? highscoresList;
    private DisplayHighscores? highscoresDisplay;

    // Uploads: the pair not yet accepted by the board (the latest asked for), and whether a routine is sending it.
    private highscore? pendingUpload;
    private bool uploading;
    private WallPacer uploadPacer = new(null, UploadGap);
    private WallPacer refreshPacer = new(null, RefreshGap);
    private WallPacer retryPacer = new(null, RetryGap);

    // Downloads are numbered as they start; an answer older than the list applied last is dropped.
    private long downloadsStarted;
    private long lastAppliedDownload;
    private int downloadsInFlight;
    private bool lastDownloadFailed;

#pragma warning disable IDE1006 // the names the rest of the game reads
    /// <summary>The client the class-level operations use: always the one created last.</summary>
    public static Leaderboard? instance { get => GameSession.Current.Leaderboard; set => GameSession.Current.Leaderboard = value; }
#pragma warning restore IDE1006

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
        uploadPacer = new WallPacer(given.WallClock, UploadGap);
        refreshPacer = new WallPacer(given.WallClock, RefreshGap);
        retryPacer = new WallPacer(given.WallClock, RetryGap);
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

    /// <summary>
    /// True when the live client has no list and its latest download failed: the board cannot be reached (or
    /// answers nonsense), as opposed to a first list that is still on its way.
    /// </summary>
    public static bool isBoardUnreachable() => instance.Exists() && instance.highscoresList == null && instance.lastDownloadFailed;

    /// <summary>The pair waiting for the board to accept it, if any.</summary>
    public highscore? getPendingUpload() => pendingUpload;

    /// <summary>An upload or a download is under way.</summary>
    public bool IsBusy => uploading || downloadsInFlight > 0;

    /// <summary>
    /// Uploads a score under a name through the live client; without one, nothing happens. The pair stays
    /// pending until the board accepts it: an upload that fails is made again at each refresh. While one is
    /// out, a newer pair replaces the waiting one, so the board always ends up with the latest.
    /// </summary>
    public static void addNewHighscore(string username, int score)
    {
        if (!instance.Exists()) return;
        instance.pendingUpload = new highscore(username, score);
        instance.retryPendingUpload();
    }

    /// <summary>Sends the pending pair again, unless an upload is already under way.</summary>
    public void retryPendingUpload()
    {
        if (pendingUpload == null || uploading) return;
        StartRoutine(uploadPending());
    }

    /// <summary>
    /// Writes "Available" = 1 when <paramref name="input"/> is a name on the last downloaded list as the board
    /// counts names (<see cref="PlayerNameRule.SameName"/>: the same composed form, case-sensitive), 0 when it is
    /// not. Before the first list has arrived a name cannot be known to be free, so it counts as taken; without a
    /// live client there is no store to write to and nothing happens.
    /// </summary>
    public static void checkNameAvailability(string input)
    {
        if (!instance.Exists()) return;
        var list = instance.highscoresList;
        var stored = PlayerNameRule.StoredForm(input);
        var taken = list == null || Array.Exists(list, record => PlayerNameRule.SameName(record.username, stored));
        instance.Settings.SetInt(SavedKeys.Available, taken ? 1 : 0);
    }

    /// <summary>The periodic refresh: a pending upload is sent again, and a fresh list fetched.</summary>
    public void refresh()
    {
        refreshPacer.Mark();
        retryPendingUpload();
        downloadHighscores();
    }

    /// <summary>Real time has caught up with the last refresh, so the next may go.</summary>
    public bool IsRefreshDue => refreshPacer.Ready;

    /// <summary>A wait that ends once <see cref="IsRefreshDue"/>.</summary>
    public Wait refreshTurn() => refreshPacer.Turn();

    /// <summary>Starts a download of the list; its result goes to the display.</summary>
    public void downloadHighscores() => StartRoutine(downloadHighscoresFromDatabase());

    /// <summary>
    /// A player asks again while the board is silent: a download starts, unless one is already out or the last
    /// such try was less than <see cref="RetryGap"/> of real time ago.
    /// </summary>
    public void retryDownload()
    {
        if (downloadsInFlight > 0 || !retryPacer.Ready) return;
        retryPacer.Mark();
        downloadHighscores();
    }

    /// <summary>Sends the pending pair until the board has accepted it, or until an attempt fails (the next refresh tries again).</summary>
    private IEnumerator uploadPending()
    {
        uploading = true;
        while (pendingUpload is { } next)
        {
            if (!uploadPacer.Ready) yield return uploadPacer.Turn();
            next = pendingUpload ?? next;
            uploadPacer.Mark();
            yield return !verifyUnsupported && bestRunFor(next.score) is { } run
                ? uploadVerifiedRun(next.username, next.score, run)
                : uploadNewHighscore(next.username, next.score);
            if (pendingUpload == next) break; // failed: still pending
        }
        uploading = false;
    }

    /// <summary>
    /// The upload routine for one pair, not yet started. When the board accepts it, the pair stops being
    /// pending (unless a newer one came meanwhile) and a fresh list is fetched. A 400 answer is the board's
    /// refusal of this pair for good (a name or score it will never take), so the pair is dropped too. A 403 to a
    /// score above 0 is a board that takes verified scores only, and no kept replay proved this one: the name is then
    /// sent at 0, which every board takes, so it is held on the board.
    /// </summary>
    public IEnumerator uploadNewHighscore(string username, int score)
    {
        var sent = new highscore(username, score);
        if (!isConnected()) yield return untilStarted();
        if (!isConnected()) yield break;
        var request = Engine.Http.Get(webCode + privateCode + "/add/" + escapeName(username) + "/" + score.ToString(CultureInfo.InvariantCulture));
        yield return request;
        if (string.IsNullOrEmpty(request.Error))
        {
            if (pendingUpload == sent) pendingUpload = null;
            Log.Info("Upload Successful");
            downloadHighscores();
        }
        else if (request.Error.StartsWith("403 ", StringComparison.Ordinal) && score > 0)
        {
            // A board that takes verified runs only, and no kept replay proves this score: it never will take it
            // unproven, but it takes the name at 0, so the name the player registered is held on the board.
            Log.Error("Error Uploading" + hideWriteCode(request.Error));
            Log.Info(HoldingNameLine);
            if (pendingUpload == sent) pendingUpload = new highscore(username, 0);
        }
        else
        {
            // 400: a name or score this board never takes; 403 on a registration (score 0): a board that refuses it for good.
            var refusedForGood = request.Error.StartsWith("400 ", StringComparison.Ordinal) || request.Error.StartsWith("403 ", StringComparison.Ordinal);
            if (pendingUpload == sent && refusedForGood) pendingUpload = null;
            Log.Error("Error Uploading" + hideWriteCode(request.Error));
        }
    }

    /// <summary>
    /// The kept best run's file when it claims exactly this score (so it proves the score uploaded), else null. A run
    /// begun with a test switch (a benchmark's start score or night, straight into a run) or kept in an older format
    /// proves nothing, so it is never sent: the score goes up as a plain one.
    /// </summary>
    private byte[]? bestRunFor(int score)
    {
        if (replays?.ExistingBestPath is not { } path) return null;
        try
        {
            var bytes = Replays.ReplayFormat.ReadBytes(path);
            return Replays.ReplayFormat.TryRead(bytes, out var replay, out _) && replay!.Claim.Score == score && Replays.ReplayRules.Refusal(replay) == null ? bytes : null;
        }
        catch (Replays.InvalidReplayException)
        {
            return null;
        }
    }

    /// <summary>
    /// Sends the run's replay to be verified (waiting up to <see cref="VerifyTimeout"/>): the board plays it and keeps
    /// the score with its mark. A board without the request (404, 405) gets the plain add instead, and is not asked
    /// again; one that cannot verify this run (another game version, a run too long for it, a replay it cannot read)
    /// gets the plain add for it. A board that played the run to another score (422) gets nothing, since the plain add
    /// would only post the same unproven claim. A failure that passes (no answer in time, a board down or busy: a
    /// transport error, a 5xx, 408 or 429) keeps the pair pending, and the next refresh sends the run again to be
    /// verified: falling back to the plain add there would lose the mark, and a board that takes verified runs only
    /// would refuse it.
    /// </summary>
    public IEnumerator uploadVerifiedRun(string username, int score, byte[] replay)
    {
        if (!isConnected()) yield return untilStarted();
        if (!isConnected()) yield break;
        var request = Engine.Http.Post(webCode + privateCode + "/verify/" + escapeName(username), replay, VerifyTimeout);
        yield return request;
        var sent = new highscore(username, score);
        if (string.IsNullOrEmpty(request.Error))
        {
            if (pendingUpload == sent) pendingUpload = null;
            Log.Info("Upload Successful (verified)");
            downloadHighscores();
            yield break;
        }
        var error = hideWriteCode(request.Error);
        var status = statusOf(error);
        if (status is null or >= 500 or 408 or 429)
        {
            Log.Error("Error Uploading" + error); // still pending: verified again at the next refresh
            yield break;
        }
        if (status == 422)
        {
            if (pendingUpload == sent) pendingUpload = null; // the board refused the run for good
            Log.Error("Error Uploading" + error);
            yield break;
        }
        if (status is 404 or 405) verifyUnsupported = true;
        else Log.Info("The board cannot verify the run (" + error + "); sending the score alone");
        yield return uploadNewHighscore(username, score);
    }

    /// <summary>The HTTP status an error text starts with ("503 Service Unavailable"), or null for a transport's message.</summary>
    private static int? statusOf(string error) =>
        error.Length >= 4 && error[3] == ' ' && int.TryParse(error.AsSpan(0, 3), NumberStyles.None, CultureInfo.InvariantCulture, out var status)
            ? status
            : null;

    /// <summary>The download routine, not yet started.</summary>
    public IEnumerator downloadHighscoresFromDatabase()
    {
        var number = ++downloadsStarted;
        downloadsInFlight++;
        if (!isConnected()) yield return untilStarted();
        if (!isConnected())
        {
            downloadsInFlight--;
            lastDownloadFailed = true; // no board this run: the start has said why in the log
            yield break;
        }
        var request = Engine.Http.Get(webCode + publicCode + "/pipe/");
        yield return request;
        downloadsInFlight--;
        if (number < lastAppliedDownload)
        {
            Log.Debug("An older list answer came after a newer one and was dropped");
            yield break;
        }
        if (!string.IsNullOrEmpty(request.Error))
        {
            lastDownloadFailed = true;
            Log.Error("Error Downloading" + hideWriteCode(request.Error));
            yield break;
        }
        if (!formatHighscores(request.Body ?? ""))
        {
            lastDownloadFailed = true;
            yield break;
        }
        lastDownloadFailed = false;
        lastAppliedDownload = number;
        if (highscoresDisplay.Exists()) highscoresDisplay.onHighscoresDownloaded(highscoresList!);
    }

    /// <summary>
    /// Reads a list answer (see <see cref="HighscoreList"/>). Only a wholly valid answer replaces the list: a
    /// malformed one (an error page, say) is logged and the list read before stays, so a taken name never looks
    /// free. One summary line is logged, and each record at debug level. The result says whether the list was replaced.
    /// </summary>
    public bool formatHighscores(string textStream)
    {
        var records = HighscoreList.TryParse(textStream, out var problem);
        if (records == null)
        {
            Log.Error("Error Reading Highscores: " + problem);
            return false;
        }
        highscoresList = records;
        foreach (var record in records) Log.Debug(hideWriteCode(record.username + ": " + record.score.ToString(CultureInfo.InvariantCulture)));
        Log.Info("Download Successful: " + records.Length.ToString(CultureInfo.InvariantCulture) + (records.Length == 1 ? " record" : " records"));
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
}
