using System.Globalization;
using Featherstorm.Desktop.Drawing;
using Featherstorm.Desktop.Fonts;
using Featherstorm.Desktop.Hosting;
using Featherstorm.Game.Localization;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// What the host itself shows in the window speaks each language the interface ships in and fits where it is
/// drawn: the watched run's caption on its bar, the screenshot notes across the smallest window, the error window's
/// heading across its width.
/// </summary>
[Collection(nameof(InProcessWindow))]
public sealed class HostTextTests : IClassFixture<FontWindow>
{
    /// <summary>The caption's box on its bar (ReplayPlayback.ShowCaption), at the small text size.</summary>
    private const int CaptionWidth = 1380, CaptionHeight = 64, CaptionSize = 30;

    public static TheoryData<string> Languages => new(TextLayoutTests.Languages);

    [WindowTheory]
    [MemberData(nameof(Languages))]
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
