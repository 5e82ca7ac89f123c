using System.Numerics;

namespace Lumora.Platform;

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
