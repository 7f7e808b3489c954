namespace Featherstorm.Platform;

/// <summary>
/// Makes the music that a <see cref="MusicSystem"/> asks for, a chunk at a time: the playing cue's layers in
/// step at their levels, the cue before it fading out, stings on top, all times the player's volume and the duck.
/// Every level glides to its new value instead of jumping, and a limiter holds the sum under
/// <see cref="Ceiling"/>, so the output never clips. Call <see cref="Render"/> from one thread (the host's
/// audio thread); the game may write to the system meanwhile.
/// </summary>
public sealed class MusicMixer
{
    /// <summary>The loudest sample the mixer lets out.</summary>
    public const float Ceiling = 0.89f;

    public const int MaxLayers = 8;

    /// <summary>Seconds for a level to glide across its whole range (layers, volume, duck).</summary>
    public const float GlideSeconds = 0.25f;

    /// <summary>Seconds a cue takes to fade in, and the cue it replaces to fade out.</summary>
    public const float CrossfadeSeconds = 1f;

    /// <summary>Seconds <see cref="FadeOut"/> takes (quitting).</summary>
    public const float FadeOutSeconds = 0.15f;

    private const int MaxStings = 3;
    private const int Chunk = 1024;

    private readonly MusicSystem system;
    private readonly float[] targetGains = new float[MaxLayers];
    private readonly List<Playback> leaving = new();
    private readonly List<SongRenderer> stings = new();
    private readonly List<Song> newStings = new();
    private readonly float[] layer = new float[Chunk];
    private readonly float[] mix = new float[Chunk];
    private MusicRequests requests;
    private Playback? current;
    private int heardCue;
    private int heardStings;
    private float master;
    private float limiter = 1f;
    private volatile bool fadingOut;
    private float fadeOut = 1f;

    public MusicMixer(MusicSystem system)
    {
        this.system = system;
        system.Read(ref requests, targetGains);
        master = requests.Volume * requests.Duck;
        heardStings = requests.StingSerial;
    }

    /// <summary>Fades everything out over <see cref="FadeOutSeconds"/>; after that the mixer renders only silence.</summary>
    public void FadeOut() => fadingOut = true;

    /// <summary>A <see cref="FadeOut"/> has run its course.</summary>
    public bool FadedOut => fadingOut && fadeOut <= 0f;

    /// <summary>The peak-holding limiter's gain right now (1 when it is not holding anything down).</summary>
    public float LimiterGain => limiter;

    public void Render(Span<float> output)
    {
        for (var done = 0; done < output.Length; done += Chunk)
            RenderChunk(output.Slice(done, Math.Min(Chunk, output.Length - done)));
    }

    private void RenderChunk(Span<float> output)
    {
        system.Read(ref requests, targetGains);
        FollowCue();
        FollowStings();
        var mixPart = mix.AsSpan(0, output.Length);
        mixPart.Clear();
        if (current != null) current.Mix(mixPart, layer, targetGains, entering: true);
        for (var i = leaving.Count - 1; i >= 0; i--)
        {
            leaving[i].Mix(mixPart, layer, null, entering: false);
            if (leaving[i].Fade <= 0f) leaving.RemoveAt(i);
        }
        for (var i = stings.Count - 1; i >= 0; i--)
        {
            var sting = stings[i];
            var part = layer.AsSpan(0, output.Length);
            sting.Render(part);
            for (var s = 0; s < part.Length; s++) mixPart[s] += part[s];
            if (sting.Finished) stings.RemoveAt(i);
        }
        Master(mixPart, output);
    }

    private void FollowCue()
    {
        if (requests.CueSerial == heardCue) return;
        heardCue = requests.CueSerial;
        if (current != null) leaving.Add(current);
        current = requests.Cue == null ? null : new Playback(requests.Cue, targetGains);
    }

    private void FollowStings()
    {
        if (requests.StingSerial == heardStings) return;
        newStings.Clear();
        system.NewStings(heardStings, newStings);
        heardStings = requests.StingSerial;
        foreach (var song in newStings)
        {
            // A burst of stings keeps the newest few.
            if (stings.Count >= MaxStings) stings.RemoveAt(0);
            stings.Add(new SongRenderer(song));
        }
    }

    private void Master(Span<float> mixPart, Span<float> output)
    {
        var step = 1f / (GlideSeconds * Song.SampleRate);
        var fadeStep = 1f / (FadeOutSeconds * Song.SampleRate);
        var target = requests.Volume * requests.Duck;
        // About 0.2 s for the limiter to let go after a peak.
        const float release = 1f / (0.2f * Song.SampleRate);
        for (var i = 0; i < output.Length; i++)
        {
            master = Glide(master, target, step);
            if (fadingOut) fadeOut = MathF.Max(0f, fadeOut - fadeStep);
            var v = mixPart[i] * master * fadeOut;
            var loud = MathF.Abs(v) * limiter;
            if (loud > Ceiling) limiter = Ceiling / MathF.Abs(v);
            else limiter = MathF.Min(1f, limiter + release);
            output[i] = Math.Clamp(v * limiter, -Ceiling, Ceiling);
        }
    }

    internal static float Glide(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    /// <summary>A cue being played: its layers' renderers, their present levels, and its fade in or out.</summary>
    private sealed class Playback
    {
        private readonly SongRenderer[] renderers;
        private readonly float[] gains;

        public Playback(MusicCue cue, float[] startGains)
        {
            var count = Math.Min(MaxLayers, cue.Layers.Count);
            renderers = new SongRenderer[count];
            gains = new float[count];
            for (var i = 0; i < count; i++)
            {
                renderers[i] = new SongRenderer(cue.Layers[i].Song);
                gains[i] = startGains[i];
            }
        }

        /// <summary>0 silent, 1 fully in.</summary>
        public float Fade { get; private set; }

        public void Mix(Span<float> into, float[] scratch, float[]? targets, bool entering)
        {
            var fadeStep = 1f / (CrossfadeSeconds * Song.SampleRate);
            var glideStep = 1f / (GlideSeconds * Song.SampleRate);
            var fadeStart = Fade;
            for (var l = 0; l < renderers.Length; l++)
            {
                var part = scratch.AsSpan(0, into.Length);
                renderers[l].Render(part);
                var gain = gains[l];
                var fade = fadeStart;
                var target = targets?[l] ?? gain;
                for (var s = 0; s < part.Length; s++)
                {
                    gain = Glide(gain, target, glideStep);
                    fade = entering ? MathF.Min(1f, fade + fadeStep) : MathF.Max(0f, fade - fadeStep);
                    into[s] += part[s] * gain * fade;
                }
                gains[l] = gain;
                if (l == renderers.Length - 1) Fade = fade;
            }
        }
    }
}
