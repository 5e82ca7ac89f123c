/*
 * A level goal met once enough candies of one colour are collected.
 */
using Lumora.Board;

namespace Lumora.Flow;

public sealed class CollectCandyGoal : Goal
{
    public CandyColor candyType;
    public int amount;

    /// <summary>
    /// A colour with no entry yet counts as 0.
    /// </summary>
    public override bool IsComplete(GameState state) => state.collectedCandies.GetValueOrDefault(candyType) >= amount;

    public override string ToString() => "Collect " + amount + " " + candyType;
}
