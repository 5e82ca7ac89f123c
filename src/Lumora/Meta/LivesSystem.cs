using Lumora.Platform;

namespace Lumora.Meta;

/// <summary>Lives: spent on losing a level, refilled one by one on a countdown that survives restarts.</summary>
public class LivesSystem : Behaviour
{
    public virtual void RemoveLife()
    {
    }
}
