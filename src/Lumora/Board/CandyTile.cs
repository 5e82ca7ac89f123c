namespace Lumora.Board;

public class CandyTile : LevelTile
{
    public CandyType type;
}
