/*
 * Checks which collider pairs report a contact, when and in what order, and what the overlap
 * queries return. Each test builds its own TestWorld, places circles and boxes whose Probe writes
 * "Name <- Other" into the world's shared Journal, steps some frames and compares the lines, so
 * one contact between two probed entities leaves two lines. Creation order matters wherever lines
 * are compared, because the entity made later hears a contact first. The last two tests leave the
 * journal aside and ask Engine.Physics directly.
 */
using System.Numerics;

namespace Featherstorm.Platform.Tests;

public class TriggerContactTests
{
    /// <summary>
    /// The default radius is 0.5, so centres 0.5 apart overlap, the radii adding up to 1. Running
    /// five frames while expecting two lines shows that a lasting overlap stays silent after its
    /// first step.
    /// </summary>
    [Fact]
    public void A_new_overlap_is_delivered_once_to_both_entities_the_younger_first()
    {
        using var world = new TestWorld();
        world.Circle("Old", 0, 0);
        world.Circle("Young", 0.5f, 0);

        world.Frames(5);

        Assert.Equal(new[] { "Young <- Old", "Old <- Young" }, world.Journal.Lines);
    }

    [Fact]
    public void Components_of_an_entity_get_the_contact_in_the_order_they_were_added_switched_off_ones_skipped()
    {
        using var world = new TestWorld();
        world.Circle("Old", 0, 0);
        var young = world.Circle("Young", 0.5f, 0);
        var order = new List<string>();
        // The probe that Circle added is the entity's first one; the two added below get no
        // Journal, so they show up only in the order list.
        young.GetComponent<Probe>()!.OnContact = (_, _) => order.Add("first");
        // The tuple sets both members during setup, so the probe is already switched off when the
        // first step runs.
        young.AddComponent<Probe>(p => (p.Enabled, p.OnContact) = (false, (_, _) => order.Add("switched off")));
        young.AddComponent<Probe>(p => p.OnContact = (_, _) => order.Add("third"));

        world.Frames(1);

        Assert.Equal(new[] { "first", "third" }, order);
    }

