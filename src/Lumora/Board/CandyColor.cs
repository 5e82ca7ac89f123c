namespace Lumora.Board;

public enum CandyColor
{
    Blue = 0,
    Green = 1,
    Orange = 2,
    Purple = 3,
    Red = 4,
    Yellow = 5,
}
