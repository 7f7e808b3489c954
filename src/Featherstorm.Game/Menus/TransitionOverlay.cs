using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// A full-view curtain between scenes: once its entity is shown, its shade's alpha moves between 0 and
/// <see cref="maxAlpha"/> over <see cref="seconds"/> (darkening, or with <see cref="reveal"/> clearing), while
/// a flock of feathers sweeps across from right to left. A reveal hides itself when it is done.
/// </summary>
public sealed class TransitionOverlay : Component
{
    public UIPanel? shade;
    public float maxAlpha = 1f;
    public float seconds = 0.8f;

    /// <summary>Starts covered and clears (the arrival in a scene) instead of darkening.</summary>
    public bool reveal;

    /// <summary>The feathers and how far each travels over the whole sweep, in reference pixels.</summary>
    public UIRect[] feathers = Array.Empty<UIRect>();
    public float[] travel = Array.Empty<float>();

    public SoundClip? sound;
    public float volume = 0.5f;

    private Vector2[] startOffsets = Array.Empty<Vector2>();
    private float elapsed;

    protected override void Start()
    {
        startOffsets = feathers.Select(f => f.Offset).ToArray();
        Audio.PlayOneShot(sound, Engine.ListenerPosition, volume);
        Show(0f);
    }

    /// <summary>Scaled time, so the curtain keeps pace with the scene switch's timed wait.</summary>
    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        var t = seconds <= 0 ? 1f : Math.Clamp(elapsed / seconds, 0f, 1f);
        Show(t);
        if (reveal && t >= 1f) Entity.SetActive(false);
    }

    /// <summary>Draws the sweep at progress <paramref name="t"/> (0..1).</summary>
    private void Show(float t)
    {
        // Smoothstep: the curtain eases in and settles, rather than snapping.
        var eased = t * t * (3 - 2 * t);
        if (shade != null) shade.Background = shade.Background.WithAlpha(maxAlpha * (reveal ? 1 - eased : eased));
        for (var i = 0; i < feathers.Length && i < startOffsets.Length; i++)
        {
            var distance = i < travel.Length ? travel[i] : 0f;
            feathers[i].Offset = startOffsets[i] - new Vector2(distance * t, 0);
        }
    }
}
