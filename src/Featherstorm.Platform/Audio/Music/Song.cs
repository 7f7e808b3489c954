namespace Featherstorm.Platform;

/// <summary>One note of a song: when it starts and ends (in rows from the start of the song) and what plays it.</summary>
public readonly record struct SongNote(int Row, int Rows, int Instrument, int Midi);

/// <summary>
/// A piece of music as data, parsed from <see cref="SongNotation"/>: tempo, instruments and the notes of the song
/// order laid end to end. <see cref="SongRenderer"/> turns it into samples. A looping song repeats after
/// <see cref="LengthSamples"/> samples exactly; a song that does not loop ends after its last row and the
/// release and echo that ring on after it.
/// </summary>
public sealed class Song
{
    public const int SampleRate = 44100;

    internal Song(string name, float tempo, int rowsPerBeat, bool loops, float gain, float echoBeats, float echoFeedback,
        IReadOnlyList<Instrument> instruments, IReadOnlyList<SongNote> notes, int rows)
    {
        Name = name;
        Tempo = tempo;
        RowsPerBeat = rowsPerBeat;
        Loops = loops;
        Gain = gain;
        EchoBeats = echoBeats;
        EchoFeedback = echoFeedback;
        Instruments = instruments;
        Notes = notes;
        Rows = rows;
    }

    public string Name { get; }

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; }

    public int RowsPerBeat { get; }
    public bool Loops { get; }

    /// <summary>Level of the whole song.</summary>
    public float Gain { get; }

    /// <summary>Delay of the echo in beats (0: no echo) and how much of it comes back each time.</summary>
    public float EchoBeats { get; }
    public float EchoFeedback { get; }

    public IReadOnlyList<Instrument> Instruments { get; }

    /// <summary>Every note of one pass through the song order, sorted by start row.</summary>
    public IReadOnlyList<SongNote> Notes { get; }

    /// <summary>Rows in one pass through the song order.</summary>
    public int Rows { get; }

    public double SamplesPerRow => SampleRate * 60.0 / (Tempo * RowsPerBeat);

    /// <summary>The sample a row starts at; rounding each row on its own keeps a long song from drifting.</summary>
    public long RowStart(long row) => (long)Math.Round(row * SamplesPerRow);

    /// <summary>Samples in one pass: the loop's length, or the written part of a song that does not loop.</summary>
    public long LengthSamples => RowStart(Rows);

    public double LengthSeconds => LengthSamples / (double)SampleRate;

    public override string ToString() => $"Song {Name} {LengthSeconds:0.00}s";
}
