/*
 * Tells whether a level's limit counts moves or seconds; records default to moves.
 */
namespace Lumora.Board;

public enum LimitType
{
    Moves = 0,
    Time = 1,
}
