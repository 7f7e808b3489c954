using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Art;

// The enemy cannon: an iron pod under a little rotor, barrel to the left, one red eye. The whole sprite
// turns to aim, so the barrel is long, dark and tipped with a bright ring that reads at any angle.
public sealed partial class GameArt
{
    /// <summary>The cannon at rest (26×22, barrel pointing left). Its pivot is the pod's centre, the point it turns about.</summary>
    public Sprite EnemyCannon { get; private set; } = null!;

    /// <summary>The rotor spinning (2 frames, looping).</summary>
    public AnimationClip EnemyCannonSpin { get; private set; } = null!;

    /// <summary>The cannon blinking white and red when hit.</summary>
    public AnimationClip EnemyCannonHurt { get; private set; } = null!;

    /// <summary>Hurt while "IsHurt" is true, spinning otherwise.</summary>
    public AnimatorController EnemyCannonController { get; private set; } = null!;

    /// <summary>From the pivot to the barrel's mouth, in world units, before rotation (the barrel points to −x).</summary>
    public Vector2 EnemyCannonMuzzle { get; } = new(-13f / ArtKit.WorldPixelsPerUnit, 1f / ArtKit.WorldPixelsPerUnit);

    /// <summary>Pink-and-white fluff ball the enemy cannon shoots (10×10, 3 frames, looping wobble).</summary>
    public AnimationClip FluffBall { get; private set; } = null!;

    /// <summary>The fluff ball blinking white and red when hit.</summary>
    public AnimationClip FluffBallHurt { get; private set; } = null!;

    /// <summary>Hurt while "IsHurt" is true, wobbling otherwise.</summary>
    public AnimatorController FluffBallController { get; private set; } = null!;

    private static CharGrid EnemyCannonPod => CharGrid.Parse("EnemyCannon", """
        ........................
        ...........MM...........
        ...........MM...........
        .........AAAAAA.........
        .......BBBBBBBBBB.......
        ......BBBBBBBBBBBB......
        .....BBBBBBBBBBBBBB.....
        IIIIIIIBBBBBBBBBBBBB....
        RIIIIIIIBBBwwwwBBBBB....
        RIIIIIIIBBwweewwBBBBB...
        RIIIIIIIBBwweewwBBBBB...
        RIIIIIIIBBBwwwwBBBBB....
        IIIIIIIBBBBBBBBBBBBB....
        .....BBBBBBBBBBBBBB.....
        ......BBBBBBBBBBBB......
        .......BBBBBBBBBB.......
        .........YYYYYY.........
        ..........D..D..........
        .........DD..DD.........
        ........................
        """);

    private void BuildEnemyCannon()
    {
        var shades = Shades.Parse("""
            B=#c8cfe0:#8a93ad:#5d6480:#3e4260:#2a2c44
            I=#8a93ad:#4d536c:#33374c:#22243a
            R=#fff0a0:#ffc93c:#d98b1a
            M=#d6dde8:#8a93ad:#5d6480
            A=#ff9a8a:#e8483f:#a82a3a
            Y=#fff0a0:#ffc93c:#d98b1a:#95561a
            D=#8a93ad:#4d536c
            w=#ffe0a0 e=#e8283a
            N=#eef2f6:#b3bccb q=#e8f0f870
            """);
        // The rotor blur sits in the top row: wide in one frame, foreshortened in the next.
        var wide = CharGrid.Parse("RotorWide", "..qqqNNNNNNNNNNNNNNqqq..");
        var narrow = CharGrid.Parse("RotorNarrow", "......qqNNNNNNNNNNqq....");
        // Pivot at the pod's centre: pixel (14.5, 10.5) of the outlined 26×22 sprite.
        Sprite Frame(CharGrid rotor, string name) =>
            ArtKit.Paint(EnemyCannonPod.Overlay(rotor, 0, 0, name), shades, pivotX: 14.5f / 26f, pivotY: 10.5f / 22f);

        EnemyCannon = Frame(wide, nameof(EnemyCannon));
        EnemyCannonSpin = ArtKit.Clip(nameof(EnemyCannonSpin), 16f, true, EnemyCannon, Frame(narrow, "EnemyCannon2"));
        EnemyCannonHurt = ArtKit.HurtClip(nameof(EnemyCannonHurt), EnemyCannon);
        EnemyCannonController = new AnimatorController(nameof(EnemyCannonController),
        [
            new AnimatorState("Hurt", EnemyCannonHurt, ("IsHurt", true)),
            new AnimatorState("Spin", EnemyCannonSpin, ("IsHurt", false)),
        ]);

        FluffBall = ArtKit.Clip(nameof(FluffBall), 10f, true, Enumerable.Range(0, 3).Select(FluffFrame).ToArray());
        FluffBallHurt = ArtKit.HurtClip(nameof(FluffBallHurt), FluffBall.Frames[0]);
        FluffBallController = new AnimatorController(nameof(FluffBallController),
        [
            new AnimatorState("Hurt", FluffBallHurt, ("IsHurt", true)),
            new AnimatorState("Wobble", FluffBall, ("IsHurt", false)),
        ]);
    }

    /// <summary>A fuzzy ball: its edge ruffled by a seeded wobble that changes each frame, shaded pink to white.</summary>
    private static Sprite FluffFrame(int frame)
    {
        const int size = 10;
        var c = new PixelCanvas(size, size);
        var dice = new Dice(40 + frame);
        var ruffle = Enumerable.Range(0, 12).Select(_ => dice.Range(-0.7f, 0.4f)).ToArray();
        var pink = Tones.Hex("#ffffff", "#ffd6ec", "#ff9acb", "#e0609e");
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size / 2f, dy = y + 0.5f - size / 2f;
                var angle = MathF.Atan2(dy, dx);
                var spoke = (int)((angle + MathF.PI) / MathF.Tau * 12f) % 12;
                var r = 4f + ruffle[spoke];
                var d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r) continue;
                var light = -(dx + dy) / (r * 1.4f);
                var index = light > 0.35f ? 0 : light > -0.1f ? 1 : light > -0.45f ? 2 : 3;
                c.Set(x, y, pink[index]);
            }
        c.Set(3, 3, Color.White);
        return Bursts.Finish(c, $"FluffBall{frame + 1}", outline: true);
    }
}
