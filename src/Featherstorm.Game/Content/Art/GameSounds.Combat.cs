/*
 * Defines the combat sounds as synthesiser settings, with no recorded audio. BuildCombat fills the
 * clip properties, which are null until it has run. A simple sound is one SfxParams passed to
 * Single; a richer one passes several to Layers, each paired with its start offset. The usual
 * recipe is a falling tone for weight plus filtered noise for texture. No clip is built from
 * another, so each can be tuned alone.
 */
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

// Shots, hits and blasts.
public sealed partial class GameSounds
{
    /// <summary>Cannon ball fired: a low boom with a puff of noise.</summary>
    public SoundClip CannonShot { get; private set; } = null!;

    /// <summary>Laser fired: a bright falling zap.</summary>
    public SoundClip LaserShot { get; private set; } = null!;

    /// <summary>Ray fired: a wobbly rising sweep.</summary>
    public SoundClip RayShot { get; private set; } = null!;

    /// <summary>An enemy takes a hit but lives: a short thwack.</summary>
    public SoundClip EnemyHit { get; private set; } = null!;

    /// <summary>A parrot bursts: a feathery poof and a squawk.</summary>
    public SoundClip ParrotExplosion { get; private set; } = null!;

    /// <summary>An enemy cannon bursts: a metal bang with a ringing clang.</summary>
    public SoundClip CannonExplosion { get; private set; } = null!;

    /// <summary>The enemy cannon fires a fluff ball: a soft "pomf".</summary>
    public SoundClip EnemyCannonShot { get; private set; } = null!;

    /// <summary>The craft is struck: a crunchy crash.</summary>
    public SoundClip CraftHit { get; private set; } = null!;

    /// <summary>The craft blows up: a long rolling boom.</summary>
    public SoundClip CraftExplode { get; private set; } = null!;

