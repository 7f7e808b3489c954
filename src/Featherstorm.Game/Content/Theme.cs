using Featherstorm.Platform;

namespace Featherstorm.Game.Content;

/// <summary>The UI's colours and sizes, in one place so every panel looks like the same game.</summary>
public static class Theme
{
    public static readonly Color Ink = Color.FromHex("#2b1d3a");
    public static readonly Color Cream = Color.FromHex("#fff4d6");
    public static readonly Color Gold = Color.FromHex("#ffc93c");
    public static readonly Color GoldDark = Color.FromHex("#a86a00");
    public static readonly Color Sky = Color.FromHex("#5ab4e8");
    public static readonly Color Leaf = Color.FromHex("#57c84d");
    public static readonly Color LeafDark = Color.FromHex("#2e7d32");
    public static readonly Color Berry = Color.FromHex("#e8505b");
    public static readonly Color BerryDark = Color.FromHex("#8e1e2a");
    public static readonly Color PlumDark = Color.FromHex("#3b2569");
    /// <summary>Boards, cards and plates that carry text: opaque enough that a parrot or a bright cloud behind
    /// never shows through what is written on them (at least <see cref="ReadableBacking"/>).</summary>
    public static readonly Color PanelFill = new(0.13f, 0.09f, 0.22f, 1f);

    /// <summary>The least opacity a backing that text is read on may have.</summary>
    public const float ReadableBacking = 0.95f;
    public static readonly Color PanelBorder = Color.FromHex("#ffe9a8");
    public static readonly Color Shade = new(0.05f, 0.03f, 0.1f, 0.55f);

    public const float TitleSize = 120;
    public const float HeadingSize = 70;
    public const float BodySize = 40;
    public const float SmallSize = 30;
    public const float ButtonCorner = 22;
    public const float PanelCorner = 28;
}
