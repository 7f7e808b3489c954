/*
 * Checks routines, which are iterators that a component starts and the engine resumes frame by
 * frame. A routine runs at once up to its first yield, and the yielded value decides when it goes
 * on: after a frame, after some game time, after a nested routine or after an HTTP request. Most
 * tests start one, run a known number of frames and compare recorded frame numbers or journal
 * lines. Others end the component, move the clock or let a routine throw. The expected numbers
 * rest on frames of 1/60 s.
 */
using System.Collections;

namespace Featherstorm.Platform.Tests;

public class RoutineTests
{
    /// <summary>
    /// Records the frame numbers at which its routine passes a mark. Body has to be set while the
    /// component is being added, because Start, which runs in the next frame, reads it once and
    /// starts nothing if it is null.
    /// </summary>
    private sealed class Waiter : Component
    {
        public readonly List<long> Frames = new();
        public Func<Waiter, IEnumerator>? Body;

        protected internal override void Start()
        {
            if (Body != null) StartRoutine(Body(this));
        }

        public void Mark() => Frames.Add(Engine.Time.FrameCount);

        internal IEnumerator Countdown()
        {
            Mark();
            yield return Wait.Seconds(0.05f);
            Mark();
        }
    }

    private static IEnumerator WaitSeconds(Waiter w, float seconds)
    {
        w.Mark();
        yield return Wait.Seconds(seconds);
        w.Mark();
    }

    /// <summary>
    /// 0.2 s is 12 frames of 1/60 s. At half speed a frame adds only 1/120 s of game time, so the
    /// same wait takes 24. 0.025 s is one and a half frames and ends on the second.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 12)]
    [InlineData(1f, 1f, 60)]
    [InlineData(0.01f, 1f, 1)]  // rounded up to whole frames
    [InlineData(0.025f, 1f, 2)]
    [InlineData(0.2f, 0.5f, 24)] // scaled game time
    public void A_seconds_wait_resumes_at_the_first_frame_whose_game_time_reaches_its_end(float seconds, float timeScale, int frames)
    {
        using var world = new TestWorld();
        world.Engine.Time.TimeScale = timeScale;
        var w = world.Entity("W").AddComponent<Waiter>(x => x.Body = self => WaitSeconds(self, seconds));

        // The five spare frames let a late resumption appear with its real frame number instead of
        // as a missing mark.
        world.Frames(frames + 5);

        Assert.Equal(new long[] { 1, 1 + frames }, w.Frames);
    }

    /// <summary>
    /// Moving the clock between frames, back or far on, moves what waits on it: a seconds wait and a delayed destroy
    /// still come due after the game time they asked for, counted in frames as if the clock had never moved.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(1e6)]
    public void Restarting_the_clock_moves_what_waits_on_it(double to)
    {
        using var world = new TestWorld();
        // 600 frames bring the clock to 10 s, so the waiter starts in frame 601 and the restart
        // falls in the middle of both waits.
        world.Frames(600);
        var w = world.Entity("W").AddComponent<Waiter>(x => x.Body = self => WaitSeconds(self, 0.5f));
        var doomed = world.Entity("Doomed");
        world.Engine.Destroy(doomed, 1f);
        world.Frames(10);

        world.Engine.RestartClock(to);
        // Asked at 10 s for a second later: due 50 frames after the move.
        world.Frames(49);
        Assert.False(doomed.IsDestroyed);
        world.Frames(1);

        Assert.Equal(to + 50 / 60.0, world.Engine.Time.Time, 1e-6);
        // Half a second is 30 frames, so the wait begun in frame 601 ends in 631, although the
        // clock jumped after frame 610.
        Assert.Equal(new long[] { 601, 631 }, w.Frames);
        Assert.True(doomed.IsDestroyed);
    }

    /// <summary>
    /// A slow motion leaves part of a fixed step over; after a restart of the clock the physics steps on the frames a
    /// fresh engine steps it on, so a scene re-simulated in a new engine (a run's replay) moves the same.
    /// </summary>
    [Fact]
    public void Restarting_the_clock_drops_the_fixed_steps_leftover_time()
    {
        // Twelve frames at quarter speed make three steps; the frame numbers returned show where
        // they fall, not just how many there are.
        static List<long> StepFrames(TestWorld world)
        {
            var counter = world.Entity("Counter").AddComponent<FixedCounter>();
            world.Engine.Time.TimeScale = 0.25f;
            world.Frames(12);
            return counter.Frames;
        }

        using var used = new TestWorld();
        used.Engine.Time.TimeScale = 0.25f;
        used.Frames(7); // 7/4 of a step: three quarters of one left over
        used.Engine.RestartClock(0);
        using var fresh = new TestWorld();
        fresh.Engine.RestartClock(0);

        // The restart leaves the frame count alone, so the 7 earlier frames are subtracted before
        // comparing. Had the three quarters of a step survived, the first step would come after
        // one frame instead of four.
        var afterRestart = StepFrames(used).Select(f => f - 7);
        Assert.Equal(StepFrames(fresh), afterRestart);
    }

    private sealed class FixedCounter : Component
    {
        public List<long> Frames { get; } = [];

        protected internal override void FixedUpdate() => Frames.Add(Time.FrameCount);
    }

    [Fact]
    public void While_paused_seconds_waits_hold_and_frame_waits_go_on()
    {
        using var world = new TestWorld();
        var seconds = world.Entity("S").AddComponent<Waiter>(x => x.Body = self => WaitSeconds(self, 0.1f));
        var frames = world.Entity("F").AddComponent<Waiter>(x => x.Body = EveryFrame);
        // Set before the first frame, yet both waiters still start and mark frame 1; only the
        // passing of game time stops.
        world.Engine.Time.TimeScale = 0;

        world.Frames(30);

        Assert.Equal(new long[] { 1 }, seconds.Frames);
        Assert.Equal(30, frames.Frames.Count);
    }

