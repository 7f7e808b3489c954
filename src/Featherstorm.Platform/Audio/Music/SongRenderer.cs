namespace Featherstorm.Platform;

/// <summary>
/// Plays a <see cref="Song"/> into samples, a chunk at a time, so a long track never has to be rendered whole.
/// Mono, 44.1 kHz, in -1..1. The output depends only on the song and on how many samples came before, never on
/// the sizes of the chunks asked for. A looping song starts its next pass exactly <see cref="Song.LengthSamples"/>
/// after the last: notes and echo that ring over the loop point simply go on, so there is no seam.
/// </summary>
public sealed class SongRenderer
{
    /// <summary>Voices that may sound at once; past that the oldest gives way.</summary>
    private const int MaxVoices = 32;

    /// <summary>The echo's repeats are dropped once they are this far down (-60 dB).</summary>
    private const float EchoFloor = 0.001f;

    private readonly Song song;
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly long[] noteStarts;
    private readonly long[] noteLengths;
    private readonly float[] echoLine;
    private readonly long tailSamples;
    private int echoAt;
    private float echoTone;
    private float dcIn, dcOut;
    private int nextNote;
    private long pass;
    private readonly float[] dry = new float[1024];
    private readonly float[] send = new float[1024];

    public SongRenderer(Song song)
    {
        this.song = song;
        for (var i = 0; i < voices.Length; i++) voices[i] = new Voice();
        noteStarts = song.Notes.Select(n => song.RowStart(n.Row)).ToArray();
        noteLengths = song.Notes.Select(n => song.RowStart(n.Row + n.Rows) - song.RowStart(n.Row)).ToArray();
        var echoSamples = (int)Math.Round(song.EchoBeats * song.RowsPerBeat * song.SamplesPerRow);
        echoLine = new float[song.EchoFeedback >= 0 && echoSamples > 0 ? echoSamples : 0];
        tailSamples = TailOf(song, echoLine.Length);
    }

    public Song Song => song;

    /// <summary>Samples rendered so far.</summary>
    public long Position { get; private set; }

    /// <summary>Everything a song that does not loop has to say has been rendered (always false for a loop).</summary>
    public bool Finished => !song.Loops && Position >= PlayedSamples;

    /// <summary>A song that does not loop sounds this long: its rows, then the release and echo that ring on.</summary>
    public long PlayedSamples => song.LengthSamples + tailSamples;

    /// <summary>Writes the next <paramref name="output"/>.Length samples (silence once a song that does not loop is over).</summary>
    public void Render(Span<float> output)
    {
        var done = 0;
        while (done < output.Length)
        {
            var count = Math.Min(output.Length - done, dry.Length);
            RenderChunk(output.Slice(done, count));
            done += count;
        }
    }

    private void RenderChunk(Span<float> output)
    {
        var dryPart = dry.AsSpan(0, output.Length);
        var sendPart = send.AsSpan(0, output.Length);
        dryPart.Clear();
        sendPart.Clear();
        var start = Position;
        var end = start + output.Length;
        var at = start;
        while (at < end)
        {
            StartDueNotes(at);
            var until = Math.Min(end, NextEventAt());
            var from = (int)(at - start);
            var length = (int)(until - at);
            foreach (var voice in voices)
                if (voice.Active) voice.Render(dryPart.Slice(from, length), sendPart.Slice(from, length));
            at = until;
        }
        Position = end;
        Finish(output, dryPart, sendPart, start);
    }

    /// <summary>Adds the echo, takes out any offset from the pulse waves, and applies the song's level.</summary>
    private void Finish(Span<float> output, Span<float> dryPart, Span<float> sendPart, long start)
    {
        var gain = song.Gain;
        var feedback = song.EchoFeedback;
        var line = echoLine;
        // The echo's repeats lose some treble each time round, as a tape echo does.
        const float tone = 0.35f;
        for (var i = 0; i < output.Length; i++)
        {
            var v = dryPart[i];
            if (line.Length > 0)
            {
                var back = line[echoAt];
                echoTone += tone * (back - echoTone);
                v += echoTone;
                line[echoAt] = sendPart[i] + echoTone * feedback;
                if (++echoAt == line.Length) echoAt = 0;
            }
            // A DC blocker (about 20 Hz): narrow pulses carry an offset that would only eat headroom.
            var blocked = v - dcIn + 0.9972f * dcOut;
            dcIn = v;
            dcOut = blocked;
            output[i] = blocked * gain * Fade(start + i);
        }
    }

    /// <summary>A song that does not loop fades over its last 10 ms, so its end is silent whatever still rings.</summary>
    private float Fade(long sample)
    {
        if (song.Loops) return 1f;
        var left = PlayedSamples - sample;
        const float fade = Song.SampleRate * 0.01f;
        return left <= 0 ? 0f : left >= fade ? 1f : left / fade;
    }

    private long NextEventAt()
    {
        if (nextNote < noteStarts.Length) return pass * song.LengthSamples + noteStarts[nextNote];
        return song.Loops ? (pass + 1) * song.LengthSamples : long.MaxValue;
    }

    private void StartDueNotes(long at)
    {
        while (true)
        {
            if (nextNote >= noteStarts.Length)
            {
                if (!song.Loops || at < (pass + 1) * song.LengthSamples) return;
                pass++;
                nextNote = 0;
                continue;
            }
            var noteStart = pass * song.LengthSamples + noteStarts[nextNote];
            if (noteStart > at) return;
            var note = song.Notes[nextNote];
            // Each note's noise has its own seed (from its place in the whole performance), so neither a chunk's cut
            // nor the loop point changes which random values a voice draws.
            var seed = (uint)((pass * noteStarts.Length + nextNote) * 7919 + 1);
            FreeVoice().Start(song.Instruments[note.Instrument], note.Instrument, note.Midi, noteStart, noteLengths[nextNote], seed);
            nextNote++;
        }
    }

    private Voice FreeVoice()
    {
        Voice oldest = voices[0];
        foreach (var voice in voices)
        {
            if (!voice.Active) return voice;
            if (voice.StartedAt < oldest.StartedAt) oldest = voice;
        }
        return oldest;
    }

    private static long TailOf(Song song, int echoSamples)
    {
        var release = song.Instruments.Count == 0 ? 0f : song.Instruments.Max(i => MathF.Max(i.Release, i.Sustain > 0 ? 0 : i.Decay));
        var tail = (long)Math.Ceiling(release * Song.SampleRate) + 1;
        if (echoSamples > 0)
        {
            var repeats = song.EchoFeedback > 0 ? Math.Ceiling(Math.Log(EchoFloor) / Math.Log(song.EchoFeedback)) : 1;
            tail += (long)(repeats * echoSamples);
        }
        return tail;
    }
}
