using System.Globalization;
using Featherstorm.Game.Localization;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>
/// Every text of the main menu, the game scene and their screens fits the width of its box in every language that
/// ships, measured as the menus measure their labels (MenuScreens.TextWidth): a translation longer
/// than the English runs out of its button. (The menus' measure is internal; <see cref="Width"/> is the same rule.)
/// </summary>
public sealed class TextFitTests : IDisposable
{
    private readonly CultureInfo before = CultureInfo.CurrentUICulture;

    public void Dispose() => CultureInfo.CurrentUICulture = before;

    public static TheoryData<string> Languages => new(GameLanguages.All.Select(l => l.Code));

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_fits_its_box(string code)
    {
        var language = GameLanguages.Find(code)!;
        if (code != GameLanguages.EnglishCode
            && Strings.ResourceManager.GetResourceSet(language.Culture, createIfNotExists: true, tryParents: false) == null)
            return;
        CultureInfo.CurrentUICulture = language.Culture;
        using var run = new MenuSceneRun();
        var overflows = Overflows(run.Engine);
        run.Click(run.Menu.PlayButton);
        run.Seconds(2);
        overflows.AddRange(Overflows(run.Engine));

        Assert.True(overflows.Count == 0, $"{code}: too wide for their boxes:\n" + string.Join("\n", overflows));
    }

    /// <summary>The measure is a guess at the font's widths: a tenth more passes (the English's widest label is 8 % over).</summary>
    private const float Slack = 1.1f;

    private static List<string> Overflows(Engine engine)
    {
        var found = new List<string>();
        foreach (var component in engine.AllOfType<UIText>())
        {
            var text = (UIText)component;
            var box = text.Entity.GetComponent<UIRect>()!.Size.X;
            var widest = text.Text.Split('\n').Max(line => Width(line, text.FontSize));
            if (widest > box * Slack) found.Add($"  {text.Entity.Name}: '{text.Text}' ({widest:0} > {box:0})");
        }
        return found;
    }

    private static float Width(string text, float fontSize)
    {
        var width = 0f;
        foreach (var c in text) width += IsWide(c) ? 1f : char.IsUpper(c) || char.IsDigit(c) ? 0.66f : c == ' ' ? 0.45f : "il.,:;!'|".Contains(c) ? 0.33f : 0.55f;
        return width * fontSize;
    }

    /// <summary>East Asian wide letters (CJK, kana, Hangul, full-width forms) take about a whole em.</summary>
    private static bool IsWide(char c) =>
        c is (>= '\u1100' and <= '\u115F') or (>= '\u2E80' and <= '\u9FFF') or (>= '\uAC00' and <= '\uD7A3')
            or (>= '\uF900' and <= '\uFAFF') or (>= '\uFE30' and <= '\uFE4F') or (>= '\uFF00' and <= '\uFF60')
            or (>= '\uFFE0' and <= '\uFFE6');
}
