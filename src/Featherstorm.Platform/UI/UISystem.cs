using System.Numerics;

namespace Featherstorm.Platform;

/// <summary>
/// Lays out the UI on the fixed reference view and turns the frame's input into button presses, joystick
/// deflection, focus moves and typing. Runs once per frame, before the physics steps.
/// </summary>
public sealed class UISystem
{
    public const float ReferenceWidth = 1920;
    public const float ReferenceHeight = 1080;

    private readonly Engine engine;
    private readonly List<UIRect> drawList = new();
    private readonly Dictionary<int, UIButton> pressedBy = new();
    private readonly List<UIRect> roots = new();

    // Reused every frame, so the input pass and the layout allocate nothing.
    private readonly List<UIRect> rects = new();
    private readonly List<UIButton> buttons = new();
    private readonly List<UIInputField> fields = new();
    private readonly List<VirtualJoystick> sticks = new();
    private readonly List<UIRect> hotkeyScan = new();
    private readonly List<UIButton> focusables = new();
    private readonly List<int> vanished = new();

    private long layouts;

    internal UISystem(Engine engine) => this.engine = engine;

    /// <summary>Active UI elements in drawing order (back to front), as of the last layout.</summary>
    public IReadOnlyList<UIRect> DrawList => drawList;

    public UIButton? FocusedButton { get; private set; }

    /// <summary>
    /// How much larger than their <see cref="UIText.FontSize"/> texts and input fields are drawn: 1 as set, 1.5 half
    /// as large again. The layout does not change with it: the renderer fits the larger text into the same boxes.
    /// A value that is not a number, or below 1, reads as 1.
    /// </summary>
    public float TextScale
    {
        get => textScale;
        set => textScale = float.IsFinite(value) && value >= 1f ? value : 1f;
    }

    private float textScale = 1f;

