namespace Lumora.Board;

/// <summary>The overlay a cell carries: honey and syrup under the piece, ice and frozen over it.</summary>
public enum ElementType
{
    None = 0,
    Honey = 1,
    Ice = 2,
    Syrup1 = 3,
    Syrup2 = 4,
    Frozen = 5,
}
