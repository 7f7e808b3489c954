using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Online;

/// <summary>
/// The register page of the leaderboard panel: takes a name that is neither empty nor on the downloaded list,
/// stores it, uploads the saved highscore under it and switches to the list view. A player who registered
/// earlier goes straight to the list view. A registered name is never changed.
/// </summary>
public sealed class NameTransfer : Component
{
    private const float SoundVolume = 0.7f;

    /// <summary>The name taken from the input field by the last <see cref="storeName"/>.</summary>
    public string playerName = "";

    /// <summary>Scene data: carries the <see cref="UIInputField"/> the name is typed into.</summary>
    public Entity? inputField;

    /// <summary>Scene data: the list view (the rows of <see cref="DisplayHighscores"/>).</summary>
    public Entity? leaderBoard;

    public Entity? registerPage;

    /// <summary>Scene data: the message shown when a name is refused; its text says what was wrong with the last one.</summary>
    public Entity? nameExistText;

    public SoundClip? successSound;
    public SoundClip? failSound;

    /// <summary>Scene data: the most characters a name may have; 0 leaves the field unlimited.</summary>
    public int nameCharLimit;

    /// <summary>
    /// Scene data: the message shown when the player registers before the first list has arrived. Until then
    /// no name can be known to be free, and a name taken by someone else would merge two players for good.
    /// </summary>
    public Entity? fetchingText;

    /// <summary>
    /// Scene data: the message shown when the player registers while no list could be had from the board (it
    /// is down, unreachable or answers nonsense). Each try asks the board again, as does every refresh.
    /// </summary>
    public Entity? unreachableText;

    private long lastShownFrame = -1;

    protected override void Start()
    {
        Settings.SetInt(SavedKeys.isInLeaderboard, 0);
        // The list shows beside the register page: the rows take the list already received, not the next one.
        if (Leaderboard.instance.Exists()) Leaderboard.instance!.GetComponent<DisplayHighscores>()?.showLastList();
        if (Settings.GetInt(SavedKeys.hasName, 1) == 0) switchToLeaderboard();
    }

    protected override void Update()
    {
        var field = inputField?.GetComponent<UIInputField>();
        if (field == null) return;
        field.MaxLength = nameCharLimit;
        // The panel was hidden last frame (or is new): put the cursor in the name field so typing starts at once.
        if (lastShownFrame != Time.FrameCount - 1 && field.IsActiveAndEnabled) field.Focused = true;
        lastShownFrame = Time.FrameCount;
    }

    /// <summary>The register action: accepts or refuses the name in the input field.</summary>
    public void storeName()
    {
        playerName = inputField?.GetComponent<UIInputField>()?.Text ?? "";
        if (!Leaderboard.hasHighscoresList())
        {
            if (Leaderboard.isBoardUnreachable())
            {
                refuse(unreachableText);
                Leaderboard.instance!.retryDownload();
            }
            else
            {
                refuse(fetchingText);
            }
            return;
        }
        Leaderboard.checkNameAvailability(playerName);
        var refusal = refusalOf(playerName, Settings.GetInt(SavedKeys.Available, 0) != 0, nameCharLimit);
        if (refusal != null)
        {
            if (nameExistText?.GetComponent<UIText>() is { } message) message.Text = refusal;
            refuse(nameExistText);
            return;
        }
        Settings.SetString(SavedKeys.playerName, playerName);
        Settings.SetInt(SavedKeys.hasName, 0);
        Leaderboard.addNewHighscore(Settings.GetString(SavedKeys.playerName, playerName), Settings.GetInt(SavedKeys.Highscore, 0));
        Audio.PlayOneShot(successSound, Engine.ListenerPosition, SoundVolume);
        switchToLeaderboard();
    }

    /// <summary>Shows one refusal message (hiding the others) and plays the fail sound.</summary>
    private void refuse(Entity? message)
    {
        hideMessages();
        message?.SetActive(true);
        Audio.PlayOneShot(failSound, Engine.ListenerPosition, SoundVolume);
    }

    private void switchToLeaderboard()
    {
        leaderBoard?.SetActive(true);
        hideMessages();
        inputField?.SetActive(false);
        registerPage?.SetActive(false);
    }

    private void hideMessages()
    {
        nameExistText?.SetActive(false);
        fetchingText?.SetActive(false);
        unreachableText?.SetActive(false);
    }

    /// <summary>
    /// What the register page tells the player about a name it refuses, naming what is wrong; null for a name the
    /// board can record and show. Besides the board's rule (<see cref="PlayerNameRule"/>), "." and ".." are refused:
    /// a URL folds them away as a path step, so the name would be registered here for good yet never uploaded.
    /// </summary>
    /// <param name="name">The name as typed.</param>
    /// <param name="taken">Whether the last list holds the name.</param>
    /// <param name="charLimit">The most characters a name may have; 0 for no limit.</param>
    public static string? refusalOf(string name, bool taken, int charLimit)
    {
        var (fault, codePoint) = PlayerNameRule.Check(name);
        if (fault != NameFault.None) return fault switch
        {
            NameFault.Empty => Strings.NameEmpty,
            NameFault.NothingVisible => Strings.NameNothingVisible,
            NameFault.FieldSeparator => Strings.NameFieldSeparator,
            NameFault.ControlCharacter => Localized.Format(Strings.NameControlCharacterFormat, CodeOf(codePoint)),
            NameFault.LineBreak => Strings.NameLineBreak,
            NameFault.DirectionOverride => Localized.Format(Strings.NameDirectionOverrideFormat, CodeOf(codePoint)),
            NameFault.Noncharacter => Localized.Format(Strings.NameNoncharacterFormat, CodeOf(codePoint)),
            _ => Strings.NameBrokenCharacter,
        };
        if (name is "." or "..") return Localized.Format(Strings.NamePathStepFormat, name);
        if (charLimit > 0 && name.Length > charLimit) return Localized.Format(Strings.NameTooLongFormat, charLimit);
        return taken ? Strings.NameTaken : null;
    }

    private static string CodeOf(int codePoint) => "U+" + codePoint.ToString("X4", System.Globalization.CultureInfo.InvariantCulture);
}
