using System.Numerics;

namespace Featherstorm.Platform;

/// <summary>A rectangle in reference-resolution pixels, (0,0) at the top left, y down.</summary>
public readonly record struct UIRectangle(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Places a UI entity: its anchor is a point of the parent's rectangle (0..1 on each axis, (0,0) top left),
/// <see cref="Offset"/> moves it from there in reference pixels, and <see cref="Pivot"/> says which point of
/// the element sits there. Entities without a UIRect parent are laid out on the whole reference view.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 Offset { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Orders UI roots: higher draws on top.</summary>
    public int Order { get; set; }

    /// <summary>Where the element goes inside its parent's rectangle <paramref name="parent"/>, as the layout places it.</summary>
    public UIRectangle PlaceIn(UIRectangle parent)
    {
        var anchor = new Vector2(parent.X + Anchor.X * parent.Width, parent.Y + Anchor.Y * parent.Height);
        var topLeft = anchor + Offset - Pivot * Size;
        return new UIRectangle(topLeft.X, topLeft.Y, Size.X, Size.Y);
    }

    /// <summary>Where the element ended up at the last layout.</summary>
    public UIRectangle ScreenRect { get; internal set; }

    /// <summary>0..1: how opaque the element and everything under it are drawn (1 as set, 0 invisible). Drawing
    /// only: presses still reach it.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Left out of the drawing (with everything under it) while a modal panel is shown above it: a hint
    /// over play that must never show through a menu's shade.</summary>
    public bool HideUnderModal { get; set; }

    /// <summary>The opacity it is drawn with: its own times its UI parents'.</summary>
    public float DrawnOpacity
    {
        get
        {
            var opacity = Math.Clamp(Opacity, 0f, 1f);
            for (var e = Entity.Parent; e != null && opacity > 0f; e = e.Parent)
                if (e.GetComponent<UIRect>() is { } parent) opacity *= Math.Clamp(parent.Opacity, 0f, 1f);
            return opacity;
        }
    }
}

/// <summary>A filled, optionally rounded and bordered box. A modal panel takes the keyboard while shown.</summary>
public sealed class UIPanel : Component
{
    public Color Background { get; set; } = new(0, 0, 0, 0.6f);
    public Color Border { get; set; } = Color.Clear;
    public float BorderWidth { get; set; }
    public float CornerRadius { get; set; }

    /// <summary>Pointer presses on the panel stop here instead of reaching what lies below.</summary>
    public bool BlocksInput { get; set; } = true;

    /// <summary>While shown, hotkeys and focus moves reach only the buttons inside it, and the joystick gets no keys.</summary>
    public bool Modal { get; set; }
}

public sealed class UIText : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    public float FontSize { get; set; } = 40;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;
}

public sealed class UIImage : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool PreserveAspect { get; set; } = true;
}

/// <summary>
/// A button bound to an operation. It fires on release over it (or on press with <see cref="PressOnDown"/>),
/// on one of its hotkeys or hot actions, or on Enter / gamepad A while it has the keyboard focus.
/// </summary>
public sealed class UIButton : Component
{
    public Action? OnClick { get; set; }
    public bool Interactable { get; set; } = true;
    public Key[] Hotkeys { get; set; } = Array.Empty<Key>();

    /// <summary>Actions that click it as its hotkeys do, through whatever keys the player bound to them.</summary>
    public GameAction[] HotActions { get; set; } = Array.Empty<GameAction>();

    public bool PressOnDown { get; set; }

    /// <summary>Fires every frame while held (by pointer or hotkey).</summary>
    public bool RepeatWhileHeld { get; set; }

    /// <summary>Can take the keyboard focus.</summary>
    public bool Focusable { get; set; } = true;

    public Color NormalTint { get; set; } = Color.White;
    public Color HoverTint { get; set; } = new(1.12f, 1.12f, 1.12f, 1);
    public Color PressedTint { get; set; } = new(0.8f, 0.8f, 0.8f, 1);

