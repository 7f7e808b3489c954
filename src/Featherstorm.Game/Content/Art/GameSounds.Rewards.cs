/*
 * Synthesizes the reward and pickup effects as clips held in read-only properties, which the
 * content templates hand to pickups and enemies. The private constructor in the other part of the
 * class runs BuildRewards once, so the properties hold null only until construction ends. Each
 * effect is a stack of SfxParams layers, every one paired with a start delay in seconds, which
 * Layers passes to SoundSynth.Mix together with the shared Peak. Layer volumes therefore set the
 * balance inside a clip, while Peak bounds the result.
 */
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

// Good news: stars, power-ups, weapons and records.
public sealed partial class GameSounds
{
    /// <summary>A star collected: a two-note ding (E6 then A6).</summary>
    public SoundClip StarCollected { get; private set; } = null!;

    /// <summary>A new highscore: a short rising fanfare arpeggio.</summary>
    public SoundClip NewHighscore { get; private set; } = null!;

    /// <summary>A weapon egg taken: an upward power chord.</summary>
    public SoundClip WeaponChange { get; private set; } = null!;

    /// <summary>Freeze pickup: a glassy crystal shimmer.</summary>
    public SoundClip Freeze { get; private set; } = null!;

    /// <summary>Shield pickup: a rising hum.</summary>
    public SoundClip ShieldUp { get; private set; } = null!;

    /// <summary>Bomb pickup: a big boom with a long noise tail.</summary>
    public SoundClip ExplosionPickup { get; private set; } = null!;

    /// <summary>Extra cannon pickup: a level-up arpeggio.</summary>
    public SoundClip ExtraCannon { get; private set; } = null!;

