using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>Marks a node as made by a pool, and which one.</summary>
public sealed class PooledObject : Behaviour
{
    public ObjectPool pool = null!;
}
