/*
 * Checks that ended routines leave both their owner's list and the engine's count, and release the
 * object they last waited for. The main test starts a routine on a wait with a large array, ends
 * it in one of four ways, then asks a weak reference whether a forced collection freed the array.
 * The other tests cover an owner that starts many short routines beside a lasting one, and a
 * routine that stops itself along with its siblings.
 */
using System.Collections;
using System.Runtime.CompilerServices;

namespace Featherstorm.Platform.Tests;

/// <summary>
/// A component that lives for the whole program (the leaderboard's downloader, say) starts routine after
/// routine: each one that has ended must leave its owner and let go of what it waited for.
/// </summary>
public class RoutineReleaseTests
{
    /// <summary>A wait that holds a large body, like an HTTP response.</summary>
    private sealed class HeavyWait : IWaitCondition
    {
        public readonly byte[] Body = new byte[1 << 20];
        public bool IsComplete { get; set; }
    }

    private static IEnumerator WaitThenEnd(HeavyWait wait)
    {
        yield return wait;
        // Uses the wait after resuming, so the iterator, too, needs it beyond the yield.
        _ = wait.Body.Length;
    }

    private static IEnumerator WaitThenFail(HeavyWait wait)
    {
        yield return wait;
        throw new InvalidOperationException("the answer was garbage");
    }

    private static IEnumerator WaitForever(HeavyWait wait)
    {
        yield return wait;
        while (true) yield return null;
    }

    public static TheoryData<string> Endings => new() { "runs to its end", "throws", "is stopped", "owner stops all" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_routine_that_has_ended_leaves_its_owner_and_lets_go_of_its_wait(string ending)
    {
        // Exceptions are caught so that the "throws" case ends its routine without breaking out of
        // the frame loop.
        using var world = new TestWorld(catchExceptions: true);
        var owner = world.Entity("Downloader").AddComponent<Probe>();
        var (routine, body) = StartHeavy(owner, ending);

        // The wait is already complete, so these frames carry the two self-ending routines past it
        // to their end or their exception. The endless ones go on yielding null until they are
        // stopped below.
        world.Frames(2);
        if (ending == "is stopped") routine.Stop();
        if (ending == "owner stops all") owner.StopAllRoutines();
        world.Frames(1);

        Assert.False(routine.IsRunning);
        // The list may be null when there is nothing in it, and that counts as empty here.
        Assert.Empty(owner.Routines ?? []);
        Assert.Equal(0, world.Engine.Routines.Count);
        // The second collection takes what finalizers kept alive through the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // The caller still holds the routine; even so the body it waited for is gone.
        Assert.False(body.IsAlive, $"a routine that {ending} still holds its last wait");
        // Without this the runtime could treat the routine as dead after its last use and collect
        // it together with the body, and the check above would pass even if the routine still held
        // its wait.
        GC.KeepAlive(routine);
    }

    /// <summary>Starts the routine in its own frame, so nothing but the routine refers to the wait afterwards.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (Routine Routine, WeakReference Body) StartHeavy(Probe owner, string ending)
    {
        var wait = new HeavyWait();
        var body = ending switch
        {
            "throws" => WaitThenFail(wait),
            "is stopped" or "owner stops all" => WaitForever(wait),
            _ => WaitThenEnd(wait),
        };
        var routine = owner.StartRoutine(body);
        // Set only after the start: the first step runs inside StartRoutine and reaches its yield,
        // so the routine has really been waiting on this object before it completes.
        wait.IsComplete = true;
        return (routine, new WeakReference(wait.Body));
    }

    [Fact]
    public void A_long_lived_owner_holds_only_its_running_routines()
    {
        using var world = new TestWorld();
        var owner = world.Entity("Downloader").AddComponent<Probe>();
        // This wait is never completed, so the routine stays at its first yield for the whole
        // test.
        var waiting = owner.StartRoutine(WaitForever(new HeavyWait()));

        for (var i = 0; i < 500; i++)
        {
            // Each pass starts one routine that ends a frame later and one that ends within its
            // own start. After 500 passes, 1000 routines must have left the owner and the engine.
            owner.StartRoutine(OneFrame());
            owner.StartRoutine(Immediate());
            world.Frames(1);
        }
        world.Frames(1);

        Assert.Equal([waiting], owner.Routines);
        Assert.True(waiting.IsRunning);
        Assert.Equal(1, world.Engine.Routines.Count);
    }

    private static IEnumerator OneFrame()
    {
        yield return null;
    }

    private static IEnumerator Immediate()
    {
        yield break;
    }

    [Fact]
    public void A_routine_that_stops_its_owners_routines_from_inside_ends_cleanly()
    {
        using var world = new TestWorld();
        var owner = world.Entity("E").AddComponent<Probe>();
        var sibling = owner.StartRoutine(owner.TickEveryFrame());
        var self = owner.StartRoutine(StopAllNextFrame(owner));

        world.Frames(3);

        Assert.False(self.IsRunning);
        Assert.False(sibling.IsRunning);
        Assert.Empty(owner.Routines ?? []);
        owner.StartRoutine(owner.TickEveryFrame());
        // Read after the start, whose immediate first step already ticks once; the two frames then
        // add exactly two. It also shows that the owner can start routines again after stopping
        // them all.
        var ticks = owner.Ticks;
        world.Frames(2);
        Assert.Equal(ticks + 2, owner.Ticks);
    }

    private static IEnumerator StopAllNextFrame(Probe owner)
    {
        yield return null;
        // This stops the very routine that is running it. The current step still goes on to the
        // next yield, and the exception behind that yield is reached only if the routine is
        // resumed once more.
        owner.StopAllRoutines();
        yield return null;
        throw new InvalidOperationException("a stopped routine went on");
    }
}