    public bool Hovered { get; internal set; }
    public bool Held { get; internal set; }
    public bool Focused { get; internal set; }

    public int ClickCount { get; private set; }

    /// <summary>
    /// Seconds of unscaled time after the button comes into view during which pointer presses, hotkeys and
    /// Enter / A leave it alone (0, the default, for none): a button that takes another's place under the pointer
    /// (Buy turning into Play) does not take the second click of a double click.
    /// </summary>
    public float GuardSeconds { get; set; }

    /// <summary>Unscaled time at which the button last came into view (was laid out after a layout without it).</summary>
    public double ShownAt { get; internal set; } = double.NegativeInfinity;

    /// <summary>The layout the button was last placed in.</summary>
    internal long LaidOutIn { get; set; } = -1;

    /// <summary>Whether presses still leave it alone at unscaled time <paramref name="now"/>.</summary>
    public bool IsGuarded(double now) => GuardSeconds > 0 && now - ShownAt < GuardSeconds;

    /// <summary>Runs the bound operation, as a press would.</summary>
    public void Click()
    {
        if (!Interactable) return;
        ClickCount++;
        OnClick?.Invoke();
    }

    public Color CurrentTint => !Interactable ? new Color(0.6f, 0.6f, 0.6f, 0.8f) : Held ? PressedTint : (Hovered || Focused) ? HoverTint : NormalTint;
}

/// <summary>A one-line text field. A <see cref="MaxLength"/> of 0 means no limit.</summary>
public sealed class UIInputField : Component
{
    private string text = "";

    public string Text
    {
        get => text;
        set => text = MaxLength > 0 && value.Length > MaxLength ? value[..MaxLength] : value;
    }

    public int MaxLength { get; set; }
    public string Placeholder { get; set; } = "";
    public bool Focused { get; set; }
    public Color TextColor { get; set; } = Color.White;
    public float FontSize { get; set; } = 40;
    public Action? OnSubmit { get; set; }

    /// <summary>Types text as a keyboard would: control characters are dropped and the limit holds.</summary>
    public void Type(string typed)
    {
        foreach (var ch in typed)
        {
            if (char.IsControl(ch)) continue;
            if (MaxLength > 0 && text.Length >= MaxLength) break;
            text += ch;
        }
    }

    public void Backspace()
    {
        if (text.Length == 0) return;
        var cut = text.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(text[cut]) && char.IsHighSurrogate(text[cut - 1])) cut--;
        text = text[..cut];
    }
}

/// <summary>
/// An on-screen stick. Dragging inside its rectangle deflects it; with no drag the keyboard or gamepad axis
/// drives it. Each axis reads -1..1 (up is positive); deflections shorter than <see cref="DeadZone"/> read 0.
/// </summary>
public sealed class VirtualJoystick : Component
{
    /// <summary>Reference pixels from the centre to full deflection.</summary>
    public float Radius { get; set; } = 120;
    public float DeadZone { get; set; } = 0.15f;

    /// <summary>How strongly it is drawn, 0 (faded out, still working) to 1.</summary>
    public float Opacity { get; set; } = 1f;

    public float Horizontal { get; private set; }
    public float Vertical { get; private set; }

    /// <summary>Where the knob is drawn, relative to the centre, in reference pixels.</summary>
    public Vector2 KnobOffset { get; private set; }

    public Vector2 Center { get; internal set; }
    internal int DragPointer = -1;
    public bool Dragging => DragPointer >= 0;

    internal void SetDeflection(Vector2 raw)
    {
        if (raw.Length() > 1) raw = Vector2.Normalize(raw);
        KnobOffset = new Vector2(raw.X, -raw.Y) * Radius;
        if (raw.Length() < DeadZone) raw = Vector2.Zero;
        Horizontal = raw.X;
        Vertical = raw.Y;
    }
}
