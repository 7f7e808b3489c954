namespace Featherstorm.Platform;

/// <summary>One layer of a <see cref="MusicCue"/>: a looping song and the level it starts at.</summary>
public sealed record MusicLayer(string Name, Song Song, float StartGain = 1f);

/// <summary>
/// A piece of music made of layers that start together and keep in step (day and night themes of the same
/// length, a drum layer): the game turns each layer's level up and down while they all play on.
/// </summary>
public sealed class MusicCue
{
    public MusicCue(string name, params MusicLayer[] layers)
    {
        if (layers.Length == 0) throw new ArgumentException($"Music cue '{name}' needs at least one layer.");
        if (layers.Select(l => l.Name).Distinct().Count() != layers.Length) throw new ArgumentException($"Music cue '{name}' names a layer twice.");
        Name = name;
        Layers = layers;
    }

    public string Name { get; }
    public IReadOnlyList<MusicLayer> Layers { get; }

    public int IndexOf(string layer)
    {
        for (var i = 0; i < Layers.Count; i++)
            if (Layers[i].Name == layer) return i;
        return -1;
    }

    public override string ToString() => $"Music {Name}";
}
