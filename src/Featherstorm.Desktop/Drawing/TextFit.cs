namespace Featherstorm.Desktop.Drawing;

/// <summary>One line of a fitted text: where it starts in the text, and how many characters it has.</summary>
internal readonly record struct FittedLine(int Start, int Length);

/// <summary>
/// How a label is drawn in its box: at <see cref="Size"/> (a clean size), in the text's own lines split on '\n' when
/// <see cref="Lines"/> is null, else in those lines. <see cref="Fits"/> is false when not even the label's own size
/// fits the box: it is then drawn at that size in its own lines, and spills (a layout fault).
/// </summary>
internal readonly record struct FittedText(int Size, FittedLine[]? Lines, bool Fits)
{
    public int LineCount(string text) => Lines?.Length ?? text.AsSpan().Count('\n') + 1;

    public ReadOnlySpan<char> Line(string text, int index)
    {
        if (Lines != null) return text.AsSpan(Lines[index].Start, Lines[index].Length);
        var rest = text.AsSpan();
        for (var i = 0; i < index; i++) rest = rest[(rest.IndexOf('\n') + 1)..];
        var end = rest.IndexOf('\n');
        return end < 0 ? rest : rest[..end];
    }
}

/// <summary>
/// Fits a label's text, drawn larger by the interface's text scale, into the box the layout gave it, measured with
/// the painter that draws it (borrowed letters included). From its size times the scale down to its own size, in
/// the clean sizes the font draws at, the first size wins whose lines fit the box: a line too wide for it breaks at
/// spaces onto more lines when the box is tall enough for them. When not even its own size fits, it is drawn at
/// that size as it is. A fit that needed more than one measurement is kept (per text, size, scale and box), so a
/// label shown every frame is fitted once; a text whose borrowed letters are still being looked up is not kept,
/// since its width can still change.
/// </summary>
internal sealed class TextFit(TextPainter painter)
{
    /// <summary>Distinct fits kept: far more than one screen shows, small enough to never matter.</summary>
    private const int RememberedFits = 512;

    private readonly record struct Key(string Text, float FontSize, float Scale, float Width, float Height, bool Wrap);

    private readonly Dictionary<Key, FittedText> known = new();
    private readonly List<FittedLine> lines = new();

    /// <summary>Fits kept now.</summary>
    public int Count => known.Count;

    /// <param name="text">The label's text, lines split on '\n'.</param>
    /// <param name="fontSize">The label's own size, at a text scale of 1.</param>
    /// <param name="scale">The interface's text scale (1 or more).</param>
    /// <param name="width">The box's width, view pixels.</param>
    /// <param name="height">The box's height, view pixels.</param>
    /// <param name="wrap">Whether a line may break at spaces (not in a one-line field).</param>
    public FittedText Fit(string text, float fontSize, float scale, float width, float height, bool wrap = true)
    {
        var smallest = TextPainter.CleanSize(fontSize);
        var largest = Math.Max(smallest, TextPainter.CleanSize(fontSize * scale));
        // The common case costs one measurement and keeps nothing: one line that fits at the largest size.
        if (largest <= height && !text.Contains('\n') && painter.Measure(text, largest) <= width) return new FittedText(largest, null, true);
        var key = new Key(text, fontSize, scale, width, height, wrap);
        if (known.TryGetValue(key, out var fit)) return fit;
        fit = Search(text, smallest, largest, width, height, wrap);
        if (painter.IsMeasuredInFull(text))
        {
            if (known.Count >= RememberedFits) known.Clear();
            known.Add(key, fit);
        }
        return fit;
    }

    private FittedText Search(string text, int smallest, int largest, float width, float height, bool wrap)
    {
        for (var size = largest; size >= smallest; size -= 10)
        {
            if (!TryBreak(text, size, width, wrap)) continue;
            var count = lines.Count;
            if (count * size + (count - 1) * TextPainter.LineGap(size) > height) continue;
            if (HasOwnLines(text)) return new FittedText(size, null, true);
            Balance(text, size, width, count);
            return new FittedText(size, [.. lines], true);
        }
        return new FittedText(smallest, null, false);
    }

    /// <summary>
    /// Breaks the text into the same number of lines in the narrowest width that still allows it, so the lines come out
    /// about as long as each other instead of a full line and a word left over.
    /// </summary>
    private void Balance(string text, int size, float width, int count)
    {
        int narrowest = 1, widest = (int)width;
        while (narrowest < widest)
        {
            var middle = (narrowest + widest) / 2;
            if (TryBreak(text, size, middle, wrap: true) && lines.Count <= count) widest = middle;
            else narrowest = middle + 1;
        }
        TryBreak(text, size, widest, wrap: true);
    }

    /// <summary>Whether the broken lines are the text's own (nothing was wrapped).</summary>
    private bool HasOwnLines(string text) => lines.Count == text.AsSpan().Count('\n') + 1;

    /// <summary>Breaks each of the text's lines at spaces where it is wider than <paramref name="width"/>; false when a word alone is.</summary>
    private bool TryBreak(string text, int size, float width, bool wrap)
    {
        lines.Clear();
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            if (!BreakLine(text, start, end, size, width, wrap)) return false;
            if (end == text.Length) return true;
            start = end + 1;
        }
    }

    private bool BreakLine(string text, int start, int end, int size, float width, bool wrap)
    {
        if (painter.Measure(text.AsSpan(start, end - start), size) <= width)
        {
            lines.Add(new FittedLine(start, end - start));
            return true;
        }
        if (!wrap) return false;
        // Greedy: as many words on each line as fit; the space a line breaks at is drawn on neither.
        var lineStart = start;
        while (lineStart < end)
        {
            var lineEnd = -1;
            for (var space = text.IndexOf(' ', lineStart, end - lineStart); ; space = text.IndexOf(' ', space + 1, end - space - 1))
            {
                var candidate = space < 0 ? end : space;
                if (candidate > lineStart && painter.Measure(text.AsSpan(lineStart, candidate - lineStart), size) > width) break;
                lineEnd = candidate;
                if (space < 0 || space + 1 >= end) break;
            }
            if (lineEnd <= lineStart) return false; // a word wider than the box
            lines.Add(new FittedLine(lineStart, lineEnd - lineStart));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
        return true;
    }
}
