using System.Collections;

namespace Lumora.Platform;

/// <summary>
/// The body of a routine that waits, then makes one call: made once and given to a new run each time the last
/// run has ended, so a wait that comes round again and again (a sound's return, an idle hint) costs nothing new.
/// </summary>
public sealed class DelayedCall(Action call, Wait wait) : IEnumerator
{
    private Wait wait = wait;
    private int step = 2;

    public object? Current { get; private set; }

    /// <summary>Back to the start, waiting <paramref name="next"/> (or the same wait as before) this time.</summary>
    public DelayedCall Restart(Wait? next = null)
    {
        wait = next ?? wait;
        step = 0;
        Current = null;
        return this;
    }

    /// <summary>A new body with the same call and wait, at its start: for a run that begins while this one is still waiting.</summary>
    public DelayedCall Copy() => new DelayedCall(call, wait).Restart();

    public bool MoveNext()
    {
        switch (step)
        {
            case 0:
                step = 1;
                Current = wait;
                return true;
            case 1:
                // Marked ended before the call, which may give this body to a new run.
                step = 2;
                Current = null;
                call();
                return false;
            default:
                return false;
        }
    }

    public void Reset() => Restart();
}
