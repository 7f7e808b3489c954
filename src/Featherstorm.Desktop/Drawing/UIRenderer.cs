using System.Numerics;
using Featherstorm.Platform;
using Raylib_cs;
using EngineColor = Featherstorm.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Featherstorm.Desktop.Drawing;

/// <summary>
/// Draws the user interface in the engine's drawing order (back to front) on the 1920×1080 view: panels,
/// images, texts, buttons' tints and focus rings, input fields and on-screen sticks. Texts are drawn at the UI's
/// text scale, fitted into their boxes (<see cref="TextFit"/>).
/// </summary>
internal sealed class UIRenderer(TextureCache textures, TextPainter text, TextStacks stacks, FrameShaders shaders)
{
    private readonly TextFit fit = new(text);
    private float textScale = 1f;

    private TextStacks.Layer[] layers = new TextStacks.Layer[16];

    private static readonly RColor FocusRing = new(255, 255, 255, 240);
    private static readonly RColor FocusRingEdge = new(20, 24, 40, 160);
    private static readonly RColor FieldBox = new(16, 20, 36, 200);
    private static readonly RColor FieldBorder = new(255, 255, 255, 150);
    private static readonly EngineColor Placeholder = new(0.62f, 0.64f, 0.7f, 0.9f);

    /// <summary>Reference pixels between an input field's box and its text.</summary>
    internal const float FieldPadding = 18;

    /// <param name="engine">The engine whose UI is drawn.</param>
    /// <param name="wholeZoom">Target pixels per view pixel when that is a whole number and the view sits on whole pixels, else 0.</param>
    public void Draw(Engine engine, int wholeZoom)
    {
        var list = engine.UI.DrawList;
        var seconds = engine.Time.UnscaledTime;
        textScale = engine.UI.TextScale;
        for (var i = 0; i < list.Count; i++)
        {
            var rect = list[i];
            if (rect.IsDestroyed || !rect.Enabled) continue;
            if (wholeZoom > 0 && PlainLabel(rect, bottomOfStack: true) is { } first)
            {
                var end = StackEnd(list, i, first);
                if (end - i >= TextStacks.MinimumCopies && FitOf(first, rect.ScreenRect) is { Lines: null } fitted)
                {
                    DrawStack(list, i, end, first, fitted.Size, wholeZoom);
                    i = end - 1;
                    continue;
                }
            }
            var entity = rect.Entity;
            var box = rect.ScreenRect;
            var opacity = rect.DrawnOpacity;
            if (opacity <= 0f) continue;
            var button = entity.GetComponent<UIButton>();
            var tint = button != null && button.Enabled ? button.CurrentTint : EngineColor.White;
            tint = tint.WithAlpha(tint.A * opacity);

            if (entity.GetComponent<UIPanel>() is { Enabled: true } panel) DrawPanel(panel, box, tint);
            if (entity.GetComponent<UIImage>() is { Enabled: true, Sprite: not null } image) DrawImage(image, box, tint);
            if (entity.GetComponent<UIText>() is { Enabled: true } label) DrawText(label, box, opacity);
            if (entity.GetComponent<UIInputField>() is { Enabled: true } field) DrawField(field, box, entity.GetComponent<UIPanel>() == null, seconds);
            if (entity.GetComponent<VirtualJoystick>() is { Enabled: true } stick) DrawStick(stick, opacity);
            if (button is { Enabled: true, Focused: true }) DrawFocusRing(box, entity.GetComponent<UIPanel>()?.CornerRadius ?? 0);
        }
    }

    /// <summary>
    /// A label with nothing else on its entity to draw: one line, no drop shadow, and opaque, except that the bottom
    /// copy of a stack (a title's shadow) may be translucent when its text is plain ASCII, whose letters never overlap.
    /// </summary>
    private static UIText? PlainLabel(UIRect rect, bool bottomOfStack = false)
    {
        if (rect.IsDestroyed || !rect.Enabled) return null;
        var entity = rect.Entity;
        if (entity.GetComponent<UIText>() is not { Enabled: true, Shadow: false } label || label.Text.Length == 0 || label.Text.Contains('\n')) return null;
        var alpha = Colors.ToRaylib(DrawnColor(label, rect)).A;
        if (alpha != 255 && !(bottomOfStack && alpha > 0 && GlyphComposer.IsPlain(label.Text))) return null;
        if (entity.GetComponent<UIPanel>() is { Enabled: true } || entity.GetComponent<UIImage>() is { Enabled: true } || entity.GetComponent<UIButton>() != null
            || entity.GetComponent<UIInputField>() is { Enabled: true } || entity.GetComponent<VirtualJoystick>() is { Enabled: true }) return null;
        return label;
    }

    /// <summary>How a label is drawn in its box at the UI's text scale.</summary>
    private FittedText FitOf(UIText label, UIRectangle box) => fit.Fit(label.Text, label.FontSize, textScale, box.Width, box.Height);

