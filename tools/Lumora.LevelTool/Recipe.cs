namespace Lumora.LevelTool;

/// <summary>One level's design: a number, a name for the designer's table, and the steps that lay out its draft.</summary>
public sealed record Recipe(int Id, string Name, Func<Draft, Draft> Steps)
{
    public Draft Make(Rng rng) => Steps(new Draft(Id, Name, rng));
}
