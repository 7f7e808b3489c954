/*
 * Checks how a text field takes typed text, limits its length, deletes, submits and gains or loses
 * the keyboard. Typing reaches a field only while it is focused, so the tests that type first
 * press on the field and then send the text in a later frame.
 */
namespace Featherstorm.Platform.Tests;

public class UIInputFieldTests
{
    /// <summary>
    /// The limit counts the text already there: "Ace " leaves room for four more of "Pilot".
    /// Control characters are dropped before counting, so two line breaks ahead of "xyzw" use up
    /// none of the three places.
    /// </summary>
    [Theory]
    [InlineData(0, "", "Sky Pilot of the North", "Sky Pilot of the North")]
    [InlineData(8, "", "Sky Pilot of the North", "Sky Pilo")]
    [InlineData(8, "Ace ", "Pilot", "Ace Pilo")]
    [InlineData(8, "Ace Pilo", "t", "Ace Pilo")]
    [InlineData(0, "", "a\tb\nc\r\u0007d\u007fe\u001bf", "abcdef")]
    [InlineData(3, "", "\n\nxyzw", "xyz")]
    public void Typing_drops_control_characters_and_stops_at_MaxLength_where_zero_means_no_limit(int maxLength, string before, string typed, string after)
    {
        using var world = new TestWorld();
        var field = world.Element("Name", 100, 100, 600, 80).AddComponent<UIInputField>(f => f.MaxLength = maxLength);
        field.Text = before;

        world.Mouse(150, 120, down: true, pressed: true); // a press on the field takes the keyboard
        world.Frame(input => input.TypedText = typed);

        Assert.True(field.Focused);
        Assert.Equal(after, field.Text);
    }

    [Fact]
    public void Setting_the_text_honours_MaxLength_and_backspace_removes_a_whole_character()
    {
        using var world = new TestWorld();
        var field = world.Entity("Name").AddComponent<UIInputField>(f => f.MaxLength = 4);

        field.Text = "Featherstorm";
        Assert.Equal("Feat", field.Text);
        field.MaxLength = 0;
        // The bird takes two chars in a .NET string, so removing just one would leave half a
        // character behind. The limit is lifted first because the text is longer than 4.
        field.Text = "Bird🐦";
        field.Backspace();
        Assert.Equal("Bird", field.Text);
    }

    [Fact]
    public void Only_the_focused_field_takes_typing_and_Enter_submits_it_while_a_press_elsewhere_releases_it()
    {
        using var world = new TestWorld();
        var submitted = 0;
        var name = world.Element("Name", 100, 100, 600, 80).AddComponent<UIInputField>(f => f.OnSubmit = () => submitted++);
        var other = world.Element("Other", 100, 300, 600, 80).AddComponent<UIInputField>();

        world.Mouse(150, 120, down: true, pressed: true);
        world.Frame(input => input.TypedText = "Ace");
        // Both keys arrive in one frame and both count: the text shrinks to "Ac" and is submitted
        // once.
        world.Frame(input => { input.Pressed.Add(Key.Backspace); input.Pressed.Add(Key.Enter); });
        // This press lands on neither field, so the text typed next must end up in none of them.
        world.Mouse(1500, 900, down: true, pressed: true);
        world.Frame(input => input.TypedText = "lost");

        Assert.Equal(("Ac", "", 1), (name.Text, other.Text, submitted));
        Assert.False(name.Focused);
    }
}
