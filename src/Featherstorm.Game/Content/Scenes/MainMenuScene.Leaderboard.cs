using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Online;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// The leaderboard panel (hidden at start) and the leaderboard client behind it.
/// <para>
/// The panel has two faces on one board: the register page (prompt, name field, Register button, refusal
/// messages) with the list view of <see cref="LeaderboardTuning.RowCount"/> rows beside it, shown until a name
/// is registered, so a newcomer sees who is on the board before choosing a name; then the list view alone, on a
/// narrower board (<see cref="ListBesideRegisterPage"/>). <see cref="NameTransfer"/> sits on the panel, so it
/// begins (and name registration counts as begun) the first time the panel is opened. A board that lives on
/// this computer only (<see cref="GameConfig.LeaderboardIsLocal"/>) says so over the rows and shows no empty rows.
/// </para>
/// <para>
/// The client entity (<see cref="Leaderboard"/> and <see cref="DisplayHighscores"/>) survives scene switches
/// and keeps refreshing, while the panel and its rows die with the menu scene. So the client is made only when
/// no live <see cref="Leaderboard.instance"/> exists; on a later visit the surviving display is handed the new
/// panel's rows instead. With no leaderboard configured there is no client at all.
/// </para>
/// </summary>
public sealed partial class MainMenuScene
{
    /// <summary>The leaderboard panel (a UI root, inactive at start).</summary>
    public Entity LeaderboardPanel { get; private set; } = null!;

    /// <summary>The board inside the panel; the panel's own controls (such as a way back) go on it.</summary>
    public Entity LeaderboardBoard { get; private set; } = null!;

    /// <summary>The leaderboard client's entity: made now or kept from an earlier visit; null without a configured leaderboard.</summary>
    public Entity? LeaderboardEntity { get; private set; }

    public NameTransfer NameTransfer { get; private set; } = null!;
    public Entity LeaderboardList { get; private set; } = null!;
    public UIText[] LeaderboardRows { get; private set; } = Array.Empty<UIText>();

    /// <summary>The line under the rows with the player's own place when it is below them (<see cref="OwnPlaceLine"/>).</summary>
    public UIText LeaderboardOwnPlace { get; private set; } = null!;
    public Entity RegisterPage { get; private set; } = null!;
    public UIInputField NameField { get; private set; } = null!;
    public UIButton RegisterButton { get; private set; } = null!;

    /// <summary>The line over the rows of a board that lives on this computer only; absent for an online board.</summary>
    public UIText? LocalBoardNotice { get; private set; }

    /// <summary>The board's width with the register page beside the list, and with the list alone.</summary>
    private const float WideBoardWidth = 1880, NarrowBoardWidth = 1120;

    /// <summary>Where the list and the register page sit from the board's middle while both show.</summary>
    private const float ListBesideX = 430, RegisterPageX = -480;

    /// <summary>A row's text, nearly the stripe's 980: a name of 16 wide letters, a five-digit score and the verified mark.</summary>
    private const float RowTextWidth = 960;

    /// <summary>Shown on a board that lives on this computer only: where to read how to join an online one.</summary>
    public static string LocalBoardText => Strings.LeaderboardLocalBoard;

