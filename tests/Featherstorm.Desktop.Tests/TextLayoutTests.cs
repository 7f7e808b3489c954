using System.Globalization;
using Featherstorm.Desktop.Drawing;
using Featherstorm.Desktop.Fonts;
using Featherstorm.Desktop.Hosting;
using Featherstorm.Game;
using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Localization;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Online;
using Featherstorm.Game.Options;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// Every text of both scenes, on every screen, shown or hidden, fits the box the layout gives it at each text size
/// the options offer, in the smallest window (960×540), measured with the painter that draws it: larger where there
/// is room, never smaller than its own size. A label that only fits below its own size is a layout fault, and so is
/// one that leaves its panel (or its round button's circle) or runs into an icon or switch beside it. The screens
/// are measured as built and again with the texts they are given when they open.
/// </summary>
[Collection(nameof(InProcessWindow))]
public sealed class TextLayoutTests : IClassFixture<FontWindow>
{
    /// <summary>The languages the interface ships in (English, and each with resources of its own), by culture code.</summary>
    public static readonly IReadOnlyList<string> Languages =
    [
        .. GameLanguages.All.Where(l => l.Code == GameLanguages.EnglishCode
                                        || Strings.ResourceManager.GetResourceSet(l.Culture, createIfNotExists: true, tryParents: false) != null)
            .Select(l => l.Code),
    ];

    public static TheoryData<int, string> Cases()
    {
        var cases = new TheoryData<int, string>();
        foreach (var percent in GameOptions.TextSizes.ToArray())
            foreach (var language in Languages) cases.Add(percent, language);
        return cases;
    }

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void Every_text_fits_its_box_at_every_text_size(int percent, string language)
    {
        var culture = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(language);
        try
        {
            using var painter = new TextPainter(new SystemGlyphs(SystemFontFinders.ForThisSystem()));
            var fit = new TextFit(painter);
            var settings = new MemorySettingsStore();
            settings.SetInt(OptionKeys.TextSize, percent);
            // A seasoned player's numbers, as wide as the counters get.
            settings.SetInt(SavedKeys.Stars, 99_999);
            settings.SetInt(SavedKeys.Highscore, 99_999);
            using var engine = new Engine(new EngineOptions { Seed = 1, Log = new MemoryLog(), Settings = settings });
            FeatherstormGame.Install(engine, new GameConfig());
            Assert.Equal(percent / 100f, engine.UI.TextScale);

            var faults = new List<string>();
            var checkedTexts = 0;
            void Measure(string state, bool shownOnly = true) => checkedTexts += MeasureAll(engine, fit, painter, state, shownOnly, faults);
            foreach (var scene in new[] { SceneIndex.MainMenu, SceneIndex.Game })
            {
                engine.LoadSceneNow(scene);
                if (scene == SceneIndex.Game) ScoreManager.currentScore = 99_999; // the run's score as wide as it gets
                engine.RunFrames(1);
                Measure("as built", shownOnly: false);
                if (scene == SceneIndex.MainMenu)
                {
                    // The leaderboard as it opens for a newcomer (the list beside the register page), then once the
                    // name is registered (the list alone), with the rows and lines it is given after the download.
                    Find(engine, "LeaderboardPanel").SetActive(true);
                    FillLeaderboard(engine);
                    SetText(engine, "NameTakenText", LongestRefusal());
                    Find(engine, "NameTakenText").SetActive(true);
                    engine.RunFrames(1);
                    Measure("leaderboard beside the register page");
                    Find(engine, "RegisterPage").SetActive(false);
                    engine.RunFrames(1);
                    Measure("leaderboard");
                    SetText(engine, "Row1Text", DisplayHighscores.EmptyBoardText);
                    Measure("empty leaderboard");
                }
                else
                {
                    // The lose menu's values and lines, and the revival's note, as they are when shown.
                    var lose = (LoseMenu)engine.AllOfType<LoseMenu>().Single();
                    foreach (var value in new[] { lose.highscoreText, lose.scoreText, lose.starsText }) value!.Text = "99999";
                    lose.assistedText!.Text = LoseMenu.AssistedLine(50);
                    SetText(engine, "BuyRevivalNote", Localized.Format(Strings.ShopMoreStarsNeededFormat, 9_999));
                    Measure("run's end");
                }
            }
            Assert.True(checkedTexts > 200, $"only {checkedTexts} texts were found");
            Assert.True(faults.Count == 0, $"{faults.Count} texts do not fit their boxes at {percent} %:\n" + string.Join("\n", faults));
        }
        finally
        {
            CultureInfo.CurrentUICulture = culture;
        }
    }

