/*
 * Checks what Instantiate copies, what it redirects and what it shares. Most tests build a
 * template with CreateTemplate, clone it and compare fields, placement or animator state on both
 * sides; the last one clones a live scene entity instead. Linker carries references of many
 * shapes, so that links within the cloned tree can be told from links that lead out of it. Probe
 * and the world's journal show which lifecycle calls and contacts took place.
 */
using System.Numerics;

namespace Featherstorm.Platform.Tests;

public class CloningTests
{
    /// <summary>
    /// Holds one field for each kind of value the cloning has to deal with: single references, an
    /// array, a list, plain numbers, a shared asset and a delegate.
    /// </summary>
    private sealed class Linker : Component
    {
        public Entity? Self, Child, OtherTemplate, SceneEntity;
        public Component? Sibling;
        public Entity[] Children = Array.Empty<Entity>();
        public List<Component> Parts = new();
        public int[] Numbers = Array.Empty<int>();
        public Sprite? Picture;
        public Action<string>? Say;
    }

    /// <summary>
    /// A single opaque white pixel. The tests care only about which sprite object is referenced,
    /// not how it looks.
    /// </summary>
    private static Sprite Pixel() => new("Pixel", 1, 1, new byte[] { 255, 255, 255, 255 });

    [Fact]
    public void A_clone_copies_the_template_field_values_of_the_moment_it_is_made()
    {
        using var world = new TestWorld();
        var template = world.Engine.CreateTemplate("Enemy");
        var probe = template.AddComponent<Probe>(p => p.Value = 1);
        var linker = template.AddComponent<Linker>(l => l.Numbers = new[] { 1, 2 });

        var first = world.Engine.Instantiate(template, Vector3.Zero);
        // The template changes between the two clones, so the second must show the new values
        // while the first keeps the old ones.
        probe.Value = 2;
        linker.Numbers[0] = 5;
        var second = world.Engine.Instantiate(template, Vector3.Zero);
        first.GetComponent<Probe>()!.Value = 10;
        first.GetComponent<Linker>()!.Numbers[1] = 10;

        Assert.Equal((10, 2, 2), (first.GetComponent<Probe>()!.Value, second.GetComponent<Probe>()!.Value, probe.Value));
        // The first clone was made before Numbers[0] became 5, and its own write to Numbers[1]
        // stays out of the other two arrays. Sharing the array would make all three read { 5, 10
        // }.
        Assert.Equal(new[] { 1, 10 }, first.GetComponent<Linker>()!.Numbers);
        Assert.Equal(new[] { 5, 2 }, second.GetComponent<Linker>()!.Numbers);
        Assert.Equal(new[] { 5, 2 }, linker.Numbers);
    }

    [Fact]
    public void References_inside_the_template_tree_point_to_the_clone_and_references_outside_are_kept()
    {
        using var world = new TestWorld();
        var other = world.Engine.CreateTemplate("Other");
        var scene = world.Entity("Scene");
        var picture = Pixel();
        var template = world.Engine.CreateTemplate("Root");
        var child = world.Engine.CreateTemplate("Child", template);
        var grandchild = world.Engine.CreateTemplate("Grandchild", child);
        var sibling = template.AddComponent<Probe>();
        var childPart = grandchild.AddComponent<Probe>();
        template.AddComponent<Linker>(l =>
        {
            (l.Self, l.Child, l.Sibling) = (template, child, sibling);
            // Mixes entities of the tree with one from outside, so that each element has to be
            // decided by itself and not the array as a whole.
            l.Children = new[] { child, grandchild, other };
            // The second component sits two levels down, so the redirection has to reach beyond
            // the root's own components.
            l.Parts = new List<Component> { sibling, childPart };
            (l.OtherTemplate, l.SceneEntity, l.Picture) = (other, scene, picture);
            // The delegate is bound to the template's sibling probe; a clone that kept it as it is
            // would call back into the template.
            l.Say = sibling.Note;
        });
        var original = template.GetComponent<Linker>()!;

        var clone = world.Engine.Instantiate(template, Vector3.Zero);
        var links = clone.GetComponent<Linker>()!;
        var cloneChild = clone.GetChild(0);
        var cloneGrandchild = cloneChild.GetChild(0);

        Assert.Same(clone, links.Self);
        Assert.Same(cloneChild, links.Child);
        Assert.Same(clone.GetComponent<Probe>(), links.Sibling);
        // The array must be a new one, since writing the redirected elements into the old one
        // would change the template.
        Assert.NotSame(original.Children, links.Children);
        Assert.Equal(new[] { cloneChild, cloneGrandchild, other }, links.Children);
        Assert.NotSame(original.Parts, links.Parts);
        Assert.Equal(new Component[] { clone.GetComponent<Probe>()!, cloneGrandchild.GetComponent<Probe>()! }, links.Parts);
        // Templates, scene entities and assets outside the cloned tree keep their identity and are
        // not copied along.
        Assert.Equal((other, scene, picture), (links.OtherTemplate!, links.SceneEntity!, links.Picture!));
        Assert.Same(clone.GetComponent<Probe>(), links.Say!.Target);
        Assert.Equal(new Component[] { sibling, childPart }, original.Parts); // the template is untouched
    }

