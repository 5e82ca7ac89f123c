/*
 * Gives each advert placement a fixed number, 0 to 15 without gaps; None is zero, so an unset
 * AdType reads as None.
 */
namespace Lumora.Bridge;

/// <summary>Rewarded-advert placements; they travel as their names.</summary>
public enum AdType
{
    None = 0,
    Hammer = 1,
    Fresh = 2,
    Cube = 3,
    Candies = 4,
    Revive = 5,
    MultipleGoldCoin = 6,
    Bomb = 7,
    Magic = 8,
    Revocation = 9,
    Lumora_Lollipop = 10,
    Lumora_Bomb = 11,
    Lumora_Switch = 12,
    Lumora_ColorBomb = 13,
    Lumora_HEART = 14,
    Lumora_COIN = 15,
}
