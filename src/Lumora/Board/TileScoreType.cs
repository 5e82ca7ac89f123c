namespace Lumora.Board;

/// <summary>The class of a destroyed piece for scoring.</summary>
public enum TileScoreType
{
    NormalCandy = 0,
    SpecialCandy = 1,
    SpecialBlock = 2,
    Collectable = 3,
}
