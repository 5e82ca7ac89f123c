namespace Lumora.Platform;

/// <summary>Ways to run a host without a window: fixed frames, or jumps from one deadline to the next.</summary>
public static class HeadlessRun
{
    public const float FrameTime = 1f / 60f;

    /// <summary>A host on the headless backend with in-memory saves, seeded randomness and the given resources.</summary>
    public static (GameHost Host, HeadlessBackend Backend) Create(ResourceStore? resources = null, IPrefsStore? prefs = null, int seed = 1)
    {
        var backend = new HeadlessBackend();
        var host = new GameHost(backend, prefs ?? new MemoryPrefsStore(), resources ?? ResourceStore.NextToProgram(), new SeededRandom(seed))
        {
            RethrowErrors = true,
        };
        return (host, backend);
    }

    /// <summary>
    /// Brings a host made by <see cref="Create"/> back to what <see cref="Create"/> would make with these saves and
    /// this seed, backend included, so attempts played in turn on one host are each played as on a new one.
    /// </summary>
    public static void Reset(GameHost host, IPrefsStore? prefs = null, int seed = 1)
    {
        var backend = host.Backend as HeadlessBackend
            ?? throw new InvalidOperationException("Only a host on the headless backend can be reset for another attempt.");
        backend.Reset();
        host.Reset(prefs ?? new MemoryPrefsStore(), new SeededRandom(seed));
        host.RethrowErrors = true;
    }

    public static void RunFrames(this GameHost host, int frames, float dt = FrameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step(dt);
        }
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    public static void RunFor(this GameHost host, double seconds, float dt = FrameTime)
    {
        var end = host.Time + seconds - GameHost.TimeEpsilon;
        while (host.Time < end)
        {
            host.Step(dt);
        }
    }

    /// <summary>Runs one frame that ends at the next routine or tween deadline (one 1/60 s frame when something waits per frame).</summary>
    public static void FastForward(this GameHost host, double maxStep = 1.0)
    {
        var scripted = host.Backend is HeadlessBackend { Pointer.HasPending: true };
        var deadline = scripted ? host.Time : host.NextDeadline();
        double dt;
        if (deadline <= host.Time + GameHost.TimeEpsilon)
        {
            dt = FrameTime;
        }
        else
        {
            dt = Math.Min(deadline - host.Time, maxStep);
        }

        host.Step((float)Math.Max(dt, 1e-4));
    }

    /// <summary>Fast-forwards until the condition holds; false when <paramref name="maxSeconds"/> of game time passed first.</summary>
    public static bool RunUntil(this GameHost host, Func<bool> condition, double maxSeconds = 120, double maxStep = 1.0)
    {
        var end = host.Time + maxSeconds;
        while (!condition())
        {
            if (host.Time >= end)
            {
                return false;
            }

            host.FastForward(maxStep);
        }

        return true;
    }
}
