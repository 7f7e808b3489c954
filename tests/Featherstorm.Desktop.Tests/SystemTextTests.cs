using Featherstorm.Desktop.Drawing;
using Featherstorm.Desktop.Fonts;
using Raylib_cs;

namespace Featherstorm.Desktop.Tests;

/// <summary>
/// Players' names in scripts the pixel font lacks, drawn in a real window with the system's fonts (CI installs
/// DejaVu and WenQuanYi Micro Hei): every letter has ink where the layout puts it, and a character no font has
/// shows the replacement mark.
/// </summary>
[Collection(nameof(InProcessWindow))]
public sealed class SystemTextTests
{
    private const int Size = 40, Unit = Size / 10, Top = 10;

    [WindowTheory]
    [InlineData("Пилот 飞行")]
    [InlineData("Zoë Пилот")]
    [InlineData("ё й")]              // whole letters from the font: the base letter is not the pixel font's
    public void Names_in_other_scripts_are_drawn_with_ink_in_every_letter(string name)
    {
        using var window = new TextWindow();
        using var painter = new TextPainter();

        var ink = window.Draw(painter, name);
        var layout = painter.Layout(name);

        Assert.DoesNotContain("missing", layout.ToString());
        var borrowed = layout.Pieces.ToArray().Where(p => p.Borrowed != null).ToArray();
        Assert.NotEmpty(borrowed);
        foreach (var piece in borrowed)
        {
            var letter = char.ConvertFromUtf32(piece.Codepoint);
            var area = (piece.X * Unit, (piece.X + piece.Borrowed!.Width) * Unit);
            var inked = ink.Count(p => p.X >= area.Item1 && p.X < area.Item2);
            Assert.True(inked >= Size, $"'{letter}' ({piece.Borrowed}) has {inked} pixels of ink in {area}; layout {layout}");
        }
        // Measuring gives the width drawing covers: no ink past it.
        Assert.Equal(layout.Width * Unit, painter.Measure(name, Size));
        Assert.All(ink, p => Assert.InRange(p.X, -Unit, layout.Width * Unit + Unit));
        Assert.All(ink, p => Assert.InRange(p.Y, Top - 2 * Unit, Top + Size + Unit));
    }

    /// <summary>
    /// Chinese and Japanese punctuation in its full-width form is the system font's, as wide as the ideographs around
    /// it, not the pixel font's narrow ASCII mark; and the pixel font's mark after a borrowed letter stands a clear
    /// column from its ink.
    /// </summary>
    [WindowTheory]
    [InlineData("好，", '，')]
    [InlineData("好！", '！')]
    [InlineData("（好）", '（')]
    public void Full_width_punctuation_is_as_wide_as_the_ideographs(string text, char mark)
    {
        using var window = new TextWindow();
        using var painter = new TextPainter();
        window.Draw(painter, text);

        var pieces = painter.Layout(text).Pieces.ToArray();
        var ideograph = pieces.Single(p => p.Codepoint == '好').Borrowed!;
        var punctuation = pieces.Single(p => p.Codepoint == mark).Borrowed;
        Assert.True(punctuation != null, $"'{mark}' is not the system font's: {painter.Layout(text)}");
        Assert.Equal(ideograph.Width, punctuation.Width);
    }

    [WindowTheory]
    [InlineData("Да!")]
    [InlineData("Что?")]
    [InlineData("Звук:")]
    public void The_pixel_fonts_mark_after_a_borrowed_letter_keeps_a_clear_column(string text)
    {
        using var window = new TextWindow();
        using var painter = new TextPainter();
        var ink = window.Draw(painter, text);

        var mark = painter.Layout(text).Pieces.ToArray()[^1];
        Assert.Null(mark.Borrowed);
        var markLeft = mark.X * Unit;
        var letters = ink.Where(p => p.X < markLeft).ToList();
        Assert.NotEmpty(letters);
        Assert.True(markLeft - letters.Max(p => p.X) > Unit, $"the letters' ink reaches {letters.Max(p => p.X)}, the mark starts at {markLeft}");
    }