    private void BuildRewards()
    {
        // Arpeggio entries are semitones above the start frequency: 1318.5 Hz raised by 5 gives
        // about 1760 Hz, reached after 0.07 s. The quiet square layer doubles the frequency and
        // keeps the same steps, so both layers change note together.
        StarCollected = Layers(nameof(StarCollected),
            (new SfxParams { Wave = Waveform.Triangle, StartFrequency = 1318.5f, EndFrequency = 1318.5f, Arpeggio = [0, 5], ArpeggioStep = 0.07f, Attack = 0.002f, Sustain = 0.08f, Decay = 0.14f, Volume = 0.6f }, 0f),
            (new SfxParams { Wave = Waveform.Square, DutyCycle = 0.125f, StartFrequency = 2637f, EndFrequency = 2637f, Arpeggio = [0, 5], ArpeggioStep = 0.07f, Attack = 0.002f, Sustain = 0.05f, Decay = 0.1f, LowPass = 6000, Volume = 0.12f }, 0f));

        // The seventh note starts at 6 × 0.065 = 0.39 s, just before the decay begins at 0.004 +
        // 0.42 = 0.424 s. A shorter sustain or longer step would push the top note into the fade.
        NewHighscore = Layers(nameof(NewHighscore),
            (new SfxParams { Wave = Waveform.Square, StartFrequency = 523.25f, EndFrequency = 523.25f, Arpeggio = [0, 4, 7, 12, 16, 19, 24], ArpeggioStep = 0.065f, Attack = 0.004f, Sustain = 0.42f, Decay = 0.22f, LowPass = 4500, Volume = 0.26f }, 0f),
            (new SfxParams { Wave = Waveform.Triangle, StartFrequency = 261.63f, EndFrequency = 261.63f, Arpeggio = [0, 4, 7, 12, 16, 19, 24], ArpeggioStep = 0.065f, Attack = 0.004f, Sustain = 0.42f, Decay = 0.22f, Volume = 0.36f }, 0f));

        // Start frequencies stand in the ratio 1 : 1.5 : 2, and each layer ends at double its
        // start. The shared slide curve and envelope keep the chord's intervals intact as it
        // rises.
        WeaponChange = Layers(nameof(WeaponChange),
            (new SfxParams { Wave = Waveform.Saw, StartFrequency = 196, EndFrequency = 392, SlideCurve = 0.5f, Attack = 0.005f, Sustain = 0.15f, Decay = 0.18f, LowPass = 1800, LowPassEnd = 4000, Volume = 0.4f }, 0f),
            (new SfxParams { Wave = Waveform.Saw, StartFrequency = 293.7f, EndFrequency = 587.3f, SlideCurve = 0.5f, Attack = 0.005f, Sustain = 0.15f, Decay = 0.18f, LowPass = 1800, LowPassEnd = 4000, Volume = 0.3f }, 0f),
            (new SfxParams { Wave = Waveform.Square, DutyCycle = 0.25f, StartFrequency = 392, EndFrequency = 784, SlideCurve = 0.5f, Attack = 0.005f, Sustain = 0.15f, Decay = 0.18f, LowPass = 3000, Volume = 0.2f }, 0f));

        // The triangle layer enters 0.02 s late, so its steps fall between those of the sine.
        Freeze = Layers(nameof(Freeze),
            (new SfxParams { Wave = Waveform.Sine, StartFrequency = 1567.98f, EndFrequency = 1567.98f, Arpeggio = [0, 7, 12, 19, 24, 19, 12], ArpeggioStep = 0.045f, Attack = 0.003f, Sustain = 0.3f, Decay = 0.25f, VibratoDepth = 0.01f, VibratoSpeed = 9, Volume = 0.45f }, 0f),
            (new SfxParams { Wave = Waveform.Triangle, StartFrequency = 3135.96f, EndFrequency = 3135.96f, Arpeggio = [0, 7, 12, 7], ArpeggioStep = 0.06f, Attack = 0.003f, Sustain = 0.2f, Decay = 0.3f, Volume = 0.15f }, 0.02f),
            (new SfxParams { Wave = Waveform.Noise, StartFrequency = 12000, EndFrequency = 9000, Attack = 0.05f, Sustain = 0.1f, Decay = 0.35f, LowPass = 10000, Volume = 0.08f, Seed = 20 }, 0f));

        // Both layers climb two octaves, the sine an octave above the saw; keep their slide and
        // vibrato equal or they drift apart.
        ShieldUp = Layers(nameof(ShieldUp),
            (new SfxParams { Wave = Waveform.Saw, StartFrequency = 110, EndFrequency = 440, SlideCurve = 0.8f, Attack = 0.04f, Sustain = 0.3f, Decay = 0.15f, VibratoDepth = 0.025f, VibratoSpeed = 7, LowPass = 900, LowPassEnd = 3200, Volume = 0.45f }, 0f),
            (new SfxParams { Wave = Waveform.Sine, StartFrequency = 220, EndFrequency = 880, SlideCurve = 0.8f, Attack = 0.04f, Sustain = 0.3f, Decay = 0.15f, VibratoDepth = 0.025f, VibratoSpeed = 7, Volume = 0.35f }, 0f));

        // The sine thump ends after about 0.53 s and leaves the noise alone until 0.78 s, close to
        // the 0.8 s limit for effects.
        ExplosionPickup = Layers(nameof(ExplosionPickup),
            (new SfxParams { Wave = Waveform.Noise, StartFrequency = 1400, EndFrequency = 90, Attack = 0.002f, Sustain = 0.08f, Decay = 0.7f, LowPass = 2800, LowPassEnd = 200, Volume = 0.8f, Seed = 22 }, 0f),
            (new SfxParams { Wave = Waveform.Sine, StartFrequency = 95, EndFrequency = 30, Attack = 0.002f, Sustain = 0.08f, Decay = 0.45f, Volume = 0.8f }, 0f));

        // Each triangle step lasts two square steps (0.11 against 0.055 s), so both layers reach
        // their last note together at 0.33 s.
        ExtraCannon = Layers(nameof(ExtraCannon),
            (new SfxParams { Wave = Waveform.Square, DutyCycle = 0.25f, StartFrequency = 659.25f, EndFrequency = 659.25f, Arpeggio = [0, 4, 7, 12, 7, 12, 16], ArpeggioStep = 0.055f, Attack = 0.003f, Sustain = 0.3f, Decay = 0.12f, LowPass = 5000, Volume = 0.24f }, 0f),
            (new SfxParams { Wave = Waveform.Triangle, StartFrequency = 329.63f, EndFrequency = 329.63f, Arpeggio = [0, 4, 7, 12], ArpeggioStep = 0.11f, Attack = 0.003f, Sustain = 0.3f, Decay = 0.12f, Volume = 0.32f }, 0f));
    }
}
