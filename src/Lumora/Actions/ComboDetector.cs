using Lumora.Board;

namespace Lumora.Actions;

/// <summary>Tells whether two pieces swapped together make a combo.</summary>
public class ComboDetector
{
    public virtual Combo? GetCombo(Tile tileA, Tile tileB) => null;
}
