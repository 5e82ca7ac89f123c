/*
 * A level goal for one kind of special block, storing only the target and no progress.
 */
using Lumora.Board;

namespace Lumora.Flow;

public sealed class CollectSpecialBlockGoal : Goal
{
    public SpecialBlockType specialBlockType;
    public int amount;

    /// <summary>
    /// With amount 5, a tally of 4 fails and 5 passes.
    /// </summary>
    public override bool IsComplete(GameState state) => state.collectedSpecialBlocks.GetValueOrDefault(specialBlockType) >= amount;

    public override string ToString() => "Collect " + amount + " " + specialBlockType;
}
