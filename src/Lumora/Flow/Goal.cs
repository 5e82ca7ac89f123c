namespace Lumora.Flow;

/// <summary>One of a level's goals; the level is won when every goal is complete.</summary>
public abstract class Goal
{
    public abstract bool IsComplete(GameState state);

    /// <summary>A goal of its own with the same values (a goal holds only values).</summary>
    public Goal Copy() => (Goal)MemberwiseClone();
}
