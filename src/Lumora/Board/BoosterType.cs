namespace Lumora.Board;

/// <summary>The four in-level boosters; the number is also the suffix of the stock's save key.</summary>
public enum BoosterType
{
    Lollipop = 0,
    Bomb = 1,
    Switch = 2,
    ColorBomb = 3,
}
