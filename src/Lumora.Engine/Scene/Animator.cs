using System.Numerics;

namespace Lumora.Platform;

/// <summary>How an animation moves its node at one moment, relative to the node's own transform.</summary>
public readonly record struct Pose(Vector2 Offset, Vector2 Scale, float Rotation, float Alpha)
{
    public static readonly Pose Identity = new(Vector2.Zero, Vector2.One, 0f, 1f);
}

/// <summary>An animation as a pure function of the seconds since its state began.</summary>
public sealed class AnimationClip(float length, bool loop, Func<float, Pose> sample, string? next = null)
{
    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    /// <summary>The state entered when a non-looping clip ends; none keeps its last pose.</summary>
    public string? Next { get; } = next;

    public Pose Sample(float t) => sample(t);
}

/// <summary>The states an animator knows, by name; a trigger enters the state of the same name.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    public AnimatorController Add(string state, AnimationClip clip)
    {
        clips[state] = clip;
        return this;
    }

    public AnimationClip? Get(string state) => clips.GetValueOrDefault(state);

    public bool Has(string state) => clips.ContainsKey(state);
}

/// <summary>
/// Named triggers and states. Game rules only fire triggers; the pose of the current state is evaluated
/// when the frame is drawn, so an animator costs nothing per frame.
/// </summary>
public sealed class Animator : Behaviour
{
    public const string DefaultState = "Idle";
    private readonly Dictionary<string, int> triggerCounts = new(StringComparer.Ordinal);

    public AnimatorController? Controller { get; set; }

    public string CurrentState { get; private set; } = DefaultState;

    public double StateStartedAt { get; private set; }

    public string? LastTrigger { get; private set; }

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        triggerCounts[trigger] = TriggerCount(trigger) + 1;
        Play(trigger);
    }

    public void Play(string state)
    {
        CurrentState = state;
        StateStartedAt = Node.Host?.Time ?? 0;
    }

    public int TriggerCount(string trigger) => triggerCounts.GetValueOrDefault(trigger);

    public Pose Evaluate(double now)
    {
        var state = CurrentState;
        var started = StateStartedAt;
        // Follow finished clips into their next state without needing a step each frame.
        for (var hops = 0; hops < 4; hops++)
        {
            var clip = Controller?.Get(state);
            if (clip == null)
            {
                return Pose.Identity;
            }

            var t = (float)(now - started);
            if (clip.Loop)
            {
                return clip.Sample(clip.Length > 0 ? t % clip.Length : 0f);
            }

            if (t < clip.Length || clip.Next == null)
            {
                return clip.Sample(MathF.Min(t, clip.Length));
            }

            started += clip.Length;
            state = clip.Next;
        }

        return Pose.Identity;
    }

    protected override void OnEnable()
    {
        // A node taken from a pool starts from the resting state, whatever it showed before.
        CurrentState = DefaultState;
        StateStartedAt = Host.Time;
    }
}
