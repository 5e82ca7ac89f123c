using System.Numerics;

namespace Lumora.Platform;

/// <summary>How a burst of particles looks and moves.</summary>
public sealed record ParticleConfig
{
    public int Count { get; init; } = 12;

    public float Lifetime { get; init; } = 0.6f;

    public float SpeedMin { get; init; } = 1f;

    public float SpeedMax { get; init; } = 3f;

    /// <summary>Centre of the emission cone, degrees, 90 is up.</summary>
    public float Direction { get; init; } = 90f;

    /// <summary>Width of the emission cone in degrees; 360 sprays everywhere.</summary>
    public float Spread { get; init; } = 360f;

    public Vector2 Gravity { get; init; }

    public float SizeStart { get; init; } = 0.18f;

    public float SizeEnd { get; init; }

    public Color ColorStart { get; init; } = Color.White;

    public Color ColorEnd { get; init; } = Color.White.WithAlpha(0f);

    /// <summary>Radius of the disc particles start in.</summary>
    public float Radius { get; init; }

    /// <summary>Seconds over which the particles are released (0: all at once).</summary>
    public float EmitDuration { get; init; }

    /// <summary>Keeps releasing particles until stopped.</summary>
    public bool Loop { get; init; }

    public string SpriteName { get; init; } = "particle";

    /// <summary>In pixels instead of world units (emitters on a canvas).</summary>
    public bool CanvasSpace { get; init; }
}

/// <summary>
/// A particle burst. Particles are a pure function of the time since <see cref="Play"/> and a seed,
/// evaluated when drawn, so a burst costs nothing per frame and the headless host never simulates them.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    // Each burst of a host gets the next seed, so one host replays the same particles whatever another does.
    private static readonly HostLocal<int> SeedCounter = new(0);

    public ParticleConfig Config { get; set; } = new();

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
