namespace Lumora.Platform;

/// <summary>Tweens, callbacks and pauses run one after another; cancelling it stops the running step.</summary>
public sealed class TweenSequence
{
    private readonly TweenManager manager;
    private readonly SceneNode owner;
    private readonly Queue<Step> steps = new();
    // By id: a finished tween is handed out again, and must not be cancelled through an old reference.
    private int current;
    private bool started;
    private bool cancelled;

    internal TweenSequence(TweenManager manager, int id, SceneNode owner)
    {
        this.manager = manager;
        this.owner = owner;
        Id = id;
    }

    public int Id { get; }

    /// <summary>A tween made when its turn comes, so that it starts from where the previous step left the node.</summary>
    public TweenSequence Append(Func<Tween> makeTween)
    {
        steps.Enqueue(new Step(makeTween, null, 0f));
        return this;
    }

    public TweenSequence AppendCallback(Action action)
    {
        steps.Enqueue(new Step(null, action, 0f));
        return this;
    }

    public TweenSequence AppendInterval(float seconds)
    {
        steps.Enqueue(new Step(null, null, seconds));
        return this;
    }

    internal void Cancel()
    {
        cancelled = true;
        if (current != 0)
        {
            manager.Cancel(current);
        }

        steps.Clear();
    }

    internal void RunNext()
    {
        if (!started)
        {
            // Steps are appended after the sequence is made; the first one runs a frame later.
            started = true;
            current = manager.Value(owner, 0f, 0f, 0f, static _ => { }).OnComplete(RunNext).Id;
            return;
        }

        while (!cancelled && steps.Count > 0)
        {
            var step = steps.Dequeue();
            if (step.Make != null)
            {
                current = step.Make().OnComplete(RunNext).Id;
                return;
            }

            if (step.Pause > 0f)
            {
                current = manager.Value(owner, 0f, 0f, step.Pause, static _ => { }).OnComplete(RunNext).Id;
                return;
            }

            step.Callback?.Invoke();
        }

        current = 0;
        if (!cancelled)
        {
            manager.SequenceEnded(this);
        }
    }

    private readonly record struct Step(Func<Tween>? Make, Action? Callback, float Pause);
}
