using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

// Blasts: the craft going down, parrots bursting into feathers, cannons into scrap, the bomb pickup's big
// blast and the enemy cannon's muzzle puff. All play once.
public sealed partial class GameArt
{
    /// <summary>The craft's death: white flash, fireball, dark smoke and flying wreckage (40×40, 8 frames).</summary>
    public AnimationClip CraftExplosion { get; private set; } = null!;

    /// <summary>A parrot bursting: a soft white poof and a spray of coloured feathers drifting down (32×32, 7 frames).</summary>
    public AnimationClip ParrotExplosion { get; private set; } = null!;

    /// <summary>The enemy cannon bursting: a hot flash, grey smoke and steel scraps (32×32, 7 frames).</summary>
    public AnimationClip CannonExplosion { get; private set; } = null!;

    /// <summary>The bomb pickup going off: a shock ring and a huge fireball (64×64, 8 frames).</summary>
    public AnimationClip ExplosionBlast { get; private set; } = null!;

    /// <summary>The enemy cannon's soft "pomf" at the muzzle (12×12, 4 frames). Place it at the barrel's mouth.</summary>
    public AnimationClip EnemyMuzzlePuff { get; private set; } = null!;

    private void BuildEffects()
    {
        CraftExplosion = ArtKit.Clip(nameof(CraftExplosion), 14f, false, Explosion.Frames(nameof(CraftExplosion), new ExplosionStyle
        {
            Size = 40, Frames = 8, Seed = 3, Puffs = 10, PuffRadius = 8f, Reach = 0.6f,
            Smoke = Tones.DarkSmoke, Chips = 7, ChipColours = Tones.Hex("#ee4d3f", "#b3bccb", "#ffc93c", "#737d99"),
        }));

        CannonExplosion = ArtKit.Clip(nameof(CannonExplosion), 14f, false, Explosion.Frames(nameof(CannonExplosion), new ExplosionStyle
        {
            Size = 32, Frames = 7, Seed = 8, Puffs = 8, PuffRadius = 6f, Reach = 0.55f, FireUntil = 0.35f,
            Smoke = Tones.Smoke, Chips = 6, ChipColours = Tones.Hex("#8a93ad", "#5d6480", "#ffc93c"),
        }));

        ExplosionBlast = ArtKit.Clip(nameof(ExplosionBlast), 14f, false, Explosion.Frames(nameof(ExplosionBlast), new ExplosionStyle
        {
            Size = 64, Frames = 8, Seed = 21, Puffs = 14, PuffRadius = 12f, Reach = 0.7f, FireUntil = 0.55f,
            Smoke = Tones.Smoke, Ring = Color.FromHex("#fff2b0"), Chips = 8, ChipColours = Tones.Hex("#ff9a2e", "#ffe066", "#e8452e"),
        }));

        ParrotExplosion = ArtKit.Clip(nameof(ParrotExplosion), 14f, false, Enumerable.Range(0, 7).Select(FeatherFrame).ToArray());
        EnemyMuzzlePuff = ArtKit.Clip(nameof(EnemyMuzzlePuff), 16f, false, Enumerable.Range(0, 4).Select(MuzzleFrame).ToArray());
    }

    private static Shades FeatherColours => Shades.Parse("""
        G=#b8f06a:#5cc84a:#2f9a48 R=#ffa090:#f04848:#b82840 B=#9ae0ff:#3f8ee8:#2a5ab8 Y=#fff4a0:#ffd23c:#e6a020
        """);

    /// <summary>One feather in three turns (lying, tilted, upright), so a spray of them seems to tumble.</summary>
    private static string[] FeatherTurns =>
    [
        """
        ..XXX
        XXXX.
        """,
        """
        ..X
        .XX
        XX.
        X..
        """,
        """
        .X
        XX
        XX
        X.
        """,
    ];

    private static Sprite FeatherFrame(int frame)
    {
        const int size = 32;
        var c = new PixelCanvas(size, size);
        var t = frame / 6f;
        if (frame < 4) Bursts.Puff(c, 16, 16, 4f + frame * 2.2f, Tones.Smoke, 1f - frame * 0.22f);
        if (frame < 2) Bursts.Puff(c, 16, 16, 4f - frame, Tones.HotCore);
        var dice = new Dice(17);
        var kinds = "GGRGBGYR";
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.Tau / 8f + dice.Range(-0.3f, 0.3f);
            var speed = dice.Range(0.7f, 1f) * 13f;
            var travel = 1f - (1f - t) * (1f - t);
            var x = 16 + MathF.Cos(angle) * speed * travel + MathF.Sin(t * 6f + i) * 1.5f;
            var y = 16 + MathF.Sin(angle) * speed * travel * 0.8f + 5f * t * t; // feathers float down
            var turn = FeatherTurns[(i + frame) % FeatherTurns.Length].Replace('X', kinds[i]);
            var feather = ArtKit.Paint($"Feather{i}", turn, FeatherColours);
            if (frame == 6 && i % 2 == 1) continue; // the last frame thins out
            c.Draw(feather, (int)x - feather.Width / 2, (int)y - feather.Height / 2);
        }
        return c.ToSprite($"ParrotExplosion{frame + 1}");
    }

    private static Sprite MuzzleFrame(int frame)
    {
        var c = new PixelCanvas(12, 12);
        var pink = Tones.Hex("#ffffff", "#ffe6f2", "#ffb8da", "#e890bc");
        Bursts.Puff(c, 6, 6, 2.5f + frame * 1.1f, pink, 1f - frame * 0.15f);
        if (frame < 2) Bursts.Puff(c, 6, 6, 2f, [Color.White, Color.White]);
        return Bursts.Finish(c, $"EnemyMuzzlePuff{frame + 1}", outline: frame < 2);
    }
}
