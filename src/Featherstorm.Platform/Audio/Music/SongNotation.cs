using System.Globalization;

namespace Featherstorm.Platform;

/// <summary>A song's text that cannot be read; the message names the song and the line.</summary>
public sealed class SongFormatException(string message) : FormatException(message);

/// <summary>
/// Reads a song written as text, one statement per line (a word starting with <c>#</c> begins a comment):
/// <code>
/// tempo 132                  beats per minute
/// beat 4                     rows per beat (default 4: a row is a sixteenth note)
/// loop off                   a sting; songs loop by default
/// gain 0.8                   level of the whole song (default 1)
/// echo 0.75 0.3              echo delay in beats and its feedback (default none)
/// instrument lead square duty=0.25 attack=0.01 decay=0.2 sustain=0.5 release=0.2 volume=0.3 vibrato=0.2 echo=0.3
/// instrument lead2 like=lead volume=0.15
/// pattern verse
/// lead  C5*2 E5 G5 - . | Bb4*4 .*4
/// bass  C3*8 G2*8
/// order verse verse chorus
/// </code>
/// In a pattern, each line names an instrument and gives one token per row: a note (<c>C4</c>, <c>F#3</c>,
/// <c>Bb2</c>) starts a note, <c>-</c> holds the one before, <c>.</c> is silence; <c>*N</c> repeats a token N times
/// (a note then holds), and <c>|</c> is only a bar line for the eye. Every line of a pattern has the same number
/// of rows; one instrument may have several lines (chords). Waves: square (or pulse), triangle, saw, sine, noise.
/// Instrument keys are the <see cref="Instrument"/> properties: duty, attack, decay, sustain, release, volume,
/// vibrato, rate, vdelay, drop, droptime, lowpass, echo.
/// </summary>
public static class SongNotation
{
    private static readonly string[] Keywords = ["tempo", "beat", "loop", "gain", "echo", "instrument", "pattern", "order"];

    private enum Cell : byte { Rest, Hold, Note }

    private sealed record PatternLine(int Instrument, Cell[] Cells, int[] Midi);

    public static Song Parse(string name, string text)
    {
        var reader = new Reader(name);
        float tempo = 120, gain = 1, echoBeats = 0, echoFeedback = 0;
        var rowsPerBeat = 4;
        var loops = true;
        var instruments = new List<Instrument>();
        var patterns = new Dictionary<string, List<PatternLine>>(StringComparer.Ordinal);
        List<PatternLine>? pattern = null;
        string? patternName = null;
        List<string>? order = null;

        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            reader.Line = i + 1;
            var content = lines[i];
            var hash = CommentStart(content);
            if (hash >= 0) content = content[..hash];
            var words = content.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            switch (words[0])
            {
                case "tempo": tempo = reader.Number(words, 1, 20, 400); reader.End(words, 2); break;
                case "beat": rowsPerBeat = (int)reader.Number(words, 1, 1, 16); reader.End(words, 2); break;
                case "gain": gain = reader.Number(words, 1, 0, 1); reader.End(words, 2); break;
                case "loop":
                    loops = reader.Word(words, 1) switch
                    {
                        "on" => true,
                        "off" => false,
                        var other => throw reader.Fail($"loop is 'on' or 'off', not '{other}'"),
                    };
                    reader.End(words, 2);
                    break;
                case "echo":
                    echoBeats = reader.Number(words, 1, 0, 4);
                    echoFeedback = reader.Number(words, 2, 0, 0.9f);
                    reader.End(words, 3);
                    break;
                case "instrument":
                    instruments.Add(ReadInstrument(reader, words, instruments));
                    break;
                case "pattern":
                    patternName = reader.Word(words, 1);
                    reader.End(words, 2);
                    if (patterns.ContainsKey(patternName)) throw reader.Fail($"pattern '{patternName}' is defined twice");
                    pattern = new List<PatternLine>();
                    patterns[patternName] = pattern;
                    break;
                case "order":
                    if (words.Length < 2) throw reader.Fail("order needs at least one pattern");
                    order = words[1..].ToList();
                    break;
                default:
                    var instrument = instruments.FindIndex(x => x.Name == words[0]);
                    if (instrument < 0) throw reader.Fail($"'{words[0]}' is neither a statement nor an instrument defined above");
                    if (pattern == null) throw reader.Fail($"the line of '{words[0]}' comes before any pattern");
                    var line = ReadLine(reader, words, instrument);
                    if (pattern.Count > 0 && pattern[0].Cells.Length != line.Cells.Length)
                        throw reader.Fail($"pattern '{patternName}': this line has {line.Cells.Length} rows, its first line {pattern[0].Cells.Length}");
                    pattern.Add(line);
                    break;
            }
        }

