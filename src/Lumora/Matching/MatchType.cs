/*
 * Labels a match with the shape its detector was scanning for.
 */
namespace Lumora.Matching;

public enum MatchType
{
    Horizontal = 0,
    Vertical = 1,
    TShaped = 2,
    LShaped = 3,
}
