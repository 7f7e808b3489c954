using System.Numerics;
using Featherstorm.Game.Replays;
using Featherstorm.Platform;

namespace Featherstorm.Game.Content.Scenes;

/// <summary>
/// The run's recorder (or, in a replay's own engine, its player). It is made before anything else of the scene, so
/// the run's random numbers start from its seed; the craft then reads the stick through it, and the fire button,
/// the revival offers and the lose menu tell it what happened.
/// </summary>
public sealed partial class GameScene
{
    public RunTape Tape { get; private set; } = null!;

    /// <summary>Strings.LoseWatchThisRun, under the lose menu's card.</summary>
    public UIButton WatchRunButton { get; private set; } = null!;

    private partial void BuildReplay()
    {
        var config = Content.Config;
        Tape = Engine.CreateEntity("RunTape").AddComponent<RunTape>(t =>
        {
            t.playback = config.Playback;
            t.library = config.Playback == null ? config.Replays : null;
            t.gameVersion = config.Version;
            t.testSwitches = config.TestSwitches;
        });
        Tape.BeginRun(Engine);
    }

    private partial void WireReplay()
    {
        Tape.js = Joystick;
        PlayerMovement.tape = Tape;
        var fire = PlayerFire;
        FireButton.OnClick = () =>
        {
            Tape.NoteFire();
            fire.fire();
        };
        LoseMenu.tape = Tape;
        BuyRespawn.tape = Tape;
        AdsManager.tape = Tape;
        AdsMenu.tape = Tape;

        WatchRunButton = UiKit.Button(Engine, "WatchRun", LoseCard, Strings.LoseWatchThisRun, () => { }, new Vector2(0.5f, 1f), new Vector2(420, 84),
            new Vector2(0, 80), Theme.Cream, Theme.PanelBorder, Theme.SmallSize);
        var watch = WatchRunButton.Entity.AddComponent<WatchReplayButton>(w => w.findReplay = () => Tape.KeptPath);
        WatchRunButton.OnClick = watch.watch;
    }
}