    /// <summary>Lays out every active UI tree and places UI entities in the world under the main camera.</summary>
    public void Layout()
    {
        drawList.Clear();
        roots.Clear();
        engine.FindObjectsOfType(rects);
        foreach (var rect in rects)
        {
            if (HasUIAncestor(rect.Entity)) continue;
            roots.Add(rect);
        }
        roots.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Entity.Sequence.CompareTo(b.Entity.Sequence));
        var view = new UIRectangle(0, 0, ReferenceWidth, ReferenceHeight);
        var cam = engine.MainCamera;
        layouts++;
        foreach (var root in roots) Place(root.Entity, view, cam);
        LeaveOutUnderModal();
    }

    /// <summary>Drops the elements marked <see cref="UIRect.HideUnderModal"/> (and what lies under them) that sit below the topmost modal panel.</summary>
    private void LeaveOutUnderModal()
    {
        var modal = -1;
        for (var i = drawList.Count - 1; i >= 0 && modal < 0; i--)
            if (drawList[i].Entity.GetComponent<UIPanel>() is { Enabled: true, Modal: true }) modal = i;
        if (modal <= 0) return;
        var kept = 0;
        for (var i = 0; i < drawList.Count; i++)
        {
            var rect = drawList[i];
            if (i < modal && UnderHiddenElement(rect.Entity)) continue;
            drawList[kept++] = rect;
        }
        drawList.RemoveRange(kept, drawList.Count - kept);
    }

    private static bool UnderHiddenElement(Entity e)
    {
        for (var p = e; p != null; p = p.Parent)
            if (p.GetComponent<UIRect>() is { HideUnderModal: true }) return true;
        return false;
    }

    private static bool HasUIAncestor(Entity e)
    {
        for (var p = e.Parent; p != null; p = p.Parent)
            if (p.GetComponent<UIRect>() != null) return true;
        return false;
    }

    private void Place(Entity e, UIRectangle parentRect, Camera? cam)
    {
        if (!e.ActiveSelf) return;
        var rect = e.GetComponent<UIRect>();
        var inner = parentRect;
        if (rect != null && rect.Enabled)
        {
            inner = rect.PlaceIn(parentRect);
            rect.ScreenRect = inner;
            drawList.Add(rect);
            if (e.GetComponent<UIButton>() is { } button)
            {
                if (button.LaidOutIn != layouts - 1) button.ShownAt = engine.Time.UnscaledTime;
                button.LaidOutIn = layouts;
            }
            if (cam != null) e.Position = ScreenToWorld(inner.Center, cam);
            var stick = e.GetComponent<VirtualJoystick>();
            if (stick != null) stick.Center = inner.Center;
        }
        for (var i = 0; i < e.ChildCount; i++) Place(e.GetChild(i), inner, cam);
    }

    /// <summary>A reference-view pixel to the world point the main camera shows there.</summary>
    public static Vector3 ScreenToWorld(Vector2 screen, Camera cam)
    {
        var ppu = ReferenceHeight / (2 * cam.OrthographicSize);
        var c = cam.Entity.Position;
        return new Vector3(c.X + (screen.X - ReferenceWidth / 2) / ppu, c.Y - (screen.Y - ReferenceHeight / 2) / ppu, 0);
    }

    public static Vector2 WorldToScreen(Vector3 world, Camera cam)
    {
        var ppu = ReferenceHeight / (2 * cam.OrthographicSize);
        var c = cam.Entity.Position;
        return new Vector2(ReferenceWidth / 2 + (world.X - c.X) * ppu, ReferenceHeight / 2 - (world.Y - c.Y) * ppu);
    }

    internal void ProcessInput(InputState input)
    {
        Layout();
        var scope = ModalScope();
        HandlePointers(input, scope);
        HandleKeys(input, scope);
        HandleSticks(input, scope);
        HandleTyping(input);
    }

    private Entity? ModalScope()
    {
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var panel = drawList[i].Entity.GetComponent<UIPanel>();
            if (panel != null && panel.Enabled && panel.Modal) return drawList[i].Entity;
        }
        return null;
    }

    private static bool InScope(Entity e, Entity? scope)
    {
        if (scope == null) return true;
        for (var p = e; p != null; p = p.Parent)
            if (p == scope) return true;
        return false;
    }

    private void HandlePointers(InputState input, Entity? scope)
    {
        engine.FindObjectsOfType(buttons);
        foreach (var b in buttons) b.Hovered = false;
        foreach (var p in input.Pointers)
        {
            var top = HitTest(p.Position, scope);
            if (p.Id == 0 && top is UIButton hover) hover.Hovered = true;

            if (p.Pressed)
            {
                switch (top)
                {
                    case UIButton button when button.Interactable && !button.IsGuarded(engine.Time.UnscaledTime):
                        pressedBy[p.Id] = button;
                        button.Held = true;
                        if (button.PressOnDown || button.RepeatWhileHeld) button.Click();
                        break;
                    case UIInputField field:
                        Focus(field);
                        break;
                    case VirtualJoystick stick:
                        stick.DragPointer = p.Id;
                        break;
                }
                if (top is not UIInputField) Focus(null);
            }
            else if (p.Down && pressedBy.TryGetValue(p.Id, out var held) && held.RepeatWhileHeld && held.IsActiveAndEnabled)
            {
                held.Click();
            }

            engine.FindObjectsOfType(sticks);
            foreach (var stick in sticks)
                if (stick.DragPointer == p.Id)
                {
                    if (p.Released || !p.Down || !stick.IsActiveAndEnabled) stick.DragPointer = -1;
                    else stick.SetDeflection((p.Position - stick.Center) / stick.Radius * new Vector2(1, -1));
                }

            if (p.Released || !p.Down)
            {
                if (pressedBy.Remove(p.Id, out var button))
                {
                    button.Held = false;
                    if (p.Released && !button.PressOnDown && !button.RepeatWhileHeld && button.IsActiveAndEnabled && top == button)
                        button.Click();
                }
            }
        }
        // Pointers that vanished (touch lifted between frames) release what they held.
        vanished.Clear();
        foreach (var id in pressedBy.Keys)
            if (!HasPointer(input, id)) vanished.Add(id);
        foreach (var id in vanished)
        {
            pressedBy[id].Held = false;
            pressedBy.Remove(id);
        }
    }

    /// <summary>The topmost element under the point that takes pointer input, or null.</summary>
    public Component? HitTest(Vector2 point, Entity? scope = null)
    {
        for (var i = drawList.Count - 1; i >= 0; i--)
        {
            var rect = drawList[i];
            var e = rect.Entity;
            if (!rect.ScreenRect.Contains(point) || !InScope(e, scope)) continue;
            var button = e.GetComponent<UIButton>();
            if (button != null && button.Enabled) return button;
            var field = e.GetComponent<UIInputField>();
            if (field != null && field.Enabled) return field;
            var stick = e.GetComponent<VirtualJoystick>();
            if (stick != null && stick.Enabled) return stick;
            var panel = e.GetComponent<UIPanel>();
            if (panel != null && panel.Enabled && panel.BlocksInput) return panel;
        }
        return null;
    }

    private void Focus(UIInputField? field)
    {
        engine.FindObjectsOfType(fields);
        foreach (var f in fields) f.Focused = f == field;
    }

    /// <summary>The buttons the keyboard focus can move to, in drawing order (a list reused from call to call).</summary>
    private List<UIButton> Focusables(Entity? scope)
    {
        focusables.Clear();
        foreach (var rect in drawList)
        {
            var b = rect.Entity.GetComponent<UIButton>();
            if (b != null && b.Enabled && b.Interactable && b.Focusable && InScope(b.Entity, scope)) focusables.Add(b);
        }
        return focusables;
    }

    /// <summary>
    /// Whether the button can take the keyboard focus now: shown at the last layout, enabled, interactable,
    /// focusable, and inside the topmost modal panel when one is shown.
    /// </summary>
    public bool CanFocus(UIButton button) => Focusables(ModalScope()).Contains(button);

    private void HandleKeys(InputState input, Entity? scope)
    {
        // While a text field has the keyboard, the keys one types with belong to it; Escape and the gamepad's
        // buttons, which never type, still work the screen.
        var typing = false;
        engine.FindObjectsOfType(fields);
        foreach (var f in fields) typing |= f.Focused && f.IsActiveAndEnabled;
        bool Pressed(Key k) => input.WasPressed(k) && !(typing && IsTypingKey(k));

        // Hotkeys. A pressed button's operation may change what is shown, so the scan works on a copy.
        hotkeyScan.Clear();
        hotkeyScan.AddRange(drawList);
        foreach (var rect in hotkeyScan)
        {
            var b = rect.Entity.GetComponent<UIButton>();
            if (b == null || !b.IsActiveAndEnabled || !b.Interactable || (b.Hotkeys.Length == 0 && b.HotActions.Length == 0) || !InScope(b.Entity, scope)
                || b.IsGuarded(engine.Time.UnscaledTime)) continue;
            var fire = false;
            foreach (var k in b.Hotkeys)
                if (Pressed(k) || (b.RepeatWhileHeld && input.IsHeld(k) && !(typing && IsTypingKey(k)))) fire = true;
            // Actions come from keys a field may be typing with, so they wait while one is.
            if (!typing)
                foreach (var a in b.HotActions)
                    if (input.WasPressed(a) || (b.RepeatWhileHeld && input.IsHeld(a))) fire = true;
            if (fire) b.Click();
        }

        var stickActive = false;
        engine.FindObjectsOfType(sticks);
        foreach (var stick in sticks) stickActive |= stick.IsActiveAndEnabled;
        var focusables = Focusables(scope);
        if (FocusedButton != null && !focusables.Contains(FocusedButton)) SetFocus(null);
        if (focusables.Count == 0 || (scope == null && stickActive)) return;

        Vector2? dir = null;
        if (Pressed(Key.Up) || Pressed(Key.GamepadUp) || Pressed(Key.StickUp) || Pressed(Key.W)) dir = new Vector2(0, -1);
        else if (Pressed(Key.Down) || Pressed(Key.GamepadDown) || Pressed(Key.StickDown) || Pressed(Key.S)) dir = new Vector2(0, 1);
        else if (Pressed(Key.Left) || Pressed(Key.GamepadLeft) || Pressed(Key.StickLeft) || Pressed(Key.A)) dir = new Vector2(-1, 0);
        else if (Pressed(Key.Right) || Pressed(Key.GamepadRight) || Pressed(Key.StickRight) || Pressed(Key.D)) dir = new Vector2(1, 0);

        if (Pressed(Key.Tab))
        {
            var i = FocusedButton == null ? -1 : focusables.IndexOf(FocusedButton);
            SetFocus(focusables[(i + 1) % focusables.Count]);
        }
        else if (dir is { } d)
        {
            // A D-pad move leaves the field (a gamepad cannot type), so Enter and the focus agree again.
            if (typing) Focus(null);
            SetFocus(FocusedButton == null ? focusables[0] : Nearest(FocusedButton, d, focusables) ?? FocusedButton);
        }
        else if ((Pressed(Key.Enter) || Pressed(Key.GamepadA)) && FocusedButton != null && !FocusedButton.IsGuarded(engine.Time.UnscaledTime))
        {
            FocusedButton.Click();
        }
    }

    /// <summary>Keys a text field takes for itself: the ones that type, erase, or would move a caret.</summary>
    private static bool IsTypingKey(Key key) => key is Key.Space or Key.Enter or Key.Backspace or Key.Tab
        or Key.Up or Key.Down or Key.Left or Key.Right or Key.W or Key.A or Key.S or Key.D;

    private static UIButton? Nearest(UIButton from, Vector2 dir, List<UIButton> candidates)
    {
        var origin = from.Entity.GetComponent<UIRect>()!.ScreenRect.Center;
        UIButton? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from) continue;
            var d = c.Entity.GetComponent<UIRect>()!.ScreenRect.Center - origin;
            var along = Vector2.Dot(d, dir);
            if (along <= 1) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var score = along + across * 2;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    public void SetFocus(UIButton? button)
    {
        if (FocusedButton != null) FocusedButton.Focused = false;
        FocusedButton = button;
        if (button != null) button.Focused = true;
    }

    private void HandleSticks(InputState input, Entity? scope)
    {
        engine.FindObjectsOfType(sticks);
        foreach (var stick in sticks)
        {
            if (!stick.IsActiveAndEnabled)
            {
                stick.DragPointer = -1;
                stick.SetDeflection(Vector2.Zero);
                continue;
            }
            // A touch lifted between frames vanishes without a release: let go of it as buttons do.
            if (stick.Dragging && !HasPointer(input, stick.DragPointer)) stick.DragPointer = -1;
            if (stick.Dragging) continue;
            stick.SetDeflection(scope == null ? input.MoveAxis : Vector2.Zero);
        }
    }

    private static bool HasPointer(InputState input, int id)
    {
        foreach (var p in input.Pointers)
            if (p.Id == id) return true;
        return false;
    }

    private void HandleTyping(InputState input)
    {
        engine.FindObjectsOfType(fields);
        foreach (var f in fields)
        {
            if (!f.Focused || !f.IsActiveAndEnabled) continue;
            if (input.TypedText.Length > 0) f.Type(input.TypedText);
            if (input.WasPressed(Key.Backspace)) f.Backspace();
            if (input.WasPressed(Key.Enter)) f.OnSubmit?.Invoke();
        }
    }
}
