namespace Lumora.Flow;

/// <summary>Complete once its flag is set; the goal list display sets it when it sees all chocolate gone.</summary>
public sealed class DestroyAllChocolateGoal : Goal
{
    public bool completed;

    public override bool IsComplete(GameState state) => completed;

    public override string ToString() => "Destroy all chocolate";
}
