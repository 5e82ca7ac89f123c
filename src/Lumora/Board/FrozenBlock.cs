namespace Lumora.Board;

public class FrozenBlock : SpecialBlock
{
}
