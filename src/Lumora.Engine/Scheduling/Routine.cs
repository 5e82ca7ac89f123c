using System.Collections;

namespace Lumora.Platform;

/// <summary>
/// The handle of a running routine: a C# iterator stepped by the frame loop. A routine yields a
/// <see cref="Wait"/>, another iterator (run to its end first) or a <see cref="Routine"/> (waited for).
/// </summary>
public sealed class Routine
{
    // The running iterator; the stack holds the ones it is nested in, and exists only once a routine nests.
    private IEnumerator? top;
    private Stack<IEnumerator>? outer;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        top = body;
    }

    /// <summary>True while the scheduler holds the routine on one of its lists, ended or not.</summary>
    internal bool Scheduled { get; set; }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal WaitKind Kind { get; private set; } = WaitKind.NextFrame;

    internal double WakeTime { get; private set; }

    internal Func<bool>? Condition { get; private set; }

    internal Routine? Awaited { get; private set; }

    /// <summary>An ended routine, off every list of the scheduler, begins again with a new body.</summary>
    internal void Restart(IEnumerator body)
    {
        top = body;
        outer?.Clear();
        IsRunning = true;
        Kind = WaitKind.NextFrame;
        WakeTime = 0;
        Condition = null;
        Awaited = null;
    }

    public void Stop()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        top = null;
        outer?.Clear();
        Owner.RoutineEnded(this);
    }

    internal bool IsReady(double now) => Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.Seconds => now >= WakeTime - GameHost.TimeEpsilon,
        WaitKind.Until => Condition!(),
        WaitKind.Routine => !Awaited!.IsRunning,
        _ => false,
    };

    /// <summary>Runs the routine up to its next suspension. Returns false once it has ended.</summary>
    internal bool Step(double now)
    {
        while (IsRunning && top != null)
        {
            var current = top;
            var more = current.MoveNext();
            if (!IsRunning)
            {
                // The routine's own step stopped it (its node was switched off, say).
                return false;
            }

            if (!more)
            {
                top = outer is { Count: > 0 } ? outer.Pop() : null;
                continue;
            }

            switch (current.Current)
            {
                case null:
                case Wait.NextFrameWait:
                    Kind = WaitKind.NextFrame;
                    return true;
                case Wait.EndOfFrameWait:
                    Kind = WaitKind.EndOfFrame;
                    return true;
                case Wait.SecondsWait s:
                    Kind = WaitKind.Seconds;
                    WakeTime = now + s.Duration;
                    if (s.Duration <= 0f)
                    {
                        Kind = WaitKind.NextFrame;
                    }

                    return true;
                case Wait.UntilWait u:
                    Kind = WaitKind.Until;
                    Condition = u.Condition;
                    return true;
                case Routine other:
                    Kind = WaitKind.Routine;
                    Awaited = other;
                    return true;
                case IEnumerator nested:
                    (outer ??= new Stack<IEnumerator>(2)).Push(current);
                    top = nested;
                    continue;
                default:
                    throw new InvalidOperationException($"A routine of {Owner.GetType().Name} yielded {current.Current.GetType().Name}, which is not a wait.");
            }
        }

        if (IsRunning)
        {
            IsRunning = false;
            Owner.RoutineEnded(this);
        }

        return false;
    }

    internal enum WaitKind
    {
        NextFrame,
        EndOfFrame,
        Seconds,
        Until,
        Routine,
    }
}
