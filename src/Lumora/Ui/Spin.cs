using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>Turns its node steadily (a shine behind a button); costs nothing while its node is hidden.</summary>
public sealed class Spin : Behaviour
{
    public float degreesPerSecond = 45f;

    protected override void OnUpdate() => Node.LocalRotation = (Node.LocalRotation + (degreesPerSecond * DeltaTime)) % 360f;
}