        reader.Line = lines.Length;
        if (order == null) throw reader.Fail("there is no order line");
        var notes = new List<SongNote>();
        var rows = 0;
        foreach (var part in order)
        {
            if (!patterns.TryGetValue(part, out var found)) throw reader.Fail($"the order names '{part}', which is no pattern");
            if (found.Count == 0) throw reader.Fail($"pattern '{part}' has no lines");
            foreach (var line in found) AddNotes(notes, line, rows);
            rows += found[0].Cells.Length;
        }
        if (rows == 0) throw reader.Fail("the song has no rows");
        // A stable order (by row, then as written) so the same music always starts its voices in the same order.
        var sorted = notes.OrderBy(n => n.Row).ToArray();
        return new Song(name, tempo, rowsPerBeat, loops, gain, echoBeats, echoFeedback, instruments, sorted, rows);
    }

    /// <summary>A comment is a word that starts with '#' (a sharp inside a note, as in F#3, is not one).</summary>
    private static int CommentStart(string line)
    {
        for (var i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return i;
        return -1;
    }

    private static void AddNotes(List<SongNote> notes, PatternLine line, int offset)
    {
        for (var row = 0; row < line.Cells.Length; row++)
        {
            if (line.Cells[row] != Cell.Note) continue;
            var length = 1;
            while (row + length < line.Cells.Length && line.Cells[row + length] == Cell.Hold) length++;
            notes.Add(new SongNote(offset + row, length, line.Instrument, line.Midi[row]));
        }
    }

    private static PatternLine ReadLine(Reader reader, string[] words, int instrument)
    {
        var cells = new List<Cell>();
        var midi = new List<int>();
        foreach (var word in words.AsSpan(1))
        {
            if (word == "|") continue;
            var token = word;
            var times = 1;
            var star = word.IndexOf('*');
            if (star >= 0)
            {
                token = word[..star];
                if (!int.TryParse(word[(star + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out times) || times < 1 || times > 256)
                    throw reader.Fail($"'{word}': the count after * is a whole number from 1 to 256");
            }
            for (var n = 0; n < times; n++)
            {
                if (token == ".") { cells.Add(Cell.Rest); midi.Add(0); }
                else if (token == "-") { cells.Add(Cell.Hold); midi.Add(0); }
                else if (n == 0) { cells.Add(Cell.Note); midi.Add(NoteNumber(reader, token)); }
                else { cells.Add(Cell.Hold); midi.Add(0); }
            }
        }
        if (cells.Count == 0) throw reader.Fail($"the line of '{words[0]}' has no rows");
        if (cells[0] == Cell.Hold) throw reader.Fail($"the line of '{words[0]}' starts with a hold ('-'), which needs a note before it");
        for (var i = 1; i < cells.Count; i++)
            if (cells[i] == Cell.Hold && cells[i - 1] == Cell.Rest)
                throw reader.Fail($"the line of '{words[0]}' holds ('-') after a silence ('.') at row {i + 1}");
        return new PatternLine(instrument, cells.ToArray(), midi.ToArray());
    }

    /// <summary>MIDI note number: C4 is 60, A4 (440 Hz) is 69.</summary>
    private static int NoteNumber(Reader reader, string token)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        if (token.Length < 2) throw reader.Fail($"'{token}' is not a note (C4, F#3, Bb2), '-', '.' or '|'");
        var letter = char.ToUpperInvariant(token[0]);
        if (letter < 'A' || letter > 'G') throw reader.Fail($"'{token}' is not a note (C4, F#3, Bb2), '-', '.' or '|'");
        var semitone = steps[letter - 'A'];
        var at = 1;
        if (token[at] == '#') { semitone++; at++; }
        else if (token[at] == 'b' && token.Length > 2) { semitone--; at++; }
        if (!int.TryParse(token[at..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave < -1 || octave > 9)
            throw reader.Fail($"'{token}' is not a note: the octave is a number from -1 to 9");
        var number = 12 * (octave + 1) + semitone;
        if (number is < 0 or > 127) throw reader.Fail($"'{token}' is outside the notes C-1 to G9");
        return number;
    }

    private static Instrument ReadInstrument(Reader reader, string[] words, List<Instrument> defined)
    {
        var name = reader.Word(words, 1);
        if (Keywords.Contains(name)) throw reader.Fail($"'{name}' is a statement and cannot name an instrument");
        if (defined.Any(x => x.Name == name)) throw reader.Fail($"instrument '{name}' is defined twice");
        var rest = words.AsSpan(2);
        Instrument instrument;
        if (rest.Length > 0 && rest[0].StartsWith("like=", StringComparison.Ordinal))
        {
            var model = rest[0]["like=".Length..];
            instrument = (defined.Find(x => x.Name == model) ?? throw reader.Fail($"like={model}: no instrument '{model}' above")) with { Name = name };
            rest = rest[1..];
        }
        else
        {
            instrument = new Instrument { Name = name, Wave = ReadWave(reader, reader.Word(words, 2)) };
            rest = rest[1..];
        }
        foreach (var pair in rest)
        {
            var equals = pair.IndexOf('=');
            if (equals <= 0) throw reader.Fail($"'{pair}' is not key=value");
            var key = pair[..equals];
            var value = reader.Value(pair, pair[(equals + 1)..]);
            instrument = key switch
            {
                "duty" => instrument with { Duty = reader.Within(pair, value, 0.01f, 0.99f) },
                "attack" => instrument with { Attack = reader.Within(pair, value, 0, 10) },
                "decay" => instrument with { Decay = reader.Within(pair, value, 0, 10) },
                "sustain" => instrument with { Sustain = reader.Within(pair, value, 0, 1) },
                "release" => instrument with { Release = reader.Within(pair, value, 0, 10) },
                "volume" => instrument with { Volume = reader.Within(pair, value, 0, 1) },
                "vibrato" => instrument with { Vibrato = reader.Within(pair, value, 0, 12) },
                "rate" => instrument with { VibratoRate = reader.Within(pair, value, 0, 30) },
                "vdelay" => instrument with { VibratoDelay = reader.Within(pair, value, 0, 10) },
                "drop" => instrument with { Drop = reader.Within(pair, value, -48, 48) },
                "droptime" => instrument with { DropTime = reader.Within(pair, value, 0.001f, 10) },
                "lowpass" => instrument with { LowPass = reader.Within(pair, value, 0, 20000) },
                "echo" => instrument with { Echo = reader.Within(pair, value, 0, 1) },
                _ => throw reader.Fail($"'{key}' is no instrument key"),
            };
        }
        return instrument;
    }

    private static Waveform ReadWave(Reader reader, string word) => word switch
    {
        "square" or "pulse" => Waveform.Square,
        "triangle" => Waveform.Triangle,
        "saw" => Waveform.Saw,
        "sine" => Waveform.Sine,
        "noise" => Waveform.Noise,
        _ => throw reader.Fail($"'{word}' is no wave (square, pulse, triangle, saw, sine, noise)"),
    };

    /// <summary>Knows where it is, so every message points at the song and line.</summary>
    private sealed class Reader(string song)
    {
        public int Line { get; set; }

        public SongFormatException Fail(string what) => new($"Song '{song}', line {Line}: {what}.");

        public string Word(string[] words, int index) =>
            index < words.Length ? words[index] : throw Fail($"'{words[0]}' needs {(index == 1 ? "a value" : "more values")}");

        public float Number(string[] words, int index, float min, float max) => Within(words[0], Value(words[0], Word(words, index)), min, max);

        public float Value(string what, string text) =>
            float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v
                : throw Fail($"{what}: '{text}' is not a number");

        public float Within(string what, float value, float min, float max) =>
            value >= min && value <= max ? value : throw Fail($"{what}: {value.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");

        public void End(string[] words, int count)
        {
            if (words.Length > count) throw Fail($"'{words[0]}' takes {count - 1} value{(count == 2 ? "" : "s")}, and '{words[count]}' is one too many");
        }
    }
}
