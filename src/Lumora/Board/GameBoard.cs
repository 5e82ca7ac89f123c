using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Lumora.Actions;
using Lumora.Flow;
using Lumora.Matching;
using Lumora.Meta;
using Lumora.Platform;
using Lumora.Ui;

namespace Lumora.Board;

/// <summary>
/// The board controller of a level: its grid of pieces and overlay layers and every board rule. Split over
/// partial files by concern: this one holds the grid; the others construction, input, matching,
/// destruction, gravity, hints and boosters.
/// </summary>
public partial class GameBoard : Behaviour
{
    // Tall-screen scaling, shared by every board for the life of the process.
    private static readonly HostLocal<bool> ScreenFixLocal = new(default(bool));

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static bool screenFix
    {
        get => ScreenFixLocal.Value;
        set => ScreenFixLocal.Value = value;
    }

    private static readonly HostLocal<bool> FixedSizeLocal = new(default(bool));

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static bool fixedSize
    {
        get => FixedSizeLocal.Value;
        set => FixedSizeLocal.Value = value;
    }

    private static readonly HostLocal<float> CandyScaleLocal = new(1f);

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static float candyScale
    {
        get => CandyScaleLocal.Value;
        set => CandyScaleLocal.Value = value;
    }

    private static readonly HostLocal<float> BgTileScaleLocal = new(1f);

    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public static float bgTileScale
    {
        get => BgTileScaleLocal.Value;
        set => BgTileScaleLocal.Value = value;
    }


    public GameScene gameScene = null!;
    public GameUi gameUi = null!;
    public BoosterBar boosterBar = null!;
    public TilePool tilePool = null!;
    public FxPool fxPool = null!;

    /// <summary>Its vertical position is the board's vertical centre.</summary>
    public SceneNode boardCenter = null!;

    /// <summary>Sounds the board registers with the sound manager while it exists.</summary>
    public List<AudioClip> gameSounds = new();
    public GameState gameState = new();
    public int currentLimit;

    // The grid and its overlay layers, one entry per cell at index x + y × width; null where empty.
    public List<SceneNode?> tiles = null!;
    public List<SceneNode?> honeys = null!;
    public List<SceneNode?> ices = null!;
    public List<SceneNode?> syrups1 = null!;
    public List<SceneNode?> syrups2 = null!;
    public List<SceneNode?> frozens = null!;
    public List<Vector3> tilePositions = new();

    // The player's drag and the two pieces of the last swap.
    public bool drag;
    public SceneNode? selectedTile;
    public SceneNode? lastSelectedTile;
    public int lastSelectedTileX;
    public int lastSelectedTileY;
    public CandyColor lastSelectedCandyColor;
    public SceneNode? lastOtherSelectedTile;
    public int lastOtherSelectedTileX;
    public int lastOtherSelectedTileY;
    public CandyColor lastOtherSelectedCandyColor;
    public SwapDirection swapDirection;
    public bool currentlySwapping;

    public List<Swap> possibleSwaps = new();
    public float tileW;
    public float tileH;
    public GameConfiguration gameConfig = new();
    public ComboDetector comboDetector = new();
    public List<SceneNode> suggestedMatch = new();
    public Routine? suggestedMatchRoutine;
    public Routine? countdownRoutine;
    public bool currentlyAwarding;
    public bool inputLocked;
    public List<CollectableType> eligibleCollectables = new();
    public bool explodedChocolate;
    public MatchDetector horizontalMatchDetector = new HorizontalMatchDetector();
    public MatchDetector verticalMatchDetector = new VerticalMatchDetector();
    public MatchDetector tShapedMatchDetector = new TshapedMatchDetector();
    public MatchDetector lShapedMatchDetector = new LshapedMatchDetector();
    public int consecutiveCascades;

    public enum SwapDirection
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>The level being played: the application manager's, never a copy of the board's own.</summary>
    [SuppressMessage("Style", "IDE1006", Justification = "Game vocabulary")]
    public Level level =>
        PuzzleMatchManager.instance?.levelJsonData ?? throw new InvalidOperationException("No level is loaded: the application manager holds no level record.");

    public bool CurrentlyAwarding => currentlyAwarding;

    /// <summary>The piece at (x, y); null off the board, on holes and on empty cells.</summary>
    public SceneNode? GetTile(int x, int y)
    {
        var lv = level;
        if (x < 0 || y < 0 || x >= lv.width || y >= lv.height)
        {
            return null;
        }

        return tiles[x + (y * lv.width)];
    }

    /// <summary>Stores a piece (or null) in a cell; outside the board nothing happens. The piece's own x and y are not touched.</summary>
    public void SetTile(SceneNode? tile, int x, int y)
    {
        var lv = level;
        if (x < 0 || y < 0 || x >= lv.width || y >= lv.height)
        {
            return;
        }

        tiles[x + (y * lv.width)] = tile;
    }

    /// <summary>A plain candy: a candy that is neither striped nor wrapped.</summary>
    public bool IsNormalCandy(SceneNode? node) =>
        node != null && node.HasBehaviour<Candy>() && !node.HasBehaviour<StripedCandy>() && !node.HasBehaviour<WrappedCandy>();

    public bool IsSpecialCandy(SceneNode? node) =>
        node != null && (node.HasBehaviour<StripedCandy>() || node.HasBehaviour<WrappedCandy>() || node.HasBehaviour<ColorBomb>());

    /// <summary>Two neighbouring pieces whose exchange is a move.</summary>
    public sealed class Swap
    {
        public SceneNode? tileA;
        public SceneNode? tileB;
    }
}
