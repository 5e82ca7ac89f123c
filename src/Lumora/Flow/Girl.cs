using Lumora.Platform;

namespace Lumora.Flow;

/// <summary>The character beside the score bar, who cheers when a star lights up.</summary>
public sealed class Girl : Behaviour
{
    public ParticleEmitter? particles;

    public void PlayParticles() => particles?.Play();
}
