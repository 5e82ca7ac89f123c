using System.Numerics;

namespace Lumora.Platform;

/// <summary>Runs the tweens and tween sequences of one host.</summary>
public sealed class TweenManager
{
    private readonly GameHost host;
    private readonly List<Tween> pending = new();
    private readonly Dictionary<int, TweenSequence> sequences = new();
    private List<Tween> active = new();
    private List<Tween> survivors = new();

    // Finished tweens, handed out again: a move starts one for every piece that falls.
    private readonly Stack<Tween> spare = new();
    private int nextId = 1;

    internal TweenManager(GameHost host)
    {
        this.host = host;
    }

    public int Count => pending.Count + active.Count;

    public Tween Move(SceneNode node, Vector3 to, float duration) => Add(Tween.TweenKind.Move, node, duration, to);

    public Tween MoveLocal(SceneNode node, Vector3 to, float duration) => Add(Tween.TweenKind.MoveLocal, node, duration, to);

    public Tween Scale(SceneNode node, Vector3 to, float duration) => Add(Tween.TweenKind.Scale, node, duration, to);

    public Tween Value(SceneNode owner, float from, float to, float duration, Action<float> onUpdate)
    {
        var t = Add(Tween.TweenKind.Value, owner, duration, default);
        t.FromValue = from;
        t.ToValue = to;
        return t.OnUpdate(onUpdate);
    }

    /// <summary>
    /// Makes spare tweens, and room on the lists, for <paramref name="count"/> running at once (every piece of a
    /// board falling), so that busy play makes none. Ids are given out as tweens start, so nothing else changes.
    /// </summary>
    public void Reserve(int count)
    {
        for (var made = Count + spare.Count; made < count; made++)
        {
            var t = new Tween(0, Tween.TweenKind.Value, null, 0f, 0);
            t.Release();
            spare.Push(t);
        }

        pending.EnsureCapacity(count);
        active.EnsureCapacity(count);
        survivors.EnsureCapacity(count);
    }

    /// <summary>Steps that run one after another: tweens (made when their turn comes), callbacks and pauses.</summary>
    public TweenSequence Sequence(SceneNode owner)
    {
        var s = new TweenSequence(this, nextId++, owner);
        sequences[s.Id] = s;
        s.RunNext();
        return s;
    }

    /// <summary>Stops a tween or a sequence by id without running its completion; unknown ids are ignored.</summary>
    public void Cancel(int id)
    {
        if (sequences.Remove(id, out var seq))
        {
            seq.Cancel();
            return;
        }

        foreach (var t in pending)
        {
            if (t.Id == id)
            {
                t.IsActive = false;
            }
        }

        foreach (var t in active)
        {
            if (t.Id == id)
            {
                t.IsActive = false;
            }
        }
    }

    /// <summary>Stops every tween that moves or belongs to <paramref name="node"/>.</summary>
    public void Cancel(SceneNode node)
    {
        foreach (var t in pending)
        {
            if (t.Target == node)
            {
                t.IsActive = false;
            }
        }

        foreach (var t in active)
        {
            if (t.Target == node)
            {
                t.IsActive = false;
            }
        }
    }

    public bool IsTweening(int id)
    {
        if (sequences.ContainsKey(id))
        {
            return true;
        }

        foreach (var t in pending)
        {
            if (t.Id == id && t.IsActive)
            {
                return true;
            }
        }

        foreach (var t in active)
        {
            if (t.Id == id && t.IsActive)
            {
                return true;
            }
        }

        return false;
    }

    internal void SequenceEnded(TweenSequence s) => sequences.Remove(s.Id);

    internal void Advance()
    {
        if (pending.Count > 0)
        {
            active.AddRange(pending);
            pending.Clear();
        }

        var now = host.Time;
        survivors.Clear();
        // Completion callbacks may start tweens (they go to pending) or cancel running ones.
        for (var i = 0; i < active.Count; i++)
        {
            var t = active[i];
            if (!t.IsActive)
            {
                Retire(t);
                continue;
            }

            if (t.Target is { IsDestroyed: true })
            {
                Retire(t);
                continue;
            }

            var elapsed = now - t.StartTime - t.Delay;
            if (elapsed < -GameHost.TimeEpsilon)
            {
                survivors.Add(t);
                continue;
            }

            if (!t.Began)
            {
                t.Begin();
            }

            var done = elapsed >= t.Duration - GameHost.TimeEpsilon;
            t.Apply(done ? 1f : (float)(elapsed / t.Duration));
            if (!done)
            {
                survivors.Add(t);
                continue;
            }

            t.IsActive = false;
            try
            {
                t.Complete();
            }
            catch (Exception e) when (!host.RethrowErrors)
            {
                Log.Error($"A tween's completion on '{t.Target?.Name}' failed: {e}");
            }

            Retire(t);
        }

        (active, survivors) = (survivors, active);
    }

    internal double NextDeadline()
    {
        var best = double.PositiveInfinity;
        foreach (var t in pending)
        {
            if (t.IsActive)
            {
                best = Math.Min(best, t.EndTime);
            }
        }

        foreach (var t in active)
        {
            if (t.IsActive)
            {
                best = Math.Min(best, t.EndTime);
            }
        }

        return best;
    }

    private Tween Add(Tween.TweenKind kind, SceneNode node, float duration, Vector3 to)
    {
        Tween t;
        if (spare.TryPop(out var reused))
        {
            reused.Reset(nextId++, kind, node, Math.Max(0f, duration), host.Time);
            t = reused;
        }
        else
        {
            t = new Tween(nextId++, kind, node, Math.Max(0f, duration), host.Time);
        }

        t.ToVector = to;
        pending.Add(t);
        return t;
    }

    private void Retire(Tween t)
    {
        t.Release();
        spare.Push(t);
    }
}
