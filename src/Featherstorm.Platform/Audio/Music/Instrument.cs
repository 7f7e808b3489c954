namespace Featherstorm.Platform;

/// <summary>
/// How one voice of a song sounds: an oscillator, its envelope and a few colourings. Times in seconds, pitch
/// offsets in semitones, levels 0..1. Written in a song's notation as <c>instrument NAME WAVE key=value …</c>.
/// </summary>
public sealed record Instrument
{
    public required string Name { get; init; }

    /// <summary>Square is a pulse whose width is <see cref="Duty"/>; noise changes value twice per cycle of the note's pitch.</summary>
    public Waveform Wave { get; init; } = Waveform.Square;

    /// <summary>Share of each pulse cycle spent high: 0.5 hollow, 0.25 brighter, 0.125 thin and nasal.</summary>
    public float Duty { get; init; } = 0.5f;

    public float Attack { get; init; } = 0.005f;

    /// <summary>Fall from the peak to the <see cref="Sustain"/> level.</summary>
    public float Decay { get; init; } = 0.1f;

    /// <summary>Level held while the note lasts; 0 makes a struck sound that dies on its own.</summary>
    public float Sustain { get; init; } = 0.7f;

    /// <summary>Fall to silence after the note ends; it rings on over the next rows (and over the loop point).</summary>
    public float Release { get; init; } = 0.08f;

    public float Volume { get; init; } = 0.3f;

    /// <summary>Pitch wobble depth in semitones, its speed in Hz, and how long after the note's start it sets in.</summary>
    public float Vibrato { get; init; }
    public float VibratoRate { get; init; } = 5.5f;
    public float VibratoDelay { get; init; } = 0.15f;

    /// <summary>Semitones above the note that the pitch starts at and falls from over <see cref="DropTime"/> (drums, zaps).</summary>
    public float Drop { get; init; }
    public float DropTime { get; init; } = 0.05f;

    /// <summary>Cut-off of a soft low-pass in Hz; 0 leaves the voice unfiltered.</summary>
    public float LowPass { get; init; }

    /// <summary>Share of the voice sent to the song's echo.</summary>
    public float Echo { get; init; }
}
