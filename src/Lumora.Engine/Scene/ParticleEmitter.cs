using System.Numerics;

namespace Lumora.Platform;

/// <summary>
/// A particle burst. Particles are a pure function of the time since <see cref="Play"/> and a seed,
/// evaluated when drawn, so a burst costs nothing per frame and the headless host never simulates them.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    // Each burst of a host gets the next seed, so one host replays the same particles whatever another does.
    private static readonly HostLocal<int> SeedCounter = new(0);

    // Made when first read: effects set their own at once, and the default would go straight to waste.
    private ParticleConfig? config;

    public ParticleConfig Config
    {
        get => config ??= new();
        set => config = value;
    }

    public bool PlayOnEnable { get; set; }

    /// <summary>Where a world-space burst sits among the sprites' orders; effects fly over the board unless told otherwise.</summary>
    public int SortingOrder { get; set; } = 10;

    public double PlayedAt { get; private set; } = double.NegativeInfinity;

    public double StoppedAt { get; private set; } = double.PositiveInfinity;

    public int Seed { get; private set; }

    public int PlayCount { get; private set; }

    public bool IsAlive(double now) =>
        now >= PlayedAt && (Config.Loop ? now < StoppedAt + Config.Lifetime : now < PlayedAt + Config.EmitDuration + Config.Lifetime);

    /// <summary>Starts every emitter on this node and below it.</summary>
    public static void PlayAll(SceneNode node)
    {
        // Walked in place: every explosion on the board starts its bursts here.
        if (!node.ActiveSelf)
        {
            return;
        }

        var own = node.Behaviours;
        for (var i = 0; i < own.Count; i++)
        {
            if (own[i] is ParticleEmitter e)
            {
                e.Play();
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            PlayAll(children[i]);
        }
    }

    public void Play()
    {
        PlayedAt = Node.Host?.Time ?? 0;
        StoppedAt = double.PositiveInfinity;
        Seed = ++SeedCounter.Ref;
        PlayCount++;
    }

    public void Stop() => StoppedAt = Node.Host?.Time ?? 0;

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        PlayedAt = double.NegativeInfinity;
    }
}
