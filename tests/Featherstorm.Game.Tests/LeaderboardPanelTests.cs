using Featherstorm.Game.Content.Scenes;
using Featherstorm.Game.Online;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

/// <summary>The main menu's leaderboard panel as a newcomer and a registered player see it, on an online board and on this computer's own.</summary>
public sealed class LeaderboardPanelTests
{
    private static MenuSceneRun Menu(string list, bool local) =>
        new(http: new FakeHttpClient(url => (url.StartsWith(LeaderboardRig.AddUrl, StringComparison.Ordinal) ? "OK" : list, null)),
            config: new GameConfig { Leaderboard = LeaderboardRig.Settings, LeaderboardIsLocal = local });

    private static UIRectangle Rect(Entity e) => e.GetComponent<UIRect>()!.ScreenRect;

    private static bool Inside(UIRectangle inner, UIRectangle outer) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.X + inner.Width <= outer.X + outer.Width && inner.Y + inner.Height <= outer.Y + outer.Height;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_newcomer_sees_the_list_beside_the_register_page_and_a_local_board_says_it_is_one(bool local)
    {
        using var run = Menu("Bob|95\nAnn|40\n", local);
        var menu = run.Menu;
        run.Click(menu.LeaderboardButton);

        // Both faces at once, side by side on the board, the rows already filled from the list the client holds.
        Assert.True(menu.RegisterPage.ActiveInHierarchy);
        Assert.True(menu.LeaderboardList.ActiveInHierarchy);
        var (page, list, board) = (Rect(menu.RegisterPage), Rect(menu.LeaderboardList), Rect(menu.LeaderboardBoard));
        Assert.True(page.X + page.Width <= list.X, "the register page and the list overlap");
        Assert.True(Inside(page, board) && Inside(list, board), "the register page or the list leaves the board");
        Assert.True(board.Width <= UISystem.ReferenceWidth);
        Assert.Equal(["1. Bob: 95", "2. Ann: 40"], menu.LeaderboardRows[..2].Select(r => r.Text));

        // A board of this computer's own says so in one line, and shows no empty rows as if the world had no one else.
        Assert.Equal(local, menu.LocalBoardNotice is { } notice && notice.Entity.ActiveInHierarchy && !notice.Text.Contains('\n')
            && notice.Text.Contains("README", StringComparison.Ordinal) && notice.Text.Contains("\"Leaderboard\"", StringComparison.Ordinal));
        Assert.Equal(!local, menu.LeaderboardRows[2].Entity.ActiveInHierarchy);
        Assert.All(menu.LeaderboardRows[..2], row => Assert.True(row.Entity.ActiveInHierarchy));

        run.Engine.Input.TypedText = "Cy";
        run.Frames(1);
        run.Click(menu.RegisterButton);

        // Registered: the list alone, in the middle of a board that has narrowed to it.
        Assert.False(menu.RegisterPage.ActiveInHierarchy);
        Assert.Equal(UISystem.ReferenceWidth / 2, Rect(menu.LeaderboardList).Center.X, 1);
        Assert.True(Inside(Rect(menu.LeaderboardList), Rect(menu.LeaderboardBoard)));
        Assert.True(Rect(menu.LeaderboardBoard).Width < board.Width);
        if (menu.LocalBoardNotice is { } shown) Assert.True(Inside(Rect(shown.Entity), Rect(menu.LeaderboardBoard)));
    }

    [Fact]
    public void An_empty_board_of_this_computer_says_it_waits_for_its_first_pilot()
    {
        using var run = Menu("", local: true);
        run.Click(run.Menu.LeaderboardButton);

        Assert.Equal(DisplayHighscores.EmptyBoardText, run.Menu.LeaderboardRows[0].Text);
        Assert.Equal([true, false], run.Menu.LeaderboardRows[..2].Select(r => r.Entity.ActiveInHierarchy));
        Assert.Equal(MainMenuScene.LocalBoardText, run.Menu.LocalBoardNotice!.Text);
    }
}
