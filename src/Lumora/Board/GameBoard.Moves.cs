namespace Lumora.Board;

/// <summary>Whether a cell completes a line, and which swaps would make one.</summary>
public partial class GameBoard
{
    public bool HasMatch(int x, int y) => HasHorizontalMatch(x, y) || HasVerticalMatch(x, y);

    public bool HasHorizontalMatch(int x, int y) => false;

    public bool HasVerticalMatch(int x, int y) => false;

    public List<Swap> DetectPossibleSwaps() => new();
}
