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
