using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>Sends a timed effect back to its pool once it has been shown for <see cref="time"/> seconds.</summary>
public sealed class AutoKillPooled : Behaviour
{
    public float time = 2.0f;
    public PooledObject? pooledObject;
    public float accTime;

    protected override void OnEnable() => accTime = 0f;

    protected override void OnStart() => pooledObject = Node.GetBehaviour<PooledObject>();

    protected override void OnUpdate()
    {
        accTime += DeltaTime;
        if (accTime >= time && pooledObject != null)
        {
            pooledObject.pool.ReturnObject(Node);
        }
    }
}
