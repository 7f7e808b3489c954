using Featherstorm.Desktop.Drawing;
using Featherstorm.Desktop.Fonts;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// Fitting a label, drawn larger by the text scale, into its box, measured with the real painter (in a window, where the font is):
/// as large as fits, wrapped at spaces where the box is tall enough, smaller where it is not, never below the
/// label's own size. Widths below are the pixel font's: a small letter is 5 units and letters sit 1 apart, so "aaaa"
/// is 23 units (92 px at 40, 115 at 50, 138 at 60) and a space 3 units.
/// </summary>
[Collection(nameof(InProcessWindow))]
public sealed class TextFitTests : IClassFixture<FontWindow>
{
    public static TheoryData<string, float, float, float, int, string, bool> Cases() => new()
    {
        // text, scale, box width, box height: size, lines drawn ("|" between), fits
        { "aaaa", 1.5f, 138, 60, 60, "aaaa", true },                      // the largest size fits as it is
        { "aaaa", 1.5f, 137, 60, 50, "aaaa", true },                      // a pixel short: one size down
        { "aaaa", 1.5f, 400, 59, 50, "aaaa", true },                      // too low for 60
        { "aaaa aaaa", 1.5f, 140, 140, 60, "aaaa|aaaa", true },           // wrapped at the larger size: two lines of 60 and a gap of 18
        { "aaaa aaaa", 1.5f, 140, 137, 50, "aaaa|aaaa", true },           // two lines of 60 do not fit; two of 50 (115 wide) do
        { "aaaa aaaa", 1, 200, 40, 40, "aaaa aaaa", false },              // no room at its own size either: drawn as it is
        { "aaaa aaaa aaaa aa", 1, 300, 200, 40, "aaaa aaaa|aaaa aa", true }, // balanced, not "aaaa aaaa aaaa" and "aa"
        { "aaaaaaaaa", 1.5f, 140, 500, 40, "aaaaaaaaa", false },          // one word wider than the box never breaks
        { "aaaa\naaaa", 1.5f, 140, 140, 60, "aaaa|aaaa", true },          // its own lines kept
        { "aaaa\naaaa aaaa", 1.25f, 120, 180, 50, "aaaa|aaaa|aaaa", true }, // and one of them wrapped
        { "", 1.5f, 0, 60, 60, "", true },
    };

    [WindowTheory]
    [MemberData(nameof(Cases))]
    public void A_label_is_drawn_as_large_as_its_box_allows_and_never_below_its_own_size(string text, float scale, float width, float height,
        int size, string lines, bool fits)
    {
        using var painter = new TextPainter();
        var fitted = new TextFit(painter).Fit(text, 40, scale, width, height);

        Assert.Equal((size, fits), (fitted.Size, fitted.Fits));
        Assert.Equal(lines, string.Join('|', Enumerable.Range(0, fitted.LineCount(text)).Select(i => fitted.Line(text, i).ToString())));
    }

    /// <summary>A one-line field never wraps: a text too wide steps down instead.</summary>
    [WindowFact]
    public void A_field_steps_down_instead_of_wrapping()
    {
        using var painter = new TextPainter();
        var fitted = new TextFit(painter).Fit("aaaa aaaa", 40, 1.5f, 260, 200, wrap: false); // 51 units: 306 px at 60, 255 at 50
        Assert.Equal((50, null, true), (fitted.Size, fitted.Lines, fitted.Fits));
    }

    /// <summary>
    /// Letters borrowed from the system's fonts count at their own width (not the replacement mark's), and a text whose
    /// borrowed letters are still being looked up is fitted again once they are known.
    /// </summary>
    [WindowFact]
    public void Borrowed_letters_are_measured_and_a_fit_waits_for_them_to_be_known()
    {
        const string name = "Пилот 飞行";
        using var painter = new TextPainter(new SystemGlyphs(SystemFontFinders.ForThisSystem()));
        var fit = new TextFit(painter);
        var wide = painter.Measure(name, 60);
        var asMissing = painter.Measure("\uE000\uE000\uE000\uE000\uE000 \uE000\uE000", 60);
        Assert.NotEqual(asMissing, wide);
        Assert.Equal(60, fit.Fit(name, 40, 1.5f, wide, 60).Size);
        Assert.Equal(50, fit.Fit(name, 40, 1.5f, wide - 1, 60).Size);

        // The game's own painter asks the system's fonts off the frame.
        using var later = new TextPainter();
        var waiting = new TextFit(later);
        waiting.Fit(name, 40, 1.5f, 10, 60);
        Assert.Equal(0, waiting.Count);
        Assert.True(later.WaitForPictures(TimeSpan.FromSeconds(30)), "the system fonts did not answer within 30 s");
        later.EndFrame();
        Assert.Equal((40, false), (waiting.Fit(name, 40, 1.5f, 10, 60).Size, waiting.Fit(name, 40, 1.5f, 10, 60).Fits));
        Assert.Equal(1, waiting.Count);
    }
}
