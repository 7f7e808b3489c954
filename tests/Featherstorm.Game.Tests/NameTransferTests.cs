/*
 * Checks how a player registers a name for the leaderboard, by driving a NameTransfer on a
 * register page built by hand around a leaderboard client with fake answers. A Rig sets up the
 * server's answer and the saved values before its first frame, then empties the request log, so
 * later asserts see what the test itself caused. Register fills the field and calls storeName; the
 * results are read from the settings store, the request log, the sound history and the active
 * flags of the page's parts. A name can be accepted once a list has arrived, so tests without one
 * must first let an answer through.
 */
using Featherstorm.Game.Online;
using Featherstorm.Game.Progress;
using Featherstorm.Platform;

namespace Featherstorm.Game.Tests;

public class NameTransferTests
{
    /// <summary>A leaderboard client serving a list, and the register page of the panel around a NameTransfer.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly LeaderboardRig Board;
        public readonly Entity Panel, ListView, RegisterPage, Field, Taken, Fetching, Unreachable;
        public readonly UIInputField Input;
        public readonly UIText Message;
        public readonly NameTransfer Transfer;
        public readonly SoundClip Success = new("success", new float[10]);
        public readonly SoundClip Fail = new("fail", new float[10]);

        /// <summary>
        /// The default list holds one row, so "Bob" is taken. A null list makes requests fail with
        /// an error rather than return an empty list, and answerAtOnce false leaves the first
        /// request pending until CompletePending. A highscore of 0 writes no key, so the upload
        /// then works from a store without one.
        /// </summary>
        public Rig(string? list = "Bob|95\n", int highscore = 0, bool registered = false, bool answerAtOnce = true)
        {
            // Created unstarted so that the answers and saved values below are in place before a
            // frame runs; the first list request and the check for a registered player happen at
            // start-up.
            Board = new LeaderboardRig(start: false);
            Board.Http.AnswerAtOnce = answerAtOnce;
            if (list != null) Board.Serve(list);
            else Board.Respond = _ => (null, "Connection refused");
            if (highscore != 0) Board.Store.SetInt(SavedKeys.Highscore, highscore);
            // hasName counts downwards: 0 means the player has a name, 1 means none yet.
            if (registered) Board.Store.SetInt(SavedKeys.hasName, 0);
            var world = Board.World;
            world.Camera();
            Panel = world.Entity("Panel");
            ListView = world.Entity("ListView", parent: Panel);
            // Hidden by hand, so a test that finds the list view active knows that NameTransfer
            // switched it on.
            ListView.SetActive(false);
            RegisterPage = world.Entity("RegisterPage", parent: Panel);
            Field = world.Entity("Field", parent: RegisterPage);
            Input = Field.AddComponent<UIInputField>();
            Taken = world.Entity("Taken", parent: RegisterPage);
            Message = Taken.AddComponent<UIText>();
            Taken.SetActive(false);
            Fetching = world.Entity("Fetching", parent: RegisterPage);
            Fetching.SetActive(false);
            Unreachable = world.Entity("Unreachable", parent: RegisterPage);
            Unreachable.SetActive(false);
            Transfer = Panel.AddComponent<NameTransfer>(n =>
            {
                n.inputField = Field;
                n.leaderBoard = ListView;
                n.registerPage = RegisterPage;
                n.nameExistText = Taken;
                n.successSound = Success;
                n.failSound = Fail;
                n.nameCharLimit = 16;
                n.fetchingText = Fetching;
                n.unreachableText = Unreachable;
            });
            world.Frames(1);
            // Forgets the start-up request in the log, which lets tests compare exact sequences. A
            // request still pending stays pending: CompletePending can answer it later although
            // its entry is gone.
            Board.Http.Requests.Clear();
        }

        public MemorySettingsStore Store => Board.Store;

        /// <summary>
        /// Calls storeName directly with no frame in between, so what a test asserts next is the
        /// work of that call and not of a later update.
        /// </summary>
        public void Register(string name)
        {
            Input.Text = name;
            Transfer.storeName();
        }

        /// <summary>
        /// The volume is part of the match: a clip played at another volume than 0.7 is not
        /// counted, so the counts check loudness as well.
        /// </summary>
        public int Plays(SoundClip clip) => Board.World.Engine.Audio.History.Count(p => p.Clip == clip && p.Volume == 0.7f);

        /// <summary>
        /// Field and Taken must be switched off themselves; a hidden page around them is not
        /// enough.
        /// </summary>
        public bool ShowsListView => ListView.ActiveSelf && !RegisterPage.ActiveSelf && !Field.ActiveSelf && !Taken.ActiveSelf;

