/*
 * Covers when Awake and Start run for components that come from a scene build, from cloning a
 * template or from being added during play. Awake waits until the object and its surroundings are
 * complete, and does not depend on being active. Start waits for the first frame in which the
 * component is enabled and its entity active. The tests hang callbacks on a Probe, which also
 * counts its calls, and let them record or assert what is visible at that moment.
 */
using System.Numerics;

namespace Featherstorm.Platform.Tests;

public class LifecycleTests
{
    private sealed class Marker : Component;

    [Fact]
    public void Awake_runs_once_when_the_scene_build_is_complete_with_fields_set_active_or_not()
    {
        using var world = new TestWorld();
        var seen = new List<string>();
        world.Engine.RegisterScene(1, "Built", engine =>
        {
            var a = engine.CreateEntity("A");
            var probe = a.AddComponent<Probe>();
            probe.Value = 7; // set after AddComponent, still before Awake
            // The child and the Marker are created further down, so finding both proves that Awake
            // waited for the end of the build and did not run inside AddComponent.
            probe.OnAwake = p => seen.Add($"value {p.Value}, marker {(p.Engine.FindObjectOfType<Marker>() != null)}, children {p.Entity.ChildCount}");
            engine.CreateEntity("Child", a);
            var hidden = engine.CreateEntity("Hidden");
            // Inactive before the component is even added, and it is still woken.
            hidden.SetActive(false);
            hidden.AddComponent<Probe>().OnAwake = _ => seen.Add("hidden");
            engine.CreateEntity("Later").AddComponent<Marker>();
        });

        world.Engine.LoadSceneNow(1);
        world.Frames(3);

        Assert.Equal(new[] { "value 7, marker True, children 1", "hidden" }, seen);
        // Three frames later the count is still 1, for the hidden probe as well.
        Assert.All(world.Engine.FindObjectsOfType<Probe>(), p => Assert.Equal(1, p.Awakes));
    }

    [Fact]
    public void Awake_of_a_clone_runs_after_the_copy_is_complete_and_placed()
    {
        using var world = new TestWorld();
        var template = world.Engine.CreateTemplate("Template");
        // A child of the template, there to show that the clone has its children by the time it
        // wakes.
        world.Engine.CreateTemplate("Part", template);
        var seen = "";
        template.AddComponent<Probe>(p =>
        {
            p.Value = 3;
            p.OnAwake = self => seen = $"value {self.Value} at {self.Entity.Position.X},{self.Entity.Position.Y} with {self.Entity.ChildCount} part";
        });

        // The position is passed to Instantiate and not set afterwards, because Awake has already
        // run when the call returns.
        var clone = world.Engine.Instantiate(template, new Vector3(4, 5, 0));

        Assert.Equal("value 3 at 4,5 with 1 part", seen);
        Assert.Equal(1, clone.GetComponent<Probe>()!.Awakes);
    }

    [Fact]
    public void A_component_added_during_play_wakes_at_once_and_a_setup_runs_before_that()
    {
        using var world = new TestWorld();
        var e = world.Entity("E");
        var plain = e.AddComponent<Probe>();
        // No frame has run yet, so Awake happened inside AddComponent.
        Assert.Equal(1, plain.Awakes);

        var valueAtAwake = -1;
        // During play the setup callback is the last chance to set fields that Awake reads; an
        // assignment after the call would come too late.
        e.AddComponent<Probe>(p => { p.Value = 9; p.OnAwake = self => valueAtAwake = self.Value; });
        Assert.Equal(9, valueAtAwake);
    }

    /// <summary>
    /// Each row pairs a way to hold a component back with the way to undo it: through its own
    /// entity, through the parent, or through the component's own switch.
    /// </summary>
    public static TheoryData<string, Action<Entity, Probe>, Action<Entity, Probe>> HeldBack => new()
    {
        { "inactive entity", (e, _) => e.SetActive(false), (e, _) => e.SetActive(true) },
        { "inactive parent", (e, _) => e.Parent!.SetActive(false), (e, _) => e.Parent!.SetActive(true) },
        { "switched-off component", (_, p) => p.Enabled = false, (_, p) => p.Enabled = true },
    };

    [Theory]
    [MemberData(nameof(HeldBack))]
    public void Start_runs_once_in_the_frame_after_the_component_becomes_enabled_and_active(
        string why, Action<Entity, Probe> holdBack, Action<Entity, Probe> release)
    {
        using var world = new TestWorld();
        var parent = world.Entity("Parent");
        var e = world.Entity("E", parent: parent);
        // The check inside the callback fails on any update that comes before Start, not just on
        // wrong totals at the end.
        var probe = e.AddComponent<Probe>(p => p.OnUpdate = self => Assert.Equal(1, self.Starts));
        holdBack(e, probe);

        // Another component releases it in its Update of frame 3.
        world.Entity("Releaser").AddComponent<Probe>(p => p.OnUpdate = self =>
        {
            // By the time of an Update the starts of frame 3 are over, so the probe has to wait
            // for frame 4, even though it is already active.
            if (self.Engine.Time.FrameCount == 3) release(e, probe);
        });
        world.Frames(3);
        Assert.True(probe.Starts == 0, why);
        Assert.Equal((0, 0), (probe.Updates, probe.FixedUpdates));

        world.Frames(1);
        Assert.Equal(4, probe.StartFrame);
        // Frame 4 runs all three stages for it: the start, one physics step and one update.
        Assert.Equal((1, 1, 1), (probe.Starts, probe.FixedUpdates, probe.Updates));

        // Holding back and releasing a second time must not bring a second Start.
        holdBack(e, probe);
        world.Frames(1);
        release(e, probe);
        world.Frames(2);
        Assert.Equal(1, probe.Starts);
    }

    [Fact]
    public void Start_runs_before_the_first_frame_of_an_enabled_active_component()
    {
        using var world = new TestWorld();
        // Physics runs before Update, so Start has to come before the first fixed update as well.
        var probe = world.Entity("E").AddComponent<Probe>(p => p.OnFixedUpdate = self => Assert.Equal(1, self.Starts));
        Assert.Equal(0, probe.Starts);

        world.Frames(5);

        // Frames are counted from 1, and Start belongs to the first frame, not to the AddComponent
        // call.
        Assert.Equal((1L, 1, 5, 5), (probe.StartFrame, probe.Starts, probe.FixedUpdates, probe.Updates));
    }
}
