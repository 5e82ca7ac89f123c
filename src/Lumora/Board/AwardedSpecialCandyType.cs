/*
 * Names two kinds of special candy, each with a fixed number.
 */
namespace Lumora.Board;

public enum AwardedSpecialCandyType
{
    Striped = 0,
    Wrapped = 1,
}
