namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Layouts by text, so a label shown every frame is composed once. Looked up by span without allocating;
/// bounded by forgetting everything when full (texts on screen are composed again on their next frame). A layout
/// still waiting for the system's fonts is not kept: it is composed again each frame until they answer.
/// </summary>
internal sealed class ComposedTextCache
{
    private readonly GlyphComposer composer;
    private readonly int capacity;
    private readonly Dictionary<string, ComposedText> entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ComposedText>.AlternateLookup<ReadOnlySpan<char>> bySpan;

    public ComposedTextCache(GlyphComposer composer, int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.composer = composer;
        this.capacity = capacity;
        bySpan = entries.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public int Count => entries.Count;

    public ComposedText Get(ReadOnlySpan<char> text)
    {
        if (bySpan.TryGetValue(text, out var known)) return known;
        if (entries.Count >= capacity) entries.Clear();
        var composed = composer.Compose(text);
        if (composed.Complete) entries.Add(text.ToString(), composed);
        return composed;
    }
}
