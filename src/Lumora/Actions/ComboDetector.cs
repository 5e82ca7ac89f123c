using Lumora.Board;

namespace Lumora.Actions;

/// <summary>Tells whether two pieces swapped together make a combo.</summary>
public sealed class ComboDetector
{
    public Combo? GetCombo(Tile tileA, Tile tileB) => null;
}