    /// <summary>
    /// Checks every text of the scene's UI as it stands (shown or, unless <paramref name="shownOnly"/>, hidden) and adds a line to <paramref name="faults"/>
    /// for each that does not fit, spills out of its panel or runs into what lies beside it; returns how many it checked.
    /// </summary>
    private static int MeasureAll(Engine engine, TextFit fit, TextPainter painter, string state, bool shownOnly, List<string> faults)
    {
        var checkedTexts = 0;
        var boxes = engine.Roots.SelectMany(root => Boxes(root, View)).ToDictionary(b => b.Entity, b => b.Box);
        foreach (var (entity, box) in boxes)
        {
            if (shownOnly && !entity.ActiveInHierarchy) continue;
            if (entity.GetComponent<UIText>() is { Text.Length: > 0 } label)
            {
                checkedTexts++;
                var fitted = fit.Fit(label.Text, label.FontSize, engine.UI.TextScale, box.Width, box.Height);
                string? fault = null;
                if (!fitted.Fits) fault = Fault(engine, entity, label.Text, label.FontSize, box, painter);
                else if (Overlap(entity, Drawn(label, fitted, box, painter), boxes) is { } other)
                    fault = $"  {engine.CurrentSceneName}: {PathOf(entity)} \"{label.Text.ReplaceLineEndings("\\n")}\" at {fitted.Size} {other}";
                if (fault != null && !faults.Contains(fault)) faults.Add(fault + $" ({state})");
            }
            if (entity.GetComponent<UIInputField>() is { } field)
            {
                checkedTexts++;
                var room = box.Width - 2 * UIRenderer.FieldPadding;
                if (!fit.Fit(field.Placeholder, field.FontSize, engine.UI.TextScale, room, box.Height, wrap: false).Fits)
                    faults.Add(Fault(engine, entity, field.Placeholder, field.FontSize, box with { Width = room }, painter) + $" ({state})");
            }
        }
        return checkedTexts;
    }

    /// <summary>The longest name the register page takes, in the widest letter: a full row as a player can make it.</summary>
    private static readonly string LongestName = new('W', LeaderboardTuning.NameCharLimit);

    /// <summary>Every row a downloaded list fills, and the player's own place below them, as wide as they get.</summary>
    private static void FillLeaderboard(Engine engine)
    {
        for (var row = 1; row <= LeaderboardTuning.RowCount; row++)
            SetText(engine, $"Row{row}Text", Localized.Format(Strings.LeaderboardRowFormat, row, LongestName, 99_999) + DisplayHighscores.VerifiedMark);
        SetText(engine, "OwnPlaceText", Localized.Format(Strings.LeaderboardRowFormat, 9_999, LongestName, 99_999));
    }

    /// <summary>The longest of the refusals the register page can show under the field.</summary>
    private static string LongestRefusal() =>
        new[] { "", " ", "a|b", "a\u0001", "a\u202Eb", "a\uFFFFb", ".", new string('a', LeaderboardTuning.NameCharLimit + 1) }
            .Select(name => NameTransfer.refusalOf(name, taken: false, LeaderboardTuning.NameCharLimit) ?? "")
            .Append(Strings.NameTaken)
            .MaxBy(text => text.Length)!;

    private static Entity Find(Engine engine, string name) =>
        engine.Roots.SelectMany(All).FirstOrDefault(e => e.Name == name) ?? throw new InvalidOperationException($"no entity {name}");

