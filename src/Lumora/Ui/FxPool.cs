/*
 * Holds the board's effect pools and finds the right one for a candy colour, stripe direction,
 * element or special block. OnCreate copies the pool fields into three lists indexed by enum
 * value, so the fields must be set before it runs and a field changed later does not reach the
 * lists. Place then takes an effect from the chosen pool and starts it.
 */
using System.Numerics;
using Lumora.Board;
using Lumora.Platform;

namespace Lumora.Ui;

/// <summary>The board's effect pools, one per kind of explosion.</summary>
public sealed class FxPool : Behaviour
{
    public ObjectPool spawnParticles = null!;
    public ObjectPool blueCandyExplosion = null!;
    public ObjectPool greenCandyExplosion = null!;
    public ObjectPool orangeCandyExplosion = null!;
    public ObjectPool purpleCandyExplosion = null!;
    public ObjectPool redCandyExplosion = null!;
    public ObjectPool yellowCandyExplosion = null!;
    public ObjectPool horizontalStripedCandyExplosion = null!;
    public ObjectPool verticalStripedCandyExplosion = null!;
    public ObjectPool wrappedCandyExplosion = null!;
    public ObjectPool colorBombExplosion = null!;
    public ObjectPool honeyExplosion = null!;
    public ObjectPool iceExplosion = null!;
    public ObjectPool syrupExplosion = null!;
    public ObjectPool forzenExplosion = null!;
    public ObjectPool marshmallowExplosion = null!;
    public ObjectPool chocolateExplosion = null!;
    public ObjectPool collectableExplosion = null!;
    public ObjectPool complimentTextPool = null!;

    /// <summary>
    /// Empty until OnCreate fills it; a lookup before that throws.
    /// </summary>
    public List<ObjectPool> candyExplosions = new();

    /// <summary>By <see cref="ElementType"/>: none for <c>None</c>, syrup for both syrups.</summary>
    public List<ObjectPool?> elementExplosions = new();

    /// <summary>By <see cref="SpecialBlockType"/>: none for <c>Unbreakable</c>.</summary>
    public List<ObjectPool?> specialBlockExplosions = new();

    /// <summary>
    /// Searches the node tree, not the fields, so a pool is found here by being under this node.
    /// </summary>
    public IEnumerable<ObjectPool> AllPools => Node.GetBehavioursInChildren<ObjectPool>(includeInactive: true);

    /// <summary>Takes an effect from <paramref name="pool"/>, puts it at a position (z 0) and starts its particles.</summary>
    public static SceneNode Place(ObjectPool pool, Vector3 position)
    {
        var fx = pool.GetObject();
        fx.Position = new Vector3(position.X, position.Y, 0f);
        ParticleEmitter.PlayAll(fx);
        // The animation is optional; an effect without an Animator just plays its particles.
        fx.GetBehaviour<Animator>()?.Play("Play");
        return fx;
    }

    public ObjectPool GetCandyExplosionPool(CandyColor color) => candyExplosions[(int)color];

    /// <summary>
    /// Any direction other than Horizontal gets the vertical pool.
    /// </summary>
    public ObjectPool GetStripedCandyExplosionPool(StripeDirection direction) =>
        direction == StripeDirection.Horizontal ? horizontalStripedCandyExplosion : verticalStripedCandyExplosion;

    /// <summary>
    /// May be null, so callers must check before passing it to Place.
    /// </summary>
    public ObjectPool? GetElementExplosion(ElementType element) => elementExplosions[(int)element];

    public ObjectPool? GetSpecialBlockExplosion(SpecialBlockType block) => specialBlockExplosions[(int)block];

    protected override void OnCreate()
    {
        // Blue, green, orange, purple, red, yellow: the same order as GameSprites.ColorNames.
        candyExplosions = [blueCandyExplosion, greenCandyExplosion, orangeCandyExplosion, purpleCandyExplosion, redCandyExplosion, yellowCandyExplosion];
        // Indexes 3 and 4 share the syrup pool. A new element needs an entry at its own index, or
        // the lookup throws.
        elementExplosions = [null, honeyExplosion, iceExplosion, syrupExplosion, syrupExplosion, forzenExplosion];
        specialBlockExplosions = [marshmallowExplosion, chocolateExplosion, null];
    }
}
