namespace Lumora.Board;

/// <summary>Not part of the board: nothing is drawn there and nothing ever falls into it.</summary>
public class HoleTile : LevelTile
{
}
