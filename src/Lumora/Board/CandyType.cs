namespace Lumora.Board;

/// <summary>The candy a level file puts on a cell; the colour order is that of <see cref="CandyColor"/>.</summary>
public enum CandyType
{
    BlueCandy = 0,
    GreenCandy = 1,
    OrangeCandy = 2,
    PurpleCandy = 3,
    RedCandy = 4,
    YellowCandy = 5,
    RandomCandy = 6,
}
