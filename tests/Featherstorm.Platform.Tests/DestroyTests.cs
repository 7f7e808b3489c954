/*
 * Checks when a destroy takes effect and what goes with it. Requests made through Destroy or
 * DestroyComponent are only noted, and the entity or component goes at the end of a frame, so each
 * test asks first, then runs frames and looks at Exists, the probes' counters or the journal.
 */
namespace Featherstorm.Platform.Tests;

public class DestroyTests
{
    [Fact]
    public void A_destroy_in_a_contact_takes_effect_after_the_frame_so_the_other_handlers_still_see_the_entity()
    {
        using var world = new TestWorld();
        var old = world.Circle("Old", 0, 0);
        var young = world.Circle("Young", 0.5f, 0);
        var seen = new List<string>();
        young.GetComponent<Probe>()!.OnContact = (self, other) =>
        {
            // Both sides are destroyed in the very first handler, which is the hardest case for
            // the handlers that run after it.
            self.Engine.Destroy(other.Entity);
            self.Engine.Destroy(self.Entity);
        };
        young.AddComponent<Probe>(p => p.OnContact = (_, other) => seen.Add($"second handler: other exists {other.Entity.Exists()}"));
        old.GetComponent<Probe>()!.OnContact = (_, other) => seen.Add($"old side: other exists {other.Entity.Exists()}");

        world.Frames(1);

        Assert.Equal(new[] { "second handler: other exists True", "old side: other exists True" }, seen);
        Assert.False(old.Exists());
        Assert.False(young.Exists());
        Assert.False(young.GetComponent<Probe>().Exists());
        // Both contacts are reported before either entity goes, and the entities then go in the
        // order in which their destroys were asked for.
        Assert.Equal(new[] { "Young <- Old", "Old <- Young", "Old destroyed", "Young destroyed" }, world.Journal.Lines);
    }

    /// <summary>
    /// A delay of 0.02 s is 1.2 frames at 60 frames per second, so it is first reached in frame 2.
    /// Delays of 0.5 s and 2 s fall exactly on frames 30 and 120.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 2)]
    [InlineData(0.5f, 30)]
    [InlineData(2f, 120)]
    public void A_delayed_destroy_takes_effect_at_the_end_of_the_frame_whose_game_time_reaches_the_delay(float delay, int frame)
    {
        using var world = new TestWorld();
        var e = world.Entity("Effect");
        world.Engine.Destroy(e, delay);

        world.Frames(frame - 1);
        Assert.True(e.Exists());
        world.Frames(1);
        Assert.False(e.Exists());
    }

    [Fact]
    public void Removing_one_component_keeps_the_entity_and_its_other_components_and_stops_the_removed_ones_routines()
    {
        using var world = new TestWorld();
        var e = world.Entity("E");
        var removed = e.AddComponent<Probe>();
        var kept = e.AddComponent<Probe>();
        removed.StartRoutine(removed.TickEveryFrame());
        world.Frames(2);

        world.Engine.DestroyComponent(removed);
        Assert.True(removed.Exists()); // until the end of the frame
        world.Frames(1);
        // The count is taken once the removal has taken effect, so any later tick would mean that
        // the routine outlived its component.
        var ticks = removed.Ticks;
        world.Frames(3);

        Assert.True(e.Exists());
        Assert.False(removed.Exists());
        Assert.Equal(new Component[] { kept }, e.Components);
        Assert.Same(kept, e.GetComponent<Probe>());
        Assert.Equal(ticks, removed.Ticks);
        Assert.Equal((1, 0), (removed.Destroys, kept.Destroys));
        // The kept probe missed none of the 2 + 1 + 3 frames.
        Assert.Equal(6, kept.Updates);
    }

    [Fact]
    public void OnDestroy_runs_once_however_often_the_destroy_is_asked_for_and_children_go_with_their_parent()
    {
        using var world = new TestWorld();
        var parent = world.Entity("Parent");
        var child = world.Entity("Child", parent: parent);
        var parentProbe = parent.AddComponent<Probe>();
        var childProbe = child.AddComponent<Probe>();

        world.Engine.Destroy(parent);
        world.Engine.Destroy(parent);
        world.Engine.DestroyComponent(parentProbe);
        // This request comes due within the ten frames, when the parent is already gone, and must
        // not run OnDestroy again.
        world.Engine.Destroy(parent, 0.1f);
        world.Frames(10);

        Assert.Equal((1, 1), (parentProbe.Destroys, childProbe.Destroys));
        Assert.False(child.Exists());
        Assert.DoesNotContain(parent, world.Engine.Roots);
        Assert.Null(world.Engine.FindObjectOfType<Probe>());
    }

    [Fact]
    public void Only_null_and_destroyed_references_count_as_empty()
    {
        using var world = new TestWorld();
        Entity? none = null;
        Component? noComponent = null;
        var e = world.Entity("E");
        var inactive = world.Entity("Inactive");
        inactive.SetActive(false);
        var off = e.AddComponent<Probe>(p => p.Enabled = false);

        // Exists can be asked of a null reference, so callers need no null check of their own.
        Assert.False(none.Exists());
        Assert.False(noComponent.Exists());
        Assert.True(e.Exists());
        // Being inactive or disabled is a state of a living object and must not be taken for being
        // destroyed.
        Assert.True(inactive.Exists());
        Assert.True(off.Exists());
    }
}