    /// <summary>A label's colour as drawn: its own, at its element's opacity.</summary>
    private static EngineColor DrawnColor(UIText label, UIRect rect) => label.Color.WithAlpha(label.Color.A * rect.DrawnOpacity);

    /// <summary>
    /// Where the run of copies of <paramref name="first"/> (the same text, size, alignment and box, so the same fit)
    /// starting at <paramref name="start"/> ends.
    /// </summary>
    private static int StackEnd(IReadOnlyList<UIRect> list, int start, UIText first)
    {
        var box = list[start].ScreenRect;
        var end = start + 1;
        while (end < list.Count && PlainLabel(list[end]) is { } next && string.Equals(next.Text, first.Text, StringComparison.Ordinal)
               && next.FontSize == first.FontSize && next.Align == first.Align
               && list[end].ScreenRect.Width == box.Width && list[end].ScreenRect.Height == box.Height)
            end++;
        return end;
    }

    /// <summary>Copies <paramref name="start"/>..<paramref name="end"/> of one label as one texture, or one by one until it is made.</summary>
    private void DrawStack(IReadOnlyList<UIRect> list, int start, int end, UIText first, int size, int zoom)
    {
        var count = end - start;
        if (layers.Length < count) layers = new TextStacks.Layer[Math.Max(count, layers.Length * 2)];
        int left = int.MaxValue, top = int.MaxValue;
        for (var k = 0; k < count; k++)
        {
            var label = list[start + k].Entity.GetComponent<UIText>()!;
            var box = list[start + k].ScreenRect;
            int x = LineX(first.Text, box, label.Align, size), y = BlockY(box, size, 1, 0);
            layers[k] = new TextStacks.Layer(x, y, Colors.ToRaylib(DrawnColor(label, list[start + k])));
            left = Math.Min(left, x);
            top = Math.Min(top, y);
        }
        for (var k = 0; k < count; k++) layers[k] = layers[k] with { X = layers[k].X - left, Y = layers[k].Y - top };
        shaders.Picture(FrameShaders.White);
        if (stacks.TryDraw(first.Text, size, zoom, layers.AsSpan(0, count), left, top)) return;
        shaders.Text();
        for (var k = 0; k < count; k++) text.Draw(first.Text, left + layers[k].X, top + layers[k].Y, size, layers[k].Color);
    }

    /// <summary>The top of a label's block of lines, centred in the box on a whole pixel.</summary>
    private static int BlockY(UIRectangle box, int size, int lines, int gap) =>
        (int)MathF.Round(box.Y + (box.Height - (lines * size + (lines - 1) * gap)) / 2f);

