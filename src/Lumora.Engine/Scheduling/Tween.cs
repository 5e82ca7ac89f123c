using System.Numerics;

namespace Lumora.Platform;

/// <summary>
/// A running animation of a node's position or scale, or of a number, over a duration with an easing
/// curve. Built by <see cref="TweenManager"/>; reads as a sentence:
/// <c>Tween.Move(node, to, 0.25f).SetEase(Ease.InQuad).OnComplete(...)</c>.
/// A tween started in frame N first advances in frame N + 1; its clock starts at its creation.
/// Once it has completed or been cancelled the manager hands the object out again for a new tween: keep its
/// <see cref="Id"/>, not the object, to refer to it later.
/// </summary>
public sealed class Tween
{
    private Action? completed;
    private Action<float>? updated;

    internal Tween(int id, TweenKind kind, SceneNode? target, float duration, double startTime) =>
        Reset(id, kind, target, duration, startTime);

    internal enum TweenKind
    {
        Move,
        MoveLocal,
        Scale,
        Value,
    }

    public int Id { get; private set; }

    public SceneNode? Target { get; private set; }

    public float Duration { get; private set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>True until the tween completes or is cancelled.</summary>
    public bool IsActive { get; internal set; }

    internal TweenKind Kind { get; private set; }

    internal double StartTime { get; private set; }

    internal double EndTime => StartTime + Delay + Duration;

    internal bool Began { get; set; }

    internal Vector3 FromVector { get; set; }

    internal Vector3 ToVector { get; set; }

    internal float FromValue { get; set; }

    internal float ToValue { get; set; }

    /// <summary>Moves the node's world position to <paramref name="to"/>.</summary>
    public static Tween Move(SceneNode node, Vector3 to, float duration) => HostOf(node).Tweens.Move(node, to, duration);

    public static Tween MoveLocal(SceneNode node, Vector3 to, float duration) => HostOf(node).Tweens.MoveLocal(node, to, duration);

    public static Tween Scale(SceneNode node, Vector3 to, float duration) => HostOf(node).Tweens.Scale(node, to, duration);

    /// <summary>A number from <paramref name="from"/> to <paramref name="to"/>; ends with the owner's destruction.</summary>
    public static Tween Value(SceneNode owner, float from, float to, float duration, Action<float> onUpdate) =>
        HostOf(owner).Tweens.Value(owner, from, to, duration, onUpdate);

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = seconds;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        completed += action;
        return this;
    }

    public Tween OnUpdate(Action<float> action)
    {
        updated += action;
        return this;
    }

    internal void Apply(float progress)
    {
        var e = Easing.Evaluate(Ease, progress);
        switch (Kind)
        {
            case TweenKind.Move:
                Target!.Position = ExactMath.Lerp(FromVector, ToVector, e);
                break;
            case TweenKind.MoveLocal:
                Target!.LocalPosition = ExactMath.Lerp(FromVector, ToVector, e);
                break;
            case TweenKind.Scale:
                Target!.LocalScale = ExactMath.Lerp(FromVector, ToVector, e);
                break;
            case TweenKind.Value:
                updated?.Invoke(FromValue + ((ToValue - FromValue) * e));
                return;
        }

        updated?.Invoke(e);
    }

    internal void Begin()
    {
        Began = true;
        FromVector = Kind switch
        {
            TweenKind.Move => Target!.Position,
            TweenKind.MoveLocal => Target!.LocalPosition,
            TweenKind.Scale => Target!.LocalScale,
            _ => FromVector,
        };
    }

    internal void Complete() => completed?.Invoke();

    /// <summary>Makes the object a new tween, as if just built: nothing of the one it was is kept.</summary>
    internal void Reset(int id, TweenKind kind, SceneNode? target, float duration, double startTime)
    {
        Id = id;
        Kind = kind;
        Target = target;
        Duration = duration;
        StartTime = startTime;
        Delay = 0f;
        Ease = Easing.Default;
        IsActive = true;
        Began = false;
        FromVector = ToVector = default;
        FromValue = ToValue = 0f;
        completed = null;
        updated = null;
    }

    /// <summary>Lets go of what the finished tween pointed at, so that a spare one keeps nothing alive.</summary>
    internal void Release()
    {
        IsActive = false;
        Target = null;
        completed = null;
        updated = null;
    }

    private static GameHost HostOf(SceneNode node) =>
        node.Host ?? throw new InvalidOperationException($"Node '{node.Name}' is not part of a running scene and cannot be tweened.");
}
