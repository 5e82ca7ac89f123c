/*
 * Gives board code the object pool that matches a colour, stripe direction, block type or
 * collectable type. The pool fields must be filled before OnCreate, which gathers them into lists
 * whose order follows the enums' numeric values. The Get methods cast the enum to an int and index
 * those lists, so they work only after OnCreate. AllPools does not use the lists: it searches the
 * node's children, so it finds a pool by its place in the tree.
 */
using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>The board's piece, overlay and cell-background pools, one per kind and colour.</summary>
public sealed class TilePool : Behaviour
{
    public ObjectPool blueCandyPool = null!;
    public ObjectPool greenCandyPool = null!;
    public ObjectPool orangeCandyPool = null!;
    public ObjectPool purpleCandyPool = null!;
    public ObjectPool redCandyPool = null!;
    public ObjectPool yellowCandyPool = null!;
    public ObjectPool blueHorizontalStripedCandyPool = null!;
    public ObjectPool greenHorizontalStripedCandyPool = null!;
    public ObjectPool orangeHorizontalStripedCandyPool = null!;
    public ObjectPool purpleHorizontalStripedCandyPool = null!;
    public ObjectPool redHorizontalStripedCandyPool = null!;
    public ObjectPool yellowHorizontalStripedCandyPool = null!;
    public ObjectPool blueVerticalStripedCandyPool = null!;
    public ObjectPool greenVerticalStripedCandyPool = null!;
    public ObjectPool orangeVerticalStripedCandyPool = null!;
    public ObjectPool purpleVerticalStripedCandyPool = null!;
    public ObjectPool redVerticalStripedCandyPool = null!;
    public ObjectPool yellowVerticalStripedCandyPool = null!;
    public ObjectPool blueWrappedCandyPool = null!;
    public ObjectPool greenWrappedCandyPool = null!;
    public ObjectPool orangeWrappedCandyPool = null!;
    public ObjectPool purpleWrappedCandyPool = null!;
    public ObjectPool redWrappedCandyPool = null!;
    public ObjectPool yellowWrappedCandyPool = null!;
    /// <summary>
    /// This pool, the honey, ice, syrup and frozen pools and the two background pools are in none
    /// of the lists below, so callers reach them by field.
    /// </summary>
    public ObjectPool colorBombCandyPool = null!;
    public ObjectPool honeyPool = null!;
    public ObjectPool icePool = null!;
    public ObjectPool syrup1Pool = null!;
    public ObjectPool syrup2Pool = null!;
    public ObjectPool frozenPool = null!;
    public ObjectPool marshmallowPool = null!;
    public ObjectPool chocolatePool = null!;
    public ObjectPool unbreakablePool = null!;
    public ObjectPool cherryPool = null!;
    public ObjectPool watermelonPool = null!;
    public ObjectPool lightBgTilePool = null!;
    public ObjectPool darkBgTilePool = null!;

    /// <summary>
    /// Empty until OnCreate replaces it, as are the five lists after it; indexing one before then
    /// throws.
    /// </summary>
    public List<ObjectPool> candies = new();
    public List<ObjectPool> horizontalStripedCandies = new();
    public List<ObjectPool> verticalStripedCandies = new();
    public List<ObjectPool> wrappedCandies = new();
    public List<ObjectPool> specialBlocks = new();
    public List<ObjectPool> collectables = new();

    /// <summary>
    /// The colour's number is the index: 0 gives the blue pool and 5 the yellow one. A number
    /// outside 0 to 5 throws.
    /// </summary>
    public ObjectPool GetCandyPool(CandyColor color) => candies[(int)color];

    /// <summary>
    /// Any direction other than Horizontal gets the vertical pool.
    /// </summary>
    public ObjectPool GetStripedCandyPool(StripeDirection direction, CandyColor color) =>
        direction == StripeDirection.Horizontal ? horizontalStripedCandies[(int)color] : verticalStripedCandies[(int)color];

    public ObjectPool GetWrappedCandyPool(CandyColor color) => wrappedCandies[(int)color];

    public ObjectPool GetSpecialBlockPool(SpecialBlockType type) => specialBlocks[(int)type];

    public ObjectPool GetCollectablePool(CollectableType type) => collectables[(int)type];

    /// <summary>Every pool, for a board reset.</summary>
    public IEnumerable<ObjectPool> AllPools => Node.GetBehavioursInChildren<ObjectPool>(includeInactive: true);

    protected override void OnCreate()
    {
        // The colour order blue, green, orange, purple, red, yellow is the same in all four candy
        // lists and must match CandyColor; moving one entry would hand out the wrong colour
        // without an error. The lists hold the references as they are now, so a field assigned
        // later does not change them.
        candies = [blueCandyPool, greenCandyPool, orangeCandyPool, purpleCandyPool, redCandyPool, yellowCandyPool];
        horizontalStripedCandies =
        [
            blueHorizontalStripedCandyPool, greenHorizontalStripedCandyPool, orangeHorizontalStripedCandyPool,
            purpleHorizontalStripedCandyPool, redHorizontalStripedCandyPool, yellowHorizontalStripedCandyPool,
        ];
        verticalStripedCandies =
        [
            blueVerticalStripedCandyPool, greenVerticalStripedCandyPool, orangeVerticalStripedCandyPool,
            purpleVerticalStripedCandyPool, redVerticalStripedCandyPool, yellowVerticalStripedCandyPool,
        ];
        wrappedCandies =
        [
            blueWrappedCandyPool, greenWrappedCandyPool, orangeWrappedCandyPool,
            purpleWrappedCandyPool, redWrappedCandyPool, yellowWrappedCandyPool,
        ];
        // Indexed by SpecialBlockType: 0 marshmallow, 1 chocolate, 2 unbreakable. A new type needs
        // its pool at the matching place.
        specialBlocks = [marshmallowPool, chocolatePool, unbreakablePool];
        // Indexed by CollectableType: 0 cherry, 1 watermelon.
        collectables = [cherryPool, watermelonPool];
    }
}