    [WindowTheory]
    [InlineData("\uE000", 0)]
    [InlineData("a\uE000", 6)]
    public void A_character_no_font_has_shows_the_replacement_mark(string text, int units)
    {
        using var window = new TextWindow();
        using var painter = new TextPainter();

        var ink = window.Draw(painter, text).Where(p => p.X >= units * Unit).ToHashSet();

        Assert.EndsWith($"missing@{units},1", painter.Layout(text).ToString());
        Assert.Equal(MarkAt(units).Order(), ink.Order());
    }

    /// <summary>A font whose map has the letter but that holds no outline for it (here: no outlines at all) draws the mark in the letter's place.</summary>
    [WindowFact]
    public void A_borrowed_letter_that_comes_out_blank_shows_the_replacement_mark()
    {
        var folder = Directory.CreateTempSubdirectory("featherstorm-blank-").FullName;
        try
        {
            var path = Path.Combine(folder, "outline-less.ttf");
            File.WriteAllBytes(path, FontFileBuilder.Face("П", advance: FontFileBuilder.UnitsPerEm));
            using var window = new TextWindow();
            using var painter = new TextPainter(new SystemGlyphs(new OneFont(new FontLocation(path, 0))));

            var ink = window.Draw(painter, "П").ToHashSet();

            Assert.Equal("system'П'@0", painter.Layout("П").ToString());
            // Nine units of advance, the five-unit mark centred in them: two units in.
            Assert.Equal(MarkAt(2).Order(), ink.Order());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static HashSet<(int X, int Y)> MarkAt(int units)
    {
        var expected = new HashSet<(int X, int Y)>();
        foreach (var run in DrawnGlyphs.MissingBox.Runs)
            for (var x = run.X * Unit; x < (run.X + run.Length) * Unit; x++)
                for (var y = 0; y < Unit; y++) expected.Add((units * Unit + x, Top + (Letter.CapitalTop + run.Y) * Unit + y));
        return expected;
    }

    private sealed class OneFont(FontLocation font) : ISystemFontFinder
    {
        public IReadOnlyList<FontLocation> Candidates(int codepoint) => [font];
    }

    /// <summary>
    /// A small window with a render texture the text is drawn into, read back as the pixels with ink. Not hidden:
    /// Raylib keeps the flags a window was asked for after it closes, and the next test's window would inherit them.
    /// </summary>
    private sealed class TextWindow : IDisposable
    {
        private const int Width = 640, Height = 80;
        private readonly RenderTexture2D target;

        public TextWindow()
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Width, Height, "text");
            target = Raylib.LoadRenderTexture(Width, Height);
        }

        /// <summary>The text's ink once the system's fonts have answered and every borrowed letter's picture is made (off the frame: the first frames leave their room empty).</summary>
        public List<(int X, int Y)> Draw(TextPainter painter, string text)
        {
            var frames = 0;
            while (!painter.IsDrawnInFull(text, Size))
            {
                Assert.True(painter.WaitForPictures(TimeSpan.FromSeconds(30)), "the system fonts did not answer within 30 s");
                painter.EndFrame();
                Assert.True(++frames < 100, "the glyphs' pictures never all came");
            }
            return DrawOnce(painter, text);
        }

        private List<(int X, int Y)> DrawOnce(TextPainter painter, string text)
        {
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            painter.Draw(text, 0, Top, Size, Color.White);
            Raylib.EndTextureMode();
            Raylib.EndDrawing();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            var ink = new List<(int, int)>();
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                    if (Raylib.GetImageColor(image, x, y).A > 0) ink.Add((x, y));
            Raylib.UnloadImage(image);
            return ink;
        }

        public void Dispose()
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.CloseWindow();
        }
    }
}
