using System.Collections;

namespace Featherstorm.Platform;

/// <summary>
/// A running timed routine. It belongs to the component that started it and ends with it. Once it has ended
/// it is released: off its owner's list, holding neither its stack nor its last wait.
/// </summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt;
    internal IWaitCondition? Condition;
    internal long ResumeFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsRunning { get; internal set; } = true;

    /// <summary>Ends the routine; it is released in the next routine pass (at once when its owner stops it).</summary>
    public void Stop() => IsRunning = false;

    /// <summary>Drops what an ended routine still holds, so a routine kept by its caller keeps nothing alive.</summary>
    internal void Release()
    {
        IsRunning = false;
        Stack.Clear();
        Condition = null;
        Owner.Routines?.Remove(this);
    }
}

/// <summary>Runs the routines of one engine.</summary>
public sealed class RoutineRunner
{
    private readonly Engine engine;
    private readonly List<Routine> routines = new();

    internal RoutineRunner(Engine engine) => this.engine = engine;

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException($"{owner} is destroyed and cannot start a routine.");
        var routine = new Routine(owner, body);
        (owner.Routines ??= new List<Routine>()).Add(routine);
        routines.Add(routine);
        try
        {
            Advance(routine);
        }
        finally
        {
            if (!routine.IsRunning) routine.Release();
        }
        return routine;
    }

    internal static void StopAll(Component owner)
    {
        if (owner.Routines == null) return;
        var owned = owner.Routines.ToArray();
        foreach (var r in owned) r.Release();
    }

    /// <summary>Resumes every routine whose wait is over. Routines started now run their first step at once, in Start.</summary>
    internal void ResumeDue()
    {
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.IsRunning || r.Owner.IsDestroyed) continue;
            try
            {
                if (IsDue(r)) Advance(r);
            }
            catch (Exception ex) when (engine.CatchesComponentExceptions)
            {
                // A routine is component code: in the shipped game its failure ends it and the frame goes on.
                r.IsRunning = false;
                engine.Log.Error($"A routine of {r.Owner.GetType().Name} on '{r.Owner.Entity.Name}' failed: {ex}");
            }
        }
        routines.RemoveAll(static r =>
        {
            if (r.IsRunning && !r.Owner.IsDestroyed) return false;
            // Ended routines let go of their stack and wait (an HTTP response, say) and leave their owner's list.
            r.Release();
            return true;
        });
    }

    /// <summary>Moves every timed wait by <paramref name="shift"/> seconds, as the clock was moved (<see cref="Engine.RestartClock"/>).</summary>
    internal void ShiftTimedWaits(double shift)
    {
        foreach (var r in routines)
            if (r.Condition == null && r.ResumeFrame == 0) r.ResumeAt += shift;
    }

    private bool IsDue(Routine r)
    {
        if (r.Condition != null) return r.Condition.IsComplete;
        if (r.ResumeFrame > 0) return engine.Time.FrameCount >= r.ResumeFrame;
        return engine.Time.Time + 1e-6 >= r.ResumeAt;
    }

    private void Advance(Routine r)
    {
        while (r.IsRunning && r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch
            {
                r.IsRunning = false;
                throw;
            }
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.Stack.Pop();
                continue;
            }
            r.Condition = null;
            r.ResumeFrame = 0;
            switch (top.Current)
            {
                case null:
                case Wait.FrameWait:
                    r.ResumeFrame = engine.Time.FrameCount + 1;
                    return;
                case Wait.SecondsWait s:
                    r.ResumeAt = engine.Time.Time + s.Duration;
                    return;
                case IWaitCondition c:
                    if (c.IsComplete) continue;
                    r.Condition = c;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    throw new InvalidOperationException($"A routine of {r.Owner} yielded {top.Current}, which is not a wait.");
            }
        }
        r.IsRunning = false;
    }

    internal void Clear()
    {
        foreach (var r in routines) r.Release();
        routines.Clear();
    }
}
