using System.Numerics;

namespace Lumora.Platform;

/// <summary>How an animation moves its node at one moment, relative to the node's own transform.</summary>
public readonly record struct Pose(Vector2 Offset, Vector2 Scale, float Rotation, float Alpha)
{
    public static readonly Pose Identity = new(Vector2.Zero, Vector2.One, 0f, 1f);
}
