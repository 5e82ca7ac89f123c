using System.Numerics;
using Lumora.Board;
using Lumora.Flow;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;
using Lumora.Ui.Art;

namespace Lumora.Tests.Fixtures;

/// <summary>
/// A headless host with a board built from a board written as text. A stand-in controller hands the board the
/// pointer every frame, as the level controller does while play runs; the display and the controller record
/// what the board tells them.
/// </summary>
public sealed class BoardFixture
{
    public const string DefaultConfig = """
        { "maxLives": 5, "timeToNextLife": 1800, "initialCoins": 500, "defaultTileScore": 60,
          "numExtraMoves": 5, "numExtraTime": 15, "extraMovesCost": 900, "extraTimeCost": 900 }
        """;

    private Tools.LevelDriver? driver;

    private BoardFixture(GameHost host, HeadlessBackend backend, GameBoard board)
    {
        Host = host;
        Backend = backend;
        Board = board;
    }

    public GameHost Host { get; }

    public HeadlessBackend Backend { get; }

    public GameBoard Board { get; }

    public Level Level => Board.level;

    public RecordingGameUi Ui => (RecordingGameUi)Board.gameUi;

    public RecordingGameScene Scene => (RecordingGameScene)Board.gameScene;

    /// <summary>The pieces now, one row per line, as in the fixtures.</summary>
    public string Pieces => string.Join("\n", BoardText.Pieces(Board));

    public string Overlays => string.Join("\n", BoardText.Overlays(Board));

    /// <summary>Sounds played since the fixture was made, music left out.</summary>
    public IEnumerable<string> Sounds => Backend.RecordedAudio.Played.Where(s => s != GameSounds.MusicName);

    /// <summary>
    /// Builds a board from text (see <see cref="BoardText"/>); <paramref name="configure"/> may change the level
    /// (colours, goals, limit) before the board is built.
    /// </summary>
    /// <param name="screen">the screen the tall-screen scaling measures; the logical canvas when not given</param>
    public static BoardFixture Create(
        string pieces, string? overlays = null, Action<Level>? configure = null, string config = DefaultConfig, int seed = 1, (float Width, float Height)? screen = null) =>
        Create<GameBoard>(pieces, overlays, configure, config, seed, screen);

    /// <summary>The same with a board of a derived class, for a test that watches what the board calls.</summary>
    public static BoardFixture Create<TBoard>(
        string pieces, string? overlays = null, Action<Level>? configure = null, string config = DefaultConfig, int seed = 1, (float Width, float Height)? screen = null)
        where TBoard : GameBoard, new()
    {
        var level = BoardText.ParseLevel(pieces, overlays);
        configure?.Invoke(level);
        return Create<TBoard>(level, config, seed, screen);
    }

    public static BoardFixture Create(Level level, string config = DefaultConfig, int seed = 1, (float Width, float Height)? screen = null) =>
        Create<GameBoard>(level, config, seed, screen);

    public static BoardFixture Create<TBoard>(Level level, string config = DefaultConfig, int seed = 1, (float Width, float Height)? screen = null)
        where TBoard : GameBoard, new()
    {
        var resources = new ResourceStore(null);
        resources.AddText("game_configuration", config);
        var (host, backend) = HeadlessRun.Create(resources, seed: seed);
        ListShuffle.Seed(seed);
        if (screen is { } size)
        {
            GameBoard.ScreenSize = size;
        }

        GameSprites.Register(host.Sprites);
        host.AddRoot(SoundManager.BuildNode(GameSounds.ScreenSounds));
        host.AddRoot(PuzzleMatchManager.BuildNode());
        PuzzleMatchManager.instance!.levelJsonData = level;
        var root = host.AddRoot(new SceneNode("GameScene"));
        var scene = root.AddBehaviour<RecordingGameScene>();
        var ui = root.AddChild(new SceneNode("GameUi")).AddBehaviour<RecordingGameUi>();
        var board = BoardSceneBuilder.Build<TBoard>(root, scene, ui);
        scene.gameBoard = board;
        scene.gameUi = ui;
        host.RunFrames(1);
        board.LoadLevel();
        ui.Limits.Clear();
        scene.level = board.level;
        root.AddChild(new SceneNode("PlayerInput")).AddBehaviour<PlayerInput>(p => p.board = board);
        return new BoardFixture(host, backend, board);
    }

    public Tile TileAt(int x, int y) => Board.GetTile(x, y)?.GetBehaviour<Tile>() ?? throw new InvalidOperationException($"No piece at ({x}, {y}).");

    /// <summary>Where the centre of cell (x, y) is on the logical screen.</summary>
    public Vector2 ScreenPoint(int x, int y)
    {
        var p = Board.tilePositions[x + (y * Level.width)];
        return Host.MainCamera!.WorldToScreen(new Vector2(p.X, p.Y));
    }

    /// <summary>Presses on one cell, moves over another and releases, one frame each.</summary>
    public void Drag(int fromX, int fromY, int toX, int toY)
    {
        Backend.Pointer.Press(ScreenPoint(fromX, fromY)).MoveTo(ScreenPoint(toX, toY)).Release();
        Host.RunFrames(3);
    }

    /// <summary>Puts a piece written as board text (one cell) into (x, y), returning what stood there to its pool.</summary>
    public SceneNode? Put(string code, int x, int y)
    {
        var old = Board.GetTile(x, y);
        old?.GetBehaviour<PooledObject>()?.pool.ReturnObject(old);
        var node = Board.CreateTileFromLevel(BoardText.ParseLevel(code).tiles[0], x, y);
        node?.Position = Board.tilePositions[x + (y * Level.width)];
        Board.SetTile(node, x, y);
        return node;
    }

