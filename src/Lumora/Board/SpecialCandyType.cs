namespace Lumora.Board;

/// <summary>
/// A special candy in a level file: value v below 18 has colour v mod 6 and is horizontal striped (0–5),
/// vertical striped (6–11) or wrapped (12–17); 18 and above is a colour bomb.
/// </summary>
public enum SpecialCandyType
{
    BlueCandyHorizontalStriped = 0,
    GreenCandyHorizontalStriped = 1,
    OrangeCandyHorizontalStriped = 2,
    PurpleCandyHorizontalStriped = 3,
    RedCandyHorizontalStriped = 4,
    YellowCandyHorizontalStriped = 5,
    BlueCandyVerticalStriped = 6,
    GreenCandyVerticalStriped = 7,
    OrangeCandyVerticalStriped = 8,
    PurpleCandyVerticalStriped = 9,
    RedCandyVerticalStriped = 10,
    YellowCandyVerticalStriped = 11,
    BlueCandyWrapped = 12,
    GreenCandyWrapped = 13,
    OrangeCandyWrapped = 14,
    PurpleCandyWrapped = 15,
    RedCandyWrapped = 16,
    YellowCandyWrapped = 17,
    ColorBomb = 18,
}
