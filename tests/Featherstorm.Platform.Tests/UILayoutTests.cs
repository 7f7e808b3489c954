/*
 * Checks where the UI layout puts elements on the 1920 by 1080 view, how opacity combines down a
 * chain of parents, and the lower limit of the text scale. The placement tests set up UIRects,
 * step a frame so the layout runs, and only then read ScreenRect. PlaceIn is held to the same
 * result for an element that is still hidden.
 */
using System.Numerics;

namespace Featherstorm.Platform.Tests;

public class UILayoutTests
{
    /// <summary>
    /// Left is anchor × view width + offset − pivot × own width, and top likewise with y growing
    /// downwards. The second row gives 1920 − 20 − 200 = 1700 and 1080 − 20 − 100 = 960.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, -20f, -20f, 1700f, 960f)]    // bottom-right corner, 20 px in
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 860f, 490f)] // centred
    [InlineData(0f, 1f, 0f, 1f, 40f, -40f, 40f, 940f)]       // bottom-left, like the stick
    public void A_root_element_is_placed_on_the_1920_by_1080_view_from_its_anchor_offset_and_pivot(
        float anchorX, float anchorY, float pivotX, float pivotY, float offsetX, float offsetY, float left, float top)
    {
        using var world = new TestWorld();
        var rect = world.Entity("E").AddComponent<UIRect>(r =>
            (r.Anchor, r.Pivot, r.Offset, r.Size) = (new Vector2(anchorX, anchorY), new Vector2(pivotX, pivotY), new Vector2(offsetX, offsetY), new Vector2(200, 100)));

        world.Frame();

        Assert.Equal(new UIRectangle(left, top, 200, 100), rect.ScreenRect);
    }

    [Fact]
    public void A_child_is_placed_in_its_parents_rectangle_and_both_follow_the_main_camera_in_the_world()
    {
        using var world = new TestWorld();
        var camera = world.Entity("Camera", 2, 1);
        camera.AddComponent<Camera>();
        var parent = world.Element("Panel", 1700, 960, 200, 100);
        var child = world.Entity("Label", parent: parent).AddComponent<UIRect>(r => r.Size = new Vector2(50, 50));

        world.Frame();

        // With only a size set, the child is centred in its parent: 1700 + 100 − 25 = 1775 and 960
        // + 50 − 25 = 985.
        Assert.Equal(new UIRectangle(1775, 985, 50, 50), child.ScreenRect);
        // 108 px per world unit: (1800, 1010) is 840 px right of and 470 px below the view's centre.
        var world2D = child.Entity.Position2D;
        Assert.Equal(2 + 840f / 108, world2D.X, 4);
        // Subtracted because world y points up while screen y points down; the 2 and 1 are the
        // camera's own position.
        Assert.Equal(1 - 470f / 108, world2D.Y, 4);
        // The way back from world to screen must land on the child's centre, not its corner.
        Assert.Equal(new Vector2(1800, 1010), UISystem.WorldToScreen(child.Entity.Position, camera.GetComponent<Camera>()!));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f, 0.25f)]
    [InlineData(1f, 0.3f, 0.5f, 0.15f)]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(2f, -1f, 1f, 0f)]      // out of range: clamped to 0..1
    public void An_element_is_drawn_at_its_opacity_times_its_ui_parents(float grand, float parent, float own, float drawn)
    {
        using var world = new TestWorld();
        var top = world.Entity("Top").AddComponent<UIRect>(r => r.Opacity = grand);
        var middle = world.Entity("Middle", parent: top.Entity).AddComponent<UIRect>(r => r.Opacity = parent);
        var leaf = world.Entity("Leaf", parent: middle.Entity).AddComponent<UIRect>(r => r.Opacity = own);

        // Read without stepping a frame, so the value must not depend on a layout pass. In the
        // last row 2 counts as 1 and −1 as 0, giving 0 rather than −2.
        Assert.Equal(drawn, leaf.DrawnOpacity, 1e-6f);
    }

    /// <summary>
    /// A bare maximum with 1 would let NaN and infinity through, so the last two rows need more
    /// than a lower bound.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 1f)]             // never smaller than the texts' own sizes
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void The_text_scale_is_at_least_one(float set, float read)
    {
        using var world = new TestWorld();
        world.Engine.UI.TextScale = set;
        Assert.Equal(read, world.Engine.UI.TextScale);
    }

    /// <summary>A hidden element's box, worked out from its parent's, is where the layout puts it once it is shown.</summary>
    [Fact]
    public void Placing_an_element_in_its_parents_box_gives_the_box_the_layout_gives_it()
    {
        using var world = new TestWorld();
        var parent = world.Element("Board", 300, 200, 800, 600);
        var child = world.Entity("Label", parent: parent).AddComponent<UIRect>(r =>
            (r.Anchor, r.Pivot, r.Offset, r.Size) = (new Vector2(0.25f, 1), new Vector2(0, 1), new Vector2(10, -20), new Vector2(120, 40)));
        // Hidden before the first frame, so only the parent has been laid out when PlaceIn is
        // called.
        child.Entity.SetActive(false);
        world.Frame();
        var placed = child.PlaceIn(parent.GetComponent<UIRect>()!.ScreenRect);

        child.Entity.SetActive(true);
        world.Frame();

        Assert.Equal(child.ScreenRect, placed);
        // Fixed numbers as well, so both ways cannot be wrong together: 300 + 0.25 × 800 + 10 =
        // 510 and 200 + 600 − 20 − 40 = 740.
        Assert.Equal(new UIRectangle(510, 740, 120, 40), placed);
    }
}
