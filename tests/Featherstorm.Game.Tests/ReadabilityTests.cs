using Featherstorm.Game.Content;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>Text is read on a backing that hides what flies behind it, in colours apart in lightness, not in hue alone.</summary>
public class ReadabilityTests
{
    /// <summary>WCAG's contrast ratio of two colours (1 to 21), the backing first laid over the brightest sky (white).</summary>
    private static double Contrast(Color text, Color backing)
    {
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(float r, float g, float b) => 0.2126 * Channel(r) + 0.7152 * Channel(g) + 0.0722 * Channel(b);
        float Over(float c) => c * backing.A + (1 - backing.A);
        var a = Luminance(text.R, text.G, text.B);
        var b = Luminance(Over(backing.R), Over(backing.G), Over(backing.B));
        return (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);
    }

    /// <summary>The panel the text is drawn on: on its own entity, or the nearest one above it that is not see-through.</summary>
    private static UIPanel Backing(Entity text)
    {
        for (var e = text; e != null; e = e.Parent)
            if (e.GetComponent<UIPanel>() is { } panel && panel.Background.A > 0) return panel;
        throw new InvalidOperationException($"'{text.Name}' is drawn straight on the sky.");
    }

    private static void AssertReadable(UIText text)
    {
        var backing = Backing(text.Entity);
        Assert.True(backing.Background.A >= Theme.ReadableBacking, $"'{text.Text}' sits on a backing of opacity {backing.Background.A}.");
        var contrast = Contrast(text.Color, backing.Background);
        Assert.True(contrast >= 4.5, $"'{text.Text}' has a contrast of {contrast:0.0} with its backing.");
    }

    [Fact]
    public void The_tagline_and_the_shop_notes_read_over_the_sky()
    {
        using var run = new MenuSceneRun();
        var menu = run.Menu;
        AssertReadable(menu.MainMenuPanel.FindChild("Tagline")!.GetComponent<UIText>()!);

        run.Settings.SetInt(SavedKeys.Stars, ShopTuning.SkinPrices[1] - 1);
        run.Click(menu.ShopButton);
        run.Click(menu.ShopRightButton);
        run.Click(menu.BuyButton); // too few: "1 more star needed"
        var note = menu.ShopPanel.FindChild("BuyNote")!.GetComponent<UIText>()!;
        Assert.True(note.Entity.ActiveInHierarchy);
        Assert.True(note.FontSize >= Theme.BodySize);
        AssertReadable(note);
        AssertReadable(menu.ShopPanel.FindChild("SkinName")!.GetComponent<UIText>()!);
    }

    /// <summary>Every board, card and plate that carries text in either scene (with what it sits on) hides the parrots and clouds behind it.</summary>
    [Fact]
    public void Every_panel_that_carries_text_is_opaque_enough_to_read_on()
    {
        using var menu = new MenuSceneRun();
        using var game = new GameSceneRun();
        var thin = new List<string>();
        foreach (var engine in new[] { menu.Engine, game.Engine })
            foreach (var e in engine.Roots.SelectMany(Tree))
            {
                if (e.GetComponent<UIText>() is not { } text) continue;
                // What lies under the text shows through every panel it sits on.
                var through = 1f;
                for (var p = e; p != null; p = p.Parent)
                    if (p.GetComponent<UIPanel>() is { } under) through *= 1 - under.Background.A;
                if (through < 1 && 1 - through < Theme.ReadableBacking) thin.Add($"{e.Name} ({1 - through:0.00})");
            }
        Assert.Empty(thin);
    }

    /// <summary>The Buy button says in words, not only by a red price on green, when the stars fall short.</summary>
    [Theory]
    [InlineData(-1, "Need")]
    [InlineData(0, "Buy for")]
    public void The_Buy_button_says_when_the_stars_fall_short(int starsOverPrice, string caption)
    {
        using var run = new MenuSceneRun();
        run.Settings.SetInt(SavedKeys.Stars, ShopTuning.SkinPrices[1] + starsOverPrice);
        run.Click(run.Menu.ShopButton);
        run.Click(run.Menu.ShopRightButton);
        Assert.Equal(caption, run.Menu.BuyButton.Entity.FindChild("BuyLabel")!.GetComponent<UIText>()!.Text);
    }

    private static IEnumerable<Entity> Tree(Entity e) => [e, .. Enumerable.Range(0, e.ChildCount).SelectMany(i => Tree(e.GetChild(i)))];
}
