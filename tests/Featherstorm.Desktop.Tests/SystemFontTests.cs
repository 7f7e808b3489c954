using Featherstorm.Desktop.Fonts;

namespace Featherstorm.Desktop.Tests;

/// <summary>Finding a system font for a character: reading a font's tables, fontconfig's answer, and what is kept.</summary>
public sealed class SystemFontTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("featherstorm-fonts-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    [InlineData(false)]   // the basic plane's map (format 4), its first character through the glyph array
    [InlineData(true)]    // the full-range map (format 12)
    public void A_face_knows_its_characters_and_their_advances(bool groups)
    {
        var face = Open(Write("face.ttf", FontFileBuilder.Face("АПи飞", groups)), 0);

        Assert.Equal([1, 2, 3, 4], new[] { 'А', 'П', 'и', '飞' }.Select(c => face.GlyphIndex(c)));
        Assert.False(face.Has('x'));
        Assert.False(face.Has(0xE000));
        Assert.False(face.Has(0x1F44D));
        Assert.Equal(300, face.Advance(face.GlyphIndex('и')));
        Assert.Equal((1000, 800, -200), (face.UnitsPerEm, face.Ascender, face.Descender));
    }

    [Fact]
    public void A_collection_opens_the_face_asked_for_and_reads_as_that_face_alone()
    {
        var path = Write("pair.ttc", FontFileBuilder.Collection("ab", "飞行"));

        Assert.True(Open(path, 0).Has('a'));
        Assert.False(Open(path, 0).Has('飞'));
        var second = Open(path, 1);
        Assert.True(second.Has('行'));
        Assert.Null(FontFace.TryOpen(new FontLocation(path, 2), out _));

        // What the rasterizer is handed: a plain font at offset 0 that has the second face's characters.
        var alone = second.ReadAsSingleFace()!;
        var reread = FontFace.Read(new MemoryStream(alone), new FontLocation("memory", 0), out var problem);
        Assert.True(reread != null, problem);
        Assert.True(reread.Has('飞'));
        Assert.False(reread.Has('a'));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not a font at all, just text")]
    [InlineData("\0\u0001\0\0\0\u0009")]   // a TrueType header promising nine tables that are not there
    public void A_file_that_is_no_readable_font_fails_to_open_with_a_reason(string content)
    {
        Assert.Null(FontFace.TryOpen(new FontLocation(Write("bad.ttf", System.Text.Encoding.Latin1.GetBytes(content)), 0), out var problem));
        Assert.False(string.IsNullOrEmpty(problem));
    }

    [Fact]
    public void A_cut_font_fails_to_open()
    {
        var whole = FontFileBuilder.Face("abc");
        Assert.Null(FontFace.TryOpen(new FontLocation(Write("cut.ttf", whole[..(whole.Length - 8)]), 0), out _));
    }

    [Theory]
    [InlineData("/f/b.ttf\t0\n/f/a.ttc\t1\n/f/a.ttc\t0\n", "/f/b.ttf /f/a.ttc#1 /f/a.ttc")]   // fontconfig's order
    // Lines that name no file, a relative one or no index are skipped; a face listed twice counts once.
    [InlineData("\n\t0\nrelative.ttf\t0\n/f/x.ttf\tone\n/f/y.ttf\n/f/y.ttf\t0\n/f/y.ttf\t0\n/f/y.ttf\t1", "/f/y.ttf /f/y.ttf#1")]
    [InlineData("/f/1\t0\n/f/2\t0\n/f/3\t0\n/f/4\t0\n/f/5\t0\n/f/6\t0\n/f/7\t0\n/f/8\t0\n/f/9\t0\n", "/f/1 /f/2 /f/3 /f/4 /f/5 /f/6 /f/7 /f/8")]
    [InlineData("", "")]
    public void Fontconfig_answers_are_kept_in_its_order_the_first_few(string output, string expected) =>
        Assert.Equal(expected, string.Join(" ", FontconfigFinder.Parse(output)));

    /// <summary>The machine's own fontconfig (CI installs fonts for Cyrillic and Chinese): its first candidate that has the letter is used.</summary>
    [LinuxFact]
    public void Fontconfig_names_a_font_that_has_the_letter()
    {
        var glyphs = new SystemGlyphs(new FontconfigFinder());
        foreach (var letter in "П飞")
        {
            var found = glyphs.Find(letter);
            Assert.True(found != null, $"no font here has '{letter}': install fonts-dejavu-core and fonts-wqy-microhei, as .ci/run does");
            Assert.True(found.Face.Has(letter));
        }
        Assert.Null(glyphs.Find(0xE000));   // a private-use character: no font installed for CI has one
    }

    /// <summary>A stand-in for fc-match: records its arguments, one a line, then answers or hangs.</summary>
    private string StandIn(string answer)
    {
        var path = Write("fc-match", System.Text.Encoding.UTF8.GetBytes(
            $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > '{folder}/arguments'\n{answer}\n"));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return path;
    }

    [LinuxFact]
    public void Fontconfig_is_asked_for_the_character_with_arguments_of_its_own_and_its_answer_read()
    {
        var finder = new FontconfigFinder(StandIn("printf '/fonts/a.ttc\\t1\\n/fonts/b.ttf\\t0\\n'"));

        Assert.Equal([new FontLocation("/fonts/a.ttc", 1), new FontLocation("/fonts/b.ttf", 0)], finder.Candidates(0x98DE));
        Assert.Equal(["-s", "--format=%{file}\\t%{index}\\n", "sans-serif:charset=98de"], File.ReadAllLines(Path.Combine(folder, "arguments")));
    }

    [LinuxTheory]
    [InlineData("exec sleep 600")]   // hangs: ended after its patience
    [InlineData("exit 1")]           // fails
    public void Fontconfig_that_hangs_or_fails_gives_no_candidates(string answer)
    {
        var finder = new FontconfigFinder(StandIn(answer), patience: TimeSpan.FromMilliseconds(300));
        Assert.Empty(finder.Candidates('П'));
    }

    [Fact]
    public void Without_fontconfig_there_are_no_candidates_and_nothing_throws()
    {
        var finder = new FontconfigFinder(Path.Combine(folder, "no-fc-match-here"));
        Assert.Empty(finder.Candidates('П'));
        Assert.Empty(finder.Candidates('飞'));
    }

    [Fact]
    public void The_font_folders_of_Windows_and_macOS_are_tried_in_their_order_each_face_of_a_collection()
    {
        Write("msyh.ttc", FontFileBuilder.Collection("飞", "行"));
        Write("segoeui.ttf", FontFileBuilder.Face("П"));
        var finder = new FontFolderFinder([Path.Combine(folder, "missing-folder"), folder], FontFolderFinder.Windows);

        Assert.Equal(["segoeui.ttf", "msyh.ttc", "msyh.ttc#1"],
            finder.Candidates('x').Select(l => Path.GetRelativePath(folder, l.ToString())));
        var glyphs = new SystemGlyphs(finder);
        Assert.Equal(1, glyphs.Find('行')!.Face.Location.Index);
    }

    [Fact]
    public void The_system_is_asked_once_per_script_and_each_answer_is_kept()
    {
        var cyrillic = Write("cyrillic.ttf", FontFileBuilder.Face("Пилот"));
        var chinese = Write("chinese.ttc", FontFileBuilder.Collection("ab", "飞行"));
        var finder = new CountingFinder(c => c < 0x1000 ? [new FontLocation(cyrillic, 0)] : [new FontLocation(cyrillic, 0), new FontLocation(chinese, 1)]);
        var glyphs = new SystemGlyphs(finder);

        var first = glyphs.Find('П');
        Assert.NotNull(first);
        Assert.Equal(1, finder.Asked);
        Assert.Same(first, glyphs.Find('П'));
        Assert.Equal(cyrillic, glyphs.Find('л')!.Face.Location.Path);   // its neighbour: the same candidates, not asked again
        Assert.Equal(1, finder.Asked);

        Assert.Equal(new FontLocation(chinese, 1), glyphs.Find('飞')!.Face.Location);
        Assert.Equal(2, finder.Asked);
        Assert.NotNull(glyphs.Find('行'));                               // 128 blocks away, but ideographs are one neighbourhood
        Assert.Equal(2, finder.Asked);
        Assert.Null(glyphs.Find('Ж'));                                  // not in the block's fonts: the system is asked for it alone
        Assert.Equal(3, finder.Asked);
        Assert.Null(glyphs.Find('Ж'));                                  // and the "none" is kept
        Assert.Equal(3, finder.Asked);
        Assert.Equal(3, glyphs.Searches);
    }

    [Fact]
    public void A_borrowed_glyph_is_as_wide_as_its_advance_in_pixel_font_units()
    {
        // Advances of 100, 200, … of 1000 units per em, at nine units to the em: 0.9 → 1, 1.8 → 2, 2.7 → 3.
        var glyphs = new SystemGlyphs(new CountingFinder(_ => [new FontLocation(Write("w.ttf", FontFileBuilder.Face("abc")), 0)]));
        Assert.Equal([1, 2, 3], "abc".Select(c => glyphs.Find(c)!.Width));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]     // 40 px text: drawn at its own size
    [InlineData(6, 3)]     // 60 px: texels of two pixels
    [InlineData(7, 7)]     // no whole divisor from three: its own size
    [InlineData(12, 3)]    // the 120 px title: texels of four pixels
    [InlineData(16, 4)]
    public void Borrowed_glyphs_are_drawn_on_a_grid_of_whole_pixels(int unitPixels, int grid)
    {
        Assert.Equal(grid, GlyphRasterizer.GridFor(unitPixels));
        Assert.Equal(0, unitPixels % grid);
    }

    private static FontFace Open(string path, int index)
    {
        var face = FontFace.TryOpen(new FontLocation(path, index), out var problem);
        Assert.True(face != null, problem);
        return face;
    }

    private sealed class CountingFinder(Func<int, IReadOnlyList<FontLocation>> answer) : ISystemFontFinder
    {
        public int Asked { get; private set; }

        public IReadOnlyList<FontLocation> Candidates(int codepoint)
        {
            Asked++;
            return answer(codepoint);
        }
    }
}
