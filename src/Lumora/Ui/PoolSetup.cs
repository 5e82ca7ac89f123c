/*
 * Creates the two holders of pools a board draws from: one for pieces, overlays and cell
 * backgrounds, one for effects. Both builders make a detached node, hang one child node per pool
 * under it through Pool, store the pools in the holder's fields, and only then attach the holder
 * and join the parent. Effect wraps Pool for effects that need a lifetime, while the praise image
 * goes to Pool directly. Pools start empty; their instances are built later, on demand or ahead of
 * play.
 */
using Lumora.Board;
using Lumora.Platform;
using Lumora.Ui.Art;

namespace Lumora.Ui;

/// <summary>Builds the board's piece and effect pools with their templates.</summary>
public static class PoolSetup
{
    /// <summary>The template of the praise image; the level display installs its own.</summary>
    public static Func<SceneNode>? ComplimentTemplate
    {
        // Read each time a praise image is built, not when the pool is set up, so it may be
        // installed after BuildFxPool. While it is null, or returns null, the pool gets a bare
        // node named "ComplimentText", and instances already built that way are not replaced
        // later.
        get => ComplimentTemplateLocal.Value;
        set => ComplimentTemplateLocal.Value = value;
    }

    private static readonly HostLocal<Func<SceneNode>?> ComplimentTemplateLocal = new(default(Func<SceneNode>?));

    public static TilePool BuildTilePool(SceneNode parent)
    {
        var node = new SceneNode("TilePool");
        // GetValues returns the colours in ascending numeric order, and the fields below pick
        // their pools by that position. The enum must therefore run blue, green, orange, purple,
        // red, yellow: the fifth colour's pool is candy[4] and lands in redCandyPool. A new colour
        // placed in between would shift the later ones into the wrong fields without an error, and
        // fewer than six would fail on the index.
        var colors = Enum.GetValues<CandyColor>();
        // Each lambda captures its own c, so a pool keeps building its own colour long after this
        // loop is done. ToArray runs the query once; left lazy, it would create the pool nodes
        // again on each pass.
        var candy = colors.Select(c => Pool(node, c + "CandyPool", () => PieceTemplates.Candy(c))).ToArray();
        var h = colors.Select(c => Pool(node, c + "HorizontalStripedPool", () => PieceTemplates.Striped(StripeDirection.Horizontal, c))).ToArray();
        var v = colors.Select(c => Pool(node, c + "VerticalStripedPool", () => PieceTemplates.Striped(StripeDirection.Vertical, c))).ToArray();
        var w = colors.Select(c => Pool(node, c + "WrappedPool", () => PieceTemplates.Wrapped(c))).ToArray();
        var pool = new TilePool
        {
            blueCandyPool = candy[0],
            greenCandyPool = candy[1],
            orangeCandyPool = candy[2],
            purpleCandyPool = candy[3],
            redCandyPool = candy[4],
            yellowCandyPool = candy[5],
            blueHorizontalStripedCandyPool = h[0],
            greenHorizontalStripedCandyPool = h[1],
            orangeHorizontalStripedCandyPool = h[2],
            purpleHorizontalStripedCandyPool = h[3],
            redHorizontalStripedCandyPool = h[4],
            yellowHorizontalStripedCandyPool = h[5],
            blueVerticalStripedCandyPool = v[0],
            greenVerticalStripedCandyPool = v[1],
            orangeVerticalStripedCandyPool = v[2],
            purpleVerticalStripedCandyPool = v[3],
            redVerticalStripedCandyPool = v[4],
            yellowVerticalStripedCandyPool = v[5],
            blueWrappedCandyPool = w[0],
            greenWrappedCandyPool = w[1],
            orangeWrappedCandyPool = w[2],
            purpleWrappedCandyPool = w[3],
            redWrappedCandyPool = w[4],
            yellowWrappedCandyPool = w[5],
            colorBombCandyPool = Pool(node, "ColorBombPool", PieceTemplates.ColorBomb),
            honeyPool = Pool(node, "HoneyPool", () => PieceTemplates.Overlay("honey", "Honey", -1)),
            icePool = Pool(node, "IcePool", () => PieceTemplates.Overlay("ice", "Ice", 1)),
            syrup1Pool = Pool(node, "Syrup1Pool", () => PieceTemplates.Overlay("syrup1", "Syrup1", -1)),
            syrup2Pool = Pool(node, "Syrup2Pool", () => PieceTemplates.Overlay("syrup2", "Syrup2", -1)),
            frozenPool = Pool(node, "FrozenPool", () => PieceTemplates.Overlay("frozen", "Frozen", 1)),
            marshmallowPool = Pool(node, "MarshmallowPool", () => PieceTemplates.Block(SpecialBlockType.Marshmallow)),
            chocolatePool = Pool(node, "ChocolatePool", () => PieceTemplates.Block(SpecialBlockType.Chocolate)),
            unbreakablePool = Pool(node, "UnbreakablePool", () => PieceTemplates.Block(SpecialBlockType.Unbreakable)),
            cherryPool = Pool(node, "CherryPool", () => PieceTemplates.Fruit(CollectableType.Cherry)),
            watermelonPool = Pool(node, "WatermelonPool", () => PieceTemplates.Fruit(CollectableType.Watermelon)),
            lightBgTilePool = Pool(node, "LightBgTilePool", () => PieceTemplates.Overlay("cell_light", "LightBgTile", PieceTemplates.BackgroundOrder)),
            darkBgTilePool = Pool(node, "DarkBgTilePool", () => PieceTemplates.Overlay("cell_dark", "DarkBgTile", PieceTemplates.BackgroundOrder)),
        };
        // The holder is attached with its pool fields already set, and the node joins the parent
        // last, so the scene receives the whole subtree complete.
        node.AddBehaviour(pool);
        node.SetParent(parent);
        return pool;
    }

