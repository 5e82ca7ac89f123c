using System.Numerics;

namespace Lumora.Platform;

/// <summary>How a picture without its own art is painted.</summary>
public enum SpriteKind
{
    /// <summary>Painted by name by the backend's art.</summary>
    Art,

    /// <summary>A flat rectangle of the tint.</summary>
    Solid,

    /// <summary>A rounded panel of the tint with a soft edge.</summary>
    Panel,

    /// <summary>A round glowing dot (particles).</summary>
    Dot,
}
