namespace Lumora.Board;

/// <summary>One resolution step: the kept matches are destroyed and at most one special candy is made.</summary>
public partial class GameBoard
{
    /// <summary>Returns whether anything matched.</summary>
    public virtual bool HandleMatches(bool isPlayerMatch) => false;
}
