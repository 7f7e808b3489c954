/*
 * Drives the skin shop (Skins), and the component that dresses the craft from the saved choice
 * (ShopSettings), against an in-memory settings store. The Rig writes the saved keys first, then
 * adds the shop and runs one frame, so the shop opens on that state. A test then presses the
 * browse or buy methods, runs a frame where the result comes from per-frame work, and compares
 * store, sprite, texts and sounds. Ownership sits in the static Skins.hasBought, shared by all
 * shops, so a test reads it only after building its own Rig.
 */
using Featherstorm.Game.Content.Art;
using Featherstorm.Game.Content.Tuning;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class SkinsTests
{
    /// <summary>A shop of <c>count</c> skins priced 0, 10, 20, …, opened on the saved state.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Sprite[] Looks;
        public readonly SpriteRenderer Preview;
        public readonly Entity BuyUI, PlayUI;
        public readonly UIText Price;
        public readonly SoundClip Browse = new("browse", new float[10]);
        public readonly SoundClip Refused = new("refused", new float[10]);
        public readonly SoundClip Paid = new("paid", new float[10]);
        public readonly Skins Shop;

        public Rig(int count = 5, Action<MemorySettingsStore>? saved = null)
        {
            // Must run before the shop is added, because the shop takes ownership and the chosen
            // skin from these keys when it starts.
            saved?.Invoke(World.Settings);
            World.Camera();
            Looks = Enumerable.Range(0, count).Select(i => new Sprite("skin" + i, 1, 1, new byte[4])).ToArray();
            var craft = World.Entity("Preview");
            Preview = craft.AddComponent<SpriteRenderer>();
            BuyUI = World.Entity("BuyUI");
            BuyUI.SetActive(false);
            PlayUI = World.Entity("PlayUI");
            Price = World.Entity("Price").AddComponent<UIText>();
            Shop = World.Entity("Shop").AddComponent<Skins>(s =>
            {
                s.player = craft;
                s.skins = Looks;
                s.skinPrices = Enumerable.Range(0, count).Select(i => i * 10).ToArray();
                s.buyUI = BuyUI;
                s.playUI = PlayUI;
                s.priceText = Price;
                s.selectSound = Browse;
                s.failSound = Refused;
                s.buySound = Paid;
            });
            // One frame lets the shop load its state and show the current skin before a test looks
            // at it.
            World.Frames(1);
        }

        public MemorySettingsStore Store => World.Settings;
        public int Stars => Store.GetInt(SavedKeys.Stars, 0);
        /// <summary>
        /// The default of -1 tells a key that was never written from a saved choice of skin 0.
        /// </summary>
        public int UsedSkin => Store.GetInt(SavedKeys.UsedSkin, -1);

        /// <summary>
        /// Presses right until the index matches, relying on the wrap: from 3 to 2 in a shop of
        /// five it passes 4, 0 and 1. The index must lie within the list, or the loop never ends.
        /// The closing frame lets the shop update the saved choice and the buttons for the skin
        /// reached.
        /// </summary>
        public void BrowseTo(int index)
        {
            while (Shop.getCurrentSkinIndex() != index) Shop.rightMouseButton();
            World.Frames(1);
        }

        /// <summary>
        /// Reads the keys in the store, not the array in memory; -1 marks a key that has not been
        /// written.
        /// </summary>
        public int[] SavedOwnership => Enumerable.Range(0, Looks.Length).Select(i => Store.GetInt(SavedKeys.HasBought(i), -1)).ToArray();

        public void Dispose() => World.Dispose();
    }

    [Fact]
    public void A_fresh_install_owns_and_wears_skin_0_only()
    {
        using var rig = new Rig();

        Assert.Equal([1, 0, 0, 0, 0], Skins.hasBought);
        Assert.Equal(0, rig.Shop.getCurrentSkinIndex());
        // A value of 0 rather than -1 shows that the shop itself wrote the choice on its first
        // frame.
        Assert.Equal(0, rig.UsedSkin);
        Assert.Same(rig.Looks[0], rig.Preview.Sprite);
        Assert.Equal("0", rig.Price.Text);
    }

    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(3, true, 4)]
    [InlineData(4, true, 0)] // right from the last shows the first
    [InlineData(0, false, 4)] // left from the first shows the last
    [InlineData(2, false, 1)]
    public void Browsing_wraps_round_at_both_ends(int from, bool right, int to)
    {
        using var rig = new Rig(saved: store =>
        {
            // Owning all five skins makes each starting index a valid saved choice, so the shop
            // opens on it. Skin 0 needs no key.
            for (var i = 1; i < 5; i++) store.SetInt(SavedKeys.HasBought(i), 1);
            store.SetInt(SavedKeys.UsedSkin, from);
        });

        if (right) rig.Shop.rightMouseButton();
        else rig.Shop.leftMouseButton();
        rig.World.Frames(1);

        Assert.Equal(to, rig.Shop.getCurrentSkinIndex());
        Assert.Same(rig.Looks[to], rig.Preview.Sprite);
        Assert.Equal((to * 10).ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Price.Text);
        // Exactly one play also shows that opening the shop makes no browse sound.
        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.Browse));
    }

    [Fact]
    public void The_choice_only_ever_holds_an_owned_skin()
    {
        using var rig = new Rig(saved: store => store.SetInt(SavedKeys.HasBought(2), 1));
        var seen = new List<int>();
        // Steps 4 and 9 go left, the others right, so the path is 1, 2, 3, 4, 3, 4, 0, 1, 2, 1, 2,
        // 3. It meets owned and unowned skins from both sides and crosses the wrap.
        for (var step = 0; step < 12; step++)
        {
            if (step % 5 == 4) rig.Shop.leftMouseButton();
            else rig.Shop.rightMouseButton();
            rig.World.Frames(1);
            seen.Add(rig.UsedSkin);
            // The play button shows exactly when the browsed skin is owned, and the next check
            // makes the buy button its opposite.
            Assert.Equal(Skins.hasBought[rig.Shop.getCurrentSkinIndex()] == 1, rig.PlayUI.ActiveSelf);
            Assert.NotEqual(rig.PlayUI.ActiveSelf, rig.BuyUI.ActiveSelf);
        }

        Assert.All(seen, used => Assert.Contains(used, new[] { 0, 2 }));
        rig.BrowseTo(3);
        Assert.Equal(2, rig.UsedSkin); // the owned skin browsed last
    }

    [Theory]
    [InlineData(5, 3, new int[0], new[] { 1, 0, 0, 1, 0 })]
    [InlineData(4, 2, new int[0], new[] { 1, 0, 1, 0 })]
    [InlineData(5, 4, new[] { 1, 3 }, new[] { 1, 1, 0, 1, 1 })]
    public void A_purchase_owns_the_skin_writes_every_key_and_is_chosen_next_frame(int count, int buy, int[] owned, int[] keys)
    {
        // In the third row skins 1 and 3 are owned already and skin 4 costs 40, so 60 of the 100
        // stars remain.
        using var rig = new Rig(count, store =>
        {
            foreach (var i in owned) store.SetInt(SavedKeys.HasBought(i), 1);
            store.SetInt(SavedKeys.Stars, 100);
        });
        rig.BrowseTo(buy);
        Assert.True(rig.BuyUI.ActiveSelf);

        rig.Shop.buy();

        // Keys that would read -1 before the purchase now read 0 or 1, so buying saves the whole
        // ownership array and not just the new skin.
        Assert.Equal(keys, rig.SavedOwnership);
        Assert.Equal(100 - buy * 10, rig.Stars);
        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.Paid));
        // Checked before another frame runs: the buttons switch inside buy, while the saved choice
        // follows in the shop's next frame.
        Assert.Equal((false, true), (rig.BuyUI.ActiveSelf, rig.PlayUI.ActiveSelf));
        rig.World.Frames(1);
        Assert.Equal(buy, rig.UsedSkin);
    }

    [Fact]
    public void Stars_equal_to_the_price_buy_it_and_leave_none()
    {
        // Skin 2 costs exactly 20, so the price check has to accept equality.
        using var rig = new Rig(saved: store => store.SetInt(SavedKeys.Stars, 20));
        rig.BrowseTo(2);

        rig.Shop.buy();

        Assert.Equal(0, rig.Stars);
        Assert.Equal(1, Skins.hasBought[2]);
    }

    [Fact]
    public void Too_few_stars_play_the_fail_sound_and_change_nothing_else()
    {
        // One star short of the 30 that skin 3 costs, the closest case that must be refused.
        using var rig = new Rig(saved: store => store.SetInt(SavedKeys.Stars, 29));
        rig.BrowseTo(3);
        var used = rig.UsedSkin;

        rig.Shop.buy();
        rig.World.Frames(1);

        Assert.Equal(1, rig.World.Engine.Audio.CountPlays(rig.Refused));
        Assert.Equal(0, rig.World.Engine.Audio.CountPlays(rig.Paid));
        Assert.Equal(29, rig.Stars);
        Assert.Equal([1, 0, 0, 0, 0], Skins.hasBought);
        // Neither opening the shop nor a refused purchase writes an ownership key, so all five
        // still read -1.
        Assert.Equal([-1, -1, -1, -1, -1], rig.SavedOwnership);
        Assert.Equal((true, false), (rig.BuyUI.ActiveSelf, rig.PlayUI.ActiveSelf));
        Assert.Equal(used, rig.UsedSkin);
    }

    [Fact]
    public void Ownership_is_rebuilt_from_the_keys_and_skin_0_is_owned_whatever_its_key_says()
    {
        using var rig = new Rig(saved: store =>
        {
            // A saved 0 for the starter skin contradicts the rule that it is owned, and the rule
            // wins.
            store.SetInt(SavedKeys.HasBought(0), 0);
            store.SetInt(SavedKeys.HasBought(4), 1);
            store.SetInt(SavedKeys.UsedSkin, 4);
        });

        Assert.Equal([1, 0, 0, 0, 1], Skins.hasBought);
        Assert.Equal(4, rig.Shop.getCurrentSkinIndex());
        Assert.Same(rig.Looks[4], rig.Preview.Sprite);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(9, 0)] // beyond the list (a hand-edited file): the starter skin rather than a failure every frame
    public void The_craft_wears_the_chosen_skin_every_frame(int? usedSkin, int worn)
    {
        using var world = new TestWorld();
        // With null the key stays absent, which must lead to skin 0 just as an index beyond the
        // list does.
        if (usedSkin is { } saved) world.Settings.SetInt(SavedKeys.UsedSkin, saved);
        var looks = Enumerable.Range(0, 3).Select(i => new Sprite("skin" + i, 1, 1, new byte[4])).ToArray();
        var body = world.Entity("Body");
        var renderer = body.AddComponent<SpriteRenderer>(r => r.Sprite = looks[0]);
        world.Entity("Shop").AddComponent<ShopSettings>(s =>
        {
            s.player = body;
            s.skins = looks;
        });

        world.Frames(1);
        Assert.Same(looks[worn], renderer.Sprite);
        // Clearing the sprite proves that the skin is put on again each frame, not just once at
        // the start.
        renderer.Sprite = null;
        world.Frames(1);
        Assert.Same(looks[worn], renderer.Sprite);
    }

    [Fact]
    public void The_shop_lists_every_skin_of_the_art_set_with_a_price_that_rises()
    {
        var art = GameArt.Build();
        Assert.Equal(art.CraftSkins.Count, ShopTuning.SkinPrices.Length);
        Assert.Equal(art.CraftSkins.Count, SkinCaption.SkinNames.Length);
        Assert.Equal(0, ShopTuning.SkinPrices[0]);
        // Pairs each price with the next one; two equal neighbours would fail too.
        Assert.True(ShopTuning.SkinPrices.Zip(ShopTuning.SkinPrices.Skip(1)).All(p => p.First < p.Second));
    }
}
