/*
 * Marks unbreakable pieces by class alone; destructable is not set here.
 */
namespace Lumora.Board;

public class Unbreakable : SpecialBlock
{
}