    private static IEnumerable<Entity> All(Entity entity) => entity.Children.SelectMany(All).Prepend(entity);

    private static void SetText(Engine engine, string name, string text) => Find(engine, name).GetComponent<UIText>()!.Text = text;


    /// <summary>Reference pixels between a panel's side (inside its border) and the text on it: less looks cramped.</summary>
    private const float SideClearance = 6;

    private static readonly UIRectangle View = new(0, 0, UISystem.ReferenceWidth, UISystem.ReferenceHeight);

    /// <summary>Each UI element under <paramref name="entity"/>, active or not, with the box the layout places it in.</summary>
    private static IEnumerable<(Entity Entity, UIRectangle Box)> Boxes(Entity entity, UIRectangle parent)
    {
        var box = parent;
        if (entity.GetComponent<UIRect>() is { Enabled: true } rect)
        {
            box = rect.PlaceIn(parent);
            yield return (entity, box);
        }
        foreach (var child in entity.Children)
            foreach (var inner in Boxes(child, box)) yield return inner;
    }

    /// <summary>Where the fitted text's ink goes: its widest line aligned in the box, the block centred.</summary>
    private static UIRectangle Drawn(UIText label, FittedText fitted, UIRectangle box, TextPainter painter)
    {
        var lines = fitted.LineCount(label.Text);
        var width = 0;
        for (var i = 0; i < lines; i++) width = Math.Max(width, painter.Measure(fitted.Line(label.Text, i), fitted.Size));
        var height = lines * fitted.Size + (lines - 1) * TextPainter.LineGap(fitted.Size);
        var x = label.Align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - width,
            _ => box.X + (box.Width - width) / 2,
        };
        return new UIRectangle(x, box.Y + (box.Height - height) / 2, width, height);
    }

    /// <summary>
    /// What the drawn text runs into, or null: out of the panel it sits on (the nearest one that shows; inside the
    /// circle of a round one), or over what lies beside it (a button's icon, a row's switch).
    /// </summary>
    private static string? Overlap(Entity text, UIRectangle drawn, Dictionary<Entity, UIRectangle> boxes)
    {
        const float slack = 1;
        for (var e = text; e != null; e = e.Parent)
        {
            if (e.GetComponent<UIPanel>() is not { } panel || !Shows(panel) || !boxes.TryGetValue(e, out var under)) continue;
            if (IsRound(panel, under))
            {
                // A disc: every corner of the ink inside its border.
                var radius = Math.Min(under.Width, under.Height) / 2 - panel.BorderWidth + slack;
                var (cx, cy) = (under.X + under.Width / 2, under.Y + under.Height / 2);
                foreach (var (x, y) in new[] { (drawn.X, drawn.Y), (drawn.X + drawn.Width, drawn.Y), (drawn.X, drawn.Y + drawn.Height), (drawn.X + drawn.Width, drawn.Y + drawn.Height) })
                    if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > radius * radius)
                        return $"drawn at {drawn} reaches out of the round {e.Name} at {under}";
                break;
            }
            // Inside the border, and clear of the sides.
            var side = panel.BorderWidth + SideClearance;
            var inside = new UIRectangle(under.X + side, under.Y + panel.BorderWidth, under.Width - 2 * side, under.Height - 2 * panel.BorderWidth);
            if (drawn.X < inside.X - slack || drawn.Y < inside.Y - slack || drawn.X + drawn.Width > inside.X + inside.Width + slack
                || drawn.Y + drawn.Height > inside.Y + inside.Height + slack)
                return $"drawn at {drawn} spills out of {e.Name}, inside its border at {inside}";
            break;
        }
        if (text.Parent == null) return null;
        foreach (var sibling in text.Parent.Children)
        {
            if (sibling == text || !sibling.ActiveSelf || !boxes.TryGetValue(sibling, out var beside)) continue;
            var isIcon = sibling.GetComponent<UIImage>() is { Enabled: true };
            var isControl = sibling.GetComponent<UIButton>() != null && sibling.GetComponent<UIPanel>() is { } face && Shows(face);
            if (!isIcon && !isControl) continue;
            if (drawn.X < beside.X + beside.Width - slack && beside.X < drawn.X + drawn.Width - slack && drawn.Y < beside.Y + beside.Height - slack && beside.Y < drawn.Y + drawn.Height - slack)
                return $"drawn at {drawn} runs over {sibling.Name} at {beside}";
        }
        return null;
    }

    private static bool Shows(UIPanel panel) => panel.Enabled && (panel.Background.A > 0 || panel.BorderWidth > 0);

    /// <summary>A panel whose corners meet in the middle: a disc (the fire button, the round buttons).</summary>
    private static bool IsRound(UIPanel panel, UIRectangle box) =>
        Math.Abs(box.Width - box.Height) < 1 && panel.CornerRadius >= box.Width / 2 - 1;

    private static string PathOf(Entity entity)
    {
        var path = entity.Name;
        for (var p = entity.Parent; p != null; p = p.Parent) path = p.Name + "/" + path;
        return path;
    }

    private static string Fault(Engine engine, Entity entity, string text, float fontSize, UIRectangle box, TextPainter painter)
    {
        var path = PathOf(entity);
        var size = TextPainter.CleanSize(fontSize);
        var widest = text.Split('\n').Max(line => painter.Measure(line, size));
        var lines = text.Split('\n').Length;
        return $"  {engine.CurrentSceneName}: {path} \"{text.ReplaceLineEndings("\\n")}\" at {size}: {widest}×{lines * size + (lines - 1) * TextPainter.LineGap(size)} in a box of {box.Width}×{box.Height}";
    }

    /// <summary>The caption's box on its bar (ReplayPlayback.ShowCaption), at the small text size.</summary>
    private const int CaptionWidth = 1380, CaptionHeight = 64, CaptionSize = 30;

    public static TheoryData<string> LanguageCases() => new(Languages);

    /// <summary>
    /// What the host itself shows in the window speaks each language and fits where it is drawn: the watched run's
    /// caption on its bar, the screenshot notes across the smallest window, the error window's heading across its width.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(LanguageCases))]
    public void Host_lines_are_translated_and_fit_the_window(string language)
    {
        var before = CultureInfo.CurrentUICulture;
        var english = Texts();
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(language);
        try
        {
            using var painter = new TextPainter(new SystemGlyphs(SystemFontFinders.ForThisSystem()));
            var fit = new TextFit(painter);
            var texts = Texts();
            if (language != GameLanguages.EnglishCode)
                Assert.All(texts.Zip(english), pair => Assert.NotEqual(pair.Second, pair.First));

            var faults = new List<string>();
            foreach (var caption in texts.Take(3))
                if (!fit.Fit(caption, CaptionSize, 1, CaptionWidth, CaptionHeight).Fits) faults.Add($"caption \"{caption}\": {painter.Measure(caption, CaptionSize)} > {CaptionWidth}");
            // The note at 20 px across the 960-pixel window, less its padding.
            foreach (var note in texts.Skip(3).Take(2))
                if (painter.Measure(note, 20) > FontWindow.Width - 2 * 12) faults.Add($"note \"{note}\": {painter.Measure(note, 20)}");
            if (painter.Measure(ErrorScreen.Heading, 30) > ErrorScreen.Width - 80) faults.Add($"heading \"{ErrorScreen.Heading}\"");
            Assert.True(faults.Count == 0, string.Join("\n", faults));
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }

    /// <summary>The longest forms: a run watched for two hours and more, a replay frame's picture.</summary>
    private static string[] Texts() =>
    [
        ReplayWatching.Caption(9999, finished: false, paused: true, speed: 4),
        ReplayWatching.Caption(9999, finished: true, paused: false, speed: 4),
        ReplayWatching.Caption(9999, finished: false, paused: false, speed: 4),
        ScreenNote.Saved(Screenshot.CameraFileName, "screenshot-20270105-003000.png"),
        ScreenNote.Failed,
        ErrorScreen.Heading,
        ErrorScreen.CloseHint,
    ];
}
