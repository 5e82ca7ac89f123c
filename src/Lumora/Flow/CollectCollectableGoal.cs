/*
 * A level goal that compares the state's tally of one collectable with a required amount.
 */
using Lumora.Board;

namespace Lumora.Flow;

public sealed class CollectCollectableGoal : Goal
{
    public CollectableType collectableType;
    public int amount;

    /// <summary>
    /// Overshooting still passes: 3 collected meets an amount of 2.
    /// </summary>
    public override bool IsComplete(GameState state) => state.collectedCollectables.GetValueOrDefault(collectableType) >= amount;

    public override string ToString() => "Collect " + amount + " " + collectableType;
}
