using Lumora.Board;

namespace Lumora.Flow;

/// <summary>What the player has achieved in the level being played: the score and the counts behind the goals.</summary>
public sealed class GameState
{
    public int score;
    public Dictionary<CandyColor, int> collectedCandies = new();
    public Dictionary<ElementType, int> collectedElements = new();
    public Dictionary<SpecialBlockType, int> collectedSpecialBlocks = new();
    public Dictionary<CollectableType, int> collectedCollectables = new();
    public bool destroyedAllChocolates;

    /// <summary>Zero score and a zero count for every value of every enumeration, so counting never meets a missing key.</summary>
    public void Reset()
    {
        score = 0;
        Fill(collectedCandies);
        Fill(collectedElements);
        Fill(collectedSpecialBlocks);
        Fill(collectedCollectables);
        destroyedAllChocolates = false;
    }

    public void AddCandy(CandyColor color) => Add(collectedCandies, color);

    public void AddElement(ElementType element) => Add(collectedElements, element);

    public void AddSpecialBlock(SpecialBlockType block) => Add(collectedSpecialBlocks, block);

    public void AddCollectable(CollectableType collectable) => Add(collectedCollectables, collectable);

    private static void Fill<T>(Dictionary<T, int> map)
        where T : struct, Enum
    {
        map.Clear();
        foreach (var v in Enum.GetValues<T>())
        {
            map[v] = 0;
        }
    }

    private static void Add<T>(Dictionary<T, int> map, T key)
        where T : notnull
    {
        map[key] = map.GetValueOrDefault(key) + 1;
    }
}