    /// <summary>
    /// Attack, Sustain and Decay add up to a layer's length, and a clip needs to last until its
    /// latest layer ends. Every noise layer here has its own Seed, so no two start from the same
    /// random sequence; keep that when adding one.
    /// </summary>
    private void BuildCombat()
    {
        // The tone drops from 160 to 45, nearly two octaves, and at about 0.25 s outlasts the 0.18
        // s of noise, so the noise marks the start and the boom is left at the end.
        CannonShot = Layers(nameof(CannonShot),
            (new SfxParams { Wave = Waveform.Triangle, StartFrequency = 160, EndFrequency = 45, SlideCurve = 0.6f, Attack = 0.002f, Sustain = 0.03f, Decay = 0.22f, Volume = 0.8f }, 0f),
            (new SfxParams { Wave = Waveform.Noise, StartFrequency = 2500, EndFrequency = 400, Attack = 0.001f, Sustain = 0.02f, Decay = 0.16f, LowPass = 2200, LowPassEnd = 300, Volume = 0.6f, Seed = 2 }, 0f));

        // Falls more than two octaves in about 0.14 s. The narrow 25% pulse sounds thin and
        // bright, and a square-type wave carries more energy than a triangle at the same peak,
        // hence the modest volume.
        LaserShot = Single(nameof(LaserShot), new SfxParams
        {
            Wave = Waveform.Square, DutyCycle = 0.25f, StartFrequency = 1900, EndFrequency = 420, SlideCurve = 0.5f,
            Attack = 0.002f, Sustain = 0.03f, Decay = 0.11f, LowPass = 7000, Volume = 0.4f,
        });

        // The sine runs at exactly twice the saw's frequency at both ends, with the same envelope
        // and vibrato, so the two stay an octave apart and wobble as one voice. Change these
        // values in both layers together.
        RayShot = Layers(nameof(RayShot),
            (new SfxParams { Wave = Waveform.Saw, StartFrequency = 280, EndFrequency = 840, Attack = 0.02f, Sustain = 0.14f, Decay = 0.16f, VibratoDepth = 0.09f, VibratoSpeed = 22, LowPass = 2600, Volume = 0.45f }, 0f),
            (new SfxParams { Wave = Waveform.Sine, StartFrequency = 560, EndFrequency = 1680, Attack = 0.02f, Sustain = 0.14f, Decay = 0.16f, VibratoDepth = 0.09f, VibratoSpeed = 22, Volume = 0.3f }, 0f));

        // Both layers are over within about 0.08 s, which keeps quick successive hits distinct.
        EnemyHit = Layers(nameof(EnemyHit),
            (new SfxParams { Wave = Waveform.Noise, StartFrequency = 3000, EndFrequency = 1200, Attack = 0.001f, Sustain = 0.01f, Decay = 0.05f, LowPass = 4000, Volume = 0.6f, Seed = 4 }, 0f),
            (new SfxParams { Wave = Waveform.Triangle, StartFrequency = 320, EndFrequency = 120, Attack = 0.001f, Sustain = 0.01f, Decay = 0.07f, Volume = 0.7f }, 0f));

        // The squawk has two syllables: one rises from 1100 to 1900 starting at 0.03, and one
        // falls from 1700 to 1200 starting at 0.14. The first ends near 0.155, so they overlap
        // slightly and sound joined, and both finish inside the poof's 0.255 s.
        ParrotExplosion = Layers(nameof(ParrotExplosion),
            (new SfxParams { Wave = Waveform.Noise, StartFrequency = 1600, EndFrequency = 300, Attack = 0.005f, Sustain = 0.03f, Decay = 0.22f, LowPass = 1800, LowPassEnd = 500, Volume = 0.7f, Seed = 6 }, 0f),
            (new SfxParams { Wave = Waveform.Square, DutyCycle = 0.3f, StartFrequency = 1100, EndFrequency = 1900, SlideCurve = 0.4f, Attack = 0.005f, Sustain = 0.05f, Decay = 0.07f, VibratoDepth = 0.12f, VibratoSpeed = 38, LowPass = 5000, Volume = 0.3f }, 0.03f),
            (new SfxParams { Wave = Waveform.Square, DutyCycle = 0.3f, StartFrequency = 1700, EndFrequency = 1200, Attack = 0.005f, Sustain = 0.02f, Decay = 0.06f, VibratoDepth = 0.12f, VibratoSpeed = 38, LowPass = 5000, Volume = 0.25f }, 0.14f));

        CannonExplosion = Layers(nameof(CannonExplosion),
            (new SfxParams { Wave = Waveform.Noise, StartFrequency = 5000, EndFrequency = 600, Attack = 0.001f, Sustain = 0.04f, Decay = 0.3f, LowPass = 6000, LowPassEnd = 700, Volume = 0.6f, Seed = 8 }, 0f),
            (new SfxParams { Wave = Waveform.Square, StartFrequency = 220, EndFrequency = 55, Attack = 0.001f, Sustain = 0.04f, Decay = 0.25f, LowPass = 1500, Volume = 0.45f }, 0f),
            // Two struck partials that are not in tune with each other ring like a sheet of metal.
            (new SfxParams { Wave = Waveform.Triangle, StartFrequency = 930, EndFrequency = 900, Attack = 0.001f, Sustain = 0f, Decay = 0.3f, Volume = 0.25f }, 0.005f),
            (new SfxParams { Wave = Waveform.Sine, StartFrequency = 1410, EndFrequency = 1380, Attack = 0.001f, Sustain = 0f, Decay = 0.25f, Volume = 0.2f }, 0.005f));

        // Softer than the player's cannon: the attack is slower at 4 ms, and the low-pass at 700
        // dulls the noise.
        EnemyCannonShot = Layers(nameof(EnemyCannonShot),
            (new SfxParams { Wave = Waveform.Sine, StartFrequency = 190, EndFrequency = 85, Attack = 0.004f, Sustain = 0.02f, Decay = 0.1f, Volume = 0.7f }, 0f),
            (new SfxParams { Wave = Waveform.Noise, StartFrequency = 1200, EndFrequency = 500, Attack = 0.004f, Sustain = 0.01f, Decay = 0.08f, LowPass = 700, Volume = 0.5f, Seed = 10 }, 0f));

        // The noise filter closes from 5000 to 800 as the square falls, so the crash starts sharp
        // and ends dull.
        CraftHit = Layers(nameof(CraftHit),
            (new SfxParams { Wave = Waveform.Noise, StartFrequency = 3500, EndFrequency = 700, Attack = 0.001f, Sustain = 0.05f, Decay = 0.3f, LowPass = 5000, LowPassEnd = 800, Volume = 0.7f, Seed = 12 }, 0f),
            (new SfxParams { Wave = Waveform.Square, StartFrequency = 320, EndFrequency = 70, Attack = 0.001f, Sustain = 0.03f, Decay = 0.26f, LowPass = 2000, Volume = 0.4f }, 0f));

        // The longest sound here, at almost 0.8 s. The bright crack enters at 0.18 and is gone by
        // about 0.32, a second burst inside the rumble. The sine sinks to 28, near the lower limit
        // of hearing, so small speakers will mostly play the noise.
        CraftExplode = Layers(nameof(CraftExplode),
            (new SfxParams { Wave = Waveform.Noise, StartFrequency = 900, EndFrequency = 60, Attack = 0.003f, Sustain = 0.08f, Decay = 0.7f, LowPass = 2000, LowPassEnd = 150, Volume = 0.75f, Seed = 14 }, 0f),
            (new SfxParams { Wave = Waveform.Sine, StartFrequency = 75, EndFrequency = 28, Attack = 0.003f, Sustain = 0.08f, Decay = 0.6f, Volume = 0.8f }, 0f),
            (new SfxParams { Wave = Waveform.Noise, StartFrequency = 6000, EndFrequency = 3000, Attack = 0.001f, Sustain = 0.02f, Decay = 0.12f, LowPass = 8000, Volume = 0.3f, Seed = 15 }, 0.18f));
    }
}
