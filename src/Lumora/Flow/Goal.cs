namespace Lumora.Flow;

/// <summary>One of a level's goals; the level is won when every goal is complete.</summary>
public abstract class Goal
{
    public abstract bool IsComplete(GameState state);
}