    private partial void BuildLeaderboard()
    {
        LeaderboardPanel = UiKit.Canvas(Engine, "LeaderboardPanel", LeaderboardTuning.PanelOrder);
        // Modal: while open, Enter and the other hotkeys reach only this panel (not the menu's Play button).
        UiKit.Panel(LeaderboardPanel, Theme.Shade, corner: 0, modal: true);
        LeaderboardBoard = UiKit.Element(Engine, "LeaderboardBoard", LeaderboardPanel, new Vector2(0.5f, 0.5f), new Vector2(WideBoardWidth, 980));
        // Opaque: the menu under the shade would otherwise show through between the rows.
        UiKit.Panel(LeaderboardBoard, Theme.PanelFill.WithAlpha(1f), Theme.PanelBorder);
        // Between the trophies, whatever size it is drawn at.
        UiKit.Text(Engine, "LeaderboardTitle", LeaderboardBoard, Strings.LeaderboardTitle, Theme.HeadingSize, new Vector2(0.5f, 0.075f),
            new Vector2(484, 90), color: Theme.Gold);
        UiKit.Image(Engine, "TrophyLeft", LeaderboardBoard, Content.Art.TrophyIcon, new Vector2(0.5f, 0.075f), new Vector2(80, 80), new Vector2(-290, 0));
        UiKit.Image(Engine, "TrophyRight", LeaderboardBoard, Content.Art.TrophyIcon, new Vector2(0.5f, 0.075f), new Vector2(80, 80), new Vector2(290, 0));

        BuildLeaderboardList();
        BuildRegisterPage();
        LeaderboardPanel.AddComponent<ListBesideRegisterPage>(l =>
        {
            l.board = LeaderboardBoard.GetComponent<UIRect>();
            l.list = LeaderboardList.GetComponent<UIRect>();
            l.registerPage = RegisterPage;
            l.wideWidth = WideBoardWidth;
            l.narrowWidth = NarrowBoardWidth;
            l.listBesideX = ListBesideX;
        });
        if (Content.Config.LeaderboardIsLocal)
            LocalBoardNotice = UiKit.Text(Engine, "LocalBoardNotice", LeaderboardBoard, LocalBoardText, Theme.SmallSize, new Vector2(0.5f, 0.17f),
                new Vector2(NarrowBoardWidth - 20, 40), new Vector2(0, -34), Theme.Gold);
        LeaderboardPanel.SetActive(false);
        BuildLeaderboardClient();
    }

    private void BuildLeaderboardList()
    {
        var height = LeaderboardTuning.RowCount * LeaderboardTuning.RowPitch;
        LeaderboardList = UiKit.Element(Engine, "LeaderboardList", LeaderboardBoard, new Vector2(0.5f, 0.17f), new Vector2(980, height),
            pivot: new Vector2(0.5f, 0));
        var rows = new UIText[LeaderboardTuning.RowCount];
        for (var i = 0; i < rows.Length; i++)
        {
            var stripe = UiKit.Element(Engine, "Row" + (i + 1), LeaderboardList, new Vector2(0.5f, 0), new Vector2(980, LeaderboardTuning.RowPitch - 6),
                new Vector2(0, i * LeaderboardTuning.RowPitch), new Vector2(0.5f, 0));
            var fill = i % 2 == 0 ? Theme.Ink.WithAlpha(0.75f) : Theme.PlumDark.WithAlpha(0.6f);
            UiKit.Panel(stripe, fill, corner: 12).BlocksInput = false;
            rows[i] = UiKit.Text(Engine, "Row" + (i + 1) + "Text", stripe, Localized.Format(Strings.LeaderboardEmptyRowFormat, i + 1), Theme.BodySize, new Vector2(0.5f, 0.5f),
                new Vector2(RowTextWidth, LeaderboardTuning.RowPitch - 6), color: DisplayHighscores.OtherRowColor, align: TextAlign.Left);
        }
        LeaderboardRows = rows;
        LeaderboardOwnPlace = UiKit.Text(Engine, "OwnPlaceText", LeaderboardList, "", Theme.BodySize, new Vector2(0.5f, 0),
            new Vector2(RowTextWidth, LeaderboardTuning.RowPitch - 6), new Vector2(0, (rows.Length + 0.5f) * LeaderboardTuning.RowPitch + 10),
            color: DisplayHighscores.OwnRowColor, align: TextAlign.Left);
    }

