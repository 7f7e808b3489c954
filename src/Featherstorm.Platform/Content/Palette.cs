using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Featherstorm.Platform;

/// <summary>
/// The colours of a pixel map, one character each. Written as text: entries "x=#rrggbb" or "x=#rrggbbaa",
/// separated by spaces or line breaks. '.' and ' ' stay transparent and cannot be given a colour.
/// </summary>
public sealed class Palette : IReadOnlyDictionary<char, Color>
{
    private static readonly char[] Separators = [' ', '\t', '\r', '\n', ','];

    private readonly Dictionary<char, Color> colours;

    private Palette(Dictionary<char, Color> colours) => this.colours = colours;

    public static Palette Parse(string text)
    {
        var result = new Dictionary<char, Color>();
        foreach (var entry in text.Split(Separators, StringSplitOptions.RemoveEmptyEntries))
        {
            if (entry.Length < 3 || entry[1] != '=')
                throw new FormatException($"Palette entry '{entry}' is not written as x=#rrggbb.");
            var key = entry[0];
            Check(key);
            if (!result.TryAdd(key, Color.FromHex(entry[2..])))
                throw new FormatException($"Palette gives '{key}' twice.");
        }
        return new Palette(result);
    }

    public static Palette From(IReadOnlyDictionary<char, Color> entries)
    {
        foreach (var key in entries.Keys) Check(key);
        return new Palette(new Dictionary<char, Color>(entries));
    }

    /// <summary>A copy with the entries of <paramref name="overrides"/> (same text form) added or replaced: a palette swap.</summary>
    public Palette With(string overrides) => With(Parse(overrides));

    public Palette With(IReadOnlyDictionary<char, Color> overrides)
    {
        var copy = new Dictionary<char, Color>(colours);
        foreach (var (k, v) in overrides)
        {
            Check(k);
            copy[k] = v;
        }
        return new Palette(copy);
    }

    private static void Check(char key)
    {
        if (PixelMap.IsTransparent(key)) throw new FormatException($"Palette cannot colour '{key}': it always means transparent.");
    }

    public Color this[char key] => colours[key];
    public IEnumerable<char> Keys => colours.Keys;
    public IEnumerable<Color> Values => colours.Values;
    public int Count => colours.Count;
    public bool ContainsKey(char key) => colours.ContainsKey(key);
    public bool TryGetValue(char key, [MaybeNullWhen(false)] out Color value) => colours.TryGetValue(key, out value);
    public IEnumerator<KeyValuePair<char, Color>> GetEnumerator() => colours.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
