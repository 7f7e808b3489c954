using System.Numerics;
using Featherstorm.Game.Options;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// A solid dark plate with a light rim behind one HUD piece, shown while the player asks for the high-contrast HUD,
/// so the piece reads over any sky: it follows the piece's place, whether it is shown and how faded it is. Behind a
/// text it fits the text (measured with <see cref="measure"/>, from the side the text is aligned to); behind
/// anything else it takes the piece's box. It sits on a canvas of its own under the HUD and only draws.
/// </summary>
public sealed class HighContrastBacking : Component
{
    /// <summary>The HUD piece it backs.</summary>
    public UIRect? piece;

    /// <summary>How wide a text draws at a size (the backing of a text fits its words).</summary>
    public Func<string, float, float>? measure;

    /// <summary>Reference pixels of plate around the piece.</summary>
    public float padding = 12f;

    /// <summary>A round piece (the pause button) gets a round plate.</summary>
    public bool round;

    private UIRect? rect;
    private UIPanel? panel;

    protected override void Start()
    {
        rect = GetComponent<UIRect>();
        panel = GetComponent<UIPanel>();
        Place();
    }

    /// <summary>Made after the HUD, it updates after the pieces have moved and faded for the frame.</summary>
    protected override void Update() => Place();

    private void Place()
    {
        if (rect == null || panel == null) return;
        var shown = GameOptions.HighContrastHud(Settings) && piece.Exists() && piece.Enabled && piece.Entity.ActiveInHierarchy;
        panel.Enabled = shown;
        if (!shown) return;
        var box = piece!.ScreenRect;
        var (left, width) = (box.X, box.Width);
        if (piece.GetComponent<UIText>() is { Enabled: true } label && measure != null)
        {
            width = Math.Min(box.Width, measure(label.Text, label.FontSize));
            left = label.Align switch
            {
                TextAlign.Left => box.X,
                TextAlign.Right => box.X + box.Width - width,
                _ => box.X + (box.Width - width) / 2,
            };
        }
        rect.Anchor = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.Offset = new Vector2(left - padding, box.Y - padding);
        rect.Size = new Vector2(width + 2 * padding, box.Height + 2 * padding);
        rect.Opacity = piece.DrawnOpacity;
        if (round) panel.CornerRadius = rect.Size.Y / 2;
    }
}
