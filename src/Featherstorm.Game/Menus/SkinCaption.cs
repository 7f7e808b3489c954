using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>Names the skin on show in the shop, with its place in the line-up ("Gull  2/5").</summary>
public sealed class SkinCaption : Component
{
    public Skins? shop;
    public string[] names = Array.Empty<string>();
    public UIText? label;

    protected override void Update()
    {
        if (shop == null || label == null || names.Length == 0) return;
        var index = shop.getCurrentSkinIndex();
        var name = index < names.Length ? names[index] : "";
        label.Text = $"{name}  {index + 1}/{names.Length}";
    }
}
