using System.Numerics;
using Featherstorm.Desktop.Input;
using Featherstorm.Platform;

namespace Featherstorm.Desktop.Tests;

public class GamepadInputTests
{
    [Fact]
    public void The_pad_used_last_drives_and_a_pad_plugged_in_later_takes_over_on_its_first_press()
    {
        var chooser = new GamepadChooser();
        var connected = new HashSet<int>();
        var used = new HashSet<int>();
        int Frame() => chooser.Choose(connected.Contains, used.Contains);

        Assert.Equal(-1, Frame());
        connected.Add(0);
        Assert.Equal(0, Frame());          // the only pad drives at once
        connected.Add(2);                  // plugged in mid-game: pad 0 keeps driving until pad 2 is used
        Assert.Equal(0, Frame());
        used.Add(2);
        Assert.Equal(2, Frame());
        used.Clear();
        Assert.Equal(2, Frame());          // stays with the pad used last
        used.Add(0);
        Assert.Equal(0, Frame());
        used.Clear();
        connected.Remove(0);               // unplugged: the other one stands in
        Assert.Equal(2, Frame());
        connected.Clear();
        Assert.Equal(-1, Frame());
    }

    [Theory]
    // stick positions frame by frame (x,y with y up) and the menu direction pressed in each ("-" none)
    [InlineData("0,0|0.9,0|0.9,0.1|0.5,0|0.2,0|0.9,0", "-|StickRight|-|-|-|StickRight")]
    [InlineData("0,0.7|0,-0.7|0,0", "StickUp|StickDown|-")]
    [InlineData("0.4,0.45|0.3,0.5", "-|-")]                      // never past the press threshold
    [InlineData("0.7,0.65|0.65,0.7", "StickRight|-")]           // a diagonal keeps the first direction it took
    public void The_left_stick_presses_a_menu_direction_once_per_push(string positions, string pressed)
    {
        var stick = new StickDirections();
        var frames = positions.Split('|').Select(p => p.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray());
        var got = new List<string>();
        foreach (var f in frames)
        {
            var input = new InputState();
            stick.Read(new Vector2(f[0], f[1]), input);
            got.Add(input.Pressed.Count == 0 ? "-" : string.Join("+", input.Pressed));
        }

        Assert.Equal(pressed, string.Join("|", got));
    }
}
