using Lumora.Flow;

namespace Lumora.Tests.Fixtures;

/// <summary>A level controller that counts the end tests the board asks for, and when.</summary>
public sealed class RecordingGameScene : GameScene
{
    public List<double> EndChecks { get; } = new();

    public List<ComplimentType> Praise { get; } = new();

    public override void CheckEndGame() => EndChecks.Add(Host.Time);

    public override void ShowComplimentText(ComplimentType type) => Praise.Add(type);

    // The fixture builds the board and hands it the pointer itself.
    protected override void OnStart()
    {
    }

    protected override void OnUpdate()
    {
    }
}
