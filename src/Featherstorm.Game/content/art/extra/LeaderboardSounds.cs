using Featherstorm.Platform;

namespace Featherstorm.Game.Content;

/// <summary>
/// The register page's two answers, synthesized once per program: a bright rising chime when a name is taken
/// up, a short low "nope" when it is refused. Both are short so a player who retries at once does not stack them.
/// </summary>
public static class LeaderboardSounds
{
    private static readonly Lazy<SoundClip> accepted = new(() => SoundSynth.Render("NameAccepted", new SfxParams
    {
        Wave = Waveform.Square,
        DutyCycle = 0.25f,
        StartFrequency = 659f, // E5, a major arpeggio up from it: "done, welcome aboard"
        EndFrequency = 659f,
        Arpeggio = [0f, 4f, 7f, 12f],
        ArpeggioStep = 0.07f,
        Attack = 0.004f,
        Sustain = 0.22f,
        Decay = 0.18f,
        LowPass = 5000f,
        Volume = 0.45f,
    }));

    private static readonly Lazy<SoundClip> refused = new(() => SoundSynth.Render("NameRefused", new SfxParams
    {
        Wave = Waveform.Saw,
        StartFrequency = 220f, // A3 sliding down a fourth: a soft buzz, clearly "try again", never harsh
        EndFrequency = 165f,
        Arpeggio = [0f, -1f],
        ArpeggioStep = 0.09f,
        Attack = 0.004f,
        Sustain = 0.12f,
        Decay = 0.12f,
        LowPass = 1400f,
        Volume = 0.4f,
    }));

    public static SoundClip Accepted => accepted.Value;
    public static SoundClip Refused => refused.Value;
}
