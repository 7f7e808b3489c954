using System.Numerics;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// Makes a buy button answer every press. While the saved stars do not cover <see cref="price"/> it looks
/// dimmed (it still takes presses, and its action plays the fail sound); a press it cannot afford shakes it and
/// shows "N more stars needed" on <see cref="note"/>; a press that buys shows <see cref="boughtText"/> there
/// and sets off <see cref="celebration"/> at <see cref="celebrateAt"/>. It only watches: the buying is the
/// button's own action.
/// </summary>
public sealed class PriceTag : Component
{
    public static readonly Color Dimmed = new(0.55f, 0.55f, 0.6f, 0.85f);
    public static readonly Color DimmedHover = new(0.62f, 0.62f, 0.68f, 0.9f);

    public UIButton? button;

    /// <summary>What a press costs now (the browsed skin's price, the revival's).</summary>
    public Func<int>? price;

    public UIText? note;

    /// <summary>The price on the button: it turns <see cref="shortColor"/> while the stars fall short.</summary>
    public UIText? priceLabel;
    public Color shortColor = new(0.56f, 0.12f, 0.16f, 1f);

    /// <summary>The words before the price: they read <see cref="shortCaption"/> while the stars fall short, so
    /// the colour is never the only sign.</summary>
    public UIText? caption;
    public string shortCaption = "";
    public string boughtText = "";
    public Entity? celebration;
    public Entity? celebrateAt;
    public float shakeSeconds = 0.35f;
    public float shakePixels = 16f;
    public float noteSeconds = 1.6f;

    private Color normalTint = Color.White, hoverTint = Color.White, priceColor = Color.White;
    private string normalCaption = "";
    private UIRect? rect;
    private Vector2 rest;
    private int lastClicks;
    private int lastStars;
    private double shakeSince = double.NegativeInfinity;
    private double noteUntil = double.NegativeInfinity;

    /// <summary>True while the button shakes off a press it could not afford.</summary>
    public bool isShaking() => Time.UnscaledTime - shakeSince < shakeSeconds;

    protected override void Start()
    {
        if (button == null) return;
        normalTint = button.NormalTint;
        hoverTint = button.HoverTint;
        rect = button.GetComponent<UIRect>();
        rest = rect?.Offset ?? Vector2.Zero;
        lastClicks = button.ClickCount;
        lastStars = Stars;
        priceColor = priceLabel?.Color ?? Color.White;
        normalCaption = caption?.Text ?? "";
        if (note != null) note.Entity.SetActive(false);
    }

    protected override void Update()
    {
        if (button == null) return;
        var stars = Stars;
        var cost = price?.Invoke() ?? 0;
        if (button.ClickCount != lastClicks) Answer(cost);
        lastClicks = button.ClickCount;
        lastStars = stars;

        var affordable = stars >= cost;
        button.NormalTint = affordable ? normalTint : Dimmed;
        button.HoverTint = affordable ? hoverTint : DimmedHover;
        if (priceLabel != null) priceLabel.Color = affordable ? priceColor : shortColor;
        if (caption != null && shortCaption.Length > 0) caption.Text = affordable ? normalCaption : shortCaption;
        Shake();
        if (note != null && note.Entity.ActiveSelf && Time.UnscaledTime >= noteUntil) note.Entity.SetActive(false);
    }

    /// <summary>Judged by the stars before the press: the button's action has already run this frame.</summary>
    private void Answer(int cost)
    {
        if (lastStars < cost)
        {
            shakeSince = Time.UnscaledTime;
            var missing = cost - lastStars;
            Note(Localized.Format(missing == 1 ? Strings.ShopOneMoreStarNeededFormat : Strings.ShopMoreStarsNeededFormat, missing));
            return;
        }
        if (boughtText.Length > 0) Note(boughtText);
        if (celebration != null) Destroy(Instantiate(celebration, (celebrateAt ?? Entity).Position), 3f);
    }

    private void Note(string text)
    {
        if (note == null) return;
        note.Text = text;
        note.Entity.SetActive(true);
        noteUntil = Time.UnscaledTime + noteSeconds;
    }

    /// <summary>A quick side-to-side shake that dies away: "no".</summary>
    private void Shake()
    {
        if (rect == null) return;
        var into = (float)(Time.UnscaledTime - shakeSince);
        if (into >= shakeSeconds)
        {
            if (into < shakeSeconds + 1f) rect.Offset = rest;
            return;
        }
        var left = 1f - into / shakeSeconds;
        rect.Offset = rest + new Vector2(MathF.Sin(into * 2f * MathF.PI * 9f) * shakePixels * left, 0f);
    }

    private int Stars => Settings.GetInt(SavedKeys.Stars, 0);
}
