namespace Lumora.Board;

public class CollectableTile : LevelTile
{
    public CollectableType type;
}
