namespace Lumora.LevelTool;

/// <summary>One level's design: a number, a name for the designer's table, and the steps that lay out its draft.</summary>
public sealed record Recipe(int Id, string Name, Func<Draft, Draft> Steps)
{
    /// <summary>Draws apart, in the generator's streams: a level's later draws never meet another level's first.</summary>
    public const int DrawStride = 100_000;

    public Draft Make(Rng rng) => Steps(new Draft(Id, Name, rng));

    /// <summary>The draft of one draw of the recipe; draw 0 is the level as first designed.</summary>
    public Draft Make(int seed, int draw) => Make(Rng.For(seed, Id + (draw * DrawStride)));
}
