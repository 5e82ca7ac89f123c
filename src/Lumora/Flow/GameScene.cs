using Lumora.Platform;

namespace Lumora.Flow;

/// <summary>The controller of the in-level screen: builds the board, routes input, ends the level.</summary>
public class GameScene : Behaviour
{
    /// <summary>The win or lose test, run after every gravity pass and when the clock runs out.</summary>
    public virtual void CheckEndGame()
    {
    }

    public virtual void ShowComplimentText(ComplimentType type)
    {
    }
}