    /// <summary>A level controller on the board that records end tests and praise.</summary>
    public RecordingScene AttachScene()
    {
        var scene = Host.AddRoot(new SceneNode("RecordingScene")).AddBehaviour<RecordingScene>();
        scene.gameBoard = Board;
        Board.gameScene = scene;
        return scene;
    }

    /// <summary>Runs until nothing moves and no swap runs; false when that takes longer than <paramref name="seconds"/>.</summary>
    public bool Settle(double seconds = 600) => (driver ??= new Tools.LevelDriver(Host, Backend.Pointer, Board)).WaitForRest(limit: seconds);

    /// <summary>The listed swaps as cell pairs, "x,y-x,y" with tileA first, read from the pieces' own cells.</summary>
    public List<string> SwapCells() =>
        Board.possibleSwaps.Select(s => $"{Cell(s.tileA)}-{Cell(s.tileB)}").ToList();

    public int TriggerCount(int x, int y, string trigger) => TriggerCount(Board.GetTile(x, y)!, trigger);

    public static int TriggerCount(SceneNode piece, string trigger) =>
        piece.GetBehaviour<Tile>()!.renderObj.GetBehaviour<Animator>()!.TriggerCount(trigger);

    public static int DrawOrder(SceneNode piece) => piece.GetBehaviour<Tile>()!.renderObj.GetBehaviour<SpriteRenderer>()!.SortingOrder;

    private static string Cell(SceneNode? piece)
    {
        var t = piece!.GetBehaviour<Tile>()!;
        return $"{t.x},{t.y}";
    }

    /// <summary>
    /// Checks what must hold on every still board: grid and piece coordinates agree, at most one overlay per
    /// cell and the one the cell's record names, no pooled piece left in the grid, and nothing lost from the
    /// pools: every piece or overlay in use is in the grid or its layer, every other one is stacked for reuse.
    /// </summary>
    public void AssertInvariants()
    {
        var lv = Level;
        var n = lv.width * lv.height;
        var layers = new[] { Board.honeys, Board.ices, Board.syrups1, Board.syrups2, Board.frozens };
        var kinds = new[] { ElementType.Honey, ElementType.Ice, ElementType.Syrup1, ElementType.Syrup2, ElementType.Frozen };
        foreach (var layer in layers.Append(Board.tiles))
        {
            if (layer.Count != n)
            {
                throw new InvalidOperationException($"A grid layer holds {layer.Count} cells, not {n}.");
            }
        }

        for (var i = 0; i < n; i++)
        {
            var overlays = layers.Count(l => l[i] != null);
            if (overlays > 1)
            {
                throw new InvalidOperationException($"Cell {i} carries {overlays} overlays.");
            }

            var element = lv.tiles[i]?.elementType ?? ElementType.None;
            for (var k = 0; k < kinds.Length; k++)
            {
                if ((layers[k][i] != null) != (element == kinds[k]) && lv.tiles[i] is not HoleTile)
                {
                    throw new InvalidOperationException($"Cell {i} records {element} but its {kinds[k]} layer says otherwise.");
                }
            }

            var tile = Board.tiles[i]?.GetBehaviour<Tile>();
            if (tile != null && (tile.x != i % lv.width || tile.y != i / lv.width))
            {
                throw new InvalidOperationException($"The piece in cell {i} believes it is at ({tile.x}, {tile.y}).");
            }

            if (tile != null && !tile.Node.ActiveSelf)
            {
                throw new InvalidOperationException($"Cell {i} holds a piece that is back in its pool.");
            }

            if (tile != null && lv.tiles[i] is HoleTile)
            {
                throw new InvalidOperationException($"The hole at cell {i} holds a piece.");
            }
        }

        var inGrid = new HashSet<SceneNode>(Board.tiles.Where(t => t != null)!);
        var inLayers = new HashSet<SceneNode>(layers.SelectMany(l => l).Where(o => o != null)!);
        if (inGrid.Count != Board.tiles.Count(t => t != null))
        {
            throw new InvalidOperationException("A piece stands in two cells.");
        }

        var tp = Board.tilePool;
        foreach (var pool in tp.AllPools)
        {
            var overlayPool = pool == tp.honeyPool || pool == tp.icePool || pool == tp.syrup1Pool || pool == tp.syrup2Pool || pool == tp.frozenPool;
            var background = pool == tp.lightBgTilePool || pool == tp.darkBgTilePool;
            foreach (var node in pool.Node.Children)
            {
                var used = overlayPool ? inLayers.Contains(node) : inGrid.Contains(node);
                if (node.ActiveSelf && !background && !used)
                {
                    throw new InvalidOperationException($"{node.Name} is shown but is neither in the grid nor in a layer.");
                }

                if (!node.ActiveSelf && !pool.instances.Contains(node))
                {
                    throw new InvalidOperationException($"{node.Name} was lost: inactive but not stacked in its pool.");
                }

                if (node.ActiveSelf && pool.instances.Contains(node))
                {
                    throw new InvalidOperationException($"{node.Name} is in use and stacked for reuse at once.");
                }
            }
        }
    }

    /// <summary>What the level controller does while play runs: the board gets the pointer every frame, in booster mode its booster handlers.</summary>
    private sealed class PlayerInput : Behaviour
    {
        public GameBoard board = null!;

        protected override void OnUpdate()
        {
            if (board.gameScene is { boosterMode: true, currentBoosterButton: { } button })
            {
                if (button.boosterType == BoosterType.Switch)
                {
                    board.HandleSwitchBoosterInput(button);
                }
                else
                {
                    board.HandleBoosterInput(button);
                }

                return;
            }

            board.HandleInput();
        }
    }
}
