namespace Lumora.Board;

public sealed class ElementScore : ScoreOverride
{
    public ElementType type;

    public override string ToString() => string.Format("{0}: {1}", type, score);
}
