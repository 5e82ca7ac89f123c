/*
 * Marks marshmallow pieces by class alone; the behaviour is inherited from SpecialBlock.
 */
namespace Lumora.Board;

public class Marshmallow : SpecialBlock
{
}
