using System.Numerics;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content;

/// <summary>Small builders for the UI entities every screen uses, in the game's own style.</summary>
public static class UiKit
{
    /// <summary>A UI entity placed by anchor (0..1 of the parent, (0,0) top left), size and offset in reference pixels.</summary>
    public static Entity Element(Engine engine, string name, Entity? parent, Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        var e = engine.CreateEntity(name, parent);
        e.AddComponent<UIRect>(r =>
        {
            r.Anchor = anchor;
            r.Size = size;
            r.Offset = offset;
            // Without a pivot the element is centred on its anchor point, which Fill and the
            // button label rely on.
            r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        });
        return e;
    }

    /// <summary>A full-view root for a screen's UI.</summary>
    public static Entity Canvas(Engine engine, string name, int order = 0)
    {
        var e = engine.CreateEntity(name);
        e.AddComponent<UIRect>(r =>
        {
            r.Anchor = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.Size = new Vector2(UISystem.ReferenceWidth, UISystem.ReferenceHeight);
            r.Order = order;
        });
        return e;
    }

    /// <summary>A full-view child that stretches over its parent (overlays, panels' shades).</summary>
    public static Entity Fill(Engine engine, string name, Entity parent)
    {
        // The parent's size is read once, here, so a parent resized later leaves this child at its
        // old size. A parent without a UIRect gives the full reference view.
        var size = parent.GetComponent<UIRect>()?.Size ?? new Vector2(UISystem.ReferenceWidth, UISystem.ReferenceHeight);
        return Element(engine, name, parent, new Vector2(0.5f, 0.5f), size);
    }

    public static UIPanel Panel(Entity e, Color fill, Color? border = null, float borderWidth = 6, float corner = Theme.PanelCorner, bool modal = false)
    {
        return e.AddComponent<UIPanel>(p =>
        {
            p.Background = fill;
            p.Border = border ?? Color.Clear;
            // Without a border colour the width is forced to 0, so a borderWidth passed alone has
            // no effect.
            p.BorderWidth = border.HasValue ? borderWidth : 0;
            p.CornerRadius = corner;
            p.Modal = modal;
        });
    }

    public static UIText Text(Engine engine, string name, Entity parent, string text, float fontSize, Vector2 anchor, Vector2 size,
        Vector2 offset = default, Color? color = null, TextAlign align = TextAlign.Center)
    {
        var e = Element(engine, name, parent, anchor, size, offset);
        return e.AddComponent<UIText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color ?? Theme.Cream;
            t.Align = align;
        });
    }

    public static UIImage Image(Engine engine, string name, Entity parent, Sprite? sprite, Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var e = Element(engine, name, parent, anchor, size, offset);
        return e.AddComponent<UIImage>(i => i.Sprite = sprite);
    }

    /// <summary>
    /// The box a button's label is fitted into: inside the border and clear of it sideways, so text drawn larger than
    /// its size stops short of the edge.
    /// </summary>
    public static Vector2 LabelRoom(Vector2 buttonSize) => new(buttonSize.X - 32, buttonSize.Y - 12);

    /// <summary>A rounded button with a label; <paramref name="onClick"/> is the operation it is bound to.</summary>
    public static UIButton Button(Engine engine, string name, Entity parent, string label, Action onClick, Vector2 anchor, Vector2 size,
        Vector2 offset = default, Color? fill = null, Color? border = null, float fontSize = Theme.BodySize, params Key[] hotkeys)
    {
        var e = Element(engine, name, parent, anchor, size, offset);
        Panel(e, fill ?? Theme.Gold, border ?? Theme.GoldDark, 6, Theme.ButtonCorner);
        var button = e.AddComponent<UIButton>(b =>
        {
            b.OnClick = onClick;
            b.Hotkeys = hotkeys;
        });
        if (label.Length > 0)
            Text(engine, name + "Label", e, label, fontSize, new Vector2(0.5f, 0.5f), LabelRoom(size), color: Theme.Ink).Shadow = false;
        return button;
    }
}
