using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Lumora.Flow;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Board;

/// <summary>
/// The behaviour every board piece carries. The grid stores piece nodes; a piece's kind is the class of
/// this behaviour (a striped candy answers as a <see cref="Candy"/> too).
/// </summary>
public abstract class Tile : Behaviour
{
    public GameBoard board = null!;
    public int x;
    public int y;

    /// <summary>Whether another piece's explosion may destroy this one; fixed by the piece's template.</summary>
    public bool destructable = true;
    public bool bSaveOgSize;
    public Vector3 ogSize;
    public SceneNode? obj;

    /// <summary>Width and height of the piece's sprite in world units, measured the first time it is shown.</summary>
    public Vector2 bounds;

    private readonly List<SceneNode?> explodeList = new(9);

    /// <summary>The node carrying the piece's picture: its first child, cached.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public SceneNode renderObj => obj ??= Node.GetChild(0) ?? Node;

    /// <summary>The piece behaviour of a node, or null. A piece carries exactly one, put on its node first, so the board's scans find it at once.</summary>
    public static Tile? Of(SceneNode? node) =>
        node == null ? null : node.FirstBehaviour as Tile ?? node.GetBehaviour<Tile>();

    /// <summary>
    /// The pieces this piece's explosion takes with it (entries may be null). The list is the piece's own and
    /// is refilled by its next explosion: a chain visits each piece once, so none is asked twice while its list is read.
    /// </summary>
    public abstract List<SceneNode?> Explode();

    public abstract void ShowExplosionFx(FxPool pool);

    public abstract void UpdateGameState(GameState state);

    /// <summary>The level record of the cell named by this piece's own x and y, or null.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public LevelTile? getLevelTile()
    {
        var level = board.level;
        var i = x + (level.width * y);
        return x >= 0 && y >= 0 && x < level.width && i < level.tiles.Count ? level.tiles[i] : null;
    }

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public bool isElement(ElementType nType) => getLevelTile()?.checkElement(nType) ?? false;

    /// <summary>False on ice or frozen cells and off the board: the player cannot move such a piece.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public bool isMoveElement()
    {
        var record = getLevelTile();
        return record != null && !record.isHardElement();
    }

    protected override void OnEnable()
    {
        // A reused piece always starts upright and opaque, at the board's current piece scale.
        var sprite = renderObj.GetBehaviour<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.Color = sprite.Color.WithAlpha(1f);
        }

        if (!bSaveOgSize)
        {
            ogSize = Node.LocalScale;
        }

        Node.LocalScale = GameBoard.fixedSize ? new Vector3(GameBoard.candyScale, GameBoard.candyScale, 1f) : ogSize;
        if (!bSaveOgSize)
        {
            bounds = sprite?.WorldBounds ?? Vector2.Zero;
            bSaveOgSize = true;
        }

        Node.LocalRotation = 0f;
    }

    protected override void OnDisable()
    {
        var sprite = renderObj.GetBehaviour<SpriteRenderer>();
        if (sprite != null)
        {
            sprite.Color = sprite.Color.WithAlpha(1f);
        }

        Node.LocalRotation = 0f;
    }

    /// <summary>The piece's own list for <see cref="Explode"/>, emptied.</summary>
    protected List<SceneNode?> ExplodeList()
    {
        explodeList.Clear();
        return explodeList;
    }

    protected static void PlaySound(string name) => SoundManager.instance?.PlaySound(name, false);

    protected void FireKill()
    {
        if (Node.ActiveInHierarchy)
        {
            renderObj.GetBehaviour<Animator>()?.SetTrigger("Kill");
        }
    }
}
