using System.Globalization;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Online;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Autoplay.Pilot;

/// <summary>The autopilot in the main menu: the errands before a run (shop, leaderboard, info board), then Play.</summary>
public sealed partial class AutoPilot
{
    private enum Errand { Play, Shop, Leaderboard, Info }

    /// <summary>Errands run during this stay in the menu; after one the pilot plays.</summary>
    private int menuErrands;
    private Errand errand;

    // The shop visit.
    private int browsesLeft;
    private bool browseLeftwards;

    // The leaderboard visit.
    private string? nameTyped;
    private int registerTries;
    private bool awaitingAnswer;
    private bool leaderboardSeen;

    private bool NameRegistered => engine.Settings.GetInt(SavedKeys.hasName, 1) == 0;

    private void EnterMainMenu()
    {
        if (menuErrands > 0) errand = Errand.Play;
        else if (!NameRegistered && Record.LeaderboardVisits == 0) errand = Errand.Leaderboard;
        else
        {
            var roll = random.NextDouble();
            errand = roll < PilotTuning.ShopVisitShare ? Errand.Shop
                : roll < PilotTuning.ShopVisitShare + PilotTuning.LeaderboardVisitShare ? Errand.Leaderboard
                : roll < PilotTuning.ShopVisitShare + PilotTuning.LeaderboardVisitShare + PilotTuning.InfoVisitShare ? Errand.Info
                : Errand.Play;
        }
    }

    private void ChooseFromMainMenu()
    {
        var pressed = errand switch
        {
            Errand.Shop => Press<ShopEntrance>(nameof(ShopEntrance.openShop)),
            Errand.Leaderboard => Press<MainMenuPanels>(nameof(MainMenuPanels.switchToLB)),
            Errand.Info => Press<MainMenuPanels>(nameof(MainMenuPanels.switchToIN)),
            _ => Press<SceneChanger>(nameof(SceneChanger.gameScene)),
        };
        if (pressed && errand != Errand.Play) menuErrands++;
    }

    private void EnterShop()
    {
        Record.ShopVisits++;
        browsesLeft = 1 + random.Next(PilotTuning.MostBrowses);
        browseLeftwards = Chance(0.3f);
    }

    private void Shop()
    {
        var skins = engine.FindObjectOfType<Skins>();
        if (skins == null) return;
        var shown = skins.getCurrentSkinIndex();
        var price = shown < skins.skinPrices.Length ? skins.skinPrices[shown] : int.MaxValue;
        // The Buy button is only shown for a skin not owned yet.
        if (price <= Stars && buttons.Find<Skins>(nameof(Skins.buy)) != null)
        {
            if (Press<Skins>(nameof(Skins.buy))) Record.SkinBuyPresses++;
            return;
        }
        if (browsesLeft > 0)
        {
            var browsed = browseLeftwards ? Press<Skins>(nameof(Skins.leftMouseButton)) : Press<Skins>(nameof(Skins.rightMouseButton));
            if (browsed) browsesLeft--;
            return;
        }
        // Done browsing: from an owned skin the shop's own Play starts a run now and then.
        if (Chance(0.3f) && Press<SceneChanger>(nameof(SceneChanger.gameScene))) return;
        Press<ShopEntrance>(nameof(ShopEntrance.closeShop));
    }

    private void EnterLeaderboard()
    {
        Record.LeaderboardVisits++;
        registerTries = 0;
        leaderboardSeen = false;
        awaitingAnswer = false;
    }

    /// <summary>Registers a name once (typing it into the field and pressing Register), else reads the board and goes back.</summary>
    private void Leaderboard(InputState input)
    {
        var names = engine.FindObjectOfType<NameTransfer>();
        var register = buttons.Find<NameTransfer>(nameof(NameTransfer.storeName));
        if (names == null || register == null || !buttons.Reachable(register) || registerTries >= 10)
        {
            if (NameRegistered && Record.RegisteredName == null) Record.RegisteredName = engine.Settings.GetString(SavedKeys.playerName, "");
            // The list is up (or registration gave up): read it a moment, then back.
            if (!leaderboardSeen)
            {
                leaderboardSeen = true;
                nextPressAt = Now + 2 * ReadTime();
            }
            Press<MainMenuPanels>(nameof(MainMenuPanels.switchToMM));
            return;
        }
        if (Now < nextPressAt) return;

        var field = engine.FindObjectOfType<UIInputField>();
        if (field == null) return;
        if (awaitingAnswer)
        {
            // The last press was answered with a refusal (an accepted name shows the list instead).
            awaitingAnswer = false;
            if (names.nameExistText?.ActiveInHierarchy == true) nameTyped = null; // taken: one more digit makes another name
        }
        if (nameTyped == null || field.Text != nameTyped)
        {
            if (!field.Focused)
            {
                hand.Click(field.Entity.GetComponent<UIRect>()!.ScreenRect.Center);
                return;
            }
            var typed = field.Text.Length == 0
                ? PilotTuning.NamePrefix + random.Next(10000).ToString("0000", CultureInfo.InvariantCulture)
                : random.Next(10).ToString(CultureInfo.InvariantCulture);
            input.TypedText = typed;
            nameTyped = field.Text + typed;
            nextPressAt = Now + ReadTime();
            return;
        }
        // Typed: press Register (again after a "still fetching" refusal, which leaves the name in the field).
        if (!Press<NameTransfer>(nameof(NameTransfer.storeName))) return;
        registerTries++;
        awaitingAnswer = true;
    }
}
