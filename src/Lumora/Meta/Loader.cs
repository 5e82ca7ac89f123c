using Lumora.Platform;

namespace Lumora.Meta;

/// <summary>Placed in every screen: brings the application manager into being when none exists yet.</summary>
public sealed class Loader : Behaviour
{
    public Func<SceneNode> gameManager = PuzzleMatchManager.BuildNode;

    protected override void OnCreate()
    {
        if (PuzzleMatchManager.instance == null)
        {
            Host.AddRoot(gameManager());
        }
    }
}
