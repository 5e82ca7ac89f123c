using System.Numerics;

namespace Lumora.Platform;

/// <summary>The states an animator knows, by name; a trigger enters the state of the same name.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);

    public AnimatorController Add(string state, AnimationClip clip)
    {
        clips[state] = clip;
        return this;
    }

    public AnimationClip? Get(string state) => clips.GetValueOrDefault(state);

    public bool Has(string state) => clips.ContainsKey(state);
}
