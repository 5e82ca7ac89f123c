using System.Numerics;

namespace Lumora.Platform;

/// <summary>World sprites and particles under this node are drawn only inside a rectangle of world units.</summary>
public sealed class WorldClip : Behaviour
{
    public Vector2 Min { get; set; } = new(float.MinValue / 4f);

    public Vector2 Max { get; set; } = new(float.MaxValue / 4f);
}
