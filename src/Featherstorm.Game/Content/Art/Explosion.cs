using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

/// <summary>How one kind of blast looks: its size, its puffs (fire turning to smoke), its chips and its flash.</summary>
internal sealed record ExplosionStyle
{
    public required int Size { get; init; }
    public required int Frames { get; init; }
    public required int Seed { get; init; }
    public int Puffs { get; init; } = 9;

    /// <summary>Largest puff radius, in pixels.</summary>
    public float PuffRadius { get; init; } = 6f;

    /// <summary>How far the puffs travel, as a share of half the size.</summary>
    public float Reach { get; init; } = 0.55f;

    public Color[] Fire { get; init; } = Tones.Fire;
    public Color[] Smoke { get; init; } = Tones.Smoke;

    /// <summary>Share of the clip (0..1) after which puffs have burnt out to smoke.</summary>
    public float FireUntil { get; init; } = 0.45f;

    public int Chips { get; init; }
    public Color[] ChipColours { get; init; } = Tones.Steel;

    /// <summary>A shock ring that spreads over the first half.</summary>
    public Color? Ring { get; init; }
}

/// <summary>Draws the frames of a blast: a white flash, puffs that billow out and cool from fire to smoke, chips flung on arcs.</summary>
internal static class Explosion
{
    public static Sprite[] Frames(string name, ExplosionStyle style) =>
        Enumerable.Range(0, style.Frames).Select(f => Frame(name, style, f)).ToArray();

    private static Sprite Frame(string name, ExplosionStyle s, int frame)
    {
        var c = new PixelCanvas(s.Size, s.Size);
        var t = frame / (float)(s.Frames - 1);
        var centre = s.Size / 2f;
        var dice = new Dice(s.Seed);
        var puffs = Enumerable.Range(0, s.Puffs).Select(i => (
            Angle: i * MathF.Tau / s.Puffs + dice.Range(-0.4f, 0.4f),
            Distance: dice.Range(0.25f, 1f),
            Radius: dice.Range(0.55f, 1f) * s.PuffRadius,
            Delay: dice.Range(0f, 0.15f))).ToList();

        if (s.Ring is Color ring && t <= 0.5f)
            Bursts.Ring(c, centre, centre, 4 + t * 2f * (centre - 2), 2f, ring, Color.White);

        // Smoke first (it lies behind), then fire over it.
        foreach (var smoke in new[] { true, false })
            foreach (var p in puffs)
            {
                var life = Math.Clamp((t - p.Delay) / (1f - p.Delay), 0f, 1f);
                if (t < p.Delay) continue;
                var burning = life < s.FireUntil * (1.2f - p.Distance * 0.4f);
                if (burning == smoke) continue;
                var travel = 1f - (1f - life) * (1f - life);
                var reach = p.Distance * s.Reach * centre * (0.35f + 0.65f * travel);
                var x = centre + MathF.Cos(p.Angle) * reach;
                var y = centre + MathF.Sin(p.Angle) * reach - life * life * 2f; // smoke rises a little
                var radius = p.Radius * (burning ? 0.55f + 0.6f * MathF.Sin(MathF.PI * MathF.Min(1f, life / s.FireUntil) * 0.5f + 0.35f)
                                                 : 1.05f - 0.7f * life);
                var alpha = smoke ? Math.Clamp(2.4f - 2.4f * life, 0f, 1f) : 1f;
                Bursts.Puff(c, x, y, radius, burning ? s.Fire : s.Smoke, alpha);
            }

        if (t < 0.2f) Bursts.Puff(c, centre, centre, s.PuffRadius * (1.1f - t * 2f), Tones.HotCore);

        var chipDice = new Dice(s.Seed * 7 + 3);
        for (var i = 0; i < s.Chips && t > 0.1f; i++)
        {
            var angle = chipDice.Range(-MathF.PI * 0.95f, -MathF.PI * 0.05f) + (i % 3 == 0 ? MathF.PI * 0.6f : 0f);
            var speed = chipDice.Range(0.6f, 1f) * centre * 0.95f;
            var travel = 0.35f + 0.65f * t; // chips leave the fireball's edge, not its heart
            var x = centre + MathF.Cos(angle) * speed * travel;
            var y = centre + MathF.Sin(angle) * speed * travel + 10f * t * t;
            var colour = s.ChipColours[i % s.ChipColours.Length];
            Bursts.Chip(c, (int)x, (int)y, Color.Lerp(colour, Color.White, 0.4f), colour, i % 2 == 0);
        }
        return Bursts.Finish(c, $"{name}{frame + 1}", outline: t < 0.75f);
    }
}