    [Fact]
    public void The_template_gets_no_lifecycle_calls_no_contacts_and_is_not_found_while_its_clones_live_fully()
    {
        using var world = new TestWorld();
        world.Circle("Bystander", 0, 0);
        var template = world.Engine.CreateTemplate("Template");
        template.AddComponent<CircleCollider2D>();
        var probe = template.AddComponent<Probe>(p => p.Journal = world.Journal);

        // These frames give the template the chance to be awakened, updated or touched by the
        // Bystander, which the checks below rule out.
        world.Frames(3);
        var clone = world.Engine.Instantiate(template, new Vector3(0.5f, 0, 0)).GetComponent<Probe>()!;
        world.Frames(2);

        Assert.Equal((0, 0, 0, 0), (probe.Awakes, probe.Starts, probe.Updates, probe.FixedUpdates));
        // The clone lived through two frames: one Awake, one Start and two Updates.
        Assert.Equal((1, 1, 2), (clone.Awakes, clone.Starts, clone.Updates));
        Assert.Equal(new[] { "Template <- Bystander", "Bystander <- Template" }, world.Journal.Lines); // the clone, named like its template
        Assert.DoesNotContain(probe, world.Engine.FindObjectsOfType<Probe>());
        // Destroying a template is ignored, so it still exists after the frame in which a destroy
        // takes effect.
        world.Engine.Destroy(template);
        world.Frames(1);
        Assert.True(template.Exists());
    }

    [Fact]
    public void A_clone_is_placed_at_the_position_with_no_rotation_and_its_parts_keep_their_local_placement()
    {
        using var world = new TestWorld();
        var template = world.Engine.CreateTemplate("Root");
        // The root's own placement is deliberately not zero, to show that the clone takes over
        // neither the position nor the rotation.
        template.LocalPosition = new Vector3(5, 5, 0);
        template.LocalRotation = 30;
        var part = world.Engine.CreateTemplate("Part", template);
        part.LocalPosition = new Vector3(1, 0, 0);
        part.LocalRotation = 10;
        part.SetActive(false);

        var clone = world.Engine.Instantiate(template, new Vector3(1, 2, 3));

        Assert.Equal((new Vector3(1, 2, 3), 0f), (clone.Position, clone.Rotation));
        var clonePart = clone.GetChild(0);
        // The part sits at (1, 2, 3) + (1, 0, 0) = (2, 2, 3). Had the root's 30 degrees been kept,
        // the offset would have been swung round. The inactive flag is copied too.
        Assert.Equal((new Vector3(2, 2, 3), 10f, false), (clonePart.Position, clonePart.LocalRotation, clonePart.ActiveSelf));
        Assert.Equal((new Vector3(5, 5, 0), 30f), (template.Position, template.Rotation));
        Assert.Contains(clone, world.Engine.Roots);
    }

    [Fact]
    public void Animator_parameters_belong_to_each_clone()
    {
        using var world = new TestWorld();
        var clip = new AnimationClip("Idle", new[] { Pixel() });
        var controller = new AnimatorController("Bird", new[] { new AnimatorState("Idle", clip) },
            new Dictionary<string, bool> { ["IsHurt"] = false });
        var template = world.Engine.CreateTemplate("Bird");
        template.AddComponent<SpriteRenderer>();
        var animator = template.AddComponent<Animator>(a => a.Controller = controller);
        // IsFlying is not among the controller's defaults and is set on the template's animator
        // itself, so the clones can only get it from the animator's current state.
        animator.SetBool("IsFlying", true);

        var first = world.Engine.Instantiate(template, Vector3.Zero).GetComponent<Animator>()!;
        var second = world.Engine.Instantiate(template, Vector3.Zero).GetComponent<Animator>()!;
        first.SetBool("IsHurt", true);
        second.SetBool("IsFlying", false);

        // Each clone starts from IsHurt false and IsFlying true, then changes one of them, and
        // neither change reaches the other clone or the template.
        Assert.Equal((true, true), (first.GetBool("IsHurt"), first.GetBool("IsFlying")));
        Assert.Equal((false, false), (second.GetBool("IsHurt"), second.GetBool("IsFlying")));
        Assert.Equal((false, true), (animator.GetBool("IsHurt"), animator.GetBool("IsFlying")));
        // The defaults belong to the controller that was given to the animator, so a SetBool must
        // not write through to them.
        Assert.False(controller.Defaults["IsHurt"]);
    }

    [Fact]
    public void A_clone_of_a_live_scene_entity_has_colliders_of_its_own()
    {
        using var world = new TestWorld();
        var original = world.Circle("Original", 0, 0);
        world.Circle("Far", 10, 0);
        // One frame puts the original's colliders into the physics before it is cloned, so the
        // clone is made from an entity with live state.
        world.Frames(1);

        world.Engine.Instantiate(original, new Vector3(10, 0, 0));
        world.Frames(2);

        // The clone bears the name Original and lands on Far. The original itself is still at 0,
        // out of Far's reach.
        Assert.Equal(new[] { "Original <- Far", "Far <- Original" }, world.Journal.Lines);
        // Original, Far and the clone each have one collider. A clone that shared the original's
        // would leave the count at two.
        Assert.Equal(3, world.Engine.Physics.ColliderCount);
        Assert.Equal(1, world.Engine.Physics.ContactCount);
    }
}
