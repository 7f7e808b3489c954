namespace Featherstorm.Platform;

/// <summary>
/// What music the game asks for: the cue playing, each layer's level, stings, the player's music volume and a
/// duck (pause, video). The game only writes here, on the game loop; a <see cref="MusicMixer"/>, on the host's
/// audio thread, reads it and makes the sound. Nothing here reports back into the game, so music can never
/// change how a run plays. Headless, the requests are only kept, for tests to read.
/// </summary>
public sealed class MusicSystem
{
    private readonly Lock gate = new();
    private MusicCue? cue;
    private float[] layerGains = [];
    private int cueSerial;
    private readonly List<Song> stings = new();
    private int stingSerial;
    private float volume = 1f;
    private float duck = 1f;

    /// <summary>The cue asked for last (null: silence).</summary>
    public MusicCue? Cue
    {
        get { lock (gate) return cue; }
    }

    /// <summary>The player's music volume, 0..1 (the music channel of the mix).</summary>
    public float Volume
    {
        get { lock (gate) return volume; }
        set { lock (gate) volume = Clamp(value); }
    }

    /// <summary>1 plays at full level; lower values hold the music down (while paused, during a video).</summary>
    public float Duck
    {
        get { lock (gate) return duck; }
        set { lock (gate) duck = Clamp(value); }
    }

    /// <summary>Stings asked for so far, in order.</summary>
    public int StingCount
    {
        get { lock (gate) return stingSerial; }
    }

    /// <summary>The last sting asked for, or null.</summary>
    public Song? LastSting
    {
        get { lock (gate) return stings.Count > 0 ? stings[^1] : null; }
    }

    /// <summary>
    /// Plays <paramref name="next"/> from its start, its layers at their start levels; the cue before fades out.
    /// Asking for the cue already playing changes nothing, so a scene can ask for its music every time it starts.
    /// </summary>
    public void Play(MusicCue? next)
    {
        lock (gate)
        {
            if (next == cue) return;
            cue = next;
            layerGains = next?.Layers.Select(l => Clamp(l.StartGain)).ToArray() ?? [];
            cueSerial++;
        }
    }

    public void Stop() => Play(null);

    /// <summary>The level (0..1) a layer of the playing cue moves to; a layer the cue lacks is ignored.</summary>
    public void SetLayerGain(string layer, float gain)
    {
        lock (gate)
        {
            var index = cue?.IndexOf(layer) ?? -1;
            if (index >= 0) layerGains[index] = Clamp(gain);
        }
    }

    /// <summary>The level a layer of the playing cue is set to; 0 for a layer it lacks.</summary>
    public float LayerGain(string layer)
    {
        lock (gate)
        {
            var index = cue?.IndexOf(layer) ?? -1;
            return index >= 0 ? layerGains[index] : 0f;
        }
    }

    /// <summary>Plays a song that does not loop once, over the cue.</summary>
    public void PlaySting(Song sting)
    {
        if (sting.Loops) throw new ArgumentException($"Song '{sting.Name}' loops; a sting must not.");
        lock (gate)
        {
            stings.Add(sting);
            stingSerial++;
            // The mixer takes what it has not heard yet; older requests are long played.
            if (stings.Count > 8) stings.RemoveAt(0);
        }
    }

    /// <summary>Copies the current requests for the mixer, under the lock, without allocating.</summary>
    internal void Read(ref MusicRequests into, float[] gains)
    {
        lock (gate)
        {
            into.Cue = cue;
            into.CueSerial = cueSerial;
            into.Volume = volume;
            into.Duck = duck;
            into.StingSerial = stingSerial;
            Array.Clear(gains);
            Array.Copy(layerGains, gains, Math.Min(layerGains.Length, gains.Length));
        }
    }

    /// <summary>The stings asked for after <paramref name="heard"/>, oldest first.</summary>
    internal void NewStings(int heard, List<Song> into)
    {
        lock (gate)
        {
            var missed = Math.Min(stingSerial - heard, stings.Count);
            for (var i = stings.Count - missed; i < stings.Count; i++) into.Add(stings[i]);
        }
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
}

/// <summary>A copy of the music requests, taken once per chunk by the mixer.</summary>
internal struct MusicRequests
{
    public MusicCue? Cue;
    public int CueSerial;
    public float Volume;
    public float Duck;
    public int StingSerial;
}
