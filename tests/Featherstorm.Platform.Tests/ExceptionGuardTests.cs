/*
 * Checks what happens when a component's contact handler or a frame service throws in the middle
 * of a frame. Two circle colliders close together set off the handler, and running a frame ticks
 * the service. With exceptions caught, both errors must reach the log while a counting component
 * keeps updating; without that, the handler's exception must come out of the call that runs the
 * frame.
 */
namespace Featherstorm.Platform.Tests;

public class ExceptionGuardTests
{
    private sealed class ThrowsOnContact : Component
    {
        protected internal override void OnTriggerEnter(Collider2D other) => throw new InvalidOperationException("boom in contact");
    }

    private sealed class CountsFrames : Component
    {
        public int Frames;
        protected internal override void Update() => Frames++;
    }

    private sealed class ThrowingService : IFrameService
    {
        public string Name => "The throwing service";
        public void Tick(float unscaledDeltaTime) => throw new InvalidOperationException("boom in a frame service");
    }

    [Fact]
    public void A_failing_contact_handler_or_frame_service_is_logged_and_the_frame_goes_on()
    {
        using var world = new TestWorld(catchExceptions: true);
        world.Engine.FrameServices.Add(new ThrowingService());
        var a = world.Entity("A");
        a.AddComponent<CircleCollider2D>();
        a.AddComponent<ThrowsOnContact>();
        var counter = a.AddComponent<CountsFrames>();
        world.Entity("B", 0.1f, 0).AddComponent<CircleCollider2D>();

        world.Frames(3);

        // Three updates in three frames show that neither failure cut a frame short, even though
        // the service throws on its every tick.
        Assert.Equal(3, counter.Frames);
        Assert.Contains(world.Log.Errors, e => e.Contains("boom in contact"));
        Assert.Contains(world.Log.Errors, e => e.StartsWith("The throwing service failed: ", StringComparison.Ordinal) && e.Contains("boom in a frame service"));
    }

    [Fact]
    public void Without_the_guard_a_failing_contact_handler_propagates()
    {
        using var world = new TestWorld();
        var a = world.Entity("A");
        a.AddComponent<CircleCollider2D>();
        a.AddComponent<ThrowsOnContact>();
        world.Entity("B", 0.1f, 0).AddComponent<CircleCollider2D>();
        Assert.Throws<InvalidOperationException>(() => world.Frames(1));
    }
}
