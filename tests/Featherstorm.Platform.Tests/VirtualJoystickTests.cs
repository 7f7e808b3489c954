/*
 * Checks how VirtualJoystick chooses between a pointer drag and the move axis, and how it scales
 * either into Horizontal and Vertical. Each test puts a stick of known size in a new TestWorld and
 * feeds it input frame by frame. A drag takes a press frame followed by a held frame, and the
 * stick keeps state between them, so the order of the frames matters.
 */
using System.Numerics;

namespace Featherstorm.Platform.Tests;

public class VirtualJoystickTests
{
    // The stick's rectangle is 400×400 at (100, 500): its centre is (300, 700); radius 120, dead zone 0.15.
    private static VirtualJoystick Stick(TestWorld world) =>
        world.Element("Stick", 100, 500, 400, 400).AddComponent<VirtualJoystick>(j => (j.Radius, j.DeadZone) = (120, 0.15f));

    [Theory]
    [InlineData(60f, 0f, 0.5f, 0f)]
    [InlineData(0f, -120f, 0f, 1f)]     // up on the screen is up on the stick
    [InlineData(-90f, 0f, -0.75f, 0f)]
    [InlineData(0f, 500f, 0f, -1f)]     // past the rim: full deflection
    [InlineData(240f, -240f, 0.7071f, 0.7071f)]
    [InlineData(15f, 0f, 0f, 0f)]       // 0.125: inside the dead zone
    [InlineData(18f, 0f, 0.15f, 0f)]
    public void A_drag_deflects_the_stick_by_its_distance_from_the_centre(float dx, float dy, float horizontal, float vertical)
    {
        // The offset is divided by the radius and y is flipped: 60 / 120 = 0.5. (240, −240) is
        // longer than 120, so it is cut to length 1 with its direction kept, 0.7071 on both axes.
        // At 18 / 120 = 0.15 the value passes unscaled, so the dead zone's edge counts as outside
        // it.
        using var world = new TestWorld();
        var stick = Stick(world);

        // The press lands 10 px off centre on both axes, which shows that deflection is measured
        // from the centre and not from the press point.
        world.Mouse(310, 690, down: true, pressed: true);
        world.Mouse(300 + dx, 700 + dy, down: true); // a drag may leave the rectangle

        Assert.True(stick.Dragging);
        Assert.Equal(horizontal, stick.Horizontal, 3);
        Assert.Equal(vertical, stick.Vertical, 3);
    }

    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-0.5f, 0.5f, -0.5f, 0.5f)]
    [InlineData(1f, 1f, 0.7071f, 0.7071f)]
    [InlineData(0.1f, 0f, 0f, 0f)]
    public void Without_a_drag_the_move_axis_drives_the_stick(float x, float y, float horizontal, float vertical)
    {
        using var world = new TestWorld();
        var stick = Stick(world);

        // The axis gets the same limits as a drag: (1, 1) is shortened to length 1, and 0.1 falls
        // inside the 0.15 dead zone.
        world.Frame(input => input.MoveAxis = new Vector2(x, y));

        Assert.Equal(horizontal, stick.Horizontal, 3);
        Assert.Equal(vertical, stick.Vertical, 3);
    }

    [Fact]
    public void Letting_go_gives_the_stick_back_to_the_move_axis_even_when_the_touch_just_vanishes()
    {
        using var world = new TestWorld();
        var stick = Stick(world);
        world.Mouse(300, 700, down: true, pressed: true);
        world.Mouse(420, 700, down: true);
        Assert.Equal(1f, stick.Horizontal);

        world.Mouse(420, 700, down: false, released: true);
        Assert.Equal((false, 0f), (stick.Dragging, stick.Horizontal));

        // Both frames use pointer id 3, so the second continues the first one's drag; 820 is 120
        // px below the centre, a full −1.
        world.Frame(input => input.Pointers.Add(new PointerState(3, new Vector2(300, 700), true, true, false)));
        world.Frame(input => input.Pointers.Add(new PointerState(3, new Vector2(300, 820), true, false, false)));
        Assert.Equal(-1f, stick.Vertical);
        world.Frame(input => input.MoveAxis = new Vector2(0.5f, 0)); // the touch is gone without a release

        Assert.Equal((false, 0.5f, 0f), (stick.Dragging, stick.Horizontal, stick.Vertical));
    }

    [Fact]
    public void A_modal_panel_keeps_the_keys_from_the_stick()
    {
        using var world = new TestWorld();
        var stick = Stick(world);
        var dialog = world.Element("Dialog", 600, 300, 700, 400);
        dialog.AddComponent<UIPanel>(p => p.Modal = true);

        // The dialog starts at x = 600 and the stick ends at x = 500, so it is the modal flag that
        // blocks the axis, not an overlap.
        world.Frame(input => input.MoveAxis = new Vector2(1, 0));

        Assert.Equal(0f, stick.Horizontal);
    }
}
