/*
 * Cell record holding a special candy; LevelCheck refuses only negative types here.
 */
namespace Lumora.Board;

public class SpecialCandyTile : LevelTile
{
    public SpecialCandyType type;
}