    /// <summary>The left end of one line, aligned in the box on a whole pixel.</summary>
    private int LineX(ReadOnlySpan<char> line, UIRectangle box, TextAlign align, int size)
    {
        var width = text.Measure(line, size);
        var x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.X + box.Width - width,
            _ => box.X + (box.Width - width) / 2f,
        };
        return (int)MathF.Round(x);
    }

    private void DrawPanel(UIPanel panel, UIRectangle box, EngineColor tint)
    {
        shaders.Shapes();
        var fill = Colors.ToRaylib(panel.Background * tint);
        if (fill.A > 0) FillRounded(box, panel.CornerRadius, fill);
        if (panel.BorderWidth > 0 && panel.Border.A > 0)
            StrokeRounded(box, panel.CornerRadius, panel.BorderWidth, Colors.ToRaylib(panel.Border * tint));
    }

    private void DrawImage(UIImage image, UIRectangle box, EngineColor tint)
    {
        var sprite = image.Sprite!;
        var width = box.Width;
        var height = box.Height;
        if (image.PreserveAspect)
        {
            var scale = MathF.Min(box.Width / sprite.Width, box.Height / sprite.Height);
            width = sprite.Width * scale;
            height = sprite.Height * scale;
        }
        var destination = new Rectangle(box.X + (box.Width - width) / 2, box.Y + (box.Height - height) / 2, width, height);
        var color = Colors.ToRaylib(image.Color * tint);
        shaders.Picture(color);
        Raylib.DrawTexturePro(textures.Get(sprite), new Rectangle(0, 0, sprite.Width, sprite.Height), destination, Vector2.Zero, 0, color);
    }

    /// <summary>The label's fitted lines, each aligned in the box; the block is centred vertically.</summary>
    private void DrawText(UIText label, UIRectangle box, float opacity)
    {
        if (label.Text.Length == 0 || label.Color.A * opacity <= 0) return;
        var fitted = FitOf(label, box);
        var size = fitted.Size;
        var gap = TextPainter.LineGap(size);
        var lines = fitted.LineCount(label.Text);
        var y = BlockY(box, size, lines, gap);
        var color = Colors.ToRaylib(label.Color.WithAlpha(label.Color.A * opacity));
        var shadow = label.Shadow ? new RColor((byte)10, (byte)12, (byte)24, (byte)(color.A * 0.45f)) : default;
        var offset = Math.Max(2, size / 10);
        shaders.Text();
        for (var i = 0; i < lines; i++)
        {
            var line = fitted.Line(label.Text, i);
            var ix = LineX(line, box, label.Align, size);
            if (label.Shadow) text.Draw(line, ix + offset, y + offset, size, shadow);
            text.Draw(line, ix, y, size, color);
            y += size + gap;
        }
    }

    private void DrawField(UIInputField field, UIRectangle box, bool drawBox, double seconds)
    {
        if (drawBox)
        {
            shaders.Shapes();
            FillRounded(box, 12, FieldBox);
            StrokeRounded(box, 12, 3, FieldBorder);
        }
        var room = (int)(box.Width - 2 * FieldPadding);
        // One line, as large as the placeholder leaves room for; typed text shows its end, so its length sets nothing.
        var size = fit.Fit(field.Placeholder, field.FontSize, textScale, room, box.Height, wrap: false).Size;
        var y = (int)MathF.Round(box.Y + (box.Height - size) / 2f);
        var x = (int)MathF.Round(box.X + FieldPadding);
        var caretWidth = Math.Max(2, size / 10);
        shaders.Text();
        if (field.Text.Length > 0)
        {
            // Long text shows its end, where the caret is.
            var shown = field.Text.AsSpan();
            while (shown.Length > 1 && text.Measure(shown, size) + caretWidth * 2 > room) shown = shown[1..];
            text.Draw(shown, x, y, size, Colors.ToRaylib(field.TextColor));
            x += text.Measure(shown, size) + caretWidth;
        }
        else if (field.Placeholder.Length > 0)
        {
            text.Draw(field.Placeholder, x, y, size, Colors.ToRaylib(Placeholder));
        }
        // The caret blinks twice a second while the field has the keyboard.
        if (field.Focused && (long)(seconds * 2) % 2 == 0)
            Raylib.DrawRectangle(x, y, caretWidth, size, Colors.ToRaylib(field.TextColor));
    }

    /// <summary>The stick at its own opacity times the opacity its UI element is drawn with.</summary>
    private void DrawStick(VirtualJoystick stick, float drawn)
    {
        var opacity = drawn * Math.Clamp(stick.Opacity, 0f, 1f);
        if (opacity <= 0) return;
        shaders.Shapes();
        RColor White(int alpha) => new(255, 255, 255, (int)(alpha * opacity));
        var radius = stick.Radius;
        Raylib.DrawCircleV(stick.Center, radius, White(46));
        Raylib.DrawRing(stick.Center, radius - 5, radius, 0, 360, 72, White(120));
        var knob = stick.Center + stick.KnobOffset;
        Raylib.DrawCircleV(knob, radius * 0.42f, White(150));
        Raylib.DrawRing(knob, radius * 0.42f - 4, radius * 0.42f, 0, 360, 48, White(220));
    }

    private void DrawFocusRing(UIRectangle box, float corner)
    {
        shaders.Shapes();
        const float gap = 8, width = 5;
        var ring = new UIRectangle(box.X - gap - width, box.Y - gap - width, box.Width + 2 * (gap + width), box.Height + 2 * (gap + width));
        StrokeRounded(new UIRectangle(ring.X - 2, ring.Y - 2, ring.Width + 4, ring.Height + 4), corner + gap + width + 2, 2, FocusRingEdge);
        StrokeRounded(ring, corner + gap + width, width, FocusRing);
    }

    /// <summary>Raylib's roundness for a corner radius in pixels: the radius over half the shorter side.</summary>
    public static float Roundness(float width, float height, float radius)
    {
        var half = MathF.Min(width, height) / 2f;
        return half <= 0 || radius <= 0 ? 0f : Math.Clamp(radius / half, 0f, 1f);
    }

    private static void FillRounded(UIRectangle box, float radius, RColor color)
    {
        var rectangle = new Rectangle(box.X, box.Y, box.Width, box.Height);
        var roundness = Roundness(box.Width, box.Height, radius);
        if (roundness <= 0) Raylib.DrawRectangleRec(rectangle, color);
        else Raylib.DrawRectangleRounded(rectangle, roundness, 0, color);
    }

    /// <summary>A border drawn inside the box: Raylib strokes outward from the rectangle it is given, so it gets the box inset by the width.</summary>
    private static void StrokeRounded(UIRectangle box, float radius, float width, RColor color)
    {
        var inner = new Rectangle(box.X + width, box.Y + width, box.Width - 2 * width, box.Height - 2 * width);
        if (inner.Width <= 0 || inner.Height <= 0) return;
        var roundness = Roundness(inner.Width, inner.Height, radius - width);
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 0, width, color);
    }
}
