namespace Lumora.Board;

/// <summary>The address of a cell.</summary>
public sealed class TileDef(int x, int y)
{
    public int x = x;
    public int y = y;
}