    private void BuildRegisterPage()
    {
        RegisterPage = UiKit.Element(Engine, "RegisterPage", LeaderboardBoard, new Vector2(0.5f, 0.52f), new Vector2(820, 700), new Vector2(RegisterPageX, 0));
        UiKit.Text(Engine, "RegisterPrompt", RegisterPage, Strings.RegisterPrompt, Theme.BodySize, new Vector2(0.5f, 0.1f), new Vector2(800, 70));
        UiKit.Text(Engine, "RegisterHint", RegisterPage, Strings.RegisterHint, Theme.SmallSize,
            new Vector2(0.5f, 0.2f), new Vector2(800, 80), color: Theme.Cream.WithAlpha(0.75f));

        var field = UiKit.Element(Engine, "NameField", RegisterPage, new Vector2(0.5f, 0.38f), new Vector2(720, 100));
        UiKit.Panel(field, Theme.Ink, Theme.PanelBorder, 4, Theme.ButtonCorner);
        NameField = field.AddComponent<UIInputField>(f =>
        {
            f.MaxLength = LeaderboardTuning.NameCharLimit;
            f.Placeholder = Strings.RegisterPlaceholder;
            f.FontSize = 50;
            f.TextColor = Theme.Cream;
        });

        RegisterButton = UiKit.Button(Engine, "RegisterButton", RegisterPage, Strings.RegisterButton, () => { }, new Vector2(0.5f, 0.58f),
            new Vector2(420, 110), fill: Theme.Leaf, border: Theme.LeafDark);

        // Two lines' room: a refusal names the character it refuses, which makes it long in some languages.
        var taken = UiKit.Text(Engine, "NameTakenText", RegisterPage, "", Theme.SmallSize,
            new Vector2(0.5f, 0.75f), new Vector2(800, 80), color: Theme.Berry).Entity;
        taken.SetActive(false);
        var fetching = UiKit.Text(Engine, "StillFetchingText", RegisterPage, Strings.RegisterStillFetching,
            Theme.SmallSize, new Vector2(0.5f, 0.75f), new Vector2(800, 80), color: Theme.Gold).Entity;
        fetching.SetActive(false);
        var unreachable = UiKit.Text(Engine, "UnreachableText", RegisterPage, Strings.RegisterUnreachable,
            Theme.SmallSize, new Vector2(0.5f, 0.75f), new Vector2(800, 80), color: Theme.Berry).Entity;
        unreachable.SetActive(false);

        NameTransfer = LeaderboardPanel.AddComponent<NameTransfer>(n =>
        {
            n.inputField = field;
            n.leaderBoard = LeaderboardList;
            n.registerPage = RegisterPage;
            n.nameExistText = taken;
            n.successSound = Content.Sounds.Success;
            n.failSound = Content.Sounds.Fail;
            n.nameCharLimit = LeaderboardTuning.NameCharLimit;
            n.fetchingText = fetching;
            n.unreachableText = unreachable;
        });
        RegisterButton.OnClick = NameTransfer.storeName;
        NameField.OnSubmit = NameTransfer.storeName;
    }

    private void BuildLeaderboardClient()
    {
        if (Leaderboard.instance.Exists())
        {
            LeaderboardEntity = Leaderboard.instance.Entity;
            LeaderboardEntity.GetComponent<OwnPlaceLine>()?.showOn(LeaderboardOwnPlace);
            LeaderboardEntity.GetComponent<DisplayHighscores>()?.showOnRows(LeaderboardRows);
            return;
        }
        var config = Content.Config;
        if (config.Leaderboard == null && config.LeaderboardStarting == null) return;
        LeaderboardEntity = Engine.CreateEntity("Leaderboard");
        LeaderboardEntity.AddComponent<DisplayHighscores>(d =>
        {
            d.highscoreText = LeaderboardRows;
            d.hideEmptyRows = config.LeaderboardIsLocal;
        });
        LeaderboardEntity.AddComponent<Leaderboard>(l =>
        {
            l.settings = config.Leaderboard;
            l.starting = config.Leaderboard == null ? config.LeaderboardStarting : null;
            l.replays = config.Replays;
        });
        LeaderboardEntity.AddComponent<OwnPlaceLine>(o => o.line = LeaderboardOwnPlace);
    }
}
