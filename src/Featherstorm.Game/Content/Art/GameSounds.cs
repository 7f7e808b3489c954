using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

/// <summary>
/// Every sound effect of the game, synthesized from a few numbers each (no files). Build once with
/// <see cref="Build"/>. All are mono 44.1 kHz, between 0.05 and 0.8 seconds, and peak at 0.85 or less
/// so several can play together without clipping.
/// </summary>
public sealed partial class GameSounds
{
    /// <summary>Loudest sample any effect may reach: leaves headroom for overlapping sounds.</summary>
    private const float Peak = 0.85f;

    private GameSounds()
    {
        BuildCombat();
        BuildRewards();
        BuildInterface();
    }

    public static GameSounds Build() => new();

    /// <summary>One sound made of layers started after their delays (seconds), scaled under <see cref="Peak"/>.</summary>
    private static SoundClip Layers(string name, params (SfxParams Sound, float Delay)[] layers) => SoundSynth.Mix(name, Peak, layers);

    private static SoundClip Single(string name, SfxParams sound) => SoundSynth.Mix(name, Peak, (sound, 0f));
}
