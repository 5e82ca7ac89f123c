namespace Lumora.Board;

/// <summary>Which coin picture a coin pack shows.</summary>
public enum CoinIcon
{
    VerySmall = 0,
    Small = 1,
    MediumSmall = 2,
    MediumLarge = 3,
    Large = 4,
    VeryLarge = 5,
}
