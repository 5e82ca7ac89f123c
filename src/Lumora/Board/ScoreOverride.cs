namespace Lumora.Board;

/// <summary>Points for one class of piece or one kind of overlay, in place of the default.</summary>
public abstract class ScoreOverride
{
    public int score;
}
