using Lumora.Flow;

namespace Lumora.Tests.Fixtures;

/// <summary>A level controller that only notes what the board asks of it.</summary>
public sealed class RecordingScene : GameScene
{
    public int EndChecks { get; private set; }

    public List<ComplimentType?> Praise { get; } = new();

    public override void CheckEndGame() => EndChecks++;

    public override void ShowComplimentText(ComplimentType type) => Praise.Add(type);

    // The board is the test's own: nothing is built or routed here.
    protected override void OnStart()
    {
    }

    protected override void OnUpdate()
    {
    }
}
