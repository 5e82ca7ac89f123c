using Lumora.Board;

namespace Lumora.Actions;

/// <summary>Tells whether two pieces swapped together make a combo, and which one.</summary>
public class ComboDetector
{
    /// <summary>The rules are tried in order and the first that holds decides; each holds for either order of the pair.</summary>
    public virtual Combo? GetCombo(Tile tileA, Tile tileB)
    {
        Combo? combo = null;
        if (Pair<ColorBomb, ColorBomb>(tileA, tileB))
        {
            combo = new TwoColorBombCombo();
        }
        else if (Pair<ColorBomb, WrappedCandy>(tileA, tileB))
        {
            combo = new ColorBombWithWrappedCandyCombo();
        }
        else if (Pair<ColorBomb, StripedCandy>(tileA, tileB))
        {
            combo = new ColorBombWithStripedCandyCombo();
        }
        else if (Pair<ColorBomb, Candy>(tileA, tileB))
        {
            combo = new ColorBombWithCandyCombo();
        }
        else if (Pair<WrappedCandy, WrappedCandy>(tileA, tileB))
        {
            combo = new TwoWrappedCandyCombo();
        }
        else if (Pair<WrappedCandy, StripedCandy>(tileA, tileB))
        {
            combo = new WrappedWithStripedCandyCombo();
        }
        else if (Pair<StripedCandy, StripedCandy>(tileA, tileB))
        {
            combo = new TwoStripedCandyCombo();
        }

        if (combo != null)
        {
            combo.tileA = tileA;
            combo.tileB = tileB;
        }

        return combo;
    }

    private static bool Pair<TX, TY>(Tile a, Tile b)
        where TX : Tile
        where TY : Tile =>
        (a is TX && b is TY) || (a is TY && b is TX);
}
