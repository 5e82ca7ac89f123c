namespace Lumora.Platform;

/// <summary>
/// Steps routines. A routine started during frame N first runs in frame N + 1; routines resume in the
/// order they were started.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameHost host;
    private readonly List<Routine> pending = new();
    private List<Routine> active = new();
    private List<Routine> next = new();
    private List<Routine> endOfFrame = new();
    private List<Routine> endOfFrameNext = new();

    internal RoutineScheduler(GameHost host)
    {
        this.host = host;
    }

    /// <summary>Routines that are still running, for tests and tools.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var r in pending)
            {
                n += r.IsRunning ? 1 : 0;
            }

            foreach (var r in active)
            {
                n += r.IsRunning ? 1 : 0;
            }

            foreach (var r in endOfFrame)
            {
                n += r.IsRunning ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Makes room for <paramref name="count"/> routines waiting at once, so that busy play grows no list.</summary>
    public void Reserve(int count)
    {
        pending.EnsureCapacity(count);
        active.EnsureCapacity(count);
        next.EnsureCapacity(count);
    }

    internal void Add(Routine r)
    {
        r.Scheduled = true;
        pending.Add(r);
    }

    /// <summary>The scheduler lets go of a routine that has ended: from now on it is on none of its lists.</summary>
    private static void Drop(Routine r) => r.Scheduled = false;

    internal void ResumeAll()
    {
        if (pending.Count > 0)
        {
            active.AddRange(pending);
            pending.Clear();
        }

        var now = host.Time;
        next.Clear();
        // Routines started while this loop runs go to pending and wait for the next frame.
        for (var i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (!r.IsRunning || (r.Kind != Routine.WaitKind.EndOfFrame && r.IsReady(now) && !TryStep(r, now)) || !r.IsRunning)
            {
                Drop(r);
                continue;
            }

            if (r.Kind == Routine.WaitKind.EndOfFrame)
            {
                endOfFrame.Add(r);
            }
            else
            {
                next.Add(r);
            }
        }

        (active, next) = (next, active);
    }

    internal void ResumeEndOfFrame()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }

        var now = host.Time;
        endOfFrameNext.Clear();
        var batch = endOfFrame;
        endOfFrame = endOfFrameNext;
        foreach (var r in batch)
        {
            if (!r.IsRunning || !TryStep(r, now) || !r.IsRunning)
            {
                Drop(r);
                continue;
            }

            if (r.Kind == Routine.WaitKind.EndOfFrame)
            {
                // Yielded end-of-frame again from the end-of-frame phase: that is the next frame's.
                endOfFrame.Add(r);
            }
            else
            {
                active.Add(r);
            }
        }

        batch.Clear();
        endOfFrameNext = batch;
    }

    private bool TryStep(Routine r, double now)
    {
        try
        {
            r.Step(now);
            return true;
        }
        catch (Exception e) when (!host.RethrowErrors)
        {
            r.Stop();
            Log.Error($"A routine of {r.Owner.GetType().Name} on '{r.Owner.Node.Name}' failed and was stopped: {e}");
            return false;
        }
    }

    /// <summary>The earliest time at which a routine wants to run: now for per-frame waits, infinity when none waits.</summary>
    internal double NextDeadline(double now)
    {
        var best = double.PositiveInfinity;
        foreach (var r in pending)
        {
            if (r.IsRunning)
            {
                return now;
            }
        }

        foreach (var r in endOfFrame)
        {
            if (r.IsRunning)
            {
                return now;
            }
        }

        foreach (var r in active)
        {
            if (!r.IsRunning)
            {
                continue;
            }

            if (r.Kind == Routine.WaitKind.Seconds)
            {
                best = Math.Min(best, r.WakeTime);
            }
            else if (r.Kind == Routine.WaitKind.Routine)
            {
                // Follows the awaited routine, whose own wait is counted.
            }
            else
            {
                return now;
            }
        }

        return best;
    }
}
