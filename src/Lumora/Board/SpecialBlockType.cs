/*
 * Blocker kinds shared by cell records, goals and explosion effects.
 */
namespace Lumora.Board;

public enum SpecialBlockType
{
    Marshmallow = 0,
    Chocolate = 1,
    Unbreakable = 2,
}
