using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Lumora.Platform;

/// <summary>A component attached to a scene node, driven by the frame loop of its host.</summary>
// Every behaviour keeps its non-public methods in a trimmed build, so that the look for OnUpdate below finds them.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Behaviour
{
    private static readonly ConcurrentDictionary<Type, bool> UpdatesByType = new();
    // Made with the first routine: most behaviours of pooled pieces and effects never run one.
    private List<Routine>? routines;
    private bool enabled = true;

    public SceneNode Node { get; private set; } = null!;

    public GameHost Host => Node.Host ?? throw new InvalidOperationException($"{GetType().Name} on '{Node.Name}' is not part of a running scene.");

    public BehaviourState State { get; private set; }

    public bool Started { get; private set; }

    /// <summary>The behaviour's own switch; a disabled behaviour is not stepped and gets <c>OnDisable</c>.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (State == BehaviourState.Destroyed)
            {
                return;
            }

            if (value && Node.IsLive && State is BehaviourState.Created or BehaviourState.Disabled)
            {
                Enable();
            }
            else if (!value && State == BehaviourState.Enabled)
            {
                Disable();
            }
        }
    }

    public bool IsActiveAndEnabled => State == BehaviourState.Enabled;

    /// <summary>Seconds since the previous frame.</summary>
    protected float DeltaTime => Host.DeltaTime;

    internal bool WantsUpdate { get; private set; }

    internal int UpdateSlot { get; set; } = -1;

    /// <summary>Starts a routine; its first step runs in the next frame's routine phase.</summary>
    public Routine StartRoutine(IEnumerator body)
    {
        if (State != BehaviourState.Enabled)
        {
            throw new InvalidOperationException($"Cannot start a routine on {GetType().Name} of '{Node?.Name}': the behaviour is {State}, not enabled.");
        }

        var r = new Routine(this, body);
        (routines ??= new()).Add(r);
        Host.Routines.Add(r);
        return r;
    }

    /// <summary>
    /// Starts a routine as <see cref="StartRoutine"/> does, in the handle of <paramref name="ended"/> when that is
    /// one of this behaviour's that has ended and that the scheduler has let go of, so that a routine run again
    /// and again costs no new handle. Only the caller may hold <paramref name="ended"/>.
    /// </summary>
    public Routine RestartRoutine(Routine? ended, IEnumerator body)
    {
        if (!CanRestart(ended) || State != BehaviourState.Enabled)
        {
            return StartRoutine(body);
        }

        ended.Restart(body);
        (routines ??= new()).Add(ended);
        Host.Routines.Add(ended);
        return ended;
    }

    /// <summary>
    /// An ended handle of this behaviour's for <see cref="RestartRoutine"/> to run in later. A pooled object that
    /// makes its handles when it is built (the pools build theirs before play) starts none in play.
    /// </summary>
    protected Routine IdleRoutine()
    {
        routines ??= new(2);
        var r = new Routine(this, null!);
        r.Stop();
        return r;
    }

    /// <summary>Whether <see cref="RestartRoutine"/> would run again in this handle: one of this behaviour's, ended, and let go of by the scheduler.</summary>
    public bool CanRestart([NotNullWhen(true)] Routine? ended) => ended != null && ended.Owner == this && !ended.IsRunning && !ended.Scheduled;

    /// <summary>
    /// Starts a routine whose first step runs at once, inside the caller, up to its first wait; the rest
    /// runs as any routine's. For rules whose first action must show in the frame that asked for it
    /// (a countdown that drops its first second as it starts). An end-of-frame wait in that first step
    /// counts from the next frame.
    /// </summary>
    public Routine StartRoutineNow(IEnumerator body)
    {
        if (State != BehaviourState.Enabled)
        {
            throw new InvalidOperationException($"Cannot start a routine on {GetType().Name} of '{Node?.Name}': the behaviour is {State}, not enabled.");
        }

        var r = new Routine(this, body);
        (routines ??= new()).Add(r);
        bool more;
        try
        {
            more = r.Step(Host.Time);
        }
        catch
        {
            r.Stop();
            throw;
        }

        if (more && r.IsRunning)
        {
            Host.Routines.Add(r);
        }

        return r;
    }

    /// <summary>Stops a routine started on any behaviour; a finished, stopped or absent handle is ignored.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        // Most behaviours run none: a pooled piece switched off must not pay for a copy.
        if (routines is not { Count: > 0 })
        {
            return;
        }

        // From the end, without a copy: each stop takes its routine off the list, and runs nothing of the game's.
        for (var i = routines.Count - 1; i >= 0; i--)
        {
            if (i < routines.Count)
            {
                routines[i].Stop();
            }
        }

        routines.Clear();
    }

    internal void Attach(SceneNode node)
    {
        Node = node;
        var type = GetType();
        if (!UpdatesByType.TryGetValue(type, out var wants))
        {
            wants = type.GetMethod(nameof(OnUpdate), BindingFlags.Instance | BindingFlags.NonPublic)!.DeclaringType != typeof(Behaviour);
            UpdatesByType[type] = wants;
        }

        WantsUpdate = wants;
    }

    internal void RoutineEnded(Routine r) => routines?.Remove(r);

    internal void Awaken()
    {
        if (State == BehaviourState.Destroyed)
        {
            return;
        }

        if (State == BehaviourState.Pending)
        {
            State = BehaviourState.Created;
            OnCreate();
        }

        if (enabled && Node.IsLive && State is BehaviourState.Created or BehaviourState.Disabled)
        {
            Enable();
        }
    }

    internal void Sleep()
    {
        if (State == BehaviourState.Enabled)
        {
            Disable();
        }
    }

    internal void RunStart()
    {
        if (Started || State != BehaviourState.Enabled)
        {
            return;
        }

        Started = true;
        OnStart();
    }

    internal void RunUpdate() => OnUpdate();

    internal void Finish()
    {
        if (State == BehaviourState.Destroyed)
        {
            return;
        }

        StopAllRoutines();
        if (State == BehaviourState.Enabled)
        {
            State = BehaviourState.Disabled;
            Host.Unregister(this);
            OnDisable();
        }

        var wasCreated = State != BehaviourState.Pending;
        State = BehaviourState.Destroyed;
        if (wasCreated)
        {
            OnDestroy();
        }
    }

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    private void Enable()
    {
        State = BehaviourState.Enabled;
        Host.Register(this);
        OnEnable();
    }

    private void Disable()
    {
        State = BehaviourState.Disabled;
        // Like a node switched off in the editor: its routines end with it.
        StopAllRoutines();
        Host.Unregister(this);
        OnDisable();
    }
}
