using System.Globalization;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Menus;

/// <summary>
/// The skin shop: browse the skins on the craft preview (wrapping round at both ends), buy one with stars, and
/// by browsing onto an owned skin choose it. The choice is saved every frame while an owned skin is on show,
/// so "UsedSkin" only ever holds an owned skin. Skin 0 is always owned.
/// </summary>
public sealed class Skins : Component
{
    private const float BrowseVolume = 0.5f;
    private const float PurchaseVolume = 0.7f;

    public Entity? player;
    public Sprite[] skins = Array.Empty<Sprite>();

    /// <summary>Stars each skin costs, in the order of <see cref="skins"/>; at least one entry per skin.</summary>
    public int[] skinPrices = Array.Empty<int>();

    /// <summary>Shown while the browsed skin is not owned.</summary>
    public Entity? buyUI;

    /// <summary>Shown while the browsed skin is owned.</summary>
    public Entity? playUI;

    public UIText? priceText;
    public SoundClip? selectSound;
    public SoundClip? failSound;
    public SoundClip? buySound;

    /// <summary>One entry per skin, 1 = owned; rebuilt from the saved keys each time a shop starts.</summary>
#pragma warning disable IDE1006 // the names the rest of the game reads
    public static int[] hasBought { get => GameSession.Current.OwnedSkins; set => GameSession.Current.OwnedSkins = value; }
#pragma warning restore IDE1006

    private SpriteRenderer? renderer;
    private int currentSkinIndex;

    /// <summary>The skin on show.</summary>
    public int getCurrentSkinIndex() => currentSkinIndex;

    /// <summary>The buy and play controls keep their starting state until the first browse or purchase.</summary>
    protected override void Start()
    {
        currentSkinIndex = Settings.GetInt(SavedKeys.UsedSkin, 0);
        // A saved index beyond this shop's skins (a hand-edited file) would break every frame; show skin 0.
        if (currentSkinIndex < 0 || currentSkinIndex >= skins.Length) currentSkinIndex = 0;
        hasBought = new int[skins.Length];
        if (hasBought.Length > 0) hasBought[0] = 1;
        for (var j = 1; j < skins.Length; j++) hasBought[j] = Settings.GetInt(SavedKeys.HasBought(j), 0);
        renderer = player?.GetComponent<SpriteRenderer>();
    }

    protected override void Update()
    {
        if (skins.Length == 0) return;
        if (priceText != null) priceText.Text = skinPrices[currentSkinIndex].ToString(CultureInfo.InvariantCulture);
        if (renderer != null) renderer.Sprite = skins[currentSkinIndex];
        if (hasBought[currentSkinIndex] == 1) Settings.SetInt(SavedKeys.UsedSkin, currentSkinIndex);
    }

    public void rightMouseButton()
    {
        currentSkinIndex++;
        if (currentSkinIndex >= skins.Length) currentSkinIndex = 0;
        checkIfBought();
        Audio.PlayOneShot(selectSound, Engine.ListenerPosition, BrowseVolume);
    }

    public void leftMouseButton()
    {
        currentSkinIndex--;
        if (currentSkinIndex < 0) currentSkinIndex = skins.Length - 1;
        checkIfBought();
        Audio.PlayOneShot(selectSound, Engine.ListenerPosition, BrowseVolume);
    }

    /// <summary>
    /// Buys the skin on show. It does not check ownership: the buy control is only reachable while the skin on
    /// show is not owned. Too few stars: the fail sound, and nothing else changes.
    /// </summary>
    public void buy()
    {
        var price = skinPrices[currentSkinIndex];
        var stars = Settings.GetInt(SavedKeys.Stars, 0);
        if (price > stars)
        {
            Audio.PlayOneShot(failSound, Engine.ListenerPosition, PurchaseVolume);
            return;
        }
        hasBought[currentSkinIndex] = 1;
        Settings.SetInt(SavedKeys.Stars, stars - price);
        PlayStatistics.Add(Settings, PlayStatistics.StarsSpent, price);
        Audio.PlayOneShot(buySound, Engine.ListenerPosition, PurchaseVolume);
        for (var i = 0; i < skins.Length; i++) Settings.SetInt(SavedKeys.HasBought(i), hasBought[i] == 1 ? 1 : 0);
        bought();
    }

    private void checkIfBought()
    {
        if (hasBought[currentSkinIndex] == 1) bought();
        else notBought();
    }

    private void bought()
    {
        buyUI?.SetActive(false);
        playUI?.SetActive(true);
    }

    private void notBought()
    {
        buyUI?.SetActive(true);
        playUI?.SetActive(false);
    }
}
