using Featherstorm.Game.Ads;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// Shows the offer's video button as unavailable (dimmed, its caption saying so) while the last video load failed
/// and none is ready. It still takes presses: the press shows the not-available notice, as before.
/// </summary>
public sealed class VideoButtonLook : Component
{
    public UIButton? button;
    public UIText? caption;
    public string unavailableText = Strings.OfferNoVideo;

    private string availableText = "";
    private Color normalTint = Color.White, hoverTint = Color.White;

    protected override void Start()
    {
        availableText = caption?.Text ?? "";
        if (button == null) return;
        normalTint = button.NormalTint;
        hoverTint = button.HoverTint;
    }

    protected override void Update()
    {
        var unavailable = AdsManager.instance.Exists() && AdsManager.instance.videoUnavailable();
        if (button != null)
        {
            button.NormalTint = unavailable ? PriceTag.Dimmed : normalTint;
            button.HoverTint = unavailable ? PriceTag.DimmedHover : hoverTint;
        }
        if (caption != null) caption.Text = unavailable ? unavailableText : availableText;
    }
}
