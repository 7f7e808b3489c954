using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

/// <summary>
/// The colours of a shaded pixel map. Three kinds of entry, separated by spaces or line breaks:
/// <list type="bullet">
/// <item>"R=#hi:#mid:#lo:#deep" — a material: a ramp of 2 to 5 colours from light to dark, picked per pixel
/// by <see cref="ArtKit"/> from where the pixel sits in its shape, lit from the top-left;</item>
/// <item>"S=#hi:#mid:#lo@R" — a ramp painted onto material R (a stripe, a decal): shaded by the shape of R
/// instead of splitting it into two shapes;</item>
/// <item>"r=R2" — the material R held at one step of its ramp (0 = lightest), for shading placed by hand;
/// it counts as R when the shape is measured;</item>
/// <item>"x=#rrggbb" or "x=#rrggbbaa" — a flat colour.</item>
/// </list>
/// </summary>
internal sealed class Shades
{
    private const string Separators = " \t\r\n";

    private readonly Dictionary<char, string> written;
    private readonly Dictionary<char, Entry> entries = new();

    private Shades(Dictionary<char, string> written)
    {
        this.written = written;
        foreach (var (k, v) in written)
            if (v.StartsWith('#'))
            {
                var at = v.IndexOf('@');
                var measuredAs = at < 0 ? k : v.Length == at + 2 ? v[at + 1] : throw new FormatException($"Shade '{k}={v}': '@' is followed by one material.");
                var ramp = (at < 0 ? v : v[..at]).Split(':').Select(Color.FromHex).ToArray();
                if (ramp.Length > 5) throw new FormatException($"Shade '{k}' has {ramp.Length} colours; a ramp has at most 5.");
                entries[k] = new Entry(measuredAs, ramp, ramp.Length == 1 ? 0 : null);
            }
        foreach (var (k, v) in written)
            if (!v.StartsWith('#'))
            {
                if (v.Length != 2 || !entries.TryGetValue(v[0], out var material) || material.Step != null || material.Material != v[0]
                    || !char.IsDigit(v[1]) || v[1] - '0' >= material.Ramp.Length)
                    throw new FormatException($"Shade '{k}={v}' must name a ramp and one of its steps, like R2.");
                entries[k] = new Entry(v[0], material.Ramp, v[1] - '0');
            }
    }

    /// <summary>What a character paints: its material (the shape it belongs to), a ramp, and a fixed step or none.</summary>
    internal readonly record struct Entry(char Material, Color[] Ramp, int? Step);

    public static Shades Parse(string text) => new Shades(new Dictionary<char, string>()).With(text);

    /// <summary>A copy with entries added or replaced, for palette swaps. Fixed steps refer to the ramps of the copy.</summary>
    public Shades With(string text)
    {
        var copy = new Dictionary<char, string>(written);
        foreach (var item in text.Split(Separators.ToCharArray(), StringSplitOptions.RemoveEmptyEntries))
        {
            if (item.Length < 3 || item[1] != '=') throw new FormatException($"Shade entry '{item}' is not written as x=value.");
            if (PixelMap.IsTransparent(item[0])) throw new FormatException($"Shade entry '{item}': '{item[0]}' always means transparent.");
            copy[item[0]] = item[2..];
        }
        return new Shades(copy);
    }

    public bool TryGet(char c, out Entry entry) => entries.TryGetValue(c, out entry);
}