    /// <summary>
    /// Each row holds a label for the failure message, an action that breaks the overlap and one
    /// that restores it. Moving to x = 5 is far beyond the 1 unit at which two default circles
    /// touch.
    /// </summary>
    public static TheoryData<string, Action<Entity>, Action<Entity>> Interruptions => new()
    {
        { "moved apart", e => e.LocalPosition = new Vector3(5, 0, 0), e => e.LocalPosition = new Vector3(0.5f, 0, 0) },
        { "collider switched off", e => e.GetComponent<Collider2D>()!.Enabled = false, e => e.GetComponent<Collider2D>()!.Enabled = true },
        { "entity made inactive", e => e.SetActive(false), e => e.SetActive(true) },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void An_overlap_starts_again_after_it_was_interrupted_for_a_step(string how, Action<Entity> interrupt, Action<Entity> resume)
    {
        using var world = new TestWorld();
        world.Circle("Old", 0, 0);
        var young = world.Circle("Young", 0.5f, 0);
        world.Frames(3);

        // The frames between the two actions let a step see the pair apart. Without them the
        // overlap would look unbroken and resuming would add no lines. The count staying at 2
        // shows that the end of an overlap is not journaled.
        interrupt(young);
        world.Frames(2);
        Assert.True(world.Journal.Lines.Count == 2, how);
        resume(young);
        world.Frames(3);

        Assert.Equal(new[] { "Young <- Old", "Old <- Young", "Young <- Old", "Old <- Young" }, world.Journal.Lines);
    }

    /// <summary>
    /// A pair meets when either side's mask shares a bit with the other's layer. With layers 1 and
    /// 2, masks 2 and 0 meet because 2 &amp; 2 is not zero, while masks 4 and 8 do not, as both 4
    /// &amp; 2 and 8 &amp; 1 are zero.
    /// </summary>
    [Theory]
    [InlineData(1u, uint.MaxValue, 2u, uint.MaxValue, true)]
    [InlineData(1u, 2u, 2u, 1u, true)]
    [InlineData(1u, 2u, 2u, 0u, true)]  // one side's mask holding the other's layer is enough
    [InlineData(1u, 0u, 2u, 1u, true)]
    [InlineData(1u, 4u, 2u, 8u, false)]
    [InlineData(1u, 1u, 2u, 2u, false)] // each meets only its own kind
    [InlineData(1u, 0u, 2u, 0u, false)]
    public void Layers_and_masks_decide_which_pairs_meet(uint layerA, uint maskA, uint layerB, uint maskB, bool meet)
    {
        using var world = new TestWorld();
        var a = world.Circle("A", 0, 0).GetComponent<Collider2D>()!;
        var b = world.Circle("B", 0.5f, 0).GetComponent<Collider2D>()!;
        (a.Layer, a.Mask, b.Layer, b.Mask) = (layerA, maskA, layerB, maskB);

        world.Frames(1);

        Assert.Equal(meet ? 2 : 0, world.Journal.Lines.Count);
    }

    /// <summary>
    /// One trigger is enough for both sides to be told: the mixed row still expects two lines, one
    /// of them from the collider that is not a trigger.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void A_contact_needs_at_least_one_trigger(bool aIsTrigger, bool bIsTrigger, bool contact)
    {
        using var world = new TestWorld();
        world.Circle("A", 0, 0).GetComponent<Collider2D>()!.IsTrigger = aIsTrigger;
        world.Circle("B", 0.5f, 0).GetComponent<Collider2D>()!.IsTrigger = bIsTrigger;

        world.Frames(1);

        Assert.Equal(contact ? 2 : 0, world.Journal.Lines.Count);
    }

    [Fact]
    public void Two_colliders_of_one_entity_never_meet_each_other()
    {
        using var world = new TestWorld();
        var e = world.Circle("E", 0, 0);
        // The box shares the circle's entity and so its position. The probe from Circle would
        // journal a contact between the two, which makes the empty journal a real check.
        e.AddComponent<BoxCollider2D>();

        world.Frames(2);

        Assert.Empty(world.Journal.Lines);
    }

    // Shapes: "c r" is a circle of radius r, "b w h" a box. Placements cross the 2-unit cells of the hash,
    // negative coordinates included, and touching edges count as overlapping.
    [Theory]
    [InlineData("b 10 10", 0f, 0f, "c 0.2", 3.9f, 3.9f, true)]
    [InlineData("b 10 10", 0f, 0f, "c 0.2", 5.1f, 0f, true)]
    [InlineData("b 10 10", 0f, 0f, "c 0.2", 5.3f, 0f, false)]
    [InlineData("c 0.3", -0.1f, -0.1f, "c 0.3", 0.1f, 0.1f, true)]
    [InlineData("c 0.5", -1.9f, 0f, "c 0.5", -1f, 0f, true)]
    [InlineData("c 0.5", 0f, 0f, "c 0.5", 1f, 0f, true)]
    [InlineData("c 0.5", 0f, 0f, "c 0.5", 1.01f, 0f, false)]
    [InlineData("b 1 1", 0f, 0f, "b 1 1", 1f, 1f, true)]
    [InlineData("b 1 1", 0f, 0f, "b 1 1", 1.01f, 0f, false)]
    [InlineData("b 1 1", 0f, 0f, "c 0.5", 1f, 1f, false)] // near the corner: the box's corner is 0.71 away
    [InlineData("b 1 1", 0f, 0f, "c 0.5", 0.8f, 0.8f, true)]
    [InlineData("b 1 3", 0f, 0f, "c 0.4", 0.8f, -1.3f, true)]
    public void Overlaps_are_exact_for_every_shape_pair_wherever_they_sit(string shapeA, float ax, float ay, string shapeB, float bx, float by, bool overlap)
    {
        // Some rows worked out: the 10-wide box ends at x = 5, so a 0.2 circle at 5.1 reaches back
        // to 4.9 and overlaps, while at 5.3 it stops at 5.1. The 1 by 3 box ends at x = 0.5, which
        // is 0.3 from a circle centred at 0.8, within its radius of 0.4.
        using var world = new TestWorld();
        Make(world, "A", shapeA, ax, ay);
        Make(world, "B", shapeB, bx, by);

        world.Frames(2);

        Assert.Equal(overlap ? 2 : 0, world.Journal.Lines.Count);
    }

    /// <summary>
    /// Turns a shape text into a collider: "b 1 3" becomes a box of width 1 and height 3. Whatever
    /// does not start with "c" is taken as a box and needs two numbers, or the index fails. The
    /// invariant culture keeps "0.2" readable on machines that write decimals with a comma.
    /// </summary>
    private static void Make(TestWorld world, string name, string shape, float x, float y)
    {
        var p = shape.Split(' ');
        var size = p.Skip(1).Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        if (p[0] == "c") world.Circle(name, x, y, size[0]);
        else world.Box(name, x, y, size[0], size[1]);
    }

    [Theory]
    [InlineData("its collider switched off")]
    [InlineData("its entity made inactive")]
    public void A_handler_that_switches_its_entity_off_stops_the_later_contacts_of_that_step(string how)
    {
        // X lies 0.6 from both Y and Z and overlaps each, while Y and Z are 1.2 apart and do not
        // meet. Undisturbed, the step would write four lines.
        using var world = new TestWorld();
        world.Circle("Y", -0.6f, 0);
        world.Circle("Z", 0.6f, 0);
        var x = world.Circle("X", 0, 0); // the youngest: it hears each of its contacts first
        // Probe writes its journal line before it calls OnContact, so X's first contact is
        // recorded even though the handler then switches X off.
        x.GetComponent<Probe>()!.OnContact = (self, _) =>
        {
            if (how == "its entity made inactive") self.Entity.SetActive(false);
            else self.Entity.GetComponent<Collider2D>()!.Enabled = false;
        };

        world.Frames(1);

        // The one line left is X's own; its second contact and the lines of Y and Z are gone. Only
        // the start is compared, so the test does not fix which neighbour comes first.
        var line = Assert.Single(world.Journal.Lines);
        Assert.StartsWith("X <- ", line);
    }

    [Fact]
    public void A_handler_that_switches_off_the_other_collider_keeps_the_contact_from_it()
    {
        using var world = new TestWorld();
        world.Circle("Old", 0, 0);
        // Young hears the contact first and disables Old's collider before Old's turn, so the line
        // "Old <- Young" never appears.
        world.Circle("Young", 0.5f, 0).GetComponent<Probe>()!.OnContact = (_, other) => other.Enabled = false;

        world.Frames(1);

        Assert.Equal(new[] { "Young <- Old" }, world.Journal.Lines);
    }

    [Theory]
    [InlineData(0f)]       // close together: the cells are a flat grid
    [InlineData(50_000f)]  // strewn far apart: the cells are hashed
    public void Contacts_across_cell_edges_are_found_once_and_in_the_same_order_however_far_apart_the_crowds_are(float far)
    {
        using var world = new TestWorld();
        // A pair straddling a cell corner (cells are 2 units), a pair inside one cell, a box spanning cells
        // with a circle at its far end, and a pair around the far spot.
        world.Circle("A", 1.8f, 1.8f);
        world.Circle("B", 2.2f, 2.2f);
        world.Circle("C", -3f, 0.5f);
        world.Circle("D", -3.4f, 0.6f);
        world.Box("Long", 6f, 0, 7f, 0.5f);
        world.Circle("End", 9.2f, 0, 0.3f);
        // With far at 0 this pair sits around the origin, clear of the rest: FarYoung reaches x =
        // 0.8 and Long starts at 2.5. Both rows can therefore expect the same lines.
        world.Circle("FarOld", far, -far);
        world.Circle("FarYoung", far + 0.3f, -far);

        world.Frames(3);

        Assert.Equal(new[]
        {
            "B <- A", "A <- B", "D <- C", "C <- D", "End <- Long", "Long <- End", "FarYoung <- FarOld", "FarOld <- FarYoung",
        }, world.Journal.Lines);
    }

    [Fact]
    public void A_pile_in_one_cell_meets_every_pair_once_in_the_order_of_the_pile_and_an_inverted_box_meets_none()
    {
        using var world = new TestWorld();
        // 60 circles in one cell: 1,770 pairs, more than the step lists before it tests them.
        const int pile = 60;
        // The centres spread over only 0.059 while the radii add up to 0.4, so every circle
        // overlaps every other.
        for (var i = 0; i < pile; i++) world.Circle($"P{i}", 1f + i * 0.001f, 1f, 0.2f);
        world.Box("Inverted", 2f, 1f, -1f, -1f); // its bounds reach back across a cell edge

        world.Frames(2);

        // The order runs by the older circle, then by the younger one, who hears it first: P1 <-
        // P0, P0 <- P1, P2 <- P0, P0 <- P2 and so on. No line names the inverted box, though it
        // carries a probe too.
        var expected = new List<string>();
        for (var a = 0; a < pile; a++)
            for (var b = a + 1; b < pile; b++)
                expected.AddRange(new[] { $"P{b} <- P{a}", $"P{a} <- P{b}" });
        Assert.Equal(expected, world.Journal.Lines);
    }

    [Fact]
    public void Lasting_overlaps_are_not_delivered_again_when_the_world_drops_destroyed_colliders()
    {
        using var world = new TestWorld();
        world.Circle("Old", 0, 0);
        var gone = world.Circle("Gone", 0.5f, 0);
        // Enough destroyed colliders between the pairs for the world to drop them at the end of a frame, so the
        // younger pair's colliders move to other places in its list.
        var crowd = Enumerable.Range(0, 300).Select(i => world.Entity($"Crowd{i}", 100 + 3 * i, 50)).ToList();
        // The crowd gets colliders but no Probe, so neither its contacts nor its destruction can
        // add lines to the journal.
        foreach (var e in crowd) e.AddComponent<CircleCollider2D>();
        world.Circle("Left", 20, 0);
        world.Circle("Right", 20.5f, 0);
        world.Frames(2);

        world.Engine.Destroy(gone);
        foreach (var e in crowd) world.Engine.Destroy(e);
        world.Frames(1);
        // Of 304 colliders 301 were destroyed; a count of 3 (Old, Left, Right) proves that they
        // really were dropped, without which the test would show nothing.
        Assert.Equal(3, world.Engine.Physics.ColliderCount);
        // Old must report Next as a new contact although it met Gone at this very spot, while Left
        // and Right, still overlapping, must stay silent.
        world.Circle("Next", 0.5f, 0); // where the destroyed partner was
        world.Frames(3);

        Assert.Equal(new[]
        {
            "Gone <- Old", "Old <- Gone", "Right <- Left", "Left <- Right", "Gone destroyed", "Next <- Old", "Old <- Next",
        }, world.Journal.Lines);
    }

    [Fact]
    public void OverlapCircleAll_returns_every_overlapping_switched_on_collider_on_an_active_entity()
    {
        using var world = new TestWorld();
        var box = world.Box("Box", 2.4f, 0, 1, 1).GetComponent<Collider2D>()!;          // edge at 1.9
        var circle = world.Circle("Circle", 0, 2.2f, 0.3f).GetComponent<Collider2D>()!;  // edge at 1.9
        var solid = world.Box("Solid", -1, -1).GetComponent<Collider2D>()!;
        solid.IsTrigger = false;
        var touching = world.Circle("Touching", -2.5f, 0, 0.5f).GetComponent<Collider2D>()!; // edge at exactly -2
        // Its left edge is at 2.1, just outside the query radius of 2.
        world.Box("Far", 2.6f, 0, 1, 1);
        world.Circle("Off", 0, 0).GetComponent<Collider2D>()!.Enabled = false;
        world.Circle("Inactive", 0, 0).SetActive(false);
        var template = world.Engine.CreateTemplate("Template");
        template.AddComponent<CircleCollider2D>();
        world.Frames(1);

        var found = world.Engine.Physics.OverlapCircleAll(Vector2.Zero, 2f);

        // The result is compared in order, which here is the order of creation. Solid belongs to
        // it because the query does not ask for triggers, while the collider on the template is
        // left out.
        Assert.Equal(new[] { box, circle, solid, touching }, found);
    }

    /// <summary>A 2 × 2 box asked about at the origin, with one collider placed for each case (and one far off).</summary>
    [Theory]
    [InlineData("box inside", true)]
    [InlineData("box touching the edge", true)]
    [InlineData("box just apart", false)]
    [InlineData("circle touching the edge", true)]
    [InlineData("circle off the corner, inside its bounding square", false)]
    [InlineData("solid box", true)]
    [InlineData("other layer", false)]
    [InlineData("switched off", false)]
    [InlineData("inactive entity", false)]
    [InlineData("destroyed", false)]
    [InlineData("moved away", false)]
    public void OverlapBox_finds_a_live_collider_on_the_asked_layers_touching_included(string placed, bool found)
    {
        // The asked mask has two bits. Layer 0b0100 shares one of them and is found; 0b1001 shares
        // none.
        const uint asked = 0b0110;
        using var world = new TestWorld();
        // This one is on an asked layer but far away, so a query that ignored position would
        // return it in the cases expecting null.
        world.Box("Elsewhere", 5, 5).GetComponent<Collider2D>()!.Layer = asked;
        // The asked box reaches 1 unit from the origin. A unit box at 1.5 starts exactly there,
        // one at 1.51 starts at 1.01. The circle at (1.45, 1.45) has bounds starting at 0.95, but
        // its centre is about 0.64 from the corner, more than its radius of 0.5.
        var e = placed switch
        {
            "box inside" => world.Box(placed, 0.5f, -0.5f),
            "box touching the edge" => world.Box(placed, 1.5f, 0),
            "box just apart" => world.Box(placed, 1.51f, 0),
            "circle touching the edge" => world.Circle(placed, 0, -1.5f),
            "circle off the corner, inside its bounding square" => world.Circle(placed, 1.45f, 1.45f),
            _ => world.Box(placed, 0, 0),
        };
        var collider = e.GetComponent<Collider2D>()!;
        collider.Layer = placed == "other layer" ? 0b1001u : 0b0100u;
        if (placed == "solid box") collider.IsTrigger = false;
        world.Frames(1);
        // These changes come after the frame, and all but the destruction are queried without
        // another one, so the query must go by the present state and not by that of the last step.
        switch (placed)
        {
            case "switched off": collider.Enabled = false; break;
            case "inactive entity": e.SetActive(false); break;
            case "destroyed": world.Engine.Destroy(e); world.Frames(1); break;
            case "moved away": e.LocalPosition = new Vector3(3, 0, 0); break;
        }

        var hit = world.Engine.Physics.OverlapBox(Vector2.Zero, new Vector2(2, 2), asked);

        if (found) Assert.Same(collider, hit);
        else Assert.Null(hit);
    }
}
