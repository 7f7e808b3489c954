using System.Text.RegularExpressions;

namespace Featherstorm.Platform.Tests;

/// <summary>Small songs and helpers for the music tests.</summary>
internal static partial class MusicFixtures
{
    /// <summary>Every wave, held notes, a note held up to the loop point, a struck drum, vibrato, a pitch drop and an echo.</summary>
    public const string Busy = """
        tempo 150
        echo 0.75 0.4
        instrument lead square duty=0.25 attack=0.01 decay=0.1 sustain=0.6 release=0.3 volume=0.3 vibrato=0.3 vdelay=0.05 echo=0.5
        instrument pad triangle attack=0.2 release=0.5 volume=0.3 lowpass=2000
        instrument bass saw volume=0.2 release=0.05 lowpass=900
        instrument kick sine attack=0.001 decay=0.2 sustain=0 volume=0.6 drop=30 droptime=0.05
        instrument hat noise attack=0.001 decay=0.05 sustain=0 volume=0.15
        pattern a
        lead C5*3 E5 G5*4 | A5*2 G5*2 E5*4
        pad  C4*16
        bass C2*2 C3*2 G2*2 C3*2 | A2*4 G2*4
        kick C2 .*3 C2 .*3 | C2 .*3 C2 .*3
        hat  .*2 G9 . .*2 G9 . | .*2 G9 . .*2 G9 .
        pattern b
        lead D5*4 F5*4 | E5*8
        pad  G3*16
        bass G2*4 B2*4 | C3*8
        kick C2 .*3 C2 .*3 | C2 .*3 C2 C2 C2 C2
        hat  G9*16
        order a b
        """;

    public static Song Parse(string text, string name = "fixture") => SongNotation.Parse(name, text);

    /// <summary>The same song with its order written out <paramref name="times"/> times and no loop: what a seamless loop must sound like.</summary>
    public static Song Unrolled(string text, int times)
    {
        var order = OrderLine().Match(text);
        var parts = order.Groups[1].Value.Trim();
        var unrolled = OrderLine().Replace(text, "order " + string.Join(' ', Enumerable.Repeat(parts, times)));
        return SongNotation.Parse("unrolled", "loop off\n" + unrolled);
    }

    public static float[] Render(Song song, int samples)
    {
        var output = new float[samples];
        new SongRenderer(song).Render(output);
        return output;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    [GeneratedRegex(@"^order (.*)$", RegexOptions.Multiline)]
    private static partial Regex OrderLine();
}
