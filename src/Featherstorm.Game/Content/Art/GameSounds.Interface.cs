using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

// Menus and moments between runs.
public sealed partial class GameSounds
{
    /// <summary>A button pressed or an item selected: a short bright tick, made loud (it is played quietly) so a
    /// press is heard clearly over explosions.</summary>
    public SoundClip UiClick { get; private set; } = null!;

    /// <summary>Not allowed (too few stars, say): a low two-step buzz.</summary>
    public SoundClip Fail { get; private set; } = null!;

    /// <summary>A purchase or a success: a cheerful "cha-ching".</summary>
    public SoundClip Success { get; private set; } = null!;

    /// <summary>Scene or panel transition: an airy whoosh.</summary>
    public SoundClip Whoosh { get; private set; } = null!;

    private void BuildInterface()
    {
        UiClick = Layers(nameof(UiClick),
            (new SfxParams { Wave = Waveform.Square, StartFrequency = 1250, EndFrequency = 900, Attack = 0.001f, Sustain = 0.01f, Decay = 0.05f, LowPass = 5000, Volume = 0.6f }, 0f),
            (new SfxParams { Wave = Waveform.Sine, StartFrequency = 2500, EndFrequency = 1800, Attack = 0.001f, Sustain = 0.005f, Decay = 0.03f, Volume = 0.4f }, 0f));

        Fail = Single(nameof(Fail), new SfxParams
        {
            Wave = Waveform.Square, StartFrequency = 155.56f, EndFrequency = 146.83f, Arpeggio = [0, -4], ArpeggioStep = 0.14f,
            Attack = 0.005f, Sustain = 0.25f, Decay = 0.12f, VibratoDepth = 0.02f, VibratoSpeed = 30, LowPass = 1100, Volume = 0.32f,
        });

        Success = Layers(nameof(Success),
            (new SfxParams { Wave = Waveform.Noise, StartFrequency = 9000, EndFrequency = 7000, Attack = 0.001f, Sustain = 0.01f, Decay = 0.06f, LowPass = 11000, Volume = 0.35f, Seed = 30 }, 0f),
            (new SfxParams { Wave = Waveform.Noise, StartFrequency = 9000, EndFrequency = 7000, Attack = 0.001f, Sustain = 0.01f, Decay = 0.05f, LowPass = 11000, Volume = 0.3f, Seed = 31 }, 0.07f),
            (new SfxParams { Wave = Waveform.Triangle, StartFrequency = 1567.98f, EndFrequency = 1567.98f, Arpeggio = [0, 5], ArpeggioStep = 0.06f, Attack = 0.002f, Sustain = 0.1f, Decay = 0.35f, Volume = 0.55f }, 0.12f),
            (new SfxParams { Wave = Waveform.Square, DutyCycle = 0.125f, StartFrequency = 3135.96f, EndFrequency = 3135.96f, Arpeggio = [0, 5], ArpeggioStep = 0.06f, Attack = 0.002f, Sustain = 0.06f, Decay = 0.25f, LowPass = 7000, Volume = 0.12f }, 0.12f));

        Whoosh = Single(nameof(Whoosh), new SfxParams
        {
            Wave = Waveform.Noise, StartFrequency = 7000, EndFrequency = 5000, Attack = 0.14f, Sustain = 0.04f, Decay = 0.22f,
            LowPass = 500, LowPassEnd = 3500, Volume = 0.55f, Seed = 40,
        });
    }
}
