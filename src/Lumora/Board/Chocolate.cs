namespace Lumora.Board;

public class Chocolate : SpecialBlock
{
}