    /// <summary>
    /// The string given to Effect is both the pool node's name and the key GameEffects.Build
    /// receives, so the two cannot be renamed apart. The spelling "forzenExplosion" is part of that
    /// key.
    /// </summary>
    public static FxPool BuildFxPool(SceneNode parent)
    {
        var node = new SceneNode("FxPool");
        var fx = new FxPool
        {
            spawnParticles = Effect(node, "spawnParticles"),
            blueCandyExplosion = Effect(node, "blueCandyExplosion"),
            greenCandyExplosion = Effect(node, "greenCandyExplosion"),
            orangeCandyExplosion = Effect(node, "orangeCandyExplosion"),
            purpleCandyExplosion = Effect(node, "purpleCandyExplosion"),
            redCandyExplosion = Effect(node, "redCandyExplosion"),
            yellowCandyExplosion = Effect(node, "yellowCandyExplosion"),
            horizontalStripedCandyExplosion = Effect(node, "horizontalStripedCandyExplosion"),
            verticalStripedCandyExplosion = Effect(node, "verticalStripedCandyExplosion"),
            wrappedCandyExplosion = Effect(node, "wrappedCandyExplosion"),
            colorBombExplosion = Effect(node, "colorBombExplosion"),
            honeyExplosion = Effect(node, "honeyExplosion"),
            iceExplosion = Effect(node, "iceExplosion"),
            syrupExplosion = Effect(node, "syrupExplosion"),
            forzenExplosion = Effect(node, "forzenExplosion"),
            marshmallowExplosion = Effect(node, "marshmallowExplosion"),
            chocolateExplosion = Effect(node, "chocolateExplosion"),
            collectableExplosion = Effect(node, "collectableExplosion"),
            complimentTextPool = Pool(node, "ComplimentTextPool", () => ComplimentTemplate?.Invoke() ?? new SceneNode("ComplimentText")),
        };
        node.AddBehaviour(fx);
        node.SetParent(parent);
        return fx;
    }

    private static ObjectPool Effect(SceneNode parent, string name)
    {
        // The same for every instance: measured on the first one built, not on a copy built for it each time.
        var lifetime = float.NaN;
        // The lambda captures lifetime, so each pool has its own copy that survives between
        // builds.
        return Pool(parent, name, () =>
        {
            var n = GameEffects.Build(name);
            // NaN means not measured yet. It never equals itself, so the test has to be IsNaN; a
            // comparison with == would be false even before the first build.
            if (float.IsNaN(lifetime))
            {
                lifetime = GameEffects.Lifetime(n);
            }

            // Runs after the measurement, so the first instance gets a real time instead of NaN,
            // and later ones reuse the stored number.
            n.AddBehaviour<AutoKillPooled>(k => k.time = lifetime);
            return n;
        });
    }

    private static ObjectPool Pool(SceneNode parent, string name, Func<SceneNode> build)
    {
        var node = parent.AddChild(new SceneNode(name));
        // initialSize keeps its default of zero, so the pool's OnStart builds nothing; instances
        // come from GetObject or BuildAhead.
        return node.AddBehaviour<ObjectPool>(p => p.template = new Template(name, build));
    }
}
