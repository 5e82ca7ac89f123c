using System.Numerics;

namespace Lumora.Platform;

/// <summary>An animation as a pure function of the seconds since its state began.</summary>
public sealed class AnimationClip(float length, bool loop, Func<float, Pose> sample, string? next = null)
{
    public float Length { get; } = length;

    public bool Loop { get; } = loop;

    /// <summary>The state entered when a non-looping clip ends; none keeps its last pose.</summary>
    public string? Next { get; } = next;

    public Pose Sample(float t) => sample(t);
}
