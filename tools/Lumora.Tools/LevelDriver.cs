using System.Numerics;
using Lumora.Board;
using Lumora.Flow;
using Lumora.Platform;

namespace Lumora.Tools;

/// <summary>
/// Plays a board as a player would, through the pointer: where a cell is on the screen, which pieces can be
/// dragged, a drag, and the wait until the board is at rest. The runner, the level tool, the stand-in player,
/// the benchmarks and the tests all drive the board through this one class, so they agree on what "at rest" is.
/// </summary>
public sealed class LevelDriver
{
    /// <summary>Game seconds a move may take to play out, or the goals popup to give way to play.</summary>
    public const double SettleLimit = 600;

    private readonly GameHost host;
    private readonly GameBoard? standingAlone;
    private GameScene? scene;
    private Func<bool>? atRest;

    /// <param name="board">A board standing alone, without a level screen (as in the tests); otherwise the level screen's.</param>
    public LevelDriver(GameHost host, ScriptedPointer pointer, GameBoard? board = null)
    {
        this.host = host;
        Pointer = pointer;
        standingAlone = board;
    }

    public ScriptedPointer Pointer { get; }

    /// <summary>The level screen's controller, or null when no level screen is open.</summary>
    /// <remarks>
    /// Kept while it stays live: the board is asked for every frame a wait lasts and for every cell a player
    /// looks at, and a search of the whole scene each time was most of a test play's cost.
    /// </remarks>
    public GameScene? Scene
    {
        get
        {
            if (scene?.Node is not { IsDestroyed: false, ActiveInHierarchy: true } node || node.Host != host)
            {
                scene = host.FindFirst<GameScene>();
            }

            return scene;
        }
    }

    /// <summary>The level screen's board, or a board standing alone (as in the tests).</summary>
    public GameBoard? Board => standingAlone ?? Scene?.gameBoard;

    /// <summary>At rest, and every press and release handed to the pointer has been read.</summary>
    public bool IsAtRest => !Pointer.HasPending && Board is { IsAtRest: true };

    /// <summary>The screen point over the centre of cell (x, y).</summary>
    public Vector2 CellOnScreen(int x, int y)
    {
        var board = Board ?? throw new InvalidOperationException("No board is open.");
        var camera = host.MainCamera ?? throw new InvalidOperationException("The screen has no camera.");
        var p = board.tilePositions[x + (y * board.level.width)];
        return camera.WorldToScreen(new Vector2(p.X, p.Y));
    }

    /// <summary>Whether (x, y) lies on the board.</summary>
    public bool OnBoard(int x, int y) => Board is { } b && x >= 0 && y >= 0 && x < b.level.width && y < b.level.height;

    /// <summary>The piece at (x, y) if a player can pick it up: not a block, and a piece that moves.</summary>
    public Tile? Draggable(int x, int y) =>
        Board is { } b && Tile.Of(b.GetTile(x, y)) is { } t && t is not SpecialBlock && t.isMoveElement() ? t : null;

    /// <summary>Presses on (x1, y1), moves over (x2, y2) and releases, as one drag of the player.</summary>
    public void Drag(int x1, int y1, int x2, int y2) =>
        Pointer.Press(CellOnScreen(x1, y1)).MoveTo(CellOnScreen(x2, y2)).Release();

    /// <summary>Runs until the board is at rest or <paramref name="until"/> holds; false when that takes longer than the limit.</summary>
    public bool WaitForRest(Func<bool>? until = null, double limit = SettleLimit) =>
        host.RunUntil(until == null ? atRest ??= () => IsAtRest : () => until() || IsAtRest, limit);
}
