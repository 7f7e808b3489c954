using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Tuning;

/// <summary>The feel of the menus: screen orders, the transition, the hints and the title's decor.</summary>
public static class MenuTuning
{
    // ---- screen draw orders (the HUD and menu canvases are 0) ----

    /// <summary>Info board and shop under the leaderboard panel (50); only one of them is ever open.</summary>
    public const int InfoBoardOrder = 40;
    public const int ShopOrder = 45;

    /// <summary>The pause panel: over the HUD, under the end-of-run screens (100 and up), which it never opens over.</summary>
    public const int PauseOrder = 90;

    /// <summary>The options screen: over the main menu's boards, and in a run over the pause panel it opens from;
    /// its "press a key" panel and the yes-or-no questions sit over everything but the curtain.</summary>
    public const int MenuOptionsOrder = 48, RunOptionsOrder = 95, PromptOrder = 300;

    /// <summary>Seconds the stick and fire button take to fade out (or back in) when set to fade while keys are used.</summary>
    public const float TouchControlsFadeSeconds = 0.4f;

    /// <summary>The transition curtain covers every screen, the lose menu (110) included, but stays under a
    /// rewarded video (10 000), which it never meets.</summary>
    public const int TransitionOrder = 500;

    // ---- transition ----

    /// <summary>Seconds the arriving scene takes to clear its curtain: short, so a run starts almost at once.</summary>
    public const float RevealSeconds = 0.35f;

    /// <summary>Feathers sweeping across the departing scene, and the share of the view's width (1920 px) each
    /// one crosses during the 0.8 s sweep: faster ones in front, so the flock reads as having depth.</summary>
    public const int FeatherCount = 16;
    public const float FeatherTravelMin = 1.3f, FeatherTravelMax = 2f;

    /// <summary>Volume of the whoosh under the curtain: below the click (0.5) it follows.</summary>
    public const float WhooshVolume = 0.4f;

    // ---- focus ----

    /// <summary>Real seconds after the end-of-run screens appear before their first button takes the focus: the
    /// craft is often shot down while A (fire) is being tapped, and that tap must not pick an option unseen.</summary>
    public const float EndScreenFocusDelay = 0.4f;

    /// <summary>Real seconds a button that has just taken another's place (the shop's Play where Buy was) ignores
    /// presses: a double click, whose second press comes within about half a second, buys and stops there.</summary>
    public const float SwapGuardSeconds = 0.5f;

    // ---- hints and decor ----

    /// <summary>Reference pixels a hint bubble floats up and down, and seconds per float: lively enough to catch
    /// the eye from across the screen, slow enough not to nag.</summary>
    public const float HintBob = 10f;
    public const float HintBobPeriod = 1.1f;

    /// <summary>The title floats by 8 px over 3.2 s: alive, but calm enough to read.</summary>
    public const float TitleBob = 8f;
    public const float TitleBobPeriod = 3.2f;

    /// <summary>The craft crossing the title screen: world units per second (about 10 s across, an unhurried
    /// pass), its flight line (world y), its lazy wave, its drawn size and the rest between two passes.</summary>
    public const float FlybySpeed = 2.2f;
    public const float FlybyHeight = 0.7f;
    public const float FlybyWave = 0.25f;
    public const float FlybyWavePeriod = 3.5f;
    public const float FlybyScale = 1.5f;
    public const float FlybyPause = 2f;

    /// <summary>World x where the decor craft starts and ends its pass: just outside the view's ±8.89.</summary>
    public const float FlybyFromX = -10.5f, FlybyToX = 10.5f;

    /// <summary>The ribbon behind the title: dark plum, half see-through, so the gold letters read over the sun and
    /// the clouds as well as over the night sky.</summary>
    public static readonly Color TitleBacking = Theme.PlumDark.WithAlpha(0.42f);
}
