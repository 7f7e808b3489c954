using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Options;

/// <summary>
/// Keeps the on-screen stick and fire button out of sight until the mouse or a touch is used, and fades them out
/// again while the keyboard or a gamepad flies the craft (the default, <see cref="TouchControlsMode.AfterMouseOrTouch"/>):
/// a keyboard or pad player never sees them. With <see cref="TouchControlsMode.AlwaysShown"/> they stay. Unseen,
/// they still work: the fire keys still press the fire button, and a touch still grabs the stick (and shows it).
/// </summary>
public sealed class TouchControlsFade : Component
{
    public VirtualJoystick? stick;

    /// <summary>The fire button's root; every panel, image and text under it fades together.</summary>
    public Entity? fireButton;

    /// <summary>Seconds from shown to gone (and back).</summary>
    public float fadeSeconds = 0.4f;

    private readonly List<(UIPanel Panel, Color Fill, Color Border)> panels = new();
    private readonly List<(UIImage Image, Color Color)> images = new();
    private readonly List<(UIText Text, Color Color)> texts = new();
    private float opacity = 1f;
    private float applied = 1f;
    private bool keysInUse;
    private Vector2? lastPointer;
    private int movingFrames;

    protected override void Start()
    {
        if (fireButton != null) Collect(fireButton);
        // A run begins with nothing from the mouse or a finger yet: hidden from the first frame.
        keysInUse = true;
        if (Hidden) Apply(opacity = 0f);
    }

    private bool Hidden => keysInUse && GameOptions.TouchControls(Settings) == TouchControlsMode.AfterMouseOrTouch;

    /// <summary>Remembers the full colours of the entity and everything under it.</summary>
    private void Collect(Entity e)
    {
        if (e.GetComponent<UIPanel>() is { } p) panels.Add((p, p.Background, p.Border));
        if (e.GetComponent<UIImage>() is { } i) images.Add((i, i.Color));
        if (e.GetComponent<UIText>() is { } t) texts.Add((t, t.Color));
        for (var c = 0; c < e.ChildCount; c++) Collect(e.GetChild(c));
    }

    protected override void Update()
    {
        WatchInput();
        var fade = Hidden;
        var step = fadeSeconds > 0 ? Time.UnscaledDeltaTime / fadeSeconds : 1f;
        opacity = Math.Clamp(opacity + (fade ? -step : step), 0f, 1f);
        if (opacity != applied) Apply(opacity);
    }

    public float currentOpacity() => opacity;

    /// <summary>
    /// Keys, buttons or a pushed stick mean the keyboard or a pad; a press, a touch or a pointer moving on two frames
    /// running means mouse or touch. A single jump is not the player's hand: the window opening under a resting
    /// pointer reports it where it was, then where it is.
    /// </summary>
    private void WatchInput()
    {
        var input = Engine.Input;
        if (input.Pressed.Count > 0 || input.ActionsHeld.Count > 0 || input.MoveAxis != Vector2.Zero) keysInUse = true;
        foreach (var pointer in input.Pointers)
        {
            if (pointer.Id == 0)
            {
                var moved = lastPointer is { } last && Vector2.DistanceSquared(last, pointer.Position) > 4f;
                movingFrames = moved ? movingFrames + 1 : 0;
                lastPointer = pointer.Position;
            }
            if (pointer.Pressed || pointer.Down || movingFrames >= 2 || pointer.Id != 0) keysInUse = false;
        }
    }

    private void Apply(float alpha)
    {
        applied = alpha;
        if (stick != null) stick.Opacity = alpha;
        foreach (var (panel, fill, border) in panels)
        {
            panel.Background = fill.WithAlpha(fill.A * alpha);
            panel.Border = border.WithAlpha(border.A * alpha);
        }
        foreach (var (image, color) in images) image.Color = color.WithAlpha(color.A * alpha);
        foreach (var (text, color) in texts) text.Color = color.WithAlpha(color.A * alpha);
    }
}
