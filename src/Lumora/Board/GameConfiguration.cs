/*
 * Carries the economy numbers as plain fields and works out the points for a destroyed piece or
 * overlay. Both score methods scan scoreOverrides for an entry of their own kind and fall back to
 * defaultTileScore. GameJsonReader fills the fields by name, so renaming one changes what a file
 * must contain.
 */
namespace Lumora.Board;

/// <summary>The game-wide settings: economy, scoring and coin packs.</summary>
public sealed class GameConfiguration
{
    public int maxLives;

    /// <summary>Seconds to regain one life.</summary>
    public int timeToNextLife;
    public int livesRefillCost;
    public int initialCoins;
    public int numExtraMoves;
    public int extraMovesCost;
    public int numExtraTime;
    public int extraTimeCost;
    public int defaultTileScore;
    public List<ScoreOverride> scoreOverrides = new();
    /// <summary>
    /// These maps start with an entry for each booster; the reader lays a file's entries over them,
    /// so a file naming one booster leaves the others at 1, or at 300 for the cost.
    /// </summary>
    public Dictionary<BoosterType, int> ingameBoosterAmount = EachBooster(1);
    public Dictionary<BoosterType, int> ingameBoosterAmountAds = EachBooster(1);
    public Dictionary<BoosterType, int> ingameBoosterCost = EachBooster(300);
    public int rewardedAdCoins;
    public List<IapItem> iapItems = new();

    /// <summary>Points for destroying <paramref name="tile"/>, by its class: special candy, block, collectable, plain candy.</summary>
    public int GetTileScore(Tile tile)
    {
        var node = tile.Node;
        TileScoreType type;
        // Tested before the plain candy check, because a striped or wrapped piece can be a Candy
        // as well and would otherwise score as a plain one.
        if (node.HasBehaviour<StripedCandy>() || node.HasBehaviour<WrappedCandy>() || node.HasBehaviour<ColorBomb>())
        {
            type = TileScoreType.SpecialCandy;
        }
        else if (node.HasBehaviour<SpecialBlock>())
        {
            type = TileScoreType.SpecialBlock;
        }
        else if (node.HasBehaviour<Collectable>())
        {
            type = TileScoreType.Collectable;
        }
        else if (node.HasBehaviour<Candy>())
        {
            type = TileScoreType.NormalCandy;
        }
        else
        {
            return defaultTileScore;
        }

        // The first entry of the right kind and type wins, so a later duplicate has no effect.
        foreach (var o in scoreOverrides)
        {
            if (o is TileScore ts && ts.type == type)
            {
                return ts.score;
            }
        }

        return defaultTileScore;
    }

    /// <summary>Points for destroying one overlay of <paramref name="type"/>.</summary>
    public int GetElementScore(ElementType type)
    {
        foreach (var o in scoreOverrides)
        {
            if (o is ElementScore es && es.type == type)
            {
                return es.score;
            }
        }

        return defaultTileScore;
    }

    private static Dictionary<BoosterType, int> EachBooster(int value) => Enum.GetValues<BoosterType>().ToDictionary(b => b, _ => value);
}
