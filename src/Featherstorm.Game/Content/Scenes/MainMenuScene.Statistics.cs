using System.Numerics;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Enemies;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// The statistics screen, reached from the title screen: the player's own record (runs, time played, best score,
/// stars earned and spent, revivals), the enemies downed by kind, and the credits (the game's own work and the
/// libraries it is built on, with their licences). In the info board's style; Back, Escape or B close it.
/// </summary>
public sealed partial class MainMenuScene
{
    /// <summary>The one licence that is words rather than a name: it is shown in the player's language.</summary>
    private const string PublicDomain = "public domain";

    /// <summary>The libraries the shipped game is built on, each with its licence.</summary>
    public static readonly IReadOnlyList<(string Name, string Licence)> Libraries =
    [
        ("raylib 5.5", "zlib"),
        ("Raylib-cs 7.0.2", "zlib"),
        (".NET 10, ASP.NET Core", "MIT"),
        ("System.CommandLine", "MIT"),
        ("SQLite", PublicDomain),
        ("Microsoft.Data.Sqlite", "MIT"),
        ("SQLitePCLRaw", "Apache 2.0"),
        ("Npgsql", "PostgreSQL"),
        ("Serilog", "Apache 2.0"),
    ];

    /// <summary>The statistics screen (a modal screen, hidden at start).</summary>
    public Entity StatisticsScreen { get; private set; } = null!;

    public UIButton StatisticsButton { get; private set; } = null!;
    public UIButton StatisticsBackButton { get; private set; } = null!;
    public StatisticsBoard StatisticsBoard { get; private set; } = null!;

    private void BuildStatistics()
    {
        var art = Content.Art;
        StatisticsButton = MenuScreens.IconButton(Engine, "StatisticsButton", MainMenuPanel, Strings.MainMenuStatistics, art.TrophyIcon, () => { },
            new Vector2(1, 1), new Vector2(300, 84), new Vector2(-190, -96), Theme.Cream, Theme.PanelBorder, Theme.SmallSize, 40);

        StatisticsScreen = MenuScreens.ModalScreen(Engine, "StatisticsScreen", MenuTuning.InfoBoardOrder, Theme.Shade);
        var board = MenuScreens.Board(Engine, "StatisticsCard", StatisticsScreen, new Vector2(1780, 1000));
        // Opaque: the title screen would otherwise show through between the rows.
        board.GetComponent<UIPanel>()!.Background = Theme.PanelFill.WithAlpha(1f);
        MenuScreens.IconTitle(Engine, "StatisticsTitle", board, Strings.StatisticsTitle, art.TrophyIcon, 70);

        var keys = new List<string>();
        var texts = new List<UIText?>();
        var flying = Column(board, ("Your flying", Strings.StatisticsColumnFlying), -1);
        (string Key, string Name, string Label)[] record =
        [
            (PlayStatistics.Runs, "Runs", Strings.StatisticsRuns), (PlayStatistics.SecondsPlayed, "Time played", Strings.StatisticsTimePlayed), (PlayStatistics.BestScore, "Best score", Strings.StatisticsBestScore),
            (PlayStatistics.StarsEarned, "Stars earned", Strings.StatisticsStarsEarned), (PlayStatistics.StarsSpent, "Stars spent", Strings.StatisticsStarsSpent), (PlayStatistics.Revivals, "Revivals", Strings.StatisticsRevivals),
        ];
        for (var i = 0; i < record.Length; i++)
        {
            keys.Add(record[i].Key);
            texts.Add(StatisticRow(flying, i, null, record[i].Name, record[i].Label));
        }

        var downed = Column(board, ("Downed", Strings.StatisticsColumnDowned), 0);
        (string Kind, AnimationClip Picture, string Name, string Label)[] kinds =
        [
            ("NormalParrot", art.ParrotFlap, "Green parrot", Strings.EnemyGreenParrot), ("FastParrot", art.FastParrotFlap, "Macaw", Strings.EnemyMacaw),
            (EnemyTags.BigParrot, art.BigParrotFlap, "Big macaw", Strings.EnemyBigMacaw), ("ArmoredParrot", art.ArmoredParrotFlap, "Armored parrot", Strings.EnemyArmoredParrot),
            ("EnemyCannon", art.EnemyCannonSpin, "Enemy cannon", Strings.EnemyCannon), (EnemyTags.FluffBall, art.FluffBall, "Fluff ball", Strings.EnemyFluffBall),
        ];
        for (var i = 0; i < kinds.Length; i++)
        {
            keys.Add(PlayStatistics.Downed(kinds[i].Kind));
            texts.Add(StatisticRow(downed, i, kinds[i].Picture.Frames[0], kinds[i].Name, kinds[i].Label));
        }
        BuildCredits(Column(board, ("Credits", Strings.StatisticsColumnCredits), 1));
        StatisticsBackButton = BackButton("StatisticsBack", board, new Vector2(0.5f, 0.935f), () => { });
        // On an entity of its own, as the screen is hidden when the focus has to go back to the button that opened it.
        StatisticsBoard = Engine.CreateEntity("StatisticsMenu").AddComponent<StatisticsBoard>(b =>
        {
            b.screen = StatisticsScreen;
            b.backButton = StatisticsBackButton;
            b.selectSound = Content.Sounds.UiClick;
            b.keys = [.. keys];
            b.texts = [.. texts];
        });
        StatisticsButton.OnClick = StatisticsBoard.open;
        StatisticsBackButton.OnClick = StatisticsBoard.close;
    }

