using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Options;

/// <summary>
/// One volume of the mix as a bar: − and + step it by <see cref="Step"/> %, and pressing or dragging on the bar
/// sets it where the pointer is. Every change is saved and heard at once; <see cref="sample"/> (the effects
/// slider's) plays at the new volume so the player hears what they chose.
/// </summary>
public sealed class VolumeSlider : Component
{
    public const int Step = 10;

    /// <summary>Pointer settings snap to this many percent, so a drag does not play the sample every pixel.</summary>
    private const int PointerSnap = 5;

    public string key = OptionKeys.MasterVolume;
    public UIRect? bar;
    public UIRect? fill;

    /// <summary>Pixels between the bar's edge and the fill at either end.</summary>
    public float inset;
    public UIText? valueText;
    public SoundClip? sample;
    public float sampleVolume = 0.6f;

    private int shown = -1;

    public int value() => key switch
    {
        OptionKeys.EffectsVolume => GameOptions.EffectsVolume(Settings),
        OptionKeys.MusicVolume => GameOptions.MusicVolume(Settings),
        _ => GameOptions.MasterVolume(Settings),
    };

    public void stepDown() => set(value() - Step);

    public void stepUp() => set(value() + Step);

    /// <summary>Bound to the bar (clicking every frame it is held): the value under the pointer holding it.</summary>
    public void pointAt()
    {
        if (bar == null) return;
        foreach (var pointer in Engine.Input.Pointers)
        {
            if (!pointer.Down) continue;
            var box = bar.ScreenRect;
            if (box.Width <= 0) return;
            var share = Math.Clamp((pointer.Position.X - box.X) / box.Width, 0f, 1f);
            set((int)MathF.Round(share * GameOptions.FullVolume / PointerSnap) * PointerSnap);
            return;
        }
    }

    public void set(int percent)
    {
        percent = Math.Clamp(percent, 0, GameOptions.FullVolume);
        if (percent == value()) return;
        GameOptions.SetVolume(Engine, key, percent);
        Audio.PlayOneShot(sample, Engine.ListenerPosition, sampleVolume);
    }

    protected override void Update()
    {
        var now = value();
        if (now == shown) return;
        shown = now;
        if (bar != null && fill != null) fill.Size = new Vector2((bar.Size.X - 2 * inset) * now / GameOptions.FullVolume, fill.Size.Y);
        if (valueText != null) valueText.Text = Localized.Format(Strings.OptionsVolumeFormat, now);
    }
}