        public void Dispose() => Board.Dispose();
    }

    [Fact]
    public void Starting_marks_registration_begun_and_keeps_the_register_page_for_a_new_player()
    {
        using var rig = new Rig();
        // The default of 1 would come back for a missing key, so reading 0 proves that start-up
        // wrote the value.
        Assert.Equal(0, rig.Store.GetInt(SavedKeys.isInLeaderboard, 1));
        Assert.True(rig.RegisterPage.ActiveSelf);
        Assert.False(rig.ListView.ActiveSelf);
    }

    [Fact]
    public void A_registered_player_goes_straight_to_the_list_view()
    {
        using var rig = new Rig(registered: true);
        Assert.True(rig.ShowsListView);
    }

    /// <summary>
    /// A row gives the name, the expected message and, where Bob's list won't do, the list to
    /// serve. Zero-width characters are not blanks, so they get the "shows nothing" message instead
    /// of the "empty" one. The bar is refused because it parts name and score in the list, as in
    /// "Bob|95".
    /// </summary>
    [Theory]
    [InlineData("", "Type a name first: this one is empty.")]
    [InlineData("   ", "Type a name first: this one is empty.")]
    [InlineData("\u200B\u00AD", "That name shows nothing. Type a visible one!")]
    [InlineData("Bob", "That name is taken. Try another!")]
    [InlineData("Zoe\u0308", "That name is taken. Try another!", "Zo\u00EB|80\n")] // the board stores names composed: the same player as "Zoë"
    [InlineData("a|b", "The bar \"|\" is not allowed in a name.")]
    [InlineData("Ann\u0007", "A control character (U+0007) is not allowed.")]
    [InlineData("Ann\u2028Lee", "A line break is not allowed in a name.")]
    [InlineData("\u202Eevil", "A direction override (U+202E) is not allowed.")]
    [InlineData("Ann\uFDD0", "U+FDD0 is not a character a name may hold.")]
    [InlineData("..", "\"..\" can't be a name on the board.")]
    public void A_taken_or_unusable_name_is_refused_saying_what_is_wrong_with_the_fail_sound(string name, string message, string list = "Bob|95\n")
    {
        using var rig = new Rig(list);
        rig.Register(name);

        Assert.True(rig.Taken.ActiveSelf);
        Assert.Equal(message, rig.Message.Text);
        Assert.Equal(1, rig.Plays(rig.Fail));
        Assert.Equal(0, rig.Plays(rig.Success));
        Assert.True(rig.RegisterPage.ActiveSelf);
        Assert.False(rig.ListView.ActiveSelf);
        Assert.False(rig.Store.HasString(SavedKeys.playerName));
        // A missing key reads as the default 1 here, so the assert fails just when the refusal
        // saved a 0 and thereby marked the player as registered.
        Assert.Equal(1, rig.Store.GetInt(SavedKeys.hasName, 1));
        Assert.Empty(rig.Board.Http.Requests);
    }

    [Fact]
    public void The_message_stays_until_a_name_is_accepted_and_always_names_the_last_refusal()
    {
        using var rig = new Rig();
        rig.Register("a|b");
        rig.Register("Bob");
        Assert.Equal("That name is taken. Try another!", rig.Message.Text);

        // A name the field let through past the limit (the limit lowered since, say).
        rig.Input.MaxLength = 0;
        // "Annabel" has 7 characters against a limit of 4. Register must follow without a frame,
        // since a frame would copy the limit back into the field's MaxLength.
        rig.Transfer.nameCharLimit = 4;
        rig.Register("Annabel");
        Assert.Equal("That name is too long: 4 characters at most.", rig.Message.Text);
        // A frame passes to show that the component's regular update does not hide the message.
        rig.Board.World.Frames(1);
        Assert.True(rig.Taken.ActiveSelf);

        rig.Register("Ann");
        Assert.False(rig.Taken.ActiveSelf);
        Assert.True(rig.ShowsListView);
    }

    /// <summary>
    /// The served list holds just Bob, who is not in the table, so a refusal here comes from the
    /// name rule and not from a taken name.
    /// </summary>
    [Theory]
    [MemberData(nameof(NameRuleCases.Names), MemberType = typeof(NameRuleCases))]
    public void Registration_applies_the_boards_name_rule(string name, bool allowed)
    {
        using var rig = new Rig();
        rig.Register(name);

        Assert.Equal(allowed, rig.ShowsListView);
        Assert.Equal(!allowed, rig.Taken.ActiveSelf);
        Assert.Equal(allowed, rig.Store.HasString(SavedKeys.playerName));
        // Counts add requests alone, because an accepted name also asks for the list again.
        Assert.Equal(allowed ? 1 : 0, rig.Board.Http.Requests.Count(u => u.StartsWith(LeaderboardRig.AddUrl, StringComparison.Ordinal)));
    }

    [Fact]
    public void An_accepted_name_with_highscore_0_is_stored_uploaded_with_0_and_shows_the_list()
    {
        using var rig = new Rig();
        rig.Register("bob"); // "Bob" is taken; the check is case-sensitive

        Assert.Equal("bob", rig.Transfer.playerName);
        Assert.Equal("bob", rig.Store.GetString(SavedKeys.playerName, ""));
        Assert.Equal(0, rig.Store.GetInt(SavedKeys.hasName, 1));
        // The order is part of the check: the add goes out before the list is fetched, so the
        // fetched list can already hold the new row.
        Assert.Equal(new[] { LeaderboardRig.AddUrl + "bob/0", LeaderboardRig.ListUrl }, rig.Board.Http.Requests);
        Assert.Equal(1, rig.Plays(rig.Success));
        Assert.Equal(0, rig.Plays(rig.Fail));
        Assert.True(rig.ShowsListView);
    }

    [Fact]
    public void After_a_refusal_an_accepted_name_uploads_the_saved_highscore_and_hides_the_message()
    {
        using var rig = new Rig(highscore: 120);
        rig.Register("Bob");
        rig.Register("Ann Lee");

        // The space travels as a plus sign. Finding the add at index 0 also shows that the refused
        // "Bob" sent nothing.
        Assert.Equal(LeaderboardRig.AddUrl + "Ann+Lee/120", rig.Board.Http.Requests[0]);
        Assert.True(rig.ShowsListView);
    }

    [Fact]
    public void Before_the_first_list_arrives_registering_asks_to_try_again_and_stores_nothing()
    {
        using var rig = new Rig(answerAtOnce: false); // the first list is on its way
        rig.Register("Ann");

        Assert.True(rig.Fetching.ActiveSelf);
        Assert.False(rig.Taken.ActiveSelf);
        Assert.False(rig.Unreachable.ActiveSelf);
        Assert.Equal(1, rig.Plays(rig.Fail));
        Assert.Equal(1, rig.Store.GetInt(SavedKeys.hasName, 1));
        Assert.Empty(rig.Board.Http.Requests); // the list already asked for is awaited, not asked for again

        // Answers the request left pending since start-up, then gives the client a frame before
        // the same name is tried again.
        rig.Board.Http.CompletePending();
        rig.Board.World.Frames(1);
        rig.Register("Ann");
        Assert.False(rig.Fetching.ActiveSelf);
        Assert.True(rig.ShowsListView);
    }

    [Fact]
    public void With_the_board_unreachable_registering_says_so_asks_again_and_works_once_the_board_answers()
    {
        using var rig = new Rig(list: null);
        rig.Register("Ann");

        Assert.True(rig.Unreachable.ActiveSelf);
        Assert.False(rig.Fetching.ActiveSelf);
        Assert.Equal(1, rig.Plays(rig.Fail));
        Assert.Equal(new[] { LeaderboardRig.ListUrl }, rig.Board.Http.Requests); // the player's try asks the board again

        // Long enough for one refresh: its request and the one from the player's try make the 2
        // expected below.
        rig.Board.World.Seconds(30.5f); // the refresh keeps asking too
        Assert.Equal(2, rig.Board.Http.Requests.Count);
        Assert.True(rig.Unreachable.ActiveSelf);

        // Changes what the next request will get; the client still holds no list, which is why two
        // tries follow.
        rig.Board.Serve("Bob|95\n");
        rig.Register("Ann"); // refused once more, but the request this try makes is answered
        Assert.Equal(2, rig.Plays(rig.Fail));
        rig.Register("Ann");
        Assert.False(rig.Unreachable.ActiveSelf);
        Assert.True(rig.ShowsListView);
        Assert.Equal("Ann", rig.Store.GetString(SavedKeys.playerName, ""));
    }

    [Fact]
    public void The_field_limit_is_set_every_frame_and_the_field_takes_the_cursor_when_the_panel_opens()
    {
        using var rig = new Rig();
        Assert.True(rig.Input.Focused);
        // Limit and focus are both spoiled by hand, and one frame shows the difference: the limit
        // returns to 16, the focus stays away.
        rig.Input.MaxLength = 0;
        rig.Input.Focused = false;
        rig.Board.World.Frames(1);
        Assert.Equal(16, rig.Input.MaxLength);
        Assert.False(rig.Input.Focused); // still open: a click elsewhere keeps the cursor away

        // Closing and reopening is what brings the focus back, in contrast to the plain frame
        // above.
        rig.Panel.SetActive(false);
        rig.Board.World.Frames(2);
        rig.Panel.SetActive(true);
        rig.Board.World.Frames(1);
        Assert.True(rig.Input.Focused);
    }
}
