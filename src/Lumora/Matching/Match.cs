using Lumora.Platform;

namespace Lumora.Matching;

/// <summary>A line or shape of same-coloured candies found on the board; it refers to the pieces, it does not own them.</summary>
public sealed class Match
{
    public MatchType type = MatchType.Horizontal;
    public List<SceneNode> tiles = new();

    public void AddTile(SceneNode tile) => tiles.Add(tile);
}
