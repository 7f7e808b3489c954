/*
 * Tests how the main menu switches between its main, leaderboard and info panels, when it shows
 * the two hints, and when a switch uploads the highscore. Rig builds bare entities around a
 * MainMenuPanels component, on top of a LeaderboardRig that supplies the world, the settings store
 * and a fake HTTP client. Saved state goes into the store before the component exists, then each
 * test calls the switch methods and reads back active flags, settings, sounds and requests.
 */
using Featherstorm.Game.Menus;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

// Inside the namespace, so the game's client wins over the Featherstorm.Leaderboard namespace (the service).
using Leaderboard = Featherstorm.Game.Online.Leaderboard;

public class MainMenuPanelsTests
{
    /// <summary>The three panels (main shown), the two hints (hidden, as the scene starts them) and the switcher.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly LeaderboardRig Board = new();
        public readonly SoundClip Click = new("click", new float[10]);
        public readonly Entity Main, Leaderboard, Info, LeaderboardHint, InfoHint;
        public readonly MainMenuPanels Panels;

        public Rig(Action<MemorySettingsStore>? saved = null)
        {
            // Must run before MainMenuPanels is added and the first frame passes, since the hints
            // are decided from the saved values during that start-up.
            saved?.Invoke(Board.Store);
            var world = Board.World;
            world.Camera();
            Main = world.Entity("Main");
            Leaderboard = world.Entity("Leaderboard");
            Info = world.Entity("Info");
            // Both hints are children of Main, so they are visible only while the main panel is.
            // The tests read ActiveSelf, the hint's own flag, which does not depend on the parent.
            LeaderboardHint = world.Entity("LeaderboardHint", parent: Main);
            InfoHint = world.Entity("InfoHint", parent: Main);
            foreach (var hidden in new[] { Leaderboard, Info, LeaderboardHint, InfoHint }) hidden.SetActive(false);
            Panels = world.Entity("Panels").AddComponent<MainMenuPanels>(p =>
            {
                p.mainMenuCanvas = Main;
                p.leaderboardCanvas = Leaderboard;
                p.infoBoardCanvas = Info;
                p.selectSound = Click;
                p.leaderboardHelpText = LeaderboardHint;
                p.infoBoardHelpText = InfoHint;
            });
            world.Frames(1);
        }

        public MemorySettingsStore Store => Board.Store;

        /// <summary>
        /// Counts add requests only. Requests for the list go to another address and are ignored.
        /// </summary>
        public int Uploads => Board.Http.Requests.Count(u => u.StartsWith(LeaderboardRig.AddUrl, StringComparison.Ordinal));

        public (bool Main, bool Leaderboard, bool Info) Shown => (Main.ActiveSelf, Leaderboard.ActiveSelf, Info.ActiveSelf);

        public void Dispose() => Board.Dispose();
    }

    /// <summary>
    /// The info hint depends on FirstTime alone. The leaderboard hint needs both a highscore above
    /// 0 and hasName equal to 1, with a missing hasName read as 1: a highscore of 120 shows it with
    /// hasName 1, but not with 0 or 2.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, true, false)] // fresh install
    [InlineData(1, null, null, false, false)] // the info board was opened before
    [InlineData(null, null, 1, true, true)] // a highscore and no name: hasName defaults to 1
    [InlineData(1, 1, 120, false, true)]
    [InlineData(1, 0, 120, false, false)] // a registered name
    [InlineData(1, 2, 120, false, false)] // only exactly 1 means "no name" here
    [InlineData(1, 1, 0, false, false)] // no highscore yet
    public void The_hints_show_by_the_saved_state(int? firstTime, int? hasName, int? highscore, bool infoHint, bool leaderboardHint)
    {
        using var rig = new Rig(store =>
        {
            // A null leaves the key out of the store altogether, which tests the default and is
            // not the same as saving 0.
            if (firstTime is { } f) store.SetInt(SavedKeys.FirstTime, f);
            if (hasName is { } n) store.SetInt(SavedKeys.hasName, n);
            if (highscore is { } h) store.SetInt(SavedKeys.Highscore, h);
        });

        Assert.Equal((infoHint, leaderboardHint), (rig.InfoHint.ActiveSelf, rig.LeaderboardHint.ActiveSelf));
    }

    [Fact]
    public void Each_switch_shows_one_panel_and_clicks()
    {
        using var rig = new Rig();

        rig.Panels.switchToLB();
        Assert.Equal((false, true, false), rig.Shown);
        rig.Panels.switchToMM();
        Assert.Equal((true, false, false), rig.Shown);
        rig.Panels.switchToIN();
        Assert.Equal((false, false, true), rig.Shown);
        rig.Panels.switchToMM();
        Assert.Equal((true, false, false), rig.Shown);

        // Four switches give four clicks, those back to the main panel included.
        Assert.Equal(4, rig.Board.World.Engine.Audio.History.Count(p => p.Clip == rig.Click && p.Volume == 0.3f));
    }

    [Fact]
    public void Opening_the_info_board_once_retires_its_hint_for_good()
    {
        using var rig = new Rig();
        Assert.True(rig.InfoHint.ActiveSelf);

        rig.Panels.switchToIN();
        // Returns to the main panel before checking, because that is where a wrongly restored hint
        // would show up again.
        rig.Panels.switchToMM();

        Assert.Equal(1, rig.Store.GetInt(SavedKeys.FirstTime, 0));
        Assert.False(rig.InfoHint.ActiveSelf); // and "FirstTime" 1 keeps it hidden on later visits (see the table above)
    }

    /// <summary>
    /// A highscore of 1 without a name makes the hint show at first. Coming back must not bring it
    /// up again, although the saved values that called for it still hold.
    /// </summary>
    [Fact]
    public void Opening_the_leaderboard_hides_its_hint_until_the_next_visit()
    {
        using var rig = new Rig(store => store.SetInt(SavedKeys.Highscore, 1));
        Assert.True(rig.LeaderboardHint.ActiveSelf);

        rig.Panels.switchToLB();
        rig.Panels.switchToMM();

        Assert.False(rig.LeaderboardHint.ActiveSelf);
    }

    /// <summary>
    /// A hasName of 0 means registered, so three switches give three uploads. With 1 there are
    /// none, even though a name and a highscore are saved. The count starts when the rig is built,
    /// so an upload during start-up would make it 4.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(1, 0)]
    public void Every_switch_uploads_for_a_registered_player_only(int hasName, int uploads)
    {
        using var rig = new Rig(store =>
        {
            store.SetInt(SavedKeys.hasName, hasName);
            store.SetString(SavedKeys.playerName, "Ann");
            store.SetInt(SavedKeys.Highscore, 7);
        });

        rig.Panels.switchToLB();
        rig.Panels.switchToMM();
        rig.Panels.switchToIN();

        Assert.Equal(uploads, rig.Uploads);
    }
}