    /// <summary>One statistic: a picture (if any), its name and its value on the right; returns the value's text.</summary>
    private UIText StatisticRow(Entity column, int index, Sprite? picture, string name, string label)
    {
        var row = UiKit.Element(Engine, name + "Row", column, new Vector2(0.5f, 0), new Vector2(540, InfoRowPitch - 8),
            new Vector2(0, InfoFirstRowY - 150 + index * InfoRowPitch), new Vector2(0.5f, 0));
        var textX = 20f;
        if (picture != null)
        {
            UiKit.Image(Engine, name + "Picture", row, picture, new Vector2(0, 0.5f), new Vector2(84, 76), new Vector2(46, 0));
            textX = 100;
        }
        UiKit.Text(Engine, name + "Name", row, label, Theme.SmallSize, new Vector2(0, 0.5f), new Vector2(320, 40), new Vector2(textX + 160, 0),
            Theme.Cream, TextAlign.Left);
        return UiKit.Text(Engine, name + "Value", row, "0", Theme.SmallSize, new Vector2(1, 0.5f), new Vector2(220, 40), new Vector2(-130, 0),
            Theme.Gold, TextAlign.Right);
    }

    /// <summary>Who made the game and what it is built on, one line each.</summary>
    private void BuildCredits(Entity column)
    {
        const float lineHeight = 44, firstY = 110;
        var lines = new List<(string Text, Color Color)>
        {
            (Strings.CreditsMadeBy, Theme.Gold),
            (Strings.CreditsDevelopers, Theme.Cream),
            (Strings.CreditsLicence, Theme.Cream.WithAlpha(0.75f)),
            ("", Theme.Cream),
            (Strings.CreditsBuiltWith, Theme.Gold),
        };
        lines.AddRange(Libraries.Select(l => (Localized.Format(Strings.CreditsLibraryFormat, l.Name, l.Licence == PublicDomain ? Strings.CreditsPublicDomain : l.Licence), Theme.Cream)));
        for (var i = 0; i < lines.Count; i++)
            UiKit.Text(Engine, "CreditLine" + (i + 1), column, lines[i].Text, Theme.SmallSize, new Vector2(0.5f, 0), new Vector2(540, 40),
                new Vector2(0, firstY + i * lineHeight), lines[i].Color);
    }
}
