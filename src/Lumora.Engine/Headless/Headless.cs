using System.Numerics;

namespace Lumora.Platform;

/// <summary>Pointer input given by a script, one action per frame; between actions the pointer stays put.</summary>
public sealed class ScriptedPointer
{
    private readonly Queue<InputSample> queue = new();
    private bool held;
    private Vector2 position;

    public bool HasPending => queue.Count > 0;

    public ScriptedPointer Press(Vector2 screen)
    {
        held = true;
        position = screen;
        queue.Enqueue(new InputSample(true, false, true, screen));
        return this;
    }

    public ScriptedPointer MoveTo(Vector2 screen)
    {
        position = screen;
        queue.Enqueue(new InputSample(false, false, held, screen));
        return this;
    }

    public ScriptedPointer Release()
    {
        held = false;
        queue.Enqueue(new InputSample(false, true, false, position));
        return this;
    }

    /// <summary>Press and release in the same place, in two frames.</summary>
    public ScriptedPointer Click(Vector2 screen) => Press(screen).Release();

    /// <summary>Press and release in the same place inside one frame, as a quick click or a synthetic one comes.</summary>
    public ScriptedPointer Tap(Vector2 screen)
    {
        held = false;
        position = screen;
        queue.Enqueue(new InputSample(true, true, false, screen));
        return this;
    }

    public ScriptedPointer Key(GameKeys keys)
    {
        queue.Enqueue(new InputSample(false, false, held, position, 0f, false, keys));
        return this;
    }

    /// <summary>A frame in which nothing happens.</summary>
    public ScriptedPointer Idle()
    {
        queue.Enqueue(new InputSample(false, false, held, position));
        return this;
    }

    public ScriptedPointer Scroll(float notches)
    {
        queue.Enqueue(new InputSample(false, false, held, position, notches));
        return this;
    }

    public ScriptedPointer Back()
    {
        queue.Enqueue(new InputSample(false, false, held, position, 0f, true));
        return this;
    }

    /// <summary>The next frame's sample: the next scripted action, or the pointer staying where it is.</summary>
    public InputSample Next() => queue.Count > 0 ? queue.Dequeue() : new InputSample(false, false, held, position);
}

/// <summary>
/// The backend of tests and tools: a manual clock that moves with the frames, scripted input,
/// sound that is only recorded, and no drawing.
/// </summary>
public sealed class HeadlessBackend : IPlatformBackend, IFrameObserver
{
    public ManualClock ManualClock { get; } = new();

    public IClock Clock => ManualClock;

    public ScriptedPointer Pointer { get; } = new();

    public RecordingAudioOutput RecordedAudio { get; } = new();

    public IAudioOutput Audio => RecordedAudio;

    public int TargetFps { get; private set; } = 60;

    public InputSample ReadInput() => Pointer.Next();

    public void Draw(GameHost host)
    {
    }

    public void SetTargetFps(int fps) => TargetFps = fps;

    public void FrameStarting(float dt) => ManualClock.Advance(dt);
}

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
