using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Tuning;

/// <summary>The sky's rhythm and the edges of the play area where things are cleared away.</summary>
public static class SceneryTuning
{
    // ---- day and night ----

    /// <summary>Seconds between two flips of day and night. A run of a few minutes sees a night or two: often
    /// enough to be noticed and enjoyed, rare enough to stay an event.</summary>
    public const float DayNightInterval = 90f;

    /// <summary>Seconds a dusk or a dawn takes: slow enough to feel like evening, quick enough to be watched.</summary>
    public const float DuskSeconds = 3f;

    /// <summary>The backdrop is drawn larger than the view, so a camera shake (up to 0.4 units at the craft's
    /// death) never shows its edge: 1.1 leaves 0.5 units above and below, 0.9 at the sides.</summary>
    public const float BackdropOverscan = 1.1f;

    /// <summary>The bottom edge of the view (the camera shows y from −5 to 5): a setting sun or moon goes wholly
    /// below it, behind the hills, which are drawn over both.</summary>
    public const float ViewBottom = -5f;

    /// <summary>World units per second the far hills slide left: a slow parallax that says "we are flying".</summary>
    public const float HillsSpeed = 0.35f;

    // ---- clouds ----

    /// <summary>Where clouds are cloned (x) and drift from: just past the right edge (x = 8.89) by more than half
    /// the widest cloud, so they float in rather than pop up.</summary>
    public const float CloudSpawnX = 11.5f;

    /// <summary>Drift speeds (world units per second, to the left) by cloud, small and far to big and near: the
    /// farther a cloud, the slower it moves, which gives the sky its depth. A cloud comes every 1.5 s on average
    /// and has some 23 units to cross, so these speeds keep about eight in the sky: lively, never overcast. The
    /// long streak is the nearest and passes over the play, faint enough not to hide anything.</summary>
    public const float PuffSpeed = 1.2f, BankSpeed = 1.6f, TowerSpeed = 2f, StreakSpeed = 3.2f;

    /// <summary>Clouds already in the sky when a scene starts, spread between these x (world units): about as many
    /// as the spawner keeps up there, so a run never opens on an empty sky.</summary>
    public const int CloudsAtStart = 6;
    public const float CloudsAtStartFromX = -7.5f, CloudsAtStartToX = 9f;

    /// <summary>How opaque each layer of clouds is drawn: the near streak is a veil, the far ones solid.</summary>
    public const float FarCloudAlpha = 0.95f, NearCloudAlpha = 0.5f;

    /// <summary>The colour clouds take at night: moonlit lilac, so they sit in the dark sky instead of glaring.</summary>
    public static readonly Color CloudNight = Color.FromHex("#7a78b8");

    // ---- fireflies ----

    /// <summary>Seconds between two fireflies of one spawner at night; two spawners share the sky, so about a dozen
    /// glow at once.</summary>
    public const float FireflyInterval = 1.1f;

    /// <summary>Where the two firefly spawners stand (x): one just inside the right edge, one near the middle, so
    /// the whole sky glows, not just its right half.</summary>
    public const float FireflyEastX = 8.2f, FireflyMidX = 0.5f;

    /// <summary>A firefly's life in seconds: it lights up, drifts glowing for a while, and goes out slowly.</summary>
    public const float FireflyFadeIn = 0.6f, FireflyGlow = 4.5f, FireflyFadeOut = 2f;

    /// <summary>With reduced motion: the hills hold still (the far layer scrolling under the play is the motion that
    /// troubles most), and a firefly drifts at a third of its speed without its bob. Neither is in a run's simulation.</summary>
    public const float HillsReducedMotionPace = 0f, FireflyReducedMotionPace = 1f / 3f;

    /// <summary>Its drift (world units per second, left with the wind) and its lazy bob (height, seconds per swing).</summary>
    public static readonly Vector2 FireflyDrift = new(-0.9f, 0.15f);
    public const float FireflyBob = 0.35f, FireflyBobPeriod = 2.2f;

    /// <summary>A firefly is drawn this much larger than its picture (an 11-pixel halo round a 5-pixel light):
    /// a soft glow you can see at a glance, still far smaller than a parrot.</summary>
    public const float FireflyScale = 1.3f;

    // ---- removal areas ----

    /// <summary>Projectiles are cleared once they pass this x: off screen to the right (the view ends at 8.89).</summary>
    public const float RemoveShotsRightOfX = 10f;

    /// <summary>Enemies and clouds are cleared once their colliders reach this x on the left (the view ends at
    /// −8.89): even the big macaw, two units long, is wholly out of sight by then.</summary>
    public const float RemoveLeftOfX = -11f;

    /// <summary>Shots and enemies that climb or sink out of the view, and pickups that were not caught, are cleared
    /// past these heights (the view spans ±5). Sky drops are cloned at y = 6, inside the top band, which leaves
    /// pickups alone.</summary>
    public const float RemoveAboveY = 5.8f, RemoveBelowY = -6.3f;

    /// <summary>Thickness of every removal area (world units): far thicker than one frame of the fastest shot.</summary>
    public const float RemoverThickness = 3f;
}
