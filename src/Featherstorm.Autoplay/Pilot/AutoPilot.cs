using Featherstorm.Game.Content;
using Featherstorm.Game.Menus;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Autoplay.Pilot;

/// <summary>
/// A bot that plays the whole game through its controls only. Each frame, before the engine steps, it looks
/// at the screen and writes the frame's input as a player's hands would: the stick (<see cref="InputState.MoveAxis"/>),
/// Space or a finger on the fire button, and mouse clicks in the middle of the buttons it means to press. It
/// never calls the game's own methods, so everything it does goes through the same paths a player's presses do.
/// <para>
/// It starts runs from the main menu, dodges enemies and fluff balls, collects pickups and fires; revives with
/// stars when it can afford to, sometimes watches the revive's video, or declines; plays again or returns to the
/// menu; and now and then browses and buys in the shop, registers a leaderboard name (once) and reads the board.
/// Each run gets its own care and reaction time, so runs end at all sorts of scores.
/// </para>
/// </summary>
public sealed partial class AutoPilot
{
    private readonly Engine engine;
    private readonly Random random;
    private readonly BoundButtons buttons;
    private readonly PointerHand hand = new();
    private readonly FlightPlanner planner = new();
    private PilotScreen screen = PilotScreen.Unknown;

    /// <summary>Unscaled time when the current screen appeared, and when the pilot may press something next.</summary>
    private double screenSince;
    private double nextPressAt;

    /// <param name="engine">The engine the game runs in.</param>
    /// <param name="seed">Seeds the pilot's own choices (apart from the game's random numbers, so watching does not change the game).</param>
    /// <param name="steady">Fly every run at best care (benchmarks: a steady late-game crowd).</param>
    public AutoPilot(Engine engine, int seed, bool steady = false)
    {
        this.engine = engine;
        random = new Random(seed);
        buttons = new BoundButtons(engine);
        Steady = steady;
        engine.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Every run is flown at best care.</summary>
    public bool Steady { get; }

    public PilotRecord Record { get; } = new();

    private double Now => engine.Time.UnscaledTime;

    /// <summary>Writes this frame's input. Call it once per frame, after the host has read the real input and before the step.</summary>
    public void Drive()
    {
        var input = engine.Input;
        input.Clear();
        var seen = PilotScreens.Look(engine);
        if (seen != screen) Enter(seen);
        if (seen != PilotScreen.Flying) hand.HoldFinger(null);
        if (!hand.Busy) Act(input);
        hand.Write(input);
    }

    private void Enter(PilotScreen next)
    {
        if (screen == PilotScreen.Flying && next is PilotScreen.RevivalOffer or PilotScreen.LoseMenu or PilotScreen.Down) Record.Deaths++;
        screen = next;
        screenSince = Now;
        nextPressAt = Now + ReadTime();
        switch (next)
        {
            case PilotScreen.RevivalOffer: EnterOffer(); break;
            case PilotScreen.Video: EnterVideo(); break;
            case PilotScreen.MainMenu: EnterMainMenu(); break;
            case PilotScreen.Shop: EnterShop(); break;
            case PilotScreen.Leaderboard: EnterLeaderboard(); break;
            case PilotScreen.InfoBoard: Record.InfoVisits++; break;
            case PilotScreen.LoseMenu: nextPressAt = Now + PilotTuning.LoseMenuWait; break;
        }
    }

    private void Act(InputState input)
    {
        switch (screen)
        {
            case PilotScreen.Flying: Fly(input); break;
            case PilotScreen.RevivalOffer: AnswerOffer(); break;
            case PilotScreen.Video: WatchVideo(); break;
            case PilotScreen.Paused: Resume(); break;
            case PilotScreen.LoseMenu: LeaveLoseMenu(); break;
            case PilotScreen.MainMenu: ChooseFromMainMenu(); break;
            case PilotScreen.Shop: Shop(); break;
            case PilotScreen.Leaderboard: Leaderboard(input); break;
            case PilotScreen.InfoBoard: Press<MainMenuPanels>(nameof(MainMenuPanels.switchToMM)); break;
        }
        if (screen is not (PilotScreen.Flying or PilotScreen.Curtain or PilotScreen.Down or PilotScreen.Video)) WatchForStuck(input);
    }

    private void OnSceneLoaded(int scene)
    {
        if (scene == SceneIndex.Game) StartRun();
        else menuErrands = 0;
    }

    /// <summary>Presses the button bound to <paramref name="operation"/> of a <typeparamref name="T"/> once the reading time is over.</summary>
    private bool Press<T>(string operation) where T : class
    {
        if (Now < nextPressAt) return false;
        var button = buttons.Find<T>(operation);
        if (button == null || !buttons.Reachable(button)) return false;
        hand.Click(BoundButtons.Centre(button));
        nextPressAt = Now + ReadTime();
        screenSince = Now;
        return true;
    }

    /// <summary>A screen that offers no expected button for a long while is recorded, and the pilot tries Escape.</summary>
    private void WatchForStuck(InputState input)
    {
        if (Now - screenSince < PilotTuning.GiveUpSeconds) return;
        Record.Stuck.Add($"{screen} in scene {engine.CurrentSceneName} at frame {engine.Time.FrameCount}");
        input.Pressed.Add(Key.Escape);
        input.Held.Add(Key.Escape);
        screenSince = Now;
    }

    private double ReadTime() => PilotTuning.ReadMin + random.NextDouble() * (PilotTuning.ReadMax - PilotTuning.ReadMin);

    private bool Chance(float share) => random.NextDouble() < share;

    private int Stars => engine.Settings.GetInt(SavedKeys.Stars, 0);
}
