/*
 * Points for one class of destroyed piece, printed like "SpecialCandy: 50".
 */
namespace Lumora.Board;

public sealed class TileScore : ScoreOverride
{
    public TileScoreType type;

    public override string ToString() => string.Format("{0}: {1}", type, score);
}
