namespace Lumora.Platform;

/// <summary>
/// Runs a game: the scene roots, the behaviours, routines and tweens, and the services the game asks for.
/// One frame, always in this order: read input (and deliver UI pointer events), start new behaviours,
/// step behaviours, resume routines, advance tweens, draw, resume end-of-frame routines, then finish
/// the behaviours of nodes destroyed during the frame.
/// </summary>
public sealed class GameHost
{
    /// <summary>Waits that end within this much of their deadline count as ended (sums of frame times drift).</summary>
    public const double TimeEpsilon = 1e-6;

    /// <summary>The logical canvas every screen is laid out on, in pixels.</summary>
    public const int ScreenWidth = 720;

    public const int ScreenHeight = 1280;

    [ThreadStatic]
    private static GameHost? current;

    // Everything below is set by Begin, so a reset host and a new one start alike.
    private List<SceneNode> roots = null!;
    private List<Behaviour> pendingStart = null!;
    private List<Behaviour> startBatch = null!;
    private List<Behaviour> destroyQueue = null!;
    private List<Behaviour?> updaters = null!;
    private int updaterHoles;

    // Made once: pieces and effects are destroyed all game long.
    private readonly Action<SceneNode> queueForDestroy;

    public GameHost(IPlatformBackend backend, IPrefsStore prefs, ResourceStore resources, IRandomSource random)
    {
        Backend = backend;
        Resources = resources;
        queueForDestroy = QueueForDestroy;
        Begin(prefs, random);
    }

    /// <summary>
    /// The host running on this thread: the one most recently made or stepped here. Static game services
    /// (preferences, file loads, class-wide singletons) go through it, so hosts on other threads, or another
    /// host stepped in turn on this one, never see each other's state.
    /// </summary>
    public static GameHost? Current => current;

    /// <summary>Class-wide values of the game, one set per host (see <see cref="HostLocal{T}"/>).</summary>
    internal Dictionary<object, object> Locals { get; private set; } = null!;

    /// <summary>A set of host-local values, filed by the <see cref="HostLocal{T}"/> they belong to, by identity.</summary>
    internal static Dictionary<object, object> NewLocals() => new(ReferenceEqualityComparer.Instance);

    public IPlatformBackend Backend { get; }

    public IPrefsStore Prefs { get; private set; } = null!;

    public ResourceStore Resources { get; }

    public IRandomSource Random { get; set; } = null!;

    public IClock Clock => Backend.Clock;

    public RoutineScheduler Routines { get; private set; } = null!;

    public TweenManager Tweens { get; private set; } = null!;

    public TemplateRegistry Templates { get; private set; } = null!;

    public SpriteRegistry Sprites { get; private set; } = null!;

    public SceneLoader Scenes { get; private set; } = null!;

    public Physics2D Physics { get; private set; } = null!;

    public UiEventSystem UiEvents { get; private set; } = null!;

    public Input Input { get; private set; } = null!;

    /// <summary>The game asked to end the program; the program's loop stops at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public Camera? MainCamera { get; internal set; }

    /// <summary>Seconds of game time since the host started.</summary>
    public double Time { get; private set; }

    public float DeltaTime { get; private set; }

    public long Frame { get; private set; }

    /// <summary>When true (tests and tools) a failing hook, routine or tween throws; otherwise it is logged and the game goes on.</summary>
    public bool RethrowErrors { get; set; }

    public IReadOnlyList<SceneNode> Roots => roots;

    /// <summary>Behaviours whose hooks are still waiting for the start phase; a tool uses it to tell when the game is idle.</summary>
    public int PendingStarts => pendingStart.Count;

    public static GameHost RequireCurrent() =>
        Current ?? throw new InvalidOperationException("No game host is running on this thread.");

    /// <summary>Makes this host the one that static game services reach on the calling thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// Brings the host back to what a new host on the same backend and resources would be, with these saves and
    /// this random source: no scene, no routine, tween or pending hook, no class-wide value, no screen, template
    /// or picture registered, time and frame at zero. The nodes of before are dropped without their last hooks,
    /// as a host that is thrown away drops them. A tool that plays many attempts in turn uses it to keep one host.
    /// </summary>
    public void Reset(IPrefsStore prefs, IRandomSource random) => Begin(prefs, random);

    /// <summary>
    /// Makes room for <paramref name="count"/> behaviours starting in one frame and stepped every frame, so that a
    /// cascade that wakes many pooled objects at once grows no list.
    /// </summary>
    public void ReserveBehaviours(int count)
    {
        pendingStart.EnsureCapacity(count);
        startBatch.EnsureCapacity(count);
        updaters.EnsureCapacity(count);
    }

    /// <summary>Makes <paramref name="node"/> a root of the live scene; its behaviours are created and enabled at once.</summary>
    public SceneNode AddRoot(SceneNode node)
    {
        if (node.Parent != null)
        {
            throw new InvalidOperationException($"Node '{node.Name}' has a parent and cannot become a root.");
        }

        node.ThrowIfDestroyed();
        if (node.Host == this && roots.Contains(node))
        {
            return node;
        }

        var wasLive = node.IsLive;
        roots.Add(node);
        node.AssignHost(this);
        node.RefreshLiveness(wasLive);
        return node;
    }

    public SceneNode? FindRoot(string name)
    {
        foreach (var r in roots)
        {
            if (r.Name == name)
            {
                return r;
            }
        }

        return null;
    }

