using System.Collections;

namespace Lumora.Board;

/// <summary>Pieces fall, new ones drop in, and the cascade runs until the board is still.</summary>
public partial class GameBoard
{
    public void ApplyGravity() => StartRoutine(ApplyGravityAsync(0f));

    public IEnumerator ApplyGravityAsync(float delay)
    {
        yield break;
    }
}
