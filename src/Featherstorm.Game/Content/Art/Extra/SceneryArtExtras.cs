using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art.Extra;

/// <summary>
/// The firefly as the night sky shows it: the art set's pulsing firefly over a soft round halo that swells
/// and dims with it, so it reads as a light in the dark rather than a speck.
/// </summary>
internal static class SceneryArtExtras
{
    /// <summary>Halo radius in pixels around the firefly's centre.</summary>
    private const float HaloRadius = 5.5f;

    private static readonly Color HaloColour = Color.FromHex("#e8ff90");

    public static AnimationClip GlowingFirefly(GameArt art)
    {
        var source = art.Firefly;
        var frames = source.Frames.Select((frame, i) =>
        {
            // Frames brighten in order; the halo follows: faint, half, full.
            var glow = (i + 1f) / source.Frames.Count;
            var size = (int)MathF.Ceiling(HaloRadius * 2) + 1;
            var c = new PixelCanvas(size, size);
            var centre = size / 2f;
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    var d = MathF.Sqrt((x + 0.5f - centre) * (x + 0.5f - centre) + (y + 0.5f - centre) * (y + 0.5f - centre)) / HaloRadius;
                    if (d >= 1f) continue;
                    // Stepped falloff in three rings keeps the pixel-art look instead of a smooth blur.
                    var ring = d < 0.4f ? 0.45f : d < 0.7f ? 0.25f : 0.1f;
                    c.Set(x, y, HaloColour.WithAlpha(ring * (0.5f + 0.5f * glow)));
                }
            c.Draw(frame, (size - frame.Width) / 2, (size - frame.Height) / 2);
            return c.ToSprite($"FireflyGlow{i + 1}", frame.PixelsPerUnit);
        }).ToArray();
        return new AnimationClip("FireflyGlow", frames, source.FramesPerSecond, loop: true);
    }
}
