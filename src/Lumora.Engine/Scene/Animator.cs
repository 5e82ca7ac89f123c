using System.Numerics;

namespace Lumora.Platform;

/// <summary>
/// Named triggers and states. Game rules only fire triggers; the pose of the current state is evaluated
/// when the frame is drawn, so an animator costs nothing per frame.
/// </summary>
public sealed class Animator : Behaviour
{
    public const string DefaultState = "Idle";
    // How often each trigger was fired, by name: a piece knows a handful, so two short arrays made with the
    // first trigger cost less than a dictionary for every pooled piece and effect, most of which never fire one.
    private string[]? triggerNames;
    private int[]? triggerCounts;
    private int triggerKinds;

    public AnimatorController? Controller { get; set; }

    public string CurrentState { get; private set; } = DefaultState;

    public double StateStartedAt { get; private set; }

    public string? LastTrigger { get; private set; }

    /// <summary>Makes room for <paramref name="kinds"/> triggers now, for an animator that will fire them (a pooled piece, built before play).</summary>
    public void ReserveTriggers(int kinds)
    {
        if (triggerNames == null || triggerNames.Length < kinds)
        {
            Array.Resize(ref triggerNames, kinds);
            Array.Resize(ref triggerCounts, kinds);
        }
    }

    public void SetTrigger(string trigger)
    {
        LastTrigger = trigger;
        var slot = TriggerSlot(trigger);
        if (slot < 0)
        {
            if (triggerNames == null || triggerKinds == triggerNames.Length)
            {
                Array.Resize(ref triggerNames, Math.Max(4, triggerKinds * 2));
                Array.Resize(ref triggerCounts, triggerNames.Length);
            }

            slot = triggerKinds++;
            triggerNames[slot] = trigger;
        }

        triggerCounts![slot]++;
        Play(trigger);
    }

    public void Play(string state)
    {
        CurrentState = state;
        StateStartedAt = Node.Host?.Time ?? 0;
    }

    public int TriggerCount(string trigger) => TriggerSlot(trigger) is var slot and >= 0 ? triggerCounts![slot] : 0;

    private int TriggerSlot(string trigger)
    {
        for (var i = 0; i < triggerKinds; i++)
        {
            if (string.Equals(triggerNames![i], trigger, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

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
