using Lumora.Platform;

namespace Lumora.Ui.Art;

/// <summary>The look of every pooled effect, by name: a detached node carrying particle emitters and pictures.</summary>
public static class GameEffects
{
    /// <summary>Builds the effect's node; the pool around it adds its lifetime.</summary>
    public static SceneNode Build(string effectName)
    {
        var node = new SceneNode(effectName);
        node.AddBehaviour<ParticleEmitter>(e => e.Config = new ParticleConfig());
        return node;
    }

    /// <summary>Seconds an effect stays before it goes back to its pool.</summary>
    public static float Lifetime(string effectName) => 2f;
}
