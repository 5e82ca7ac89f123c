/*
 * Cell record holding a blocker; LevelCheck refuses a type the enum lacks.
 */
namespace Lumora.Board;

public class SpecialBlockTile : LevelTile
{
    public SpecialBlockType type;
}
