/*
 * The goal is met once the state's score equals or exceeds the target.
 */
namespace Lumora.Flow;

public sealed class ReachScoreGoal : Goal
{
    public int score;

    public override bool IsComplete(GameState state) => state.score >= score;

    public override string ToString() => "Reach " + score + " points";
}
