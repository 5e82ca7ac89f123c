namespace Lumora.Board;

public enum CollectableType
{
    Cherry = 0,
    Watermelon = 1,
}