    /// <summary>
    /// Yields null and Wait.NextFrame by turns, so the 30 marks show that both mean a wait of one
    /// frame.
    /// </summary>
    private static IEnumerator EveryFrame(Waiter w)
    {
        while (true)
        {
            w.Mark();
            yield return w.Frames.Count % 2 == 0 ? null : Wait.NextFrame;
        }
    }

    [Fact]
    public void The_first_step_runs_at_once_and_a_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        using var world = new TestWorld();
        var probe = world.Entity("E").AddComponent<Probe>();
        var journal = new Journal();

        probe.StartRoutine(Outer(journal));
        // No frame has run yet: starting the outer routine also carried the inner one to its first
        // yield.
        Assert.Equal(new[] { "outer begins", "inner begins" }, journal.Lines);

        world.Frames(1);
        // The inner routine's end and the outer one's continuation fall in the same frame, so
        // nesting costs no extra frame.
        Assert.Equal(new[] { "outer begins", "inner begins", "inner ends", "outer ends" }, journal.Lines);
    }

    private static IEnumerator Outer(Journal journal)
    {
        journal.Add("outer begins");
        yield return Inner(journal);
        journal.Add("outer ends");
    }

    private static IEnumerator Inner(Journal journal)
    {
        journal.Add("inner begins");
        yield return null;
        journal.Add("inner ends");
    }

    /// <summary>
    /// The text is only a label for the failure message; the action ends the routine directly or
    /// through its component, entity or parent entity.
    /// </summary>
    public static TheoryData<string, Action<Probe>> Endings => new()
    {
        { "component removed", p => p.Engine.DestroyComponent(p) },
        { "entity destroyed", p => p.Engine.Destroy(p.Entity) },
        { "parent destroyed", p => p.Engine.Destroy(p.Entity.Parent) },
        { "stopped", p => p.StopAllRoutines() },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void Routines_end_with_their_component(string how, Action<Probe> end)
    {
        using var world = new TestWorld();
        var probe = world.Entity("E", parent: world.Entity("Parent")).AddComponent<Probe>();
        var routine = probe.StartRoutine(probe.TickEveryFrame());
        world.Frames(2);

        end(probe);
        // A destroy may take effect only at the end of a frame, so one frame passes before the
        // ticks are read; from then on the count must stand still.
        world.Frames(1);
        var ticks = probe.Ticks;
        world.Frames(3);

        Assert.True(ticks == probe.Ticks, how);
        Assert.False(routine.IsRunning);
        // The engine must also have let go of the routine, not merely stopped resuming it.
        Assert.Equal(0, world.Engine.Routines.Count);
    }

    [Fact]
    public void A_switched_off_component_keeps_its_routines_running()
    {
        using var world = new TestWorld();
        var probe = world.Entity("E").AddComponent<Probe>();
        probe.StartRoutine(probe.TickEveryFrame());
        probe.Enabled = false;

        world.Frames(3);

        // One tick comes from the first step inside StartRoutine and three from the frames.
        Assert.Equal(4, probe.Ticks);
    }

    [Fact]
    public void A_routine_waiting_for_an_http_request_resumes_on_the_game_loop_in_the_frame_after_it_completes()
    {
        // With AnswerAtOnce off, the request stays open until CompletePending is called, which
        // lets the test choose the frame of the answer.
        var http = new FakeHttpClient(url => ("scores for " + url, null)) { AnswerAtOnce = false };
        using var world = new TestWorld(http: http);
        var probe = world.Entity("E").AddComponent<Probe>();
        var results = new List<string>();

        probe.StartRoutine(Fetch(probe, results));
        world.Frames(5);
        Assert.Empty(results);
        Assert.Equal(new[] { "board" }, http.Requests);

        http.CompletePending();
        // Completing the request does not resume the routine by itself; that is left to the next
        // frame, number 6.
        Assert.Empty(results);
        world.Frames(1);

        // The matching thread number shows that the routine resumed on the thread that runs the
        // frames. A null error prints as nothing, hence the gap after "error".
        Assert.Equal(new[] { $"scores for board, error , frame 6, thread {Environment.CurrentManagedThreadId}" }, results);
    }

    private static IEnumerator Fetch(Probe probe, List<string> results)
    {
        var request = probe.Engine.Http.Get("board");
        yield return request;
        results.Add($"{request.Body}, error {request.Error}, frame {probe.Engine.Time.FrameCount}, thread {Environment.CurrentManagedThreadId}");
    }

    [Fact]
    public void When_component_exceptions_are_caught_a_failing_routine_is_logged_and_ended_and_the_game_goes_on()
    {
        using var world = new TestWorld(catchExceptions: true);
        var probe = world.Entity("E").AddComponent<Probe>();
        // The routine yields before it throws, so StartRoutine returns normally and the exception
        // arises inside the first frame.
        var failing = probe.StartRoutine(FailNextFrame());
        probe.StartRoutine(probe.TickEveryFrame());

        world.Frames(3);

        Assert.False(failing.IsRunning);
        // One tick at the start and one in each of three frames: the failure beside it cost this
        // routine nothing, and the component kept updating too.
        Assert.Equal(4, probe.Ticks);
        Assert.Equal(3, probe.Updates);
        var error = Assert.Single(world.Log.Errors);
        Assert.Contains("routine gave up", error);
    }

    private static IEnumerator FailNextFrame()
    {
        yield return null;
        throw new InvalidOperationException("routine gave up");
    }
}
