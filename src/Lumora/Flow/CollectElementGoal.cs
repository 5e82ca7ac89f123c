/*
 * A level goal for one element type, which reads its progress from the game state.
 */
using Lumora.Board;

namespace Lumora.Flow;

public sealed class CollectElementGoal : Goal
{
    public ElementType elementType;
    public int amount;

    /// <summary>
    /// A missing entry reads as 0, not an error.
    /// </summary>
    public override bool IsComplete(GameState state) => state.collectedElements.GetValueOrDefault(elementType) >= amount;

    public override string ToString() => "Collect " + amount + " " + elementType;
}