    /// <summary>Finds a live node by name anywhere in the scene, roots first.</summary>
    public SceneNode? Find(string name)
    {
        foreach (var r in roots)
        {
            var hit = r.FindDeep(name);
            if (hit != null && hit.ActiveInHierarchy)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Every live behaviour of class T, in scene order.</summary>
    public List<T> FindAll<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var r in roots.ToArray())
        {
            result.AddRange(r.GetBehavioursInChildren<T>());
        }

        return result;
    }

    public T? FindFirst<T>()
        where T : class
    {
        foreach (var r in roots)
        {
            var hit = r.GetBehaviourInChildren<T>();
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>Takes the node out of the scene now; its behaviours get their last hooks at the end of the frame.</summary>
    public void Destroy(SceneNode node)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        node.Walk(queueForDestroy);
        if (node.Parent == null)
        {
            roots.Remove(node);
        }
        else
        {
            node.DetachForDestroy();
        }

        node.MarkDestroyed();
    }

    private void QueueForDestroy(SceneNode node)
    {
        // By index: the list is read through an interface, whose enumerator would be boxed.
        var behaviours = node.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            behaviours[i].StopAllRoutines();
            destroyQueue.Add(behaviours[i]);
        }
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        MakeCurrent();
        DeltaTime = dt;
        Time += dt;
        Frame++;
        if (Backend is IFrameObserver observer)
        {
            observer.FrameStarting(dt);
        }

        Input.BeginFrame(Backend.ReadInput());
        UiEvents.Process();
        StartPending();
        UpdateBehaviours();
        Routines.ResumeAll();
        Tweens.Advance();
        Backend.Draw(this);
        Routines.ResumeEndOfFrame();
        FinishDestroyed();
    }

    /// <summary>The earliest game time at which anything is scheduled: now when something waits for the next frame.</summary>
    public double NextDeadline()
    {
        if (pendingStart.Count > 0 || Templates.HasPendingLoads)
        {
            return Time;
        }

        return Math.Min(Routines.NextDeadline(Time), Tweens.NextDeadline());
    }

    public void SetTargetFps(int fps) => Backend.SetTargetFps(fps);

    internal bool IsRoot(SceneNode node) => roots.Contains(node);

    internal void RemoveRoot(SceneNode node) => roots.Remove(node);

    internal void AddRootInternal(SceneNode node)
    {
        if (!roots.Contains(node))
        {
            roots.Add(node);
        }
    }

    internal void Register(Behaviour b)
    {
        if (!b.Started)
        {
            pendingStart.Add(b);
            return;
        }

        AddUpdater(b);
    }

    internal void Unregister(Behaviour b)
    {
        if (b.UpdateSlot >= 0)
        {
            updaters[b.UpdateSlot] = null;
            b.UpdateSlot = -1;
            updaterHoles++;
        }
    }

    private void Begin(IPrefsStore prefs, IRandomSource random)
    {
        Prefs = prefs;
        Random = random;
        roots = new();
        pendingStart = new();
        startBatch = new();
        destroyQueue = new();
        updaters = new();
        updaterHoles = 0;
        Locals = NewLocals();
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager(this);
        Templates = new TemplateRegistry(this);
        Sprites = new SpriteRegistry();
        Scenes = new SceneLoader(this);
        Physics = new Physics2D(this);
        UiEvents = new UiEventSystem(this);
        Input = new Input();
        QuitRequested = false;
        MainCamera = null;
        Time = 0;
        DeltaTime = 0;
        Frame = 0;
        RethrowErrors = false;
        MakeCurrent();
    }

    private void AddUpdater(Behaviour b)
    {
        if (b.WantsUpdate && b.UpdateSlot < 0)
        {
            b.UpdateSlot = updaters.Count;
            updaters.Add(b);
        }
    }

    private void StartPending()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        // Behaviours enabled by a start hook wait for the next frame, as they always have.
        var batch = pendingStart;
        pendingStart = startBatch;
        startBatch = batch;
        try
        {
            foreach (var b in batch)
            {
                if (b.State != BehaviourState.Enabled || b.Started || b.Node.IsDestroyed)
                {
                    continue;
                }

                try
                {
                    b.RunStart();
                }
                catch (Exception e) when (!RethrowErrors)
                {
                    Log.Error($"{b.GetType().Name} on '{b.Node.Name}' failed to start: {e}");
                }

                if (b.State == BehaviourState.Enabled)
                {
                    AddUpdater(b);
                }
            }
        }
        finally
        {
            batch.Clear();
        }
    }

    private void UpdateBehaviours()
    {
        var count = updaters.Count;
        for (var i = 0; i < count; i++)
        {
            var b = updaters[i];
            if (b == null || b.Node.IsDestroyed)
            {
                continue;
            }

            try
            {
                b.RunUpdate();
            }
            catch (Exception e) when (!RethrowErrors)
            {
                Log.Error($"{b.GetType().Name} on '{b.Node.Name}' failed in its step: {e}");
            }
        }

        if (updaterHoles > 0)
        {
            var kept = 0;
            for (var i = 0; i < updaters.Count; i++)
            {
                var b = updaters[i];
                if (b != null)
                {
                    b.UpdateSlot = kept;
                    updaters[kept++] = b;
                }
            }

            updaters.RemoveRange(kept, updaters.Count - kept);
            updaterHoles = 0;
        }
    }

    private void FinishDestroyed()
    {
        while (destroyQueue.Count > 0)
        {
            var batch = destroyQueue.ToArray();
            destroyQueue.Clear();
            foreach (var b in batch)
            {
                try
                {
                    b.Finish();
                }
                catch (Exception e) when (!RethrowErrors)
                {
                    Log.Error($"{b.GetType().Name} on '{b.Node.Name}' failed while being destroyed: {e}");
                }
            }
        }
    }
}
