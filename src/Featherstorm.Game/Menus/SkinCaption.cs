using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>Names the skin on show in the shop, with its place in the line-up ("Gull  2/5").</summary>
public sealed class SkinCaption : Component
{
    /// <summary>
    /// The skins' names in the order of <c>GameArt.CraftSkins</c>, in the interface's language. Texts, not tuning: they
    /// change nothing in a run, so they stay out of the tuning's fingerprint.
    /// </summary>
    public static string[] SkinNames => [Strings.SkinSparrow, Strings.SkinGull, Strings.SkinHornet, Strings.SkinNightjar, Strings.SkinPhoenix];

    public Skins? shop;
    public string[] names = Array.Empty<string>();
    public UIText? label;

    protected override void Update()
    {
        if (shop == null || label == null || names.Length == 0) return;
        var index = shop.getCurrentSkinIndex();
        var name = index < names.Length ? names[index] : "";
        label.Text = Localized.Format(Strings.ShopSkinCaptionFormat, name, index + 1, names.Length);
    }
}
